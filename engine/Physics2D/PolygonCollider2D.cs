using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Nestling.Engine;

/// <summary>
/// A simple polygon through <see cref="Points"/> (local plane, either winding). Concave outlines and
/// outlines with many corners are split into convex pieces; an outline that crosses itself is reported
/// and replaced by its convex hull.
/// </summary>
[TemplateComponent]
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A copy of the outline; assign a new array to change it.</summary>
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
        var local = new System.Numerics.Vector2[_points.Length];
        for (int i = 0; i < local.Length; i++) local[i] = toBody.Apply(_points[i] + Offset);
        var problem = PolygonBuilder.AddConvexPieces(local, into);
        if (problem is not null) ReportBadShape(problem);
    }

    internal override void AddWorldBounds(in Affine2D toWorld, ref Vector2 min, ref Vector2 max)
    {
        foreach (var p in _points) Grow(toWorld.Apply(p + Offset), ref min, ref max);
    }
}
