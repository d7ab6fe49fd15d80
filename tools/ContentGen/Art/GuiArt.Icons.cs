/*
 * Draws the icons of the interface kit and registers each in the ContentSet with its path and a
 * description. GenerateIcons is the entry, called by GuiArt.Generate, and it hands each finished
 * Canvas to AddSprite. The painters start with a new canvas and fill it from back to front, so the
 * order of the fills decides what covers what. GlyphIcon serves the icons that come from Glyphs,
 * while the star, stopwatch, coin and markers are drawn by hand in fixed pixels.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class GuiArt
{
    /// <summary>
    /// Shared by the stars, the coin and the lock icon, so a change recolours all of them.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex("#FFD23F");

    private static void GenerateIcons(ContentSet set)
    {
        set.AddSprite(Common + "Star_Full", Star(true), "result star, earned, 128 px");
        set.AddSprite(Common + "Star_Empty", Star(false), "result star, not earned, 128 px");
        // Made from the 128 px star rather than drawn again, so both sizes stay alike; its 6 px
        // outline shrinks to about 2.25 px.
        set.AddSprite(Common + "Star_Small_Full", Star(true).Resize(48, 48), "small star for stage and level buttons, earned, 48 px");
        set.AddSprite(Common + "Star_Small_Empty", Star(false).Resize(48, 48), "small star for stage and level buttons, not earned, 48 px");
        set.AddSprite(Common + "Icon_Timer", Timer(), "stopwatch icon for the time left, 72 px");
        set.AddSprite(Common + "Icon_Gem_Blue", MachineArt.Gem(2, false).Resize(64, 64), "blue gem icon, 64 px");
        set.AddSprite(Common + "Icon_Gem_Red", MachineArt.Gem(2, true).Resize(64, 64), "red gem icon, 64 px");
        set.AddSprite(Common + "Icon_Score", Coin(), "score icon: a gold star coin, 72 px");
        set.AddSprite(Common + "Icon_Lock", GlyphIcon(Glyphs.Lock, Gold, 96), "lock over a locked stage or level, 96 px");
        set.AddSprite(Common + "Icon_Bag", GlyphIcon(Glyphs.Bag, Wood, 96), "bag icon for the inventory, 96 px");
        set.AddSprite(Common + "Icon_Check", GlyphIcon(Glyphs.Check, Green, 72), "tick icon, 72 px");
        set.AddSprite(Common + "Icon_Eye", GlyphIcon((x, y, g) => Glyphs.Eye(x, y, g, true), Rgba.Hex("#7A7088"), 56), "show password, 56 px");
        set.AddSprite(Common + "Icon_EyeClosed", GlyphIcon((x, y, g) => Glyphs.Eye(x, y, g, false), Rgba.Hex("#7A7088"), 56), "hide password, 56 px");
        set.AddSprite(Common + "Icon_Alert", GlyphIcon(Glyphs.Exclaim, Orange, 72), "attention mark for messages, 72 px");
        set.AddSprite(Common + "Dialog_Next", DialogNext(), "next-line marker of the speech bubble, 40 px");
        // The pivot counts from the bottom: 0.475 of 236 px is about 112 px, or 124 px from the
        // top. The ring's centre is at 146, so the pivot lies 22 px above it, which at 200 px per
        // unit is 0.11 units. Changing the canvas height or the ring's centre means working out
        // the pivot again.
        set.AddSprite("01. Gui/Sprites/BallIndicator", BallIndicator(),
            "egg marker for the template 01. Gui/BallIndicator: white ring round the egg with an arrow above (tint it red for a fixed egg); the pivot sits 0.11 units above the ring's centre, so a marker put at the egg + (0, 0.11) rings the egg",
            new SpriteMeta(200, 0.5f, 0.475f));
    }

    public static Canvas Star(bool full)
    {
        var c = new Canvas(128, 128);
        // The upper tip starts at 70 - 58 = 12, where the gradient of the full star begins. Equal
        // offsets in and out work on the corners and keep the overall size.
        var star = Shape.Star(64, 70, 58, 0.5f).Offset(-6).Offset(6);
        if (full)
        {
            c.FillOutlined(star, Paints.Vertical(12, 124, Gold.Lighten(0.35f), Rgba.Hex("#FFB020")), Rgba.Hex("#C8741A"), 6);
            // The sheen is a smaller star moved up and left, then clipped to the star shrunk by 6
            // px, the outline's width, so it does not spill over the rim.
            c.Fill(star.Offset(-14).Translate(-5, -6).Intersect(star.Offset(-6)), Rgba.White.WithAlpha(0.35f), feather: 2);
            c.Fill(Shape.Star(44, 48, 9, 0.3f, 4, 0), Rgba.White.WithAlpha(0.9f));
        }
        else
        {
            var fill = Rgba.Hex("#E6D9C3");
            c.FillOutlined(star, fill, Rgba.Hex("#B59A76"), 6);
            // The shrunken star minus a copy moved 7 px down leaves thin bands below the upper
            // edges, which makes the empty star look hollow.
            c.Fill(star.Offset(-6).Subtract(star.Offset(-6).Translate(0, 7)), Rgba.Hex("#B59A76").WithAlpha(0.45f), feather: 2);
        }
        return c;
    }

    private static Canvas Timer()
    {
        var c = new Canvas(72, 72);
        // The centre lies 4 px below the middle of the canvas to make room for the knob on top.
        float cx = 36, cy = 40;
        // Knob and side button are drawn before the case, which then covers their inner ends.
        c.FillOutlined(Shape.RoundRect(29, 2, 14, 10, 4), Blue, 3);
        c.FillOutlined(Shape.RoundRect(54, 12, 10, 10, 3).Rotate(0.8f, 59, 17), Blue, 3);
        c.FillOutlined(Shape.Circle(cx, cy, 29), Blue, 4);
        c.Fill(Shape.Circle(cx, cy, 21), Rgba.White);
        // The sector starts at twelve o'clock and runs 0.85 Pi, or 153 degrees, clockwise. The
        // hands and then the hub go over it.
        c.Fill(Shape.Arc(cx, cy, 15, -MathF.PI / 2, 0.35f * MathF.PI, 9, 24), Blue.Lighten(0.5f));
        c.Fill(Shape.Line(cx, cy, cx, cy - 15, 4), Rgba.Ink);
        c.Fill(Shape.Line(cx, cy, cx + 9, cy + 5, 4), Rgba.Ink);
        c.Fill(Shape.Circle(cx, cy, 3.5f), Red);
        return c;
    }

    private static Canvas Coin()
    {
        var c = new Canvas(72, 72);
        // The gradient spans 3 to 69, the top and bottom of the circle: 36 minus and plus 33.
        c.FillOutlined(Shape.Circle(36, 36, 33), Paints.Vertical(3, 69, Gold.Lighten(0.3f), Rgba.Hex("#FFB020")), Rgba.Hex("#C8741A"), 4);
        c.Fill(Shape.Circle(36, 36, 24).Stroke(2.5f), Rgba.Hex("#E5961E"));
        c.Fill(Shape.Star(36, 38, 16, 0.48f).Offset(-1.5f).Offset(1.5f), Rgba.White.WithAlpha(0.9f));
        return c;
    }

    /// <summary>A glyph filled with a colour and outlined in its darker tone.</summary>
    public static Canvas GlyphIcon(Func<float, float, float, Shape> glyph, Rgba col, int size)
    {
        var c = new Canvas(size, size);
        // For a 96 px icon g is about 88 px and the rim 4.3 px. Half of g plus the rim comes to
        // 0.505 of the size, so a glyph has to stay slightly inside its square or the canvas cuts
        // its rim.
        float g = size * 0.92f;
        var shape = glyph(size / 2f, size / 2f, g);
        // The rim is the grown glyph painted underneath, so it lies outside the glyph and does not
        // thin its strokes.
        c.Fill(shape.Offset(size * 0.045f), col.Outline);
        c.Fill(shape, Paints.Vertical(0, size, col.Lighten(0.3f), col));
        return c;
    }

    private static Canvas DialogNext()
    {
        var c = new Canvas(40, 34);
        var tri = Shape.Polygon([new(6, 7), new(34, 7), new(20, 28)]).Offset(2);
        c.FillOutlined(tri, Orange, 3);
        return c;
    }

    private static Canvas BallIndicator()
    {
        // 200 px per unit: ring of 0.8 units round the egg, arrow above it
        var c = new Canvas(180, 236);
        float cx = 90, cy = 146, r = 76;
        var outline = Rgba.Hex("#5E5A66");
        for (int i = 0; i < 16; i++)
        {
            // Each step is 22.5 degrees, of which 60 percent is dash. The gap of 9 degrees is
            // about 12 px long at this radius, and the 3 px outlines on both sides leave about 6
            // px clear.
            float a0 = i * MathF.PI * 2 / 16, a1 = a0 + MathF.PI * 2 / 16 * 0.6f;
            var dash = Shape.Arc(cx, cy, r, a0, a1, 9, 8);
            c.Fill(dash.Offset(3), outline);
            c.Fill(dash, Rgba.White);
        }
        // The arrow ends above the ring, whose outlined upper edge is at 146 - 76 - 4.5 - 3 =
        // 62.5.
        var arrow = Shape.Polygon([new(64, 20), new(116, 20), new(90, 50)]).Offset(5)
            .Union(Shape.RoundRect(79, 9, 22, 24, 8));
        c.Fill(arrow.Offset(4), outline);
        c.Fill(arrow, Paints.Vertical(0, 60, Rgba.White, Rgba.Hex("#E9E6EE")));
        return c;
    }
}
