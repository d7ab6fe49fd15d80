namespace Nestling.Engine;

/// <summary>
/// Pixels in memory: RGBA, 8 bits each, straight alpha, first row at the top.
/// The backend uploads them (premultiplied) and keeps its GPU texture in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; set; }
    /// <summary>Bumped when pixels change so the backend re-uploads.</summary>
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    /// <summary>A 1x1 white texture for solid fills.</summary>
    public static Texture2D White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
