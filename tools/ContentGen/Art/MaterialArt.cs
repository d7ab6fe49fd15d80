/*
 * Paints shapes in the look of a chosen material, for whole blocks and for machine bodies. Draw is
 * the main entry: it takes the shape's bounding box, fills the shape with the Paint from Texture
 * inside an outline from OutlineOf, then lets Marks add details clipped to the area within the
 * ink. Texture and Marks work from the same box, so patterns and marks stay aligned. Nothing is
 * kept between calls, and the seed fixes the random parts. Lengths multiplied by s are design
 * pixels, while box values are canvas pixels.
 */
using System.Numerics;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// How each material looks: a base colour and a texture painted inside any shape, then its marks
/// (grain knots, rivets, sheen, gloss, pole letters). A pupil should tell materials apart by colour
/// and by pattern alone, so every material differs in both.
/// </summary>
public static class MaterialArt
{
    /// <summary>Outline width in design pixels (one design pixel = one screen pixel at the reference size).</summary>
    public const float OutlineWidth = 3f;

    /// <summary>
    /// Texture has its own glass alphas, 0.5 at the top to 0.6 at the bottom, which average this
    /// value; adjust them together.
    /// </summary>
    public const float GlassAlpha = 0.55f;

    /// <summary>
    /// Wood, stone, rubber, barrier, magnet and fire textures build on this colour. Plastic, glass,
    /// iron and spin bring their own gradients there, so changing the body of those means editing
    /// Texture as well.
    /// </summary>
    public static Rgba Base(Material m) => m switch
    {
        Material.Plastic => Rgba.Hex("#FF6FA8"),
        Material.Barrier => Rgba.Hex("#FFD447"),
        Material.Glass => Rgba.Hex("#BDF1FF", GlassAlpha),
        Material.Iron => Rgba.Hex("#97A8BF"),
        Material.Magnet => Rgba.Hex("#F2545B"),
        Material.Rubber => Rgba.Hex("#45474F"),
        Material.Stone => Rgba.Hex("#ABA8A3"),
        Material.Wood => Rgba.Hex("#D39A5B"),
        Material.Fire => Rgba.Hex("#E8562A"),
        Material.Spin => Rgba.Hex("#9B7BFF"),
        _ => Rgba.Hex("#CCCCCC"),
    };

    /// <summary>
    /// Materials without an entry derive their ink from Base, so it follows a change of the base
    /// colour. Glass needs its own entry to get a nearly opaque edge around a see-through body.
    /// </summary>
    public static Rgba OutlineOf(Material m) => m switch
    {
        Material.Glass => Rgba.Hex("#4FB3D4", 0.95f),
        Material.Barrier => Rgba.Hex("#3A3340"),
        Material.Rubber => Rgba.Hex("#1E1F25"),
        Material.Magnet => Rgba.Hex("#3A2648"),
        _ => Base(m).Outline,
    };

    /// <summary>
    /// Paints <paramref name="shape"/> as the material: outlined body with its texture, then its marks.
    /// <paramref name="s"/> is pixels per design pixel (2 for the double-resolution world sprites).
    /// </summary>
    public static void Draw(Canvas c, Shape shape, Material m, float s, ulong seed, bool round = false)
    {
        // The box is measured before the shape is inset, so the texture and the marks share one
        // coordinate system.
        var box = shape.Bounds;
        c.FillOutlined(shape, Texture(m, box, s, seed, round), OutlineOf(m), OutlineWidth * s);
        // Marks are clipped to this smaller shape, which keeps them from painting over the
        // outline.
        var inner = shape.Offset(-OutlineWidth * s);
        Marks(c, inner, box, m, s, seed, round);
    }

