/*
 * Draws conveyor belts, either as one picture of a given length or as a repeatable tile with a
 * separate round end. Layout numbers are in units that s turns into pixels. ConveyorBelt and
 * ConveyorTile both paint rubber, then Treads, then an iron panel, then Rollers; only the treads
 * depend on the frame number.
 */
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class MachineArt
{
    /// <summary>
    /// Each frame moves the treads 16 / 4 = 4 units, so a frame 4 would look like frame 0 and the
    /// loop closes.
    /// </summary>
    public const int BeltFrames = 4;

    private const float BeltH = 36, TreadStep = 16;

    private static readonly Rgba BeltRubber = Rgba.Hex("#3C3F46");

    public static Canvas ConveyorBelt(float s, float length, int frame)
    {
        var c = New(length, BeltH, s);
        var outer = Shape.RoundRect(0.5f * s, 0.5f * s, length * s - s, BeltH * s - s, BeltH * s / 2);
        c.FillOutlined(outer, BeltRubber, Rgba.Hex("#1E1F25"), 3 * s);
        Treads(c, outer.Offset(-3 * s), 0, length, s, frame);
        var panel = Shape.RoundRect(7 * s, 8 * s, (length - 14) * s, (BeltH - 16) * s, (BeltH - 16) * s / 2);
        MaterialArt.Draw(c, panel, Material.Iron, s, 91, round: true);
        Rollers(c, 0, length, s, withEnds: true);
        return c;
    }

    public static Canvas ConveyorTile(float s, int frame)
    {
        // The length must stay a multiple of TreadStep: 64 holds four steps, so marks continue
        // across the joint between tiles.
        const float len = 64;
        var c = New(len, BeltH, s);
        // top and bottom bands of belt run off both edges, so tiles join without seams
        var belt = Shape.Rect(-4 * s, 0.5f * s, (len + 8) * s, BeltH * s - s);
        c.FillOutlined(belt, BeltRubber, Rgba.Hex("#1E1F25"), 3 * s);
        Treads(c, belt.Offset(-3 * s), 0, len, s, frame);
        var panel = Shape.Rect(-4 * s, 8 * s, (len + 8) * s, (BeltH - 16) * s);
        MaterialArt.Draw(c, panel, Material.Iron, s, 92, round: true);
        Rollers(c, 0, len, s, withEnds: false);
        return c;
    }

    public static Canvas ConveyorEnd(float s)
    {
        var c = New(BeltH, BeltH, s);
        float r = BeltH * s / 2;
        c.FillOutlined(Shape.Circle(r, r, r - 0.5f * s), BeltRubber, Rgba.Hex("#1E1F25"), 3 * s);
        Roller(c, r, r, 11 * s, s);
        return c;
    }

    /// <summary>Light tread marks on the top run (moving towards +x) and bottom run (moving back).</summary>
    private static void Treads(Canvas c, Shape belt, float x0, float length, float s, int frame)
    {
        // In frame 1 the shift is 4, so a top mark moves from x to x + 4 while a bottom mark moves
        // from x + 8 to x + 4.
        float shift = frame * TreadStep / BeltFrames;
        var mark = Rgba.Hex("#8A8F9C");
        // Starts a step early and runs a step over, so marks that straddle an edge are drawn too;
        // the clip to the belt trims them.
        for (float x = x0 - TreadStep; x < length + TreadStep; x += TreadStep)
        {
            float top = x + shift, bottom = x - shift + TreadStep / 2;
            c.Fill(Shape.RoundRect(top * s, 2.5f * s, 5 * s, 3.5f * s, 1.5f * s).Intersect(belt), mark);
            c.Fill(Shape.RoundRect(bottom * s, (BeltH - 6) * s, 5 * s, 3.5f * s, 1.5f * s).Intersect(belt), mark.Darken(0.2f));
        }
    }

    private static void Rollers(Canvas c, float x0, float length, float s, bool withEnds)
    {
        float cy = BeltH / 2 * s;
        if (withEnds)
        {
            Roller(c, (x0 + BeltH / 2) * s, cy, 10 * s, s);
            Roller(c, (x0 + length - BeltH / 2) * s, cy, 10 * s, s);
            // For length 200 this puts small rollers at 58, 98 and 138, between end rollers at 18
            // and 182. The 25-unit margin keeps the last one clear of the end roller.
            for (float x = x0 + BeltH / 2 + 40; x < length - BeltH / 2 - 25; x += 40)
                Roller(c, x * s, cy, 5.5f * s, s);
        }
        else
        {
            Roller(c, (x0 + length / 2) * s, cy, 5.5f * s, s);
        }
        // direction arrows on the panel, between the rollers
        if (!withEnds) return;
        // Starts half a spacing before the first small roller, so arrows fall midway: 38, 78, 118
        // and 158 for length 200.
        for (float ax = x0 + BeltH / 2 + 20; ax < x0 + length - BeltH / 2 - 8; ax += 40)
            c.Fill(Shape.Polyline([new((ax - 3) * s, cy - 5 * s), new((ax + 2) * s, cy), new((ax - 3) * s, cy + 5 * s)], 2.4f * s), Rgba.Hex("#FFD447"));
    }

    /// <summary>
    /// Position and radius arrive already in pixels; s only sets the outline width.
    /// </summary>
    private static void Roller(Canvas c, float x, float y, float r, float s)
    {
        c.FillOutlined(Shape.Circle(x, y, r), Paints.Radial(x - r * 0.35f, y - r * 0.35f, r * 1.5f, (0, Rgba.Hex("#DCE3EE")), (1, Rgba.Hex("#6F7F96"))), Rgba.Hex("#3A4658"), 2 * s);
        c.Fill(Shape.Circle(x, y, r * 0.32f), Rgba.Hex("#3A4658"));
    }
}
