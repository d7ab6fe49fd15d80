using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// A 2D affine map p → (A p + t): a collider's local plane into its body's frame or into the world.
/// Scale (even uneven or mirrored) and rotation live in A.
/// </summary>
internal readonly struct Affine2
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    /// <summary>The x-y part of a world matrix (row-vector convention of System.Numerics).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(m.M11, m.M21, m.M12, m.M22, m.M41, m.M42);

    public Vector2 Apply(Vector2 p) => new(A * p.X + B * p.Y + Tx, C * p.X + D * p.Y + Ty);

    /// <summary>Directions only (no translation).</summary>
    public Vector2 ApplyVector(Vector2 v) => new(A * v.X + B * v.Y, C * v.X + D * v.Y);

    public float Determinant => A * D - B * C;

    /// <summary>The larger stretch of the two axes: how a circle's radius scales.</summary>
    public float MaxAxisScale => MathF.Max(MathF.Sqrt(A * A + C * C), MathF.Sqrt(B * B + D * D));

    /// <summary>This map followed by the inverse of the rigid frame (origin, angle in radians).</summary>
    public Affine2 IntoFrame(Vector2 origin, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // R(-angle) * (this - origin)
        float tx = Tx - origin.X, ty = Ty - origin.Y;
        return new Affine2(
            cos * A + sin * C, cos * B + sin * D,
            -sin * A + cos * C, -sin * B + cos * D,
            cos * tx + sin * ty, -sin * tx + cos * ty);
    }

    public bool ApproximatelyEquals(in Affine2 o, float eps = 1e-5f)
        => Near(A, o.A, eps) && Near(B, o.B, eps) && Near(C, o.C, eps) && Near(D, o.D, eps)
           && Near(Tx, o.Tx, eps) && Near(Ty, o.Ty, eps);

    private static bool Near(float x, float y, float eps) => MathF.Abs(x - y) <= eps * MathF.Max(1f, MathF.Abs(x));
}
