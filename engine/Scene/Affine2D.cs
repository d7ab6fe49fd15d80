using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// A 2D affine map: the x-y part of a local-to-world matrix, where local (x, y, 0) lands in the world
/// plane. Drawing maps sprites and lines with it; physics maps a collider's local plane into its body's
/// frame or into the world. Scale (even uneven or mirrored) and rotation live in the two axes.
/// </summary>
internal readonly struct Affine2D(Vector2 origin, Vector2 axisX, Vector2 axisY)
{
    public readonly Vector2 Origin = origin, AxisX = axisX, AxisY = axisY;

    public static Affine2D From(Transform t) => FromMatrix(t.LocalToWorldMatrix);

    /// <summary>The x-y part of a world matrix (row-vector convention of System.Numerics).</summary>
    public static Affine2D FromMatrix(in Matrix4x4 m)
        => new(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));

    public float Determinant => AxisX.X * AxisY.Y - AxisY.X * AxisX.Y;

    /// <summary>The larger stretch of the two axes: how a circle's radius scales.</summary>
    public float MaxAxisScale => MathF.Max(AxisX.Length(), AxisY.Length());

    /// <summary>This map followed by the inverse of the rigid frame (origin, angle in radians).</summary>
    public Affine2D IntoFrame(Vector2 frameOrigin, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector2 Back(Vector2 v) => new(cos * v.X + sin * v.Y, -sin * v.X + cos * v.Y); // R(-angle)
        return new Affine2D(Back(Origin - frameOrigin), Back(AxisX), Back(AxisY));
    }

    public bool ApproximatelyEquals(in Affine2D o, float eps = 1e-5f)
        => Near(AxisX.X, o.AxisX.X, eps) && Near(AxisX.Y, o.AxisX.Y, eps) && Near(AxisY.X, o.AxisY.X, eps)
           && Near(AxisY.Y, o.AxisY.Y, eps) && Near(Origin.X, o.Origin.X, eps) && Near(Origin.Y, o.Origin.Y, eps);

    private static bool Near(float x, float y, float eps) => MathF.Abs(x - y) <= eps * MathF.Max(1f, MathF.Abs(x));

    public Vector2 Apply(float x, float y) => Origin + AxisX * x + AxisY * y;
    public Vector2 Apply(Vector2 p) => Origin + AxisX * p.X + AxisY * p.Y;

    /// <summary>World box around a local rectangle.</summary>
    public Rect Bounds(Rect local)
    {
        var a = Apply(local.XMin, local.YMin);
        var b = Apply(local.XMax, local.YMin);
        var c = Apply(local.XMax, local.YMax);
        var d = Apply(local.XMin, local.YMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>A quad of the local rectangle x0..x1, y0..y1, corners bottom-left first, counter-clockwise.</summary>
    public DrawCommand Quad(Texture2D? texture, float x0, float y0, float x1, float y1, Vector4 uv, Color color)
        => RenderQueue.Quad(texture, Apply(x0, y0), Apply(x1, y0), Apply(x1, y1), Apply(x0, y1), uv, color);

    /// <summary>A direction (no translation) through the map.</summary>
    public Vector2 ApplyVector(Vector2 v) => AxisX * v.X + AxisY * v.Y;

    /// <summary>The map back from world to local; false when it squashes the plane flat.</summary>
    public bool TryInvert(out Affine2D inverse)
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f) { inverse = default; return false; }
        var ix = new Vector2(AxisY.Y, -AxisX.Y) / det;
        var iy = new Vector2(-AxisY.X, AxisX.X) / det;
        var io = -(ix * Origin.X + iy * Origin.Y);
        inverse = new Affine2D(io, ix, iy);
        return true;
    }
}
