/*
 * Keeps a rectangle in the object's plane and turns it into a four-vertex physics polygon. Corners
 * supplies the same points for building, moving and bounds, and each of these maps them through
 * the affine pose it is given. A size change marks the shape dirty, while a pure turn or shift can
 * be written into the existing polygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Nestling.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, in the object's local plane.</summary>
[TemplateComponent]
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField, ValueRule(ValueRule.NonNegative)] private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { if (_size == value) return; _size = ValueRules.Require(ValueRule.NonNegative, value, $"size of '{Name}'"); MarkShapeDirty(); }
    }

    /// <summary>
    /// Runs counter-clockwise from the bottom left, before any pose; c needs room for four. Size
    /// (2, 1) at offset (1, 0) gives (0, -0.5), (2, -0.5), (2, 0.5), (0, 0.5).
    /// </summary>
    private void Corners(Span<Vector2> c)
    {
        var h = new Vector2(MathF.Abs(_size.X), MathF.Abs(_size.Y)) * 0.5f;
        var o = Offset;
        c[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        c[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        c[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        c[3] = new Vector2(o.X - h.X, o.Y + h.Y);
    }

    internal override void CreateShapes(in Affine2D toBody, List<Shape> into)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        var verts = new Vertices(4);
        for (int i = 0; i < 4; i++) verts.Add(toBody.Apply(c[i]).ToAether());
        if (toBody.Determinant < 0) verts.Reverse(); // mirrored: keep counter-clockwise
        if (!PolygonBuilder.IsUsable(verts))
        {
            ReportBadShape($"size {_size} at scale is too small");
            return;
        }
        into.Add(new PolygonShape(verts, 1));
    }

    internal override bool TryMoveShapes(in Affine2D from, in Affine2D to)
    {
        if (_fixtures.Count != 1 || _fixtures[0].Shape is not PolygonShape shape) return false;
        var verts = shape.Vertices;
        var normals = shape.Normals;
        // A changed scale or handedness fails here, before any vertex is touched.
        if (verts.Count != 4 || normals.Count != 4 || !IsCongruent(from, to)) return false;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        bool mirrored = to.Determinant < 0;
        // Under a mirrored pose the corners are taken backwards, which keeps the winding
        // counter-clockwise.
        for (int i = 0; i < 4; i++) verts[i] = to.Apply(c[mirrored ? 3 - i : i]).ToAether();
        for (int i = 0; i < 4; i++)
        {
            var e = verts[(i + 1) % 4] - verts[i];
            // With that winding, the edge turned right points outwards: a bottom edge (1, 0) gives
            // (0, -1).
            var n = new nkast.Aether.Physics2D.Common.Vector2(e.Y, -e.X);
            n.Normalize();
            normals[i] = n;
        }
        shape.Density = shape.Density; // recomputes the centroid and area from the moved corners
        return true;
    }

    internal override void AddWorldBounds(in Affine2D toWorld, ref Vector2 min, ref Vector2 max)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        for (int i = 0; i < 4; i++) Grow(toWorld.Apply(c[i]), ref min, ref max);
    }
}
