/*
 * Draws the magnet and its field, the laser with its beam and hit spark, and the gate. Layout
 * numbers are units scaled by s, and parts are painted back to front. Laser and LaserLensGlow
 * share DrawLens and one canvas size, so the glow picture fits over the unlit laser. GateWhole
 * joins GateDoor and GateFrame into a single picture, so changes to either show up there as well.
 */
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class MachineArt
{
    public static Canvas MagnetU(float s) => MagnetU(s, Material.Magnet);

    public static Canvas MagnetU(float s, Material body)
    {
        var c = New(80, 80, s);
        float cx = 40 * s, cy = 42 * s;
        // With y growing downwards, angles 0 to pi give the lower half ring. Radius 24 and width
        // 20 make it span 14 to 34 from the centre, so its ends meet the legs at x = 6 to 26 and
        // 54 to 74.
        var u = Shape.Arc(cx, cy, 24 * s, 0, MathF.PI, 20 * s)
            .Union(Shape.Rect(6 * s, 8 * s, 20 * s, cy - 8 * s))
            .Union(Shape.Rect(54 * s, 8 * s, 20 * s, cy - 8 * s));
        u = u.Offset(-2 * s).Offset(2 * s);
        MaterialArt.Draw(c, u, body == Material.Magnet ? Material.Magnet : body, s, 61);
        // bare iron tips where the poles are
        var tips = u.Intersect(Shape.HalfPlane(0, 18 * s, 0, 1));
        MaterialArt.Draw(c, tips, Material.Iron, s, 62, round: true);
        // The pole letters appear only on the magnet material; a U in another material stays
        // blank. They are centred on the legs, at x = 16 and 64.
        if (body == Material.Magnet)
        {
            c.Fill(StrokeFont.Letter('N', 16 * s, 32 * s, 11 * s, 2.6f * s), Rgba.White);
            c.Fill(StrokeFont.Letter('S', 64 * s, 32 * s, 11 * s, 2.6f * s), Rgba.White);
        }
        return c;
    }

    public static Canvas MagnetField(float s)
    {
        var c = New(200, 200, s);
        float cx = c.Width / 2f, cy = c.Height / 2f, r = 98 * s;
        var tint = Rgba.Hex("#D9C8FF");
        c.Fill(Shape.Circle(cx, cy, r), Paints.Radial(cx, cy, r, (0, tint.WithAlpha(0.05f)), (0.6f, tint.WithAlpha(0.12f)), (1, tint.WithAlpha(0.2f))));
        // dashed rim
        for (int i = 0; i < 36; i++)
        {
            // Each of the 36 dashes owns 10 degrees and fills 55 percent of it: dash 1 runs from
            // 10 to 15.5 degrees.
            float a0 = i * MathF.PI * 2 / 36, a1 = a0 + MathF.PI * 2 / 36 * 0.55f;
            c.Fill(Shape.Arc(cx, cy, r - 1.5f * s, a0, a1, 2.2f * s, 6), tint.WithAlpha(0.55f));
        }
        return c;
    }

    public static Canvas Laser(float s, Material body, bool on)
    {
        var c = New(70, 44, s);
        // Three fins stick out behind the housing, which starts at x = 6 and covers their inner
        // ends.
        for (int i = 0; i < 3; i++)
            MaterialArt.Draw(c, Shape.RoundRect(1.5f * s, (12 + i * 7) * s, 9 * s, 5 * s, 2 * s), body, s, 71);
        MaterialArt.Draw(c, Shape.RoundRect(6 * s, 6 * s, 46 * s, 32 * s, 7 * s), body, s, 72);
        MaterialArt.Draw(c, Shape.RoundRect(49 * s, 12 * s, 15 * s, 20 * s, 4 * s), Material.Iron, s, 73, round: true);
        // The on flag affects just the lens and the lamp, so the housing is the same in both
        // states.
        DrawLens(c, s, on);
        // warning stripe on the side
        c.Fill(Shape.RoundRect(14 * s, 30 * s, 30 * s, 4 * s, 2 * s), Rgba.Hex("#FFD447"));
        DrawLamp(c, 22 * s, 19 * s, 5 * s, on, s);
        return c;
    }

    private static void DrawLens(Canvas c, float s, bool on)
    {
        float lx = 64 * s, ly = 22 * s;
        // The glow goes under the lens, so the lens keeps a crisp outline.
        if (on) Glow(c, lx, ly, 16 * s, Rgba.Hex("#FF4D4D"), 0.7f);
        var lens = Shape.Ellipse(lx, ly, 4.5f * s, 8.5f * s);
        var fill = on
            ? Paints.Radial(lx - 1 * s, ly - 3 * s, 9 * s, (0, Rgba.White), (0.35f, Rgba.Hex("#FF8A8A")), (1, Rgba.Hex("#FF3030")))
            : Paints.Radial(lx - 1 * s, ly - 3 * s, 9 * s, (0, Rgba.Hex("#C46A6A")), (1, Rgba.Hex("#6E2323")));
        c.FillOutlined(lens, fill, Rgba.Hex("#4A1A22"), 1.8f * s);
    }

    public static Canvas LaserLensGlow(float s)
    {
        // The size must match Laser, because DrawLens places the lens at fixed coordinates in that
        // layout.
        var c = New(70, 44, s);
        DrawLens(c, s, true);
        return c;
    }

    public static Canvas LaserBeam(float s)
    {
        var c = New(32, 12, s);
        float cy = c.Height / 2f, h = c.Height / 2f;
        c.Fill(Shape.Rect(0, 0, c.Width, c.Height), (_, y) =>
        {
            // Distance from the centre line, 0 in the middle and 1 at the edge. It ignores x, so
            // the beam can be repeated or stretched lengthwise.
            float d = MathF.Abs(y - cy) / h;
            if (d < 0.16f) return Rgba.Hex("#FFF2F2");
            if (d < 0.42f) return Rgba.Lerp(Rgba.Hex("#FF6B6B"), Rgba.Hex("#FF2E2E"), (d - 0.16f) / 0.26f);
            // Fades the outer halo from 0.55 opacity at d = 0.42 to 0 at the edge; at d = 0.71 it
            // is about 0.28.
            return Rgba.Hex("#FF2E2E", 0.55f * (1 - (d - 0.42f) / 0.58f));
        });
        return c;
    }

    public static Canvas LaserHit(float s)
    {
        var c = New(30, 30, s);
        float cx = c.Width / 2f, cy = c.Height / 2f;
        Glow(c, cx, cy, 15 * s, Rgba.Hex("#FF4D4D"), 0.8f);
        c.Fill(Shape.Star(cx, cy, 10 * s, 0.3f, 4, 0), Rgba.Hex("#FFE0E0", 0.9f));
        c.Fill(Shape.Circle(cx, cy, 3.5f * s), Rgba.White);
        return c;
    }

    public static Canvas GateDoor(float s, Material body)
    {
        var c = New(26, 180, s);
        var door = Shape.RoundRect(1 * s, 1 * s, 24 * s, 178 * s, 6 * s);
        MaterialArt.Draw(c, door, body, s, 81);
        // Insetting by 3 units leaves a rim of the door's own material around the hazard bands.
        var inner = door.Offset(-3 * s);
        // hazard bands at both ends
        foreach (float y in new[] { 8f, 150f })
        {
            // The bands cover y = 8 to 30 and 150 to 172, each 8 units from its end of the
            // 180-unit door.
            var band = Shape.Rect(0, y * s, c.Width, 22 * s).Intersect(inner);
            c.Fill(band, MaterialArt.Texture(Material.Barrier, new RectF(0, y * s, c.Width, 22 * s), s, 82));
        }
        // a grip in the middle
        c.FillOutlined(Shape.RoundRect(8 * s, 76 * s, 10 * s, 28 * s, 5 * s), Rgba.Hex("#5C6A80"), 2 * s);
        c.Fill(Shape.RoundRect(11 * s, 80 * s, 4 * s, 20 * s, 2 * s), Rgba.Hex("#2E3644"));
        return c;
    }

    public static Canvas GateFrame(float s, Material body, bool on)
    {
        var c = New(80, 40, s);
        MaterialArt.Draw(c, Shape.RoundRect(1 * s, 4 * s, 78 * s, 32 * s, 8 * s), body, s, 83);
        c.Fill(Shape.RoundRect(8 * s, 30 * s, 64 * s, 4 * s, 2 * s), Rgba.Hex("#FFD447"));
        Bolt(c, 9 * s, 14 * s, s);
        Bolt(c, 71 * s, 14 * s, s);
        DrawLamp(c, 40 * s, 18 * s, 7 * s, on, s);
        return c;
    }

    /// <summary>Gate header with the door below it (for icons).</summary>
    public static Canvas GateWhole(float s, Material body)
    {
        var c = New(80, 150, s);
        // The smaller scale makes the door 19.5 units wide, narrow enough to hang under the
        // 78-unit header.
        var door = GateDoor(s * 0.75f, body);
        c.Draw(door, (int)(40 * s - door.Width / 2f), (int)(20 * s));
        // Drawn after the door so the header, which reaches down to y = 36, hides the door's top,
        // which starts at 20.
        c.Draw(GateFrame(s, body, false), 0, 0);
        return c;
    }
}
