namespace Nestling.ContentGen.Raster;

/// <summary>Ready-made paints: flat colours and gradients.</summary>
public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1); stops are (position 0..1, colour).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float T, Rgba C)[] stops)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        return (x, y) => Sample(stops, len2 > 0 ? ((x - x0) * dx + (y - y0) * dy) / len2 : 0);
    }

    /// <summary>Top-to-bottom gradient between two colours over [y0, y1].</summary>
    public static Paint Vertical(float y0, float y1, Rgba top, Rgba bottom) => Linear(0, y0, 0, y1, (0, top), (1, bottom));

    public static Paint Radial(float cx, float cy, float r, params (float T, Rgba C)[] stops) =>
        (x, y) => Sample(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    public static Rgba Sample((float T, Rgba C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                return Rgba.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1);
            }
        }
        return stops[^1].C;
    }
}
