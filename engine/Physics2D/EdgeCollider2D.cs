using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Nestling.Engine;

/// <summary>
/// An open line through <see cref="Points"/> (ramps, floors). It has no inside: point tests never hit it
/// and it adds no mass. Bodies slide smoothly across the joints between its segments.
/// </summary>
[TemplateComponent]
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>A copy of the line's points; assign a new array to change it.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public int PointCount => _points.Length;

    internal override void CreateShapes(in Affine2D toBody, List<Shape> into)
    {
        var verts = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var q = toBody.Apply(p + Offset).ToAether();
            if (verts.Count > 0 && Distance(verts[^1], q) < PolygonBuilder.MinLength) continue;
            verts.Add(q);
        }
        if (verts.Count < 2)
        {
            ReportBadShape("it needs at least two distinct points");
            return;
        }
        if (verts.Count == 2) into.Add(new EdgeShape(verts[0], verts[1]));
        else into.Add(new ChainShape(verts, false));
    }

    private static float Distance(nkast.Aether.Physics2D.Common.Vector2 a, nkast.Aether.Physics2D.Common.Vector2 b)
        => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    internal override void AddWorldBounds(in Affine2D toWorld, ref Vector2 min, ref Vector2 max)
    {
        foreach (var p in _points) Grow(toWorld.Apply(p + Offset), ref min, ref max);
    }
}
