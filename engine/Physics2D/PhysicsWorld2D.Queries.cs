/*
 * Answers ray and overlap queries over both Aether worlds, _sim and _idle. A query starts with
 * BeginQuery, which brings shapes up to date and stores the filter, then runs Aether's ray cast or
 * box query. The callbacks test each fixture with Accepts and read their arguments from fields,
 * leaving results in _rayHits, _found or the _best fields. As these are shared, one query must
 * finish before the next begins. Overlaps are found by bounding box first and then by an exact
 * shape test.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Nestling.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Rays longer than this are cut (an endless ray still needs an end point).</summary>
    public const float MaxRayLength = 100_000f;

    private enum OverlapKind : byte { Point, Circle, Convex }

    /// <summary>
    /// Created once by InitQueries, so queries do not allocate a delegate per call; that method
    /// must run before the first query.
    /// </summary>
    private RayCastReportFixtureDelegate _nearestCallback = null!, _allCallback = null!;
    private QueryReportFixtureDelegate _overlapCallback = null!;
    private readonly List<RaycastHit2D> _rayHits = new();
    private readonly List<Collider2D> _found = new();
    private readonly Vector2[] _convex = new Vector2[4];
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Length of the current ray after clamping; it turns the fractions Aether reports into
    /// distances.
    /// </summary>
    private float _rayLength;
    private Collider2D? _bestCollider;
    private float _bestFraction;
    private AVector2 _bestPoint, _bestNormal;
    private OverlapKind _overlapKind;
    private Vector2 _overlapCenter;
    private float _overlapRadius;
    private int _convexCount;

    private void InitQueries()
    {
        _nearestCallback = NearestHit;
        _allCallback = AnyHit;
        _overlapCallback = OverlapFixture;
    }

    private void BeginQuery(int layerMask, bool? hitTriggers)
    {
        // With automatic sync off, only colliders marked dirty are rebuilt; a transform that has
        // merely moved is not noticed here.
        if (AutoSyncTransforms) SyncTransforms();
        else if (_dirty.Count > 0) RebuildDirty();
        _queryMask = layerMask;
        // Null means the call has no opinion and the world's setting applies.
        _queryTriggers = hitTriggers ?? QueriesHitTriggers;
    }

    private bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        // The collider is null when this returns false for a missing tag, so callers use it only
        // after true.
        if (collider is null) return false;
        if (f.IsSensor && !_queryTriggers) return false;
        // Keeps the shift within 0 to 31. An object on layer 2 gives bit 4, which the default mask
        // lacks, so it is refused.
        return (_queryMask & (1 << (collider.GameObject.Layer & 31))) != 0;
    }

    // ---- rays ----

    /// <summary>The nearest collider along the ray, or an empty hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        if (!PrepareRay(direction, distance, out var dir)) return default;
        // Comes before the length check, so a ray of length 0 still reports a collider it starts
        // in. Among several, the one with the lowest z wins.
        if (QueriesStartInColliders)
        {
            CollectOverlaps(OverlapKind.Point, origin, 0, default);
            if (_found.Count > 0) return new RaycastHit2D(PickTopmost(_found), origin, -dir, 0, 0);
        }
        if (_rayLength <= 0) return default;
        _bestCollider = null;
        _bestFraction = float.MaxValue;
        var p1 = origin.ToAether();
        var p2 = (origin + dir * _rayLength).ToAether();
        _sim.RayCast(_nearestCallback, p1, p2);
        // Both casts share _bestFraction, so a hit in _idle replaces one from _sim only if it is
        // strictly nearer.
        _idle.RayCast(_nearestCallback, p1, p2);
        var best = _bestCollider;
        // Cleared so that the field does not keep a destroyed collider alive between queries.
        _bestCollider = null;
        return best is null ? default
            : new RaycastHit2D(best, _bestPoint.ToNumerics(), _bestNormal.ToNumerics(), _bestFraction * _rayLength, _bestFraction);
    }

    /// <summary>Every collider along the ray, nearest first (each collider once).</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        CollectRay(origin, direction, distance, layerMask, hitTriggers);
        return _rayHits.Count == 0 ? [] : _rayHits.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a list the caller keeps; returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity,
        int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        // Checked before the query runs, so a null list fails without touching the shared buffers.
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectRay(origin, direction, distance, layerMask, hitTriggers);
        results.AddRange(_rayHits);
        return results.Count;
    }

    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        // The line's own length is the distance, so the ray stops at the end point unless
        // MaxRayLength cuts it first. Equal points give an empty hit.
        var d = end - start;
        return Raycast(start, d, d.Length(), layerMask, hitTriggers);
    }

    public RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        var d = end - start;
        return RaycastAll(start, d, d.Length(), layerMask, hitTriggers);
    }

    private bool PrepareRay(Vector2 direction, float distance, out Vector2 dir)
    {
        dir = default;
        float len2 = direction.LengthSquared();
        // The negated comparison also rejects NaN. The limit is on the squared length, so
        // directions of about 1e-10 or shorter count as zero.
        if (!(len2 > 1e-20f) || !float.IsFinite(len2)) return false;
        dir = direction / MathF.Sqrt(len2);
        // Clamp would let NaN through, so it becomes 0. Infinity becomes 100000 and -3 becomes 0.
        _rayLength = float.IsNaN(distance) ? 0 : Math.Clamp(distance, 0, MaxRayLength);
        return true;
    }

    private void CollectRay(Vector2 origin, Vector2 direction, float distance, int layerMask, bool? hitTriggers)
    {
        // Cleared first, so a ray with an unusable direction leaves an empty list rather than the
        // previous hits.
        _rayHits.Clear();
        BeginQuery(layerMask, hitTriggers);
        if (!PrepareRay(direction, distance, out var dir)) return;
        if (QueriesStartInColliders)
        {
            CollectOverlaps(OverlapKind.Point, origin, 0, default);
            // Fraction 0 keeps these in front after the sort below.
            foreach (var c in _found) _rayHits.Add(new RaycastHit2D(c, origin, -dir, 0, 0));
        }
        if (_rayLength > 0)
        {
            var p1 = origin.ToAether();
            var p2 = (origin + dir * _rayLength).ToAether();
            _sim.RayCast(_allCallback, p1, p2);
            _idle.RayCast(_allCallback, p1, p2);
        }
        // Nearest first; a collider of several pieces keeps its nearest hit only.
        for (int i = 1; i < _rayHits.Count; i++)
        {
            var h = _rayHits[i];
            int j = i - 1;
            while (j >= 0 && _rayHits[j].Fraction > h.Fraction) { _rayHits[j + 1] = _rayHits[j]; j--; }
            _rayHits[j + 1] = h;
        }
        // The list is sorted, so a match at a lower index is at least as near and the later entry
        // goes. Hits A 0.2, B 0.3, A 0.5 become A 0.2, B 0.3. Walking from the end keeps RemoveAt
        // from shifting entries not yet visited.
        for (int i = _rayHits.Count - 1; i > 0; i--)
            for (int j = 0; j < i; j++)
                if (_rayHits[j].Collider == _rayHits[i].Collider) { _rayHits.RemoveAt(i); break; }
    }

    private float NearestHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1; // skip this one, keep going
        // Needed although Aether shortens the ray, because the cast in the second world starts
        // again at full length.
        if (fraction < _bestFraction)
        {
            _bestFraction = fraction;
            _bestCollider = c;
            _bestPoint = point;
            _bestNormal = normal;
        }
        return fraction; // only nearer hits from now on
    }

    private float AnyHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1;
        _rayHits.Add(new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction));
        // Leaves the ray at its full length, so farther fixtures are reported as well.
        return 1;
    }

    // ---- overlaps ----

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        CollectOverlaps(OverlapKind.Point, point, 0, default);
        return _found.Count == 0 ? null : PickTopmost(_found);
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        // A negative radius counts as 0, which makes this a test of the centre point.
        CollectOverlaps(OverlapKind.Circle, center, MathF.Max(0, radius), default);
        return _found.Count == 0 ? null : PickTopmost(_found);
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        // BoxCorners runs after BeginQuery and fills _convex, which OverlapFixture reads during
        // the query.
        CollectOverlaps(OverlapKind.Convex, center, 0, BoxCorners(center, size, angle));
        return _found.Count == 0 ? null : PickTopmost(_found);
    }

    /// <summary>Colliders overlapping the query, nearest the camera (lowest z) first, into a caller's list.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        CollectOverlaps(OverlapKind.Point, point, 0, default);
        return CopySorted(results);
    }

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        CollectOverlaps(OverlapKind.Circle, center, MathF.Max(0, radius), default);
        return CopySorted(results);
    }

    public int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        BeginQuery(layerMask, hitTriggers);
        CollectOverlaps(OverlapKind.Convex, center, 0, BoxCorners(center, size, angle));
        return CopySorted(results);
    }

    private int CopySorted(List<Collider2D> results)
    {
        // The check comes after the query has run, but before the caller's list is touched.
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_found);
        SortByDepth(results);
        return results.Count;
    }

    private ReadOnlySpan<Vector2> BoxCorners(Vector2 center, Vector2 size, float angle)
    {
        // Negative sizes give the same box as positive ones.
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float a = angle * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var ax = new Vector2(cos, sin) * h.X;
        var ay = new Vector2(-sin, cos) * h.Y;
        // Corners go counter-clockwise from the lower left: size (4, 2) at the origin with angle 0
        // gives (-2, -1), (2, -1), (2, 1), (-2, 1).
        _convex[0] = center - ax - ay;
        _convex[1] = center + ax - ay;
        _convex[2] = center + ax + ay;
        _convex[3] = center - ax + ay;
        _convexCount = 4;
        return _convex;
    }

    /// <summary>
    /// Only the bounds come from the convex argument; the exact test reads _convex and
    /// _convexCount, so callers must pass what BoxCorners returned.
    /// </summary>
    private void CollectOverlaps(OverlapKind kind, Vector2 center, float radius, ReadOnlySpan<Vector2> convex)
    {
        _found.Clear();
        _overlapKind = kind;
        _overlapCenter = center;
        _overlapRadius = radius;
        Vector2 min, max;
        if (kind == OverlapKind.Convex)
        {
            min = max = convex[0];
            for (int i = 1; i < convex.Length; i++) { min = Vector2.Min(min, convex[i]); max = Vector2.Max(max, convex[i]); }
        }
        else
        {
            // For a point the radius is 0, so the box shrinks to that point.
            min = center - new Vector2(radius);
            max = center + new Vector2(radius);
        }
        var box = new AABB(min.ToAether(), max.ToAether());
        _sim.QueryAABB(_overlapCallback, ref box);
        _idle.QueryAABB(_overlapCallback, ref box);
    }

    private bool OverlapFixture(Fixture f)
    {
        // A collider of several pieces is listed once, and its remaining pieces skip the exact
        // test. Returning true tells Aether to go on, also after a hit.
        if (!Accepts(f, out var c) || _found.Contains(c)) return true;
        bool hit = _overlapKind switch
        {
            OverlapKind.Point => ShapeQuery.ContainsPoint(f, _overlapCenter),
            OverlapKind.Circle => ShapeQuery.OverlapsCircle(f, _overlapCenter, _overlapRadius),
            _ => ShapeQuery.OverlapsConvex(f, _convex.AsSpan(0, _convexCount)),
        };
        if (hit) _found.Add(c);
        return true;
    }

    /// <summary>The collider nearest the camera (lowest z); the first found among equals.</summary>
    private static Collider2D PickTopmost(List<Collider2D> found)
    {
        // Needs at least one entry; callers check the count first.
        var best = found[0];
        float bestZ = best.Transform.Position.Z;
        for (int i = 1; i < found.Count; i++)
        {
            float z = found[i].Transform.Position.Z;
            // Strictly lower, so equal depths keep the earlier find.
            if (z < bestZ) { best = found[i]; bestZ = z; }
        }
        return best;
    }

    private static void SortByDepth(List<Collider2D> list)
    {
        // A stable insertion sort: depths 5, 0, 5 become 0, 5, 5 with the two fives in their found
        // order.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            float z = c.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && list[j].Transform.Position.Z > z) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }
}
