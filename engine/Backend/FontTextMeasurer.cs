using FontStashSharp;
using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>
/// The bundled Hangul font, rasterised on demand into 1024x1024 atlases; another opens when one is full
/// (a larger atlas costs its whole size in memory from the first text drawn). Text is rasterised at
/// whole pixel sizes and scaled by the remainder, so a window resized by the pixel does not fill the
/// atlases with near-identical sizes; measuring does the same, so layout and drawing agree.
/// Measuring needs no graphics device, which lets layout use the real font before the window opens.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer, IDisposable
{
    public const string RegularFileName = "NanumGothic.ttf";
    public const int AtlasSize = 1024;

    private readonly FontSystem _system;

    public FontTextMeasurer(byte[] ttf)
    {
        _system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasSize, TextureHeight = AtlasSize, PremultiplyAlpha = true });
        _system.AddFont(ttf);
    }

    /// <summary>Loads the regular face from the fonts folder (see <see cref="ContentPaths.FontsFolder"/>).</summary>
    public static FontTextMeasurer LoadBundled()
    {
        var folder = ContentPaths.FontsFolder()
            ?? throw new FileNotFoundException($"font folder content/Fonts with {RegularFileName} not found beside the program or above it");
        return new FontTextMeasurer(File.ReadAllBytes(Path.Combine(folder, RegularFileName)));
    }

    internal FontSystem System => _system;

    /// <summary>The font to rasterise <paramref name="size"/> pixels with, and the scale that brings it to that size.</summary>
    internal (SpriteFontBase Font, float Scale) FontFor(float size)
    {
        float raster = MathF.Max(1, MathF.Round(size));
        return (_system.GetFont(raster), size > 0 ? size / raster : 0);
    }

    public System.Numerics.Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new(0, LineHeight(size));
        var (font, scale) = FontFor(size);
        var m = font.MeasureString(text);
        return new(m.X * scale, LineHeight(size));
    }

    public float LineHeight(float size)
    {
        if (size <= 0) return 0;
        var (font, scale) = FontFor(size);
        return font.LineHeight * scale;
    }

    public void Dispose() => _system.Dispose();
}
