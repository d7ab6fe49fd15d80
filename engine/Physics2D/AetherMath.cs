using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Nestling.Engine;

/// <summary>Conversions at the boundary to the physics library, whose vector type is its own.</summary>
internal static class AetherMath
{
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    /// <summary>A body-local point in world space.</summary>
    public static Vector2 Apply(in ATransform xf, AVector2 v)
        => new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    public static Vector2 Rotate(in ATransform xf, AVector2 v)
        => new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    /// <summary>The 2D pose of a transform: world x-y position and the z angle in radians.</summary>
    public static void PoseOf(Transform t, out Vector2 position, out float angle)
    {
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        angle = MathX.AngleZ(t.Rotation) * MathX.Deg2Rad;
    }
}
