using System.Numerics;
using Nestling.Engine;
using StbImageSharp;

namespace Nestling.App.Tests;

/// <summary>A decoded screenshot read in the engine's screen pixels (bottom-left origin).</summary>
public sealed class Picture(ImageResult image)
{
    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>The pixel that contains this screen point.</summary>
    public Color At(Vector2 screen)
    {
        int x = Math.Clamp((int)MathF.Floor(screen.X), 0, Width - 1);
        int row = Math.Clamp(Height - 1 - (int)MathF.Floor(screen.Y), 0, Height - 1);
        int i = (row * Width + x) * 4;
        var d = image.Data;
        return Color.FromBytes(d[i], d[i + 1], d[i + 2], d[i + 3]);
    }

    /// <summary>Share of the pixels whose centres lie in <paramref name="screen"/> that match.</summary>
    public float Share(Rect screen, Func<Color, bool> match)
    {
        int hit = 0, all = 0;
        for (int y = (int)MathF.Ceiling(screen.Y - 0.5f); y + 0.5f < screen.YMax; y++)
            for (int x = (int)MathF.Ceiling(screen.X - 0.5f); x + 0.5f < screen.XMax; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                all++;
                if (match(At(new Vector2(x + 0.5f, y + 0.5f)))) hit++;
            }
        return all == 0 ? 0 : hit / (float)all;
    }

    public static bool Near(Color a, Color b, float tolerance)
        => MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;
}