    /// <summary>The fill of a material over a box, with a gentle top-light shading.</summary>
    public static Paint Texture(Material m, RectF box, float s, ulong seed, bool round = false)
    {
        var n = new Noise(seed);
        var baseC = Base(m);
        // Heights under one pixel count as 1, so the divisions by h below cannot fail on a flat
        // box.
        float h = MathF.Max(box.H, 1);

        Rgba Shade(Rgba c, float y)
        {
            // Both branches give 0 at mid-height, so there is no visible step. The top is
            // lightened by 0.11 and the bottom darkened by 0.08.
            float t = Math.Clamp((y - box.Y) / h, 0, 1);
            return t < 0.5f ? c.Lighten((0.5f - t) * 0.22f) : c.Darken((t - 0.5f) * 0.16f);
        }

        switch (m)
        {
            case Material.Wood:
            {
                var grain = Rgba.Hex("#A86C38");
                var light = Rgba.Hex("#E2B27A");
                return (x, y) =>
                {
                    // Dividing by s turns canvas pixels into design pixels, so the grain keeps its
                    // relative size at any scale.
                    float u = (x - box.X) / s, v = (y - box.Y) / s;
                    // The noise changes five times slower along x than along y, so the bends in
                    // the grain are long and run with the plank.
                    float warp = n.Fbm(u * 0.012f, v * 0.06f, 3) * 16f;
                    float g = MathF.Sin((v + warp) * 0.62f);
                    // Only the crests of the sine become grain. The wave repeats about every 10
                    // design pixels and exceeds 0.72 for about 2.5 of them, which gives thin lines
                    // with wide gaps.
                    float line = SmoothStep(0.72f, 0.96f, g);
                    float fibre = n.Value(u * 0.35f, v * 3f) * 0.5f + n.Value(u * 0.08f, v * 0.9f) * 0.5f;
                    var col = Rgba.Lerp(baseC, light, fibre * 0.35f);
                    col = Rgba.Lerp(col, grain, line * 0.75f);
                    return Shade(col, y);
                };
            }
            case Material.Glass:
                return (x, y) =>
                {
                    float t = Math.Clamp((y - box.Y) / h, 0, 1);
                    return Rgba.Lerp(Rgba.Hex("#E4FBFF", 0.5f), Rgba.Hex("#A6E6FA", 0.6f), t);
                };
            case Material.Iron:
            {
                var top = Rgba.Hex("#B4C2D6");
                var bottom = Rgba.Hex("#7C8DA5");
                return (x, y) =>
                {
                    float u = (x - box.X) / s, v = (y - box.Y) / s;
                    float t = Math.Clamp((y - box.Y) / h, 0, 1);
                    // Noise cells are 25 design pixels long and less than 1 high, which reads as
                    // horizontal brushing. Shade is not applied, as the gradient from top to
                    // bottom already does that job.
                    float brush = n.Value(u * 0.04f, v * 1.1f) - 0.5f;
                    var col = Rgba.Lerp(top, bottom, t);
                    return brush > 0 ? col.Lighten(brush * 0.12f) : col.Darken(-brush * 0.1f);
                };
            }
            case Material.Stone:
            {
                var dark = Rgba.Hex("#75716E");
                var light = Rgba.Hex("#D8D5D0");
                return (x, y) =>
                {
                    float u = (x - box.X) / s, v = (y - box.Y) / s;
                    float mottle = n.Fbm(u * 0.04f, v * 0.04f, 3);
                    var col = Rgba.Lerp(baseC.Lighten(0.14f), baseC.Darken(0.16f), mottle);
                    // round speckles, one per 6-pixel cell, dark and light ones
                    var (cov, tag) = n.Speckle(u / 6f, v / 6f, 0.07f, 0.2f, 1f / (6f * s));
                    // The tag picks the kind of speckle: below 0.5 dark, from 0.5 to 0.75 light,
                    // and from 0.75 up the cell stays plain.
                    if (cov > 0 && tag < 0.75f) col = Rgba.Lerp(col, tag < 0.5f ? dark : light, cov * 0.8f);
                    return Shade(col, y);
                };
            }
            case Material.Plastic:
                return (x, y) =>
                {
                    float t = Math.Clamp((y - box.Y) / h, 0, 1);
                    return Rgba.Lerp(Rgba.Hex("#FF93BF"), Rgba.Hex("#F2508F"), t);
                };
            case Material.Rubber:
            {
                var red = Rgba.Hex("#D9483F");
                return (x, y) =>
                {
                    float u = (x - box.X) / s, v = (y - box.Y) / s;
                    float grain = n.Value(u * 0.9f, v * 0.9f) - 0.5f;
                    float t = (y - box.Y) / h;
                    // The red stripe covers 36% to 64% of the height; round bodies go without it.
                    bool band = round ? false : MathF.Abs(t - 0.5f) < 0.14f;
                    var col = band ? red : baseC;
                    col = grain > 0 ? col.Lighten(grain * 0.1f) : col.Darken(-grain * 0.12f);
                    return Shade(col, y);
                };
            }
            case Material.Barrier:
            {
                var dark = Rgba.Hex("#3B3D45");
                return (x, y) =>
                {
                    float u = (x - box.X) / s, v = (y - box.Y) / s;
                    // The remainder operator keeps the sign, so 28 is added to bring negative sums
                    // into range: -5 becomes 23. Without it the stripes would break left of or
                    // above the box.
                    float k = ((u + v) % 28f + 28f) % 28f;
                    // Each 28-pixel period is yellow up to 13 and dark from 14 to 27, with
                    // one-pixel blends between, the last leading back to yellow at the wrap.
                    float edge = SmoothStep(13f, 14f, k) * (1 - SmoothStep(27f, 28f, k));
                    return Shade(Rgba.Lerp(baseC, dark, edge), y);
                };
            }
            case Material.Magnet:
            {
                var blue = Rgba.Hex("#4A7CF0");
                return (x, y) =>
                {
                    float mid = box.Cx;
                    // The poles meet in a blend 1.6 canvas pixels wide. It is not multiplied by s,
                    // so the border stays sharp at larger scales.
                    float t = SmoothStep(mid - 0.8f, mid + 0.8f, x);
                    return Shade(Rgba.Lerp(baseC, blue, t), y);
                };
            }
            case Material.Fire:
            {
                var deep = Rgba.Hex("#A32720");
                var glow = Rgba.Hex("#FFD25A");
                return (x, y) =>
                {
                    float u = (x - box.X) / s, v = (y - box.Y) / s;
                    float t = Math.Clamp((y - box.Y) / h, 0, 1);
                    var col = Rgba.Lerp(baseC, deep, t * 0.8f + n.Value(u * 0.05f, v * 0.05f) * 0.3f);
                    // The ridge peaks where the noise is 0.5 and drops on either side, which turns
                    // smooth noise into veins. Glow starts for noise between 0.42 and 0.58 and is
                    // full between 0.475 and 0.525.
                    float ridge = 1 - MathF.Abs(2 * n.Fbm(u * 0.035f, v * 0.05f, 3) - 1);
                    return Rgba.Lerp(col, glow, SmoothStep(0.84f, 0.95f, ridge));
                };
            }
            case Material.Spin:
                return (x, y) =>
                {
                    float t = Math.Clamp((y - box.Y) / h, 0, 1);
                    return Rgba.Lerp(Rgba.Hex("#B9A2FF"), Rgba.Hex("#7B58E8"), t);
                };
            default:
                // A value outside the enum gets the flat grey from Base, without shading or marks.
                return Paints.Solid(baseC);
        }
    }

