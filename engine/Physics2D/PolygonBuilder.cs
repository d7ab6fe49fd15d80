/*
 * Cleans an outline, splits it into convex pieces and appends them as polygon shapes to the
 * caller's list. AddConvexPieces drives the work: it drops near-duplicate points, fixes the
 * winding, then keeps a convex outline whole, hulls a self-crossing one or partitions a concave
 * one. Each resulting piece goes through AddFan, which cuts it to the solver's corner limit and
 * drops slivers that IsUsable refuses. A returned message doesn't mean failure, since hull shapes
 * may have been added along with it.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVector2 = System.Numerics.Vector2;

namespace Nestling.Engine;

/// <summary>Turns outlines into the convex pieces of at most eight corners that the solver accepts.</summary>
internal static class PolygonBuilder
{
    /// <summary>Shorter edges are welded away by the solver; we refuse them up front.</summary>
    public const float MinLength = 0.005f;

    public static bool IsUsable(Vertices v)
    {
        if (v.Count < 3) return false;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            if (MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)) < MinLength) return false;
        }
        // The signed area is negative for clockwise corners, so only its size is compared, here
        // with 0.005 * 0.005 = 0.000025.
        return MathF.Abs(v.GetSignedArea()) >= MinLength * MinLength;
    }

    /// <summary>Adds convex pieces of the outline; returns a description of what was wrong with it, or null.</summary>
    public static string? AddConvexPieces(NVector2[] outline, List<Shape> into)
    {
        var verts = new Vertices(outline.Length);
        foreach (var p in outline)
        {
            var q = p.ToAether();
            // Compares with the last point kept, not the last one given: x values 0, 0.003, 0.006
            // on a level line keep 0 and 0.006.
            if (verts.Count > 0 && Near(verts[^1], q)) continue;
            verts.Add(q);
        }
        while (verts.Count > 1 && Near(verts[0], verts[^1])) verts.RemoveAt(verts.Count - 1);
        if (verts.Count < 3) return "the outline needs at least three distinct points";
        if (MathF.Abs(verts.GetSignedArea()) < MinLength * MinLength) return "the outline has no area";
        // IsConvex takes a negative cross product for a dent, which holds only for
        // counter-clockwise corners.
        if (!verts.IsCounterClockWise()) verts.Reverse();

        string? problem = null;
        List<Vertices> pieces;
        if (IsConvex(verts)) pieces = [verts];
        else if (!verts.IsSimple())
        {
            problem = "the outline crosses itself (its convex hull is used)";
            pieces = [GiftWrap.GetConvexHull(verts)];
        }
        else
        {
            try
            {
                pieces = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            }
            catch (Exception e)
            {
                problem = $"the outline could not be split ({e.Message}; its convex hull is used)";
                pieces = [GiftWrap.GetConvexHull(verts)];
            }
        }

        foreach (var piece in pieces) AddFan(piece, into);
        // Counts the whole list, so pass it in empty; otherwise earlier shapes hide that this
        // outline added none.
        return into.Count == 0 ? problem ?? "the outline is too small" : problem;
    }

    // A convex piece with too many corners becomes a fan of pieces around its first corner.
    private static void AddFan(Vertices piece, List<Shape> into)
    {
        int max = Settings.MaxPolygonVertices;
        if (piece.Count <= max)
        {
            if (IsUsable(piece)) into.Add(new PolygonShape(piece, 1));
            return;
        }
        // Neighbouring parts share a corner so no gap opens between them: with a limit of 8, ten
        // corners give 0,1-7 and then 0,7,8,9.
        for (int start = 1; start < piece.Count - 1; start += max - 2)
        {
            var part = new Vertices(max) { piece[0] };
            for (int i = start; i < piece.Count && part.Count < max; i++) part.Add(piece[i]);
            if (IsUsable(part)) into.Add(new PolygonShape(part, 1));
        }
    }

    private static bool IsConvex(Vertices v)
    {
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            var c = v[(i + 2) % v.Count];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Zero passes, so corners on a straight edge still count as convex.
            if (cross < 0) return false;
        }
        return true;
    }

    private static bool Near(Vector2 a, Vector2 b)
        => MathF.Abs(a.X - b.X) < MinLength && MathF.Abs(a.Y - b.Y) < MinLength;
}
