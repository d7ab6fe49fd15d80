using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// A rectangle of a texture with a pivot and a pixels-per-unit scale. <see cref="Border"/> (left, bottom,
/// right, top in pixels) marks the fixed edges of a sliced (9-patch) draw.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
        Name = name;
    }

    public Texture2D Texture { get; }
    /// <summary>Pixel rectangle in the texture, y from the top row.</summary>
    public Rect Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle, (0,0) bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public string Name { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds around the pivot, in world units.</summary>
    public Rect LocalBounds
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Texture coordinates (u0, v0, u1, v1), v from the top.</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);
}
