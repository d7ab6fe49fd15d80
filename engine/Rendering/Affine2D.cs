using System.Numerics;

namespace Nestling.Engine;

/// <summary>The x-y part of a local-to-world matrix: where local (x, y, 0) lands in the world plane.</summary>
internal readonly struct Affine2D(Vector2 origin, Vector2 axisX, Vector2 axisY)
{
    public readonly Vector2 Origin = origin, AxisX = axisX, AxisY = axisY;

    public static Affine2D From(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return new Affine2D(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));
    }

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
        float det = AxisX.X * AxisY.Y - AxisY.X * AxisX.Y;
        if (MathF.Abs(det) < 1e-12f) { inverse = default; return false; }
        var ix = new Vector2(AxisY.Y, -AxisX.Y) / det;
        var iy = new Vector2(-AxisY.X, AxisX.X) / det;
        var io = -(ix * Origin.X + iy * Origin.Y);
        inverse = new Affine2D(io, ix, iy);
        return true;
    }
}