    private static void Marks(Canvas c, Shape inner, RectF box, Material m, float s, ulong seed, bool round)
    {
        // Mixing a constant into the seed gives the marks a different random sequence from the
        // texture while both still depend on the one seed. Only wood draws from it.
        var rng = new Rng(seed ^ 0xA11CE);
        switch (m)
        {
            case Material.Wood:
                if (!round && box.W > box.H * 2.2f)
                {
                    // a knot or two along longer planks
                    int knots = box.W > box.H * 5 ? 2 : 1;
                    for (int k = 0; k < knots; k++)
                    {
                        // Two knots get separate ranges, 15% to 35% and 60% to 85% of the width,
                        // so they cannot land on each other. A single knot stays in the middle
                        // part.
                        float kx = box.X + box.W * (knots == 1 ? rng.Range(0.3f, 0.7f) : (k == 0 ? rng.Range(0.15f, 0.35f) : rng.Range(0.6f, 0.85f)));
                        float ky = box.Cy + rng.Signed() * box.H * 0.1f;
                        var knot = Shape.Ellipse(kx, ky, 6f * s, 3.4f * s);
                        c.Fill(knot.Stroke(1.6f * s).Intersect(inner), Rgba.Hex("#9A5E2E"));
                        c.Fill(Shape.Ellipse(kx, ky, 2.2f * s, 1.2f * s).Intersect(inner), Rgba.Hex("#8A5227"));
                    }
                }
                TopHighlight(c, inner, box, s, 0.28f);
                break;
            case Material.Glass:
                Sheen(c, inner, box, s);
                TopHighlight(c, inner, box, s, 0.6f);
                break;
            case Material.Iron:
                TopHighlight(c, inner, box, s, 0.35f);
                // A round body has a curved outline that a straight row of rivets suits badly, so
                // it gets a band instead.
                if (round) RivetBand(c, inner, box, s);
                else Rivets(c, inner, box, s);
                break;
            case Material.Plastic:
                Gloss(c, inner, box, s, round);
                break;
            case Material.Stone:
                TopHighlight(c, inner, box, s, 0.2f);
                break;
            case Material.Rubber:
                // rubber is matte: only a faint rim of light
                TopHighlight(c, inner, box, s, 0.1f);
                break;
            case Material.Barrier:
                TopHighlight(c, inner, box, s, 0.3f);
                if (!round) Rivets(c, inner, box, s);
                break;
            case Material.Magnet:
            {
                // The letter height is limited by both sides of the box: a 300 x 50 bar gives 25,
                // a 60 x 60 block 13.2. This keeps each letter within its own half.
                float lh = MathF.Min(box.H * 0.5f, box.W * 0.22f);
                float lw = MathF.Max(2.2f * s, lh * 0.2f);
                // N sits on the left, red half and S on the right, blue half that Texture paints,
                // so the two places have to agree.
                c.Fill(StrokeFont.Letter('N', box.X + box.W * 0.25f, box.Cy, lh, lw).Intersect(inner), Rgba.White.WithAlpha(0.95f));
                c.Fill(StrokeFont.Letter('S', box.X + box.W * 0.75f, box.Cy, lh, lw).Intersect(inner), Rgba.White.WithAlpha(0.95f));
                TopHighlight(c, inner, box, s, 0.3f);
                break;
            }
            case Material.Fire:
                TopHighlight(c, inner, box, s, 0.18f);
                break;
            case Material.Spin:
                SpinArrows(c, inner, box, s);
                TopHighlight(c, inner, box, s, 0.3f);
                break;
        }
    }

