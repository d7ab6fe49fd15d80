using System.Numerics;

namespace Nestling.Engine;

public enum DrawKind : byte { Quad, Text, PushClip, PopClip }

/// <summary>
/// One drawing instruction. Quads give four corners (bottom-left, bottom-right, top-right, top-left) and
/// texture coordinates (u0, v0, u1, v1 with v from the top). Text gives the run, its size in pixels and its
/// top-left corner; layout (wrapping, alignment, colour runs) is done before submission.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector4 Uv;
    public Color Color;
    public string? Text;
    public float FontSize;
    public Rect Clip;
}

/// <summary>
/// What a frame draws, in two passes: the world pass in world units (seen through the camera) and the
/// screen pass in screen pixels (bottom-left origin), drawn over the world in submission order.
/// Lists are reused between frames, so steady frames do not allocate.
/// </summary>
public sealed class RenderQueue
{
    public readonly List<DrawCommand> World = new(1024);
    public readonly List<DrawCommand> Screen = new(1024);
    public Color ClearColor = Color.Black;
    public Camera? Camera;

    public void Clear()
    {
        World.Clear();
        Screen.Clear();
    }

    public static DrawCommand Quad(Texture2D? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, Color color)
        => new() { Kind = DrawKind.Quad, Texture = texture, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Uv = uv, Color = color };

    /// <summary>An axis-aligned quad.</summary>
    public static DrawCommand Quad(Texture2D? texture, Rect r, Vector4 uv, Color color)
        => Quad(texture, r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax), uv, color);

    public static DrawCommand Text(string text, Vector2 topLeft, float size, Color color)
        => new() { Kind = DrawKind.Text, Text = text, P0 = topLeft, FontSize = size, Color = color };

    public static DrawCommand PushClip(Rect clip) => new() { Kind = DrawKind.PushClip, Clip = clip };
    public static DrawCommand PopClip() => new() { Kind = DrawKind.PopClip };

    public static readonly Vector4 FullUv = new(0, 0, 1, 1);
}
