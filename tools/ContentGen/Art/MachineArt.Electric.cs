/*
 * Draws the electrical parts: crystal ball, generator, coil, wire pieces and switch. Ball,
 * generator and coil each have a private glow painter, called both by the full picture when it is
 * on and by a public method that paints the glow alone. Those pairs use equal canvas sizes and
 * coordinates, so a glow picture laid over its unlit machine at the same corner falls in the right
 * place. When a machine is moved or resized, its full picture, glow method and glow painter must
 * change together.
 */
using System.Numerics;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class MachineArt
{
    /// <summary>
    /// Used for the crystal ball's collar and the wire terminal, so changing it recolours both.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex("#F2B84B");

    public static Canvas CrystalBall(float s, bool on)
    {
        var c = New(60, 76, s);
        // stand
        MaterialArt.Draw(c, Shape.Polygon([new(12 * s, 62 * s), new(48 * s, 62 * s), new(54 * s, 74 * s), new(6 * s, 74 * s)]).Offset(1.5f * s), Material.Wood, s, 101);
        c.FillOutlined(Shape.RoundRect(18 * s, 50 * s, 24 * s, 14 * s, 4 * s), Paints.Vertical(50 * s, 64 * s, Gold.Lighten(0.3f), Gold), Gold.Outline, 2.5f * s);
        // ball
        float cx = 30 * s, cy = 29 * s, r = 24 * s;
        var ball = Shape.Circle(cx, cy, r);
        // The colours are partly transparent, so the collar, whose top at y = 50 lies above the
        // ball's bottom at 53, shows through a little.
        var body = Paints.Radial(cx - 6 * s, cy - 8 * s, r * 1.5f, (0, Rgba.Hex("#EBDDFF", 0.85f)), (0.6f, Rgba.Hex("#B89BF0", 0.8f)), (1, Rgba.Hex("#8C6CD6", 0.85f)));
        c.FillOutlined(ball, body, Rgba.Hex("#5B3F9E"), 3 * s);
        // a faint swirl inside
        c.Fill(Shape.Arc(cx, cy + 2 * s, 11 * s, 0.2f, 3.6f, 2.2f * s).Intersect(ball.Offset(-4 * s)), Rgba.Hex("#FFFFFF", 0.3f));
        // Goes before the two white reflections, so they stay visible on top of the glow.
        if (on) DrawCrystalGlow(c, s);
        c.Fill(Shape.Ellipse(cx - 9 * s, cy - 11 * s, 6 * s, 3.6f * s).Rotate(-0.7f, cx - 9 * s, cy - 11 * s), Rgba.White.WithAlpha(0.8f));
        c.Fill(Shape.Circle(cx + 10 * s, cy + 12 * s, 2 * s), Rgba.White.WithAlpha(0.45f));
        return c;
    }

    public static Canvas CrystalGlow(float s)
    {
        // Must keep the canvas size of CrystalBall, or the glow shifts against the ball it covers.
        var c = New(60, 76, s);
        DrawCrystalGlow(c, s);
        return c;
    }

    private static void DrawCrystalGlow(Canvas c, float s)
    {
        float cx = 30 * s, cy = 29 * s;
        Glow(c, cx, cy, 30 * s, Rgba.Hex("#E27BFF"), 0.65f);
        // The last colour stop has zero opacity, so the disc melts into the glow instead of ending
        // at a hard edge.
        c.Fill(Shape.Circle(cx, cy, 14 * s), Paints.Radial(cx, cy, 14 * s, (0, Rgba.White), (0.5f, Rgba.Hex("#F5B8FF", 0.8f)), (1, Rgba.Hex("#E27BFF", 0))));
        foreach (var (x, y, r) in new[] { (18f, 20f, 3.2f), (41f, 25f, 2.4f), (33f, 41f, 2.8f) })
            c.Fill(Shape.Star(x * s, y * s, r * s, 0.3f, 4, 0), Rgba.White.WithAlpha(0.95f));
    }

    /// <summary>
    /// The outline is centred on (cx, cy) and reaches 18 * k above and below it. With k = s it is
    /// 36 units tall; WireGap passes 0.55 * s for about 20, which fits its 24-unit frame.
    /// </summary>
    private static Shape BoltShape(float cx, float cy, float k) => Shape.Polygon([
        new(cx + 4 * k, cy - 18 * k), new(cx - 10 * k, cy + 2 * k), new(cx - 1 * k, cy + 2 * k),
        new(cx - 5 * k, cy + 18 * k), new(cx + 11 * k, cy - 4 * k), new(cx + 2 * k, cy - 4 * k), new(cx + 7 * k, cy - 18 * k)]);

    public static Canvas Generator(float s, Material body, bool on)
    {
        var c = New(80, 80, s);
        // terminals
        c.FillOutlined(Shape.RoundRect(15 * s, 3 * s, 12 * s, 14 * s, 3 * s), Rgba.Hex("#E0533D"), 2.5f * s);
        c.FillOutlined(Shape.RoundRect(53 * s, 3 * s, 12 * s, 14 * s, 3 * s), Rgba.Hex("#3C3F46"), 2.5f * s);
        // Starts at y = 13 and so covers the lower 4 units of the terminals, which end at 17.
        MaterialArt.Draw(c, Shape.RoundRect(3 * s, 13 * s, 74 * s, 64 * s, 11 * s), body, s, 111);
        var panel = Shape.RoundRect(15 * s, 24 * s, 50 * s, 44 * s, 9 * s);
        c.FillOutlined(panel, Rgba.Hex("#2E3644"), Rgba.Hex("#1E232D"), 2.5f * s);
        // Both branches put the bolt at the same place, so switching on changes its colours and
        // adds light without moving it.
        if (on) DrawGeneratorGlow(c, s);
        else c.FillOutlined(BoltShape(40 * s, 46 * s, s), Rgba.Hex("#7A6E43"), Rgba.Hex("#4D4530"), 2 * s);
        for (int i = 0; i < 3; i++)
        {
            c.Fill(Shape.RoundRect(6 * s, (30 + i * 9) * s, 6 * s, 3 * s, 1.5f * s), Rgba.Hex("#4A5568"));
            c.Fill(Shape.RoundRect(68 * s, (30 + i * 9) * s, 6 * s, 3 * s, 1.5f * s), Rgba.Hex("#4A5568"));
        }
        return c;
    }

    public static Canvas GeneratorGlow(float s)
    {
        var c = New(80, 80, s);
        DrawGeneratorGlow(c, s);
        return c;
    }

    private static void DrawGeneratorGlow(Canvas c, float s)
    {
        Glow(c, 40 * s, 46 * s, 26 * s, Rgba.Hex("#FFE14D"), 0.7f);
        // The gradient runs from 28 to 64, exactly the bolt's height: 46 minus and plus 18.
        c.FillOutlined(BoltShape(40 * s, 46 * s, s), Paints.Vertical(28 * s, 64 * s, Rgba.Hex("#FFF6B0"), Rgba.Hex("#FFC21F")), Rgba.Hex("#C27B12"), 2 * s);
    }

    public static Canvas Coil(float s, Material body, bool on)
    {
        var c = New(76, 60, s);
        // The core goes first, the windings cross it, and the two end plates come last.
        MaterialArt.Draw(c, Shape.RoundRect(2 * s, 22 * s, 72 * s, 16 * s, 6 * s), body, s, 121, round: true);
        var copper = Rgba.Hex("#E08A45");
        // Makes nine turns, at x = 17, 21.4 and so on to 52.2. A turn is 4.2 wide on a 4.4 pitch,
        // which leaves a thin gap between turns.
        for (float x = 17; x <= 56; x += 4.4f)
            c.FillOutlined(Shape.RoundRect(x * s, 11 * s, 4.2f * s, 38 * s, 2 * s), Paints.Linear(x * s, 0, (x + 4.2f) * s, 0, (0, copper.Lighten(0.35f)), (1, copper.Darken(0.25f))), Rgba.Hex("#7A3F17"), 1.3f * s);
        MaterialArt.Draw(c, Shape.RoundRect(8 * s, 6 * s, 9 * s, 48 * s, 3 * s), body, s, 122);
        MaterialArt.Draw(c, Shape.RoundRect(59 * s, 6 * s, 9 * s, 48 * s, 3 * s), body, s, 123);
        if (on) DrawCoilGlow(c, s);
        return c;
    }

    public static Canvas CoilGlow(float s)
    {
        var c = New(76, 60, s);
        DrawCoilGlow(c, s);
        return c;
    }

    private static void DrawCoilGlow(Canvas c, float s)
    {
        var blue = Rgba.Hex("#7FD8FF");
        Glow(c, 38 * s, 30 * s, 36 * s, blue, 0.5f);
        // A fresh generator with a fixed seed repeats the same jitter on each call, so the sparks
        // in Coil and CoilGlow have the same shape.
        var rng = new Rng(7);
        foreach (float y0 in new[] { 6f, 54f })
        {
            var pts = new List<Vector2>();
            // Nine points run from x = 18 to 58. Odd ones jump 3.5 units away from the coil, up on
            // the top line and down on the bottom one, before the jitter is added.
            for (int i = 0; i <= 8; i++) pts.Add(new Vector2((18 + i * 5) * s, (y0 + (i % 2 == 0 ? 0 : (y0 < 30 ? -3.5f : 3.5f)) + rng.Signed()) * s));
            c.Fill(Shape.Polyline(pts, 3.4f * s), blue.WithAlpha(0.6f));
            c.Fill(Shape.Polyline(pts, 1.5f * s), Rgba.White);
        }
    }

    public static Canvas WireSegment(float s)
    {
        var c = New(40, 10, s);
        var red = Rgba.Hex("#E0533D");
        // The colour depends only on y, so the segment can be repeated or stretched along x
        // without a visible seam.
        c.Fill(Shape.Rect(0, 0, c.Width, c.Height), (_, y) =>
        {
            float t = y / c.Height;
            if (t < 0.14f || t > 0.86f) return red.Outline;
            // Both formulas give plain red at t = 0.4, so the light upper part meets the darker
            // lower part without a step.
            return t < 0.4f ? red.Lighten(0.3f * (0.4f - t) / 0.26f) : red.Darken((t - 0.4f) * 0.35f);
        });
        return c;
    }

    public static Canvas WireTerminal(float s)
    {
        var c = New(24, 24, s);
        float cx = 12 * s, cy = 12 * s;
        c.FillOutlined(Shape.Circle(cx, cy, 11 * s), Paints.Radial(cx - 3 * s, cy - 3 * s, 14 * s, (0, Gold.Lighten(0.5f)), (1, Gold.Darken(0.1f))), Gold.Outline, 2.5f * s);
        c.Fill(Shape.Circle(cx, cy, 5.5f * s), Rgba.Hex("#B7C3D4"));
        c.Fill(Shape.Line(cx - 3.5f * s, cy + 3.5f * s, cx + 3.5f * s, cy - 3.5f * s, 1.8f * s), Rgba.Hex("#4A5568"));
        return c;
    }

    public static Canvas WireGap(float s)
    {
        var c = New(100, 30, s);
        var frame = Shape.RoundRect(3 * s, 3 * s, 94 * s, 24 * s, 8 * s);
        c.Fill(frame, Rgba.Hex("#FFF6C8", 0.25f));
        // dashes around the frame: the stroke, cut by a comb of gaps
        var stroke = frame.Stroke(3 * s);
        // Strips 6 units wide every 10 units leave 4-unit gaps, cutting the frame's stroke into
        // dashes.
        for (float x = 0; x < 100; x += 10)
            c.Fill(stroke.Intersect(Shape.Rect(x * s, 0, 6 * s, c.Height)), Rgba.Hex("#FFD447"));
        c.FillOutlined(BoltShape(50 * s, 15 * s, 0.55f * s), Rgba.Hex("#FFD447"), 1.6f * s);
        return c;
    }

    public static Canvas Switch(float s, Material body, bool on)
    {
        var c = New(50, 60, s);
        MaterialArt.Draw(c, Shape.RoundRect(4 * s, 4 * s, 42 * s, 52 * s, 9 * s), body, s, 131);
        c.Fill(Shape.RoundRect(19 * s, 24 * s, 12 * s, 26 * s, 6 * s), Rgba.Hex("#2E3644"));
        float px = 25 * s, py = 44 * s;
        float a = (on ? 35f : -35f) * MathF.PI / 180;
        // The angle is measured from straight up, hence sine for x and cosine for y. At 35 degrees
        // the knob lands near (37.6, 26) when on and near (12.4, 26) when off.
        float kx = px + MathF.Sin(a) * 22 * s, ky = py - MathF.Cos(a) * 22 * s;
        // A wide dark line under a narrower light one gives the lever its outline.
        c.Fill(Shape.Line(px, py, kx, ky, 5.5f * s), Rgba.Hex("#1E232D"));
        c.Fill(Shape.Line(px, py, kx, ky, 3 * s), Rgba.Hex("#C9D3E0"));
        var knob = on ? Rgba.Hex("#5CCB5F") : Rgba.Hex("#F2545B");
        c.FillOutlined(Shape.Circle(kx, ky, 6.5f * s), Paints.Radial(kx - 2 * s, ky - 2 * s, 8 * s, (0, knob.Lighten(0.5f)), (1, knob)), knob.Outline, 2.2f * s);
        Bolt(c, px, py, s);
        // This lamp is lit in both states and tells them apart by colour, so it is passed true
        // rather than the on flag.
        DrawLamp(c, 25 * s, 13 * s, 4.5f * s, true, s, on ? Rgba.Hex("#7DFF6A") : Rgba.Hex("#FF5A5A"));
        return c;
    }
}