    /// <summary>A soft light band just inside the top edge.</summary>
    private static void TopHighlight(Canvas c, Shape inner, RectF box, float s, float alpha)
    {
        // Removing a copy moved downwards leaves a strip along the upper edges, the one below a
        // hole included. It is a tenth of the height thick, but at least 2.5 design pixels.
        var band = inner.Subtract(inner.Translate(0, MathF.Max(2.5f * s, box.H * 0.1f)));
        c.Fill(band, Rgba.White.WithAlpha(alpha), feather: 1.5f);
    }

    private static void Sheen(Canvas c, Shape inner, RectF box, float s)
    {
        // Each streak shifts left by the box height on its way down, a slant of about 45 degrees.
        float lean = box.H;
        void Streak(float x0, float w, float a)
        {
            var p = Shape.Polygon([
                new(x0, box.Y - 2), new(x0 + w, box.Y - 2),
                new(x0 + w - lean, box.Bottom + 2), new(x0 - lean, box.Bottom + 2)]);
            c.Fill(p.Intersect(inner), Rgba.White.WithAlpha(a));
        }
        float step = MathF.Max(box.H * 2.2f, 60 * s);
        // The loop runs past the right edge because a streak that starts there still leans back
        // into the box. With a box 200 x 40 at x = 0 and s = 1, tops lie at 32, 120 and 208, and
        // the last one has its foot at 168.
        for (float x = box.X + box.H * 0.8f; x < box.Right + lean; x += step)
        {
            Streak(x, MathF.Max(5 * s, box.H * 0.2f), 0.55f);
            Streak(x + MathF.Max(9 * s, box.H * 0.34f), MathF.Max(2.5f * s, box.H * 0.08f), 0.4f);
        }
    }

    private static void Gloss(Canvas c, Shape inner, RectF box, float s, bool round)
    {
        if (round)
        {
            c.Fill(Shape.Ellipse(box.X + box.W * 0.33f, box.Y + box.H * 0.28f, box.W * 0.14f, box.H * 0.09f).Rotate(-0.6f, box.X + box.W * 0.33f, box.Y + box.H * 0.28f).Intersect(inner), Rgba.White.WithAlpha(0.7f));
            c.Fill(Shape.Circle(box.X + box.W * 0.22f, box.Y + box.H * 0.42f, box.W * 0.035f).Intersect(inner), Rgba.White.WithAlpha(0.6f));
            return;
        }
        float gh = MathF.Max(3 * s, box.H * 0.24f);
        var strip = Shape.RoundRect(box.X + 7 * s, box.Y + box.H * 0.14f, box.W - 14 * s, gh, gh / 2);
        c.Fill(strip.Intersect(inner), Rgba.White.WithAlpha(0.5f));
        // This circle lies on the left end of the strip, so the two layers of white add up to a
        // brighter spot.
        c.Fill(Shape.Circle(box.X + 7 * s + gh * 0.5f, box.Y + box.H * 0.14f + gh * 0.5f, gh * 0.45f).Intersect(inner), Rgba.White.WithAlpha(0.5f));
    }

