/*
 * Answers whether a point, a circle or a convex polygon touches a physics fixture. The three
 * fixture-taking methods fetch the body's transform, carry the shape's local points into world
 * space and pick a test by shape type; shape types without a case give false. Circles and points
 * reduce to squared distances, so no square root is taken, while polygon against polygon, edge or
 * chain link goes through a separating-axis test. Comparisons count bare contact as overlap. There
 * is no shared state, so calls need no order.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Nestling.Engine;

/// <summary>
/// Exact overlap tests of query shapes (point, circle, convex polygon) against a fixture's real shape,
/// in world space, without allocating. The thin skin the solver keeps around polygons is not counted.
/// </summary>
internal static class ShapeQuery
{
    /// <summary>
    /// Sizes the stack buffers below; WorldVertices stops at this count, so corners beyond it would
    /// not take part in a test.
    /// </summary>
    public const int MaxVertices = 8;

    public static bool ContainsPoint(Fixture f, Vector2 p)
    {
        f.Body.GetTransform(out ATransform xf);
        switch (f.Shape)
        {
            case CircleShape c:
                return Vector2.DistanceSquared(AetherMath.Apply(xf, c.Position), p) <= c.Radius * c.Radius;
            case PolygonShape poly:
            {
                Span<Vector2> v = stackalloc Vector2[MaxVertices];
                int n = WorldVertices(poly, xf, v);
                return Inside(v[..n], p);
            }
            default:
                return false; // edges and chains have no inside
        }
    }

    public static bool OverlapsCircle(Fixture f, Vector2 center, float radius)
    {
        f.Body.GetTransform(out ATransform xf);
        switch (f.Shape)
        {
            case CircleShape c:
            {
                float r = radius + c.Radius;
                return Vector2.DistanceSquared(AetherMath.Apply(xf, c.Position), center) <= r * r;
            }
            case PolygonShape poly:
            {
                Span<Vector2> v = stackalloc Vector2[MaxVertices];
                int n = WorldVertices(poly, xf, v);
                // The distance is 0 when the centre lies inside, so a circle wholly within the
                // polygon overlaps even if it reaches no edge.
                return DistanceSquaredToConvex(v[..n], center) <= radius * radius;
            }
            case EdgeShape e:
                return SegmentDistanceSquared(AetherMath.Apply(xf, e.Vertex1), AetherMath.Apply(xf, e.Vertex2), center) <= radius * radius;
            case ChainShape chain:
                // Each neighbouring pair of vertices is one link; with fewer than two vertices the
                // loop does not run and the answer is false.
                for (int i = 0; i + 1 < chain.Vertices.Count; i++)
                    if (SegmentDistanceSquared(AetherMath.Apply(xf, chain.Vertices[i]), AetherMath.Apply(xf, chain.Vertices[i + 1]), center) <= radius * radius)
                        return true;
                return false;
            default:
                return false;
        }
    }

    /// <summary><paramref name="polygon"/> is convex, in world space, at most <see cref="MaxVertices"/> corners.</summary>
    public static bool OverlapsConvex(Fixture f, ReadOnlySpan<Vector2> polygon)
    {
        f.Body.GetTransform(out ATransform xf);
        // Reserved once, ahead of the switch, because stackalloc inside the chain loop would take
        // more stack on each pass until the method returns.
        Span<Vector2> v = stackalloc Vector2[MaxVertices];
        switch (f.Shape)
        {
            case CircleShape c:
                return DistanceSquaredToConvex(polygon, AetherMath.Apply(xf, c.Position)) <= c.Radius * c.Radius;
            case PolygonShape poly:
            {
                int n = WorldVertices(poly, xf, v);
                return ConvexOverlap(polygon, v[..n]);
            }
            case EdgeShape e:
                v[0] = AetherMath.Apply(xf, e.Vertex1);
                v[1] = AetherMath.Apply(xf, e.Vertex2);
                return ConvexOverlap(polygon, v[..2]);
            case ChainShape chain:
                for (int i = 0; i + 1 < chain.Vertices.Count; i++)
                {
                    v[0] = AetherMath.Apply(xf, chain.Vertices[i]);
                    v[1] = AetherMath.Apply(xf, chain.Vertices[i + 1]);
                    if (ConvexOverlap(polygon, v[..2])) return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Fills the caller's buffer and returns the count; callers must slice to it, as the remaining
    /// slots hold no corners.
    /// </summary>
    private static int WorldVertices(PolygonShape poly, in ATransform xf, Span<Vector2> into)
    {
        var verts = poly.Vertices;
        int n = Math.Min(verts.Count, into.Length);
        for (int i = 0; i < n; i++) into[i] = AetherMath.Apply(xf, verts[i]);
        return n;
    }

    /// <summary>Inside or on the border of a convex polygon of either winding.</summary>
    public static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        // The cross product's sign tells which side of an edge the point is on. The first nonzero
        // sign sets the expected side, which is why either winding works.
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // Zero means the point is on the edge's line, perhaps past its end, so the other edges
            // decide. For the square (0,0), (2,0), (2,2), (0,2) and point (3,0), the edges give 0,
            // -2, 4: the signs differ, so it is outside.
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Inside must be asked first, since edge distances alone are positive for interior points. An
    /// empty polygon yields float.MaxValue.
    /// </summary>
    public static float DistanceSquaredToConvex(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (Inside(poly, p)) return 0;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
            best = MathF.Min(best, SegmentDistanceSquared(poly[i], poly[(i + 1) % poly.Length], p));
        return best;
    }

    public static float SegmentDistanceSquared(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0,0) to (4,0) with p (6,1), 24/16
        // = 1.5 becomes 1, giving squared distance 5. A zero-length segment uses a, avoiding
        // division by zero.
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.DistanceSquared(a + ab * t, p);
    }

    /// <summary>Separating-axis test of two convex point sets (a segment counts as a flat polygon).</summary>
    public static bool ConvexOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
        => !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);

    /// <summary>
    /// Tries only the normals of the first set's edges, so ConvexOverlap calls it both ways round.
    /// </summary>
    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        int n = edges.Length;
        // A segment's way back would repeat the same axis with its sign flipped.
        int count = n == 2 ? 1 : n;
        for (int i = 0; i < count; i++)
        {
            var e = edges[(i + 1) % n] - edges[i];
            var axis = new Vector2(-e.Y, e.X);
            // Coinciding corners give no usable direction. Other axes stay unnormalized, as both
            // sets are scaled alike.
            if (axis.LengthSquared() < 1e-20f) continue;
            Project(edges, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            // Strict comparison: intervals that just meet, such as 0..2 and 2..3, do not separate.
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    /// <summary>
    /// Needs at least one point, because the first seeds both bounds.
    /// </summary>
    public static void Project(ReadOnlySpan<Vector2> pts, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(pts[0], axis);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d; else if (d > max) max = d;
        }
    }
}
