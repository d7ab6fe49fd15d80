/*
 * Holds a picture as four floats per pixel, with colour not multiplied by alpha, starting out
 * transparent. Fill asks one function for a pixel's coverage and another for its colour, then
 * hands the product to Blend, where the pixels are written. ToPng rounds the floats to bytes and
 * leaves the file format to Png. Rgba is the colour passed between these steps.
 */
namespace Nestling.TemplateGen;

/// <summary>A small RGBA drawing surface (top row first) with the few strokes the placeholder art needs.</summary>
public sealed class Picture
{
    private readonly float[] _px;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints over a pixel with straight-alpha blending.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || c.A <= 0) return;
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0, 1), da = _px[i + 3];
        // Half-opaque paint (a = 0.5) over a half-opaque pixel gives oa = 0.5 + 0.5 * 0.5 = 0.75,
        // and the new colour weighs 0.5 / 0.75, two thirds.
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        _px[i] = (c.R * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (c.G * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (c.B * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>Fills the pixels whose centre the coverage function gives a share above 0 (soft edges).</summary>
    public void Fill(Func<float, float, float> coverage, Func<int, int, Rgba> colour)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cov = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0, 1);
            if (cov <= 0) continue;
            var c = colour(x, y);
            Blend(x, y, c with { A = c.A * cov });
        }
    }

    public byte[] ToPng()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_px[i], 0, 1) * 255);
        return Png.Encode(Width, Height, bytes);
    }

    /// <summary>A repeatable value in [0, 1) for a pixel, for grain and speckles.</summary>
    public static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        // Keeping 24 bits lets a float hold the value exactly, so the largest result is 16777215 /
        // 16777216 and never rounds up to 1.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }
}

public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float a = 1f)
    {
        // Reads the low 24 bits as red, green and blue: #3A2E22 gives red 58 / 255, about 0.227.
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }

    public Rgba Shade(float f) => new(Math.Clamp(R * f, 0, 1), Math.Clamp(G * f, 0, 1), Math.Clamp(B * f, 0, 1), A);

    public Rgba Mix(Rgba o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);

    public float[] ToArray() => [R, G, B, A];
}
