using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Nestling.Engine;

/// <summary>
/// One piece of a collider that short rays in a known area may meet: its box in the broad phase, its depth
/// and, for the start-inside test, its shape in world space, all read once when gathered.
/// </summary>
internal struct RayCandidate
{
    public Fixture Fixture;
    public Collider2D Collider;
    public int Child;
    public Vector2 Min, Max;
    public float Z;
    /// <summary>Circle: centre and squared radius; polygon: its corners in <see cref="RayCandidates.Vertices"/>.</summary>
    public ShapeType Shape;
    public Vector2 Center;
    public float RadiusSquared;
    public int FirstVertex, VertexCount;
    /// <summary>Left for the caller: whether a hit on it ends the ray (see <see cref="ParticleCollisionQuery"/>).</summary>
    public bool Stops;
}

/// <summary>The colliders gathered for a batch of short rays, kept by the caller and refilled each time.</summary>
internal sealed class RayCandidates
{
    public readonly List<RayCandidate> Items = new();
    public Vector2[] Vertices = new Vector2[32];
    public int VertexCount;

    public int Count => Items.Count;
    public Span<RayCandidate> AsSpan() => CollectionsMarshal.AsSpan(Items);

    public void Clear()
    {
        Items.Clear();
        VertexCount = 0;
    }

    /// <summary>
    /// False only when the segment from <paramref name="a"/> to <paramref name="b"/> stays farther than
    /// <paramref name="margin"/> from the candidate's shape: then no ray along it meets the shape nor starts
    /// inside it. Edges and chains are not looked at closer than their boxes.
    /// </summary>
    public bool MayMeet(in RayCandidate n, Vector2 a, Vector2 b, float margin)
    {
        if (b.X + margin < n.Min.X && a.X + margin < n.Min.X || b.X - margin > n.Max.X && a.X - margin > n.Max.X) return false;
        if (b.Y + margin < n.Min.Y && a.Y + margin < n.Min.Y || b.Y - margin > n.Max.Y && a.Y - margin > n.Max.Y) return false;
        switch (n.Shape)
        {
            case ShapeType.Circle:
            {
                float r = MathF.Sqrt(n.RadiusSquared) + margin;
                return ShapeQuery.SegmentDistanceSquared(a, b, n.Center) <= r * r;
            }
            case ShapeType.Polygon:
            {
                var poly = Vertices.AsSpan(n.FirstVertex, n.VertexCount);
                if (poly.Length < 3) return true;
                // separating axes of a convex polygon and a segment: the polygon's edge normals and the segment's
                for (int i = 0; i < poly.Length; i++)
                {
                    var e = poly[i + 1 == poly.Length ? 0 : i + 1] - poly[i];
                    if (Separated(new Vector2(-e.Y, e.X), poly, a, b, margin)) return false;
                }
                var d = b - a;
                return !Separated(new Vector2(-d.Y, d.X), poly, a, b, margin);
            }
            default:
                return true;
        }
    }

    private static bool Separated(Vector2 axis, ReadOnlySpan<Vector2> poly, Vector2 a, Vector2 b, float margin)
    {
        float length = axis.Length();
        if (!(length > 1e-12f)) return false;
        axis /= length;
        ShapeQuery.Project(poly, axis, out float min, out float max);
        float sa = Vector2.Dot(axis, a), sb = Vector2.Dot(axis, b);
        return MathF.Max(sa, sb) < min - margin || MathF.Min(sa, sb) > max + margin;
    }
}

public sealed partial class PhysicsWorld2D
{
    private QueryReportFixtureDelegate _gatherCallback = null!;
    private RayCandidates? _gathering;

