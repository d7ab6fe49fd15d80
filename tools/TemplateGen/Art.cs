namespace Nestling.TemplateGen;

/// <summary>
/// Placeholder pictures drawn in code: a block face per material, an egg per material, the egg marker
/// and the glowing turning spot. Flat, readable shapes whose look tells the materials apart.
/// </summary>
public static class Art
{
    public static readonly Dictionary<string, Rgba> BlockColours = new()
    {
        ["Plastic"] = Rgba.Hex("#E8553A"),
        ["Glass"] = Rgba.Hex("#A9E4F5", 0.62f),
        ["Iron"] = Rgba.Hex("#838B95"),
        ["Stone"] = Rgba.Hex("#9A9286"),
        ["Wood"] = Rgba.Hex("#B27A43"),
        ["Rubber"] = Rgba.Hex("#3C3D45"),
    };

    public static readonly Dictionary<string, Rgba> EggColours = new()
    {
        ["Plastic"] = Rgba.Hex("#F6C945"),
        ["Glass"] = Rgba.Hex("#BDEBFF", 0.6f),
        ["Iron"] = Rgba.Hex("#9AA3AD"),
        ["Wood"] = Rgba.Hex("#B9834A"),
    };

    /// <summary>A block face of the material filling the rectangle (pixels, top-left origin).</summary>
    public static void Block(Picture p, string material, float x0, float y0, float w, float h)
    {
        var baseColour = BlockColours[material];
        float r = MathF.Min(6, h * 0.3f);
        int seed = material.GetHashCode(StringComparison.Ordinal) & 0xFFFF;
        p.Fill((x, y) => RoundedRect(x, y, x0, y0, w, h, r), (x, y) =>
        {
            float v = (y + 0.5f - y0) / h;          // 0 at the top edge, 1 at the bottom
            float edge = MathF.Min(MathF.Min(x - x0, x0 + w - x), MathF.Min(y - y0, y0 + h - y));
            var c = baseColour.Shade(1.15f - 0.3f * v);
            switch (material)
            {
                case "Wood":
                    float grain = MathF.Sin((y - y0) * 1.3f + MathF.Sin(x * 0.09f) * 2f + Picture.Noise(x / 7, y, seed) * 1.5f);
                    c = c.Shade(0.92f + 0.1f * grain);
                    break;
                case "Stone":
                    float n = Picture.Noise(x, y, seed);
                    c = c.Shade(n > 0.85f ? 0.78f : n < 0.1f ? 1.12f : 0.96f + 0.06f * n);
                    break;
                case "Iron":
                    float brushed = Picture.Noise(x / 3, y, seed);
                    c = c.Shade(0.95f + 0.08f * brushed);
                    foreach (var cx in new[] { x0 + h * 0.35f, x0 + w - h * 0.35f })
                        if (Dist(x + 0.5f, y + 0.5f, cx, y0 + h / 2) < h * 0.12f) c = c.Shade(0.65f);
                    break;
                case "Glass":
                    float diag = (x - x0 - (y - y0) * 1.5f) % 40f;
                    if (diag is > 4 and < 9) c = c.Mix(new Rgba(1, 1, 1, 0.9f), 0.6f);
                    break;
                case "Plastic":
                    if (v is > 0.15f and < 0.32f) c = c.Mix(new Rgba(1, 1, 1, 1), 0.35f);
                    break;
                case "Rubber":
                    if (Picture.Noise(x / 2, y / 2, seed) > 0.93f) c = c.Shade(1.3f);
                    break;
            }
            if (edge < 2f) c = c.Shade(0.7f) with { A = MathF.Max(c.A, 0.85f) };
            return c;
        });
    }

