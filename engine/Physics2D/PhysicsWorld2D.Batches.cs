using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Nestling.Engine;

/// <summary>One piece of a collider that short rays in a known area may meet, with its box in the broad phase.</summary>
internal readonly struct RayCandidate(Fixture fixture, Collider2D collider, int child, Vector2 min, Vector2 max)
{
    public readonly Fixture Fixture = fixture;
    public readonly Collider2D Collider = collider;
    public readonly int Child = child;
    public readonly Vector2 Min = min, Max = max;
}

public sealed partial class PhysicsWorld2D
{
    private QueryReportFixtureDelegate _gatherCallback = null!;
    private List<RayCandidate>? _gathering;

    /// <summary>
    /// Many short rays inside one area (a particle system's step): the broad phase is asked once for the
    /// colliders there, filtered as <see cref="Raycast"/> filters them, and each ray is then tested against
    /// that short list only by <see cref="RaycastAmong"/>. Valid until a collider moves or changes.
    /// </summary>
    internal void GatherRayCandidates(Vector2 min, Vector2 max, int layerMask, List<RayCandidate> into)
    {
        into.Clear();
        BeginQuery(layerMask, null);
        _gatherCallback ??= GatherFixture;
        _gathering = into;
        var box = new AABB(min.ToAether(), max.ToAether());
        _sim.QueryAABB(_gatherCallback, ref box);
        _idle.QueryAABB(_gatherCallback, ref box);
        _gathering = null;
    }

    private bool GatherFixture(Fixture f)
    {
        var into = _gathering!;
        if (!Accepts(f, out var c)) return true;
        // a chain reports each of its pieces; its fixture is listed once, all pieces together
        for (int i = into.Count - 1; i >= 0; i--)
            if (into[i].Fixture == f) return true;
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            f.GetAABB(out var box, child);
            into.Add(new RayCandidate(f, c, child, box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics()));
        }
        return true;
    }

    /// <summary>
    /// <see cref="Raycast"/> against the gathered colliders only: the same hit for a ray that stays inside
    /// the area they were gathered for, with the world's settings (start inside colliders) as they are.
    /// </summary>
    internal RaycastHit2D RaycastAmong(List<RayCandidate> near, Vector2 origin, Vector2 direction, float distance)
    {
        if (near.Count == 0 || !PrepareRay(direction, distance, out var dir)) return default;
        if (QueriesStartInColliders)
        {
            // the topmost (lowest z) collider holding the start, the first found among equals
            Collider2D? inside = null;
            float insideZ = 0;
            for (int i = 0; i < near.Count; i++)
            {
                var n = near[i];
                if (origin.X < n.Min.X || origin.Y < n.Min.Y || origin.X > n.Max.X || origin.Y > n.Max.Y) continue;
                if (!ShapeQuery.ContainsPoint(n.Fixture, origin)) continue;
                float z = n.Collider.Transform.Position.Z;
                if (inside is null || z < insideZ) { inside = n.Collider; insideZ = z; }
            }
            if (inside is not null) return new RaycastHit2D(inside, origin, -dir, 0, 0);
        }
        if (_rayLength <= 0) return default;
        var end = origin + dir * _rayLength;
        var lo = Vector2.Min(origin, end);
        var hi = Vector2.Max(origin, end);
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = end.ToAether(), MaxFraction = 1 };
        Collider2D? best = null;
        float bestFraction = float.MaxValue;
        var bestNormal = default(Vector2);
        for (int i = 0; i < near.Count; i++)
        {
            var n = near[i];
            if (hi.X < n.Min.X || hi.Y < n.Min.Y || lo.X > n.Max.X || lo.Y > n.Max.Y) continue;
            if (!n.Fixture.RayCast(out var output, ref input, n.Child) || !(output.Fraction < bestFraction)) continue;
            bestFraction = output.Fraction;
            best = n.Collider;
            bestNormal = output.Normal.ToNumerics();
            input.MaxFraction = bestFraction; // only nearer hits from now on
        }
        if (best is null) return default;
        var point = origin * (1 - bestFraction) + end * bestFraction;
        return new RaycastHit2D(best, point, bestNormal, bestFraction * _rayLength, bestFraction);
    }
}
