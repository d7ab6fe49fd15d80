/*
 * Builds a physics circle from a radius and the shared offset, and reports its world bounds. A
 * circle cannot become an ellipse, so both paths scale the radius by the pose's larger axis
 * stretch. TryMoveShapes is not overridden, so a new pose needs a rebuild.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Nestling.Engine;

/// <summary>A circle of <see cref="Radius"/> at the offset; the radius grows with the larger of the x and y scales.</summary>
[TemplateComponent]
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField, ValueRule(ValueRule.NonNegative)] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = ValueRules.Require(ValueRule.NonNegative, value, $"radius of '{Name}'"); MarkShapeDirty(); }
    }

    internal override void CreateShapes(in Affine2D toBody, List<Shape> into)
    {
        // Radius 0.5 under scale (2, 3) becomes 1.5.
        float r = MathF.Abs(_radius) * toBody.MaxAxisScale;
        // Written as a negated comparison so that a NaN radius is rejected too.
        if (!(r >= PolygonBuilder.MinLength))
        {
            ReportBadShape($"radius {_radius} at scale is too small");
            return;
        }
        into.Add(new CircleShape(r, 1) { Position = toBody.Apply(Offset).ToAether() });
    }

    internal override void AddWorldBounds(in Affine2D toWorld, ref Vector2 min, ref Vector2 max)
    {
        var c = toWorld.Apply(Offset);
        float r = MathF.Abs(_radius) * toWorld.MaxAxisScale;
        Grow(c - new Vector2(r), ref min, ref max);
        Grow(c + new Vector2(r), ref min, ref max);
    }
}