    /// <summary>An egg lit from the upper left, its wide part low; (cx, cy) is the centre of the wide part.</summary>
    public static void Egg(Picture p, string material, float cx, float cy, float rx, float rTop, float rBottom)
    {
        var baseColour = EggColours[material];
        int seed = material.GetHashCode(StringComparison.Ordinal) & 0xFFFF;
        p.Fill((x, y) =>
        {
            float ry = y < cy ? rTop : rBottom;
            float d = MathF.Sqrt(Sq((x - cx) / rx) + Sq((y - cy) / ry));
            return (1f - d) * rx;   // about one pixel of soft edge
        }, (x, y) =>
        {
            float ry = y < cy ? rTop : rBottom;
            float lx = (x - (cx - rx * 0.35f)) / rx, ly = (y - (cy - ry * 0.45f)) / ry;
            float light = MathF.Max(0, 1f - MathF.Sqrt(lx * lx + ly * ly));
            var c = baseColour.Shade(0.75f + 0.45f * light);
            if (material == "Wood") c = c.Shade(0.94f + 0.08f * MathF.Sin(y * 0.8f + MathF.Sin(x * 0.2f) * 1.5f));
            if (material == "Iron") c = c.Shade(0.96f + 0.06f * Picture.Noise(x / 3, y, seed));
            if (light > 0.78f) c = c.Mix(new Rgba(1, 1, 1, 1), (light - 0.78f) * 3.5f);
            float d = MathF.Sqrt(Sq((x + 0.5f - cx) / rx) + Sq((y + 0.5f - cy) / ry));
            if (d > 0.9f) c = c.Shade(0.72f) with { A = MathF.Max(c.A, 0.9f) };
            return c;
        });
    }

    /// <summary>A rounded arrow pointing down, white with a dark rim (the level tints it).</summary>
    public static void Marker(Picture p)
    {
        float w = p.Width, h = p.Height;
        p.Fill((x, y) => Triangle(x, y, w * 0.1f, h * 0.12f, w * 0.9f, h * 0.12f, w * 0.5f, h * 0.9f) + 0.5f,
            (_, _) => new Rgba(0.15f, 0.15f, 0.2f, 1));
        p.Fill((x, y) => Triangle(x, y, w * 0.2f, h * 0.2f, w * 0.8f, h * 0.2f, w * 0.5f, h * 0.78f) + 0.5f,
            (_, y) => new Rgba(1, 1, 1, 1).Shade(1f - 0.12f * y / h));
    }

    /// <summary>A soft round glow with a brighter ring.</summary>
    public static void Glow(Picture p)
    {
        float c = p.Width / 2f;
        p.Fill((x, y) => c - Dist(x, y, c, c), (x, y) =>
        {
            float d = Dist(x + 0.5f, y + 0.5f, c, c) / c;
            float a = MathF.Pow(1 - d, 1.6f) + 0.6f * MathF.Max(0, 1 - MathF.Abs(d - 0.62f) / 0.08f);
            return new Rgba(1f, 0.95f, 0.6f, Math.Clamp(a, 0, 1));
        });
    }

    // ---- shapes as coverage: positive inside, about one pixel of soft edge ----

    private static float RoundedRect(float x, float y, float x0, float y0, float w, float h, float r)
    {
        float dx = MathF.Max(MathF.Max(x0 + r - x, x - (x0 + w - r)), 0);
        float dy = MathF.Max(MathF.Max(y0 + r - y, y - (y0 + h - r)), 0);
        float outside = MathF.Sqrt(dx * dx + dy * dy) - r;
        return Math.Clamp(0.5f - outside, 0, 1);
    }

    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float e1 = Edge(x, y, ax, ay, bx, by), e2 = Edge(x, y, bx, by, cx, cy), e3 = Edge(x, y, cx, cy, ax, ay);
        return MathF.Min(e1, MathF.Min(e2, e3));
    }

    // Signed distance to the edge a→b, positive on the inner side for clockwise corners in picture space.
    private static float Edge(float x, float y, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay, len = MathF.Sqrt(ex * ex + ey * ey);
        return ((x - ax) * ey - (y - ay) * ex) / len * -1f;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
    private static float Sq(float v) => v * v;
}