    private static void Rivets(Canvas c, Shape inner, RectF box, float s)
    {
        if (box.H < 14 * s) return;
        float r = MathF.Min(3.4f * s, box.H * 0.11f);
        float inset = MathF.Max(10 * s, box.H * 0.32f);
        // Rivets are spaced about 70 design pixels apart, with one at each end. For a 300 x 50 box
        // at s = 1 the inset is 16, 268 / 70 rounds to 4, and 5 rivets result, 67 apart.
        int n = Math.Max(2, (int)MathF.Round((box.W - 2 * inset) / (70 * s)) + 1);
        // A box too narrow for two rivets gets one in the centre, and the position formula then
        // avoids dividing by n - 1 = 0.
        if (box.W < 2 * inset + 4 * r) n = 1;
        for (int i = 0; i < n; i++)
        {
            float x = n == 1 ? box.Cx : box.X + inset + (box.W - 2 * inset) * i / (n - 1);
            // The rivet is left out where the body is missing or too thin around it, as at a hole
            // or a slanted end.
            if (inner.Distance(x, box.Cy) < -r * 1.6f) Rivet(c, x, box.Cy, r);
        }
    }

    private static void RivetBand(Canvas c, Shape inner, RectF box, float s)
    {
        float y = box.Y + box.H * 0.6f;
        // In a ring the centre column at this height can fall in the hole, where the distance is
        // positive, so the method returns.
        float bh = box.H * 0.12f;
        // only across egg-like bodies; rings and long round parts stay plain
        if (box.W > box.H * 1.5f || inner.Distance(box.Cx, y) > -bh) return;
        var band = Shape.Rect(box.X - 2, y - bh / 2, box.W + 4, bh).Intersect(inner);
        c.Fill(band, Rgba.Hex("#7C8DA5"));
        c.Fill(band.Stroke(1.2f * s).Intersect(inner), Rgba.Hex("#56657C"));
        for (int i = 0; i < 5; i++)
        {
            float x = box.X + box.W * (0.18f + 0.16f * i);
            if (inner.Distance(x, y) < -bh * 0.5f) Rivet(c, x, y, bh * 0.28f);
        }
    }

    public static void Rivet(Canvas c, float x, float y, float r)
    {
        // A darker, slightly larger disc set lower comes first and remains visible as a shadow
        // under the head.
        c.Fill(Shape.Circle(x, y + r * 0.25f, r * 1.1f), Rgba.Hex("#56657C"));
        c.Fill(Shape.Circle(x, y, r), Paints.Radial(x - r * 0.35f, y - r * 0.35f, r * 1.4f, (0, Rgba.Hex("#E4EBF5")), (1, Rgba.Hex("#8193AB"))));
    }

    private static void SpinArrows(Canvas c, Shape inner, RectF box, float s)
    {
        float r = box.H * 0.28f;
        // This leaves out arrows on boxes lower than about 14.3 design pixels, where they would be
        // too small to read.
        if (r < 4 * s) return;
        // The division is cut to a whole number but never below 1: a 300 x 50 box gives 2.5, so
        // two arrows at a quarter and three quarters of the width.
        int n = Math.Max(1, (int)(box.W / (box.H * 2.4f)));
        for (int i = 0; i < n; i++)
        {
            float cx = box.X + box.W * (i + 0.5f) / n, cy = box.Cy;
            var col = Rgba.White.WithAlpha(0.85f);
            c.Fill(Shape.Arc(cx, cy, r, -0.2f * MathF.PI, 1.25f * MathF.PI, MathF.Max(2.5f * s, r * 0.3f)).Intersect(inner), col);
            // arrow head at the end of the sweep, pointing along it
            float a = 1.25f * MathF.PI;
            var p = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            // This is the direction of growing angle, which is clockwise on screen because y
            // points down. The angle a must equal the arc's end angle, or the head leaves the
            // line.
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            var side = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float hs = r * 0.55f;
            c.Fill(Shape.Polygon([p + dir * hs, p + side * hs * 0.75f, p - side * hs * 0.75f]).Intersect(inner), col);
        }
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        // Values outside the two edges are held at 0 or 1. The edges must differ, since their
        // difference is the divisor.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
