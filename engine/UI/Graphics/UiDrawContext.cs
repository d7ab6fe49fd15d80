using System.Numerics;

namespace Nestling.Engine;

/// <summary>State of a canvas submission: the queue, the clip in force (screen pixels) and geometry helpers.</summary>
internal struct UiDrawContext
{
    public RenderQueue Queue;
    public Rect Clip;
    public bool Clipped;
    public float ReferencePixelsPerUnit;

    public readonly bool FullyClipped => Clipped && (Clip.Width <= 0 || Clip.Height <= 0);

    /// <summary>An axis-aligned rectangle of the object's space, mapped to the screen.</summary>
    public readonly void Rect(in Matrix4x4 m, Rect r, Texture2D texture, Vector4 uv, Color color)
        => Quad(m, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax), texture, uv, color);

    /// <summary>
    /// Four corners of the object's space (bottom-left, bottom-right, top-right, top-left, or a triangle whose
    /// last corner repeats), mapped to the screen; dropped when transparent or outside the clip.
    /// </summary>
    public readonly void Quad(in Matrix4x4 m, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Texture2D texture, Vector4 uv, Color color)
    {
        if (color.A <= 0) return;
        var p0 = Vector2.Transform(a, m);
        var p1 = Vector2.Transform(b, m);
        var p2 = Vector2.Transform(c, m);
        var p3 = Vector2.Transform(d, m);
        if (Clipped)
        {
            var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            if (max.X <= Clip.XMin || min.X >= Clip.XMax || max.Y <= Clip.YMin || min.Y >= Clip.YMax) return;
        }
        Queue.Screen.Add(RenderQueue.Quad(texture, p0, p1, p2, p3, uv, color));
    }

    public readonly void Text(string text, Vector2 topLeft, float size, float width, float height, Color color)
    {
        if (color.A <= 0 || text.Length == 0) return;
        if (Clipped && (topLeft.X >= Clip.XMax || topLeft.X + width <= Clip.XMin || topLeft.Y <= Clip.YMin || topLeft.Y - height >= Clip.YMax))
            return;
        Queue.Screen.Add(RenderQueue.Text(text, topLeft, size, color));
    }
}