    /// <summary>
    /// Many short rays inside one area (a particle system's step): the broad phase is asked once for the
    /// colliders there, filtered as <see cref="Raycast"/> filters them, and each ray is then tested against
    /// that short list only by <see cref="RaycastAmong"/>. Valid until a collider moves or changes.
    /// </summary>
    internal void GatherRayCandidates(Vector2 min, Vector2 max, int layerMask, RayCandidates into)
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
        var items = into.Items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].Fixture == f) return true;
        f.Body.GetTransform(out ATransform xf);
        var entry = new RayCandidate { Fixture = f, Collider = c, Z = c.Transform.Position.Z, Shape = ShapeType.Unknown };
        // the start-inside test as ShapeQuery.ContainsPoint does it, with the world shape worked out once
        switch (f.Shape)
        {
            case CircleShape circle:
                entry.Shape = ShapeType.Circle;
                entry.Center = AetherMath.Apply(xf, circle.Position);
                entry.RadiusSquared = circle.Radius * circle.Radius;
                break;
            case PolygonShape poly:
            {
                entry.Shape = ShapeType.Polygon;
                int n = Math.Min(poly.Vertices.Count, ShapeQuery.MaxVertices);
                if (into.Vertices.Length < into.VertexCount + n) Array.Resize(ref into.Vertices, Math.Max(into.Vertices.Length * 2, into.VertexCount + n));
                entry.FirstVertex = into.VertexCount;
                entry.VertexCount = n;
                for (int i = 0; i < n; i++) into.Vertices[into.VertexCount++] = AetherMath.Apply(xf, poly.Vertices[i]);
                break;
            }
        }
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            // from the body's transform now: the box a fixture keeps from its last step can lag behind a moved body
            f.Shape.ComputeAABB(out var box, ref xf, child);
            entry.Child = child;
            entry.Min = box.LowerBound.ToNumerics();
            entry.Max = box.UpperBound.ToNumerics();
            items.Add(entry);
        }
        return true;
    }

    /// <summary>
    /// <see cref="Raycast"/> against the gathered colliders only: the same hit for a ray that stays inside
    /// the area they were gathered for, with the world's settings (start inside colliders) as they are.
    /// <paramref name="index"/> is the struck candidate's place in the list.
    /// </summary>
    internal RaycastHit2D RaycastAmong(RayCandidates near, Vector2 origin, Vector2 direction, float distance, out int index)
    {
        index = -1;
        if (near.Count == 0 || !PrepareRay(direction, distance, out var dir)) return default;
        var items = near.AsSpan();
        if (QueriesStartInColliders)
        {
            // the topmost (lowest z) collider holding the start, the first found among equals
            float insideZ = 0;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var n = ref items[i];
                if (origin.X < n.Min.X || origin.Y < n.Min.Y || origin.X > n.Max.X || origin.Y > n.Max.Y) continue;
                bool holds = n.Shape switch
                {
                    ShapeType.Circle => Vector2.DistanceSquared(n.Center, origin) <= n.RadiusSquared,
                    ShapeType.Polygon => ShapeQuery.Inside(near.Vertices.AsSpan(n.FirstVertex, n.VertexCount), origin),
                    _ => false, // edges and chains have no inside
                };
                if (!holds) continue;
                if (index < 0 || n.Z < insideZ) { index = i; insideZ = n.Z; }
            }
            if (index >= 0) return new RaycastHit2D(items[index].Collider, origin, -dir, 0, 0);
        }
        if (_rayLength <= 0) return default;
        var end = origin + dir * _rayLength;
        var lo = Vector2.Min(origin, end);
        var hi = Vector2.Max(origin, end);
        var input = new RayCastInput { Point1 = origin.ToAether(), Point2 = end.ToAether(), MaxFraction = 1 };
        float bestFraction = float.MaxValue;
        var bestNormal = default(Vector2);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var n = ref items[i];
            if (hi.X < n.Min.X || hi.Y < n.Min.Y || lo.X > n.Max.X || lo.Y > n.Max.Y) continue;
            if (!n.Fixture.RayCast(out var output, ref input, n.Child) || !(output.Fraction < bestFraction)) continue;
            bestFraction = output.Fraction;
            index = i;
            bestNormal = output.Normal.ToNumerics();
            input.MaxFraction = bestFraction; // only nearer hits from now on
        }
        if (index < 0) return default;
        var point = origin * (1 - bestFraction) + end * bestFraction;
        return new RaycastHit2D(items[index].Collider, point, bestNormal, bestFraction * _rayLength, bestFraction);
    }
}
