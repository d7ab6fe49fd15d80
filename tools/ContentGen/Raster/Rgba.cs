namespace Nestling.ContentGen.Raster;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>Every outline mixes its fill towards this one ink, so all pieces read as one family.</summary>
    public static readonly Rgba Ink = Hex("#2E2140");

    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6) throw new FormatException($"colour '{hex}' is not #rrggbb");
        int v = Convert.ToInt32(s, 16);
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Towards white, alpha kept.</summary>
    public Rgba Lighten(float t) => Lerp(this, White.WithAlpha(A), t);

    /// <summary>Towards the shared ink, alpha kept.</summary>
    public Rgba Darken(float t) => Lerp(this, Ink.WithAlpha(A), t);

    /// <summary>The outline colour of a fill in this style.</summary>
    public Rgba Outline => Darken(0.62f).WithAlpha(Math.Max(A, 0.9f));
}
