/*
 * Draws the cannon with its bullet, and the fan with its blades and wind. Methods lay parts out in
 * units, multiply them by s, and paint from back to front so that later parts cover the joints of
 * earlier ones. The fan comes as a housing and separate blades, or joined by FanWhole, which
 * reuses FanBody and DrawBlades so the versions match. The body material covers the main parts,
 * while details such as the carriage, wheel and blades keep fixed looks.
 */
using System.Numerics;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class MachineArt
{
    /// <summary>
    /// The on flag reaches only the lamp, so the lit and unlit pictures share the same outline and
    /// can replace each other.
    /// </summary>
    public static Canvas Cannon(float s, Material body, bool on)
    {
        var c = New(120, 80, s);
        // wooden carriage
        var carriage = Shape.Polygon([new(20 * s, 50 * s), new(84 * s, 46 * s), new(96 * s, 70 * s), new(14 * s, 70 * s)]).Offset(3 * s);
        MaterialArt.Draw(c, carriage, Material.Wood, s, 41);
        // barrel: thicker at the back, a ring at the muzzle, a knob behind
        float cy = 32 * s;
        // Painted before the barrel, which starts at x = 12 and hides the inner part of this knob,
        // which spans 4 to 20.
        MaterialArt.Draw(c, Shape.Circle(12 * s, cy, 8 * s), body, s, 42, round: true);
        // Half the height falls from 15 at the back to 11 at the muzzle, and the offset adds 2 all
        // round, giving about 34 and 26 units.
        var barrel = Shape.Polygon([new(14 * s, cy - 15 * s), new(104 * s, cy - 11 * s), new(104 * s, cy + 11 * s), new(14 * s, cy + 15 * s)]).Offset(2 * s);
        MaterialArt.Draw(c, barrel, body, s, 43, round: true);
        foreach (float bx in new[] { 38f, 66f })
            MaterialArt.Draw(c, Shape.RoundRect((bx - 4) * s, cy - 16 * s, 8 * s, 32 * s, 3 * s), body, s, 44, round: true);
        MaterialArt.Draw(c, Shape.RoundRect(98 * s, cy - 15 * s, 16 * s, 30 * s, 5 * s), body, s, 45, round: true);
        c.Fill(Shape.Ellipse(112 * s, cy, 2.5f * s, 9 * s), Rgba.Hex("#2B2F3A"));
        // wheel in front
        float wx = 62 * s, wy = 62 * s;
        c.FillOutlined(Shape.Circle(wx, wy, 15 * s), Rgba.Hex("#6D5A4A"), 3 * s);
        c.Fill(Shape.Circle(wx, wy, 9 * s).Stroke(2 * s), Rgba.Hex("#4E3E33"));
        for (int i = 0; i < 6; i++)
        {
            // Six spokes sit 60 degrees apart; their length of 11 stays inside the wheel's radius
            // of 15.
            float a = i * MathF.PI / 3;
            c.Fill(Shape.Line(wx, wy, wx + MathF.Cos(a) * 11 * s, wy + MathF.Sin(a) * 11 * s, 2.4f * s), Rgba.Hex("#4E3E33"));
        }
        Bolt(c, wx, wy, s * 1.3f);
        DrawLamp(c, 30 * s, 60 * s, 6 * s, on, s);
        return c;
    }

    public static Canvas Bullet(float s)
    {
        var c = New(22, 22, s);
        float cx = c.Width / 2f, cy = c.Height / 2f;
        Glow(c, cx, cy, 11 * s, Rgba.Hex("#FFB340"), 0.7f);
        c.FillOutlined(Shape.Circle(cx, cy, 6 * s), Paints.Radial(cx - 2 * s, cy - 2 * s, 8 * s, (0, Rgba.White), (0.4f, Rgba.Hex("#FFE27A")), (1, Rgba.Hex("#FF9A2E"))), Rgba.Hex("#C8621A"), 1.6f * s);
        return c;
    }

    /// <summary>
    /// Shared by FanBody and FanWhole so the blades sit on the housing's centre. The matching x of
    /// 45 is written out in both and must change together.
    /// </summary>
    private const float FanHubY = 40;

    public static Canvas FanBody(float s, Material body)
    {
        var c = New(90, 110, s);
        float cx = 45 * s, cy = FanHubY * s;
        // stand
        MaterialArt.Draw(c, Shape.RoundRect(40 * s, 66 * s, 10 * s, 34 * s, 4 * s), body, s, 51);
        MaterialArt.Draw(c, Shape.RoundRect(18 * s, 96 * s, 54 * s, 12 * s, 6 * s), body, s, 52);
        // housing: a ring around a dark back
        c.Fill(Shape.Circle(cx, cy, 31 * s), Paints.Radial(cx, cy, 31 * s, (0, Rgba.Hex("#3E4A5E")), (1, Rgba.Hex("#2A3242"))));
        for (int i = 1; i <= 2; i++) c.Fill(Shape.Circle(cx, cy, i * 10 * s).Stroke(1.2f * s), Rgba.White.WithAlpha(0.12f));
        // The ring's inner radius of 30 overlaps the dark back, radius 31, by one unit, so no gap
        // shows between them.
        MaterialArt.Draw(c, Shape.Circle(cx, cy, 38 * s).Subtract(Shape.Circle(cx, cy, 30 * s)), body, s, 53, round: true);
        return c;
    }

    public static Canvas FanBlades(float s)
    {
        // The hub sits at the exact middle of a square canvas, so turning the picture about its
        // centre spins the blades without wobble.
        var c = New(66, 66, s);
        DrawBlades(c, c.Width / 2f, c.Height / 2f, s);
        return c;
    }

    private static void DrawBlades(Canvas c, float cx, float cy, float s)
    {
        var blade = Rgba.Hex("#49C6E5");
        for (int i = 0; i < 4; i++)
        {
            // Blades are 90 degrees apart. The further 0.35 in the rotation below tilts each one
            // against its own spoke. They reach at most 15 + 14 = 29 units, inside the housing's
            // opening of 30.
            float a = i * MathF.PI / 2 + 0.35f;
            float bx = cx + MathF.Cos(a) * 15 * s, by = cy + MathF.Sin(a) * 15 * s;
            var e = Shape.Ellipse(bx, by, 14 * s, 7.5f * s).Rotate(a + 0.35f, bx, by);
            c.FillOutlined(e, Paints.Linear(bx - 10 * s, by - 10 * s, bx + 10 * s, by + 10 * s, (0, blade.Lighten(0.35f)), (1, blade)), blade.Outline, 2.5f * s);
        }
        c.FillOutlined(Shape.Circle(cx, cy, 7 * s), Paints.Radial(cx - 2 * s, cy - 2 * s, 8 * s, (0, Rgba.Hex("#E4EBF5")), (1, Rgba.Hex("#8193AB"))), Rgba.Hex("#44536A"), 2 * s);
    }

    /// <summary>Housing and blades in one picture (for icons).</summary>
    public static Canvas FanWhole(float s, Material body)
    {
        var c = FanBody(s, body);
        DrawBlades(c, 45 * s, FanHubY * s, s);
        return c;
    }

    public static Canvas FanWind(float s)
    {
        var c = New(200, 60, s);
        float w = c.Width;
        for (int k = 0; k < 3; k++)
        {
            float y0 = (12 + k * 18) * s;
            var pts = new List<Vector2>();
            for (int i = 0; i <= 40; i++)
            {
                // Forty-one points run from x = 6 to 194, and the k * 1.7 phase keeps the three
                // streaks from waving in step.
                float x = (6 + i * 4.7f) * s;
                pts.Add(new Vector2(x, y0 + MathF.Sin(i * 0.45f + k * 1.7f) * 3.2f * s));
            }
            // Opacity grows from 0 at the left edge to 0.75 at the right, so the wind is strongest
            // at the right and dies away leftwards.
            Paint fade = (x, _) => Rgba.White.WithAlpha(0.75f * Math.Clamp(x / w, 0, 1));
            c.Fill(Shape.Polyline(pts, 3 * s), fade);
        }
        // chevrons pointing the way the air goes
        for (int i = 0; i < 3; i++)
        {
            // The tip is at x and both arms end 6 units to its right, so the chevrons point left,
            // fading from 0.65 to 0.35 along the flow.
            float x = (40 + i * 55) * s, y = 30 * s;
            c.Fill(Shape.Polyline([new(x + 6 * s, y - 8 * s), new(x, y), new(x + 6 * s, y + 8 * s)], 3 * s), Rgba.White.WithAlpha(0.35f + i * 0.15f));
        }
        return c;
    }
}
