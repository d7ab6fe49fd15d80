/*
 * Draws the panels, slots, bubbles, fields and slider pieces of the interface kit and registers
 * them in the ContentSet. GeneratePanels is the entry, called by GuiArt.Generate. Nearly all of
 * these sprites are sliced: the margins given to SpriteMeta.Sliced keep the corners at their size
 * while the middle stretches, so radii, tails and shadows have to fit inside the margins. Each
 * painter fills a new canvas from back to front: soft shadow, outlined body, then inner shading.
 * BubbleShape gives the outline for both speech bubbles.
 */
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class GuiArt
{
    private static void GeneratePanels(ContentSet set)
    {
        // The corner curves end 3 + 38 = 41 px from the left, right and top, inside the 44 px
        // margins. At the bottom they start 49 px up, because the canvas has 11 px more below the
        // rim for the shadow; the 52 leaves room for that. A new radius or shadow in Panel needs
        // new margins here and for the blue panel.
        set.AddSprite(Panels + "Panel", Panel(Cream, Wood), "popup panel: cream with a wooden rim and a soft shadow, sliced", SpriteMeta.Sliced(44, 52, 44, 44));
        set.AddSprite(Panels + "Panel_Blue", Panel(Rgba.Hex("#EAF6FF"), Blue), "light blue panel (information bar, lists), sliced", SpriteMeta.Sliced(44, 52, 44, 44));
        set.AddSprite(Panels + "Panel_Inset", Inset(), "sunken area inside a panel (score, time, lists), sliced", SpriteMeta.Sliced(28));
        set.AddSprite(Panels + "Panel_Header", Header(), "title ribbon of a popup (the title is a label on top), sliced", SpriteMeta.Sliced(52, 36, 52, 30));
        set.AddSprite(Panels + "Slot", Slot(false), "inventory slot, sliced", SpriteMeta.Sliced(34));
        set.AddSprite(Panels + "Slot_Selected", Slot(true), "inventory slot, highlighted, sliced", SpriteMeta.Sliced(34));
        // Two margins of 22 px leave a strip of 4 px in the middle of the 48 px picture, so the
        // circle widens into a pill for longer numbers.
        set.AddSprite(Panels + "Badge", Badge(), "small red count badge (stack count), sliced", SpriteMeta.Sliced(22));
        set.AddSprite(Panels + "InputField", InputField(), "text field background, sliced", SpriteMeta.Sliced(26));
        // The tail's base ends at 34 + 26 + 3 = 63 px from the left, inside the 66 px margin, so
        // stretching the bubble does not distort it.
        set.AddSprite(Panels + "SpeechBubble", SpeechBubble(), "speech bubble with its tail at the bottom left, sliced (the tail stays in the corner)", SpriteMeta.Sliced(66, 70, 46, 46));
        set.AddSprite(Panels + "SpeechBubble_Full", SpeechBubbleFull(), "speech bubble of the guide as one picture (1000 x 240), tail on the left towards the guide, for a filled image");
        set.AddSprite(Panels + "Frame_Photo", PhotoFrame(), "frame around a stage picture: border only, clear middle, sliced", SpriteMeta.Sliced(26));
        set.AddSprite(Panels + "Slider_Back", Capsule(Rgba.Hex("#6B5A7A").WithAlpha(0.35f), inset: true), "slider track, sliced", SpriteMeta.Sliced(18));
        set.AddSprite(Panels + "Slider_Fill", Capsule(Green, inset: false), "slider fill, sliced", SpriteMeta.Sliced(18));
        // Borrows the round button without a glyph. 56 x 58 keeps the proportions of 128 x 132 to
        // within a pixel.
        set.AddSprite(Panels + "Slider_Handle", RoundButton(Orange, null).Resize(56, 58), "slider handle, 56 px");
        set.AddSprite(Panels + "Tab", Tab(), "page tab for the help pages, sliced", SpriteMeta.Sliced(30, 20, 30, 30));
        var white = new Canvas(8, 8);
        white.Clear(Rgba.White);
        set.AddSprite(Common + "White", white, "plain white square for tinted backdrops and dimmers", SpriteMeta.Sliced(2));
    }

    /// <summary>A rounded panel with a rim of another colour and a shadow below it.</summary>
    public static Canvas Panel(Rgba fill, Rgba rim)
    {
        var c = new Canvas(128, 136);
        // The shadow ends at 134, 9 px below the rim's edge at 125, and is painted first so that
        // just this lower part shows.
        c.Fill(Shape.RoundRect(6, 14, 116, 120, 36), Rgba.Ink.WithAlpha(0.2f), feather: 6);
        var outer = Shape.RoundRect(3, 3, 122, 122, 38);
        c.FillOutlined(outer, Paints.Vertical(3, 125, rim.Lighten(0.15f), rim.Darken(0.08f)), rim.Outline, 5);
        // The inner area is inset by 11 px and its radius is 38 - 11 = 27, so the rim keeps an
        // even width round the corners. Change inset and radius together.
        var inner = Shape.RoundRect(14, 14, 100, 100, 27);
        c.FillOutlined(inner, Paints.Vertical(14, 114, fill, fill.Darken(0.04f)), rim.Darken(0.25f).WithAlpha(0.7f), 2.5f);
        // This light line at y 8 to 12 lies on the rim, between its 5 px outline and the inner
        // area that starts at 14.
        c.Fill(Shape.RoundRect(20, 8, 88, 4, 2), Rgba.White.WithAlpha(0.4f));
        return c;
    }

    /// <summary>
    /// The inner shadow is the box shrunk by the 3 px of its outline, minus a copy moved 6 px down.
    /// What remains is a band along the top, clear of the outline.
    /// </summary>
    private static Canvas Inset()
    {
        var c = new Canvas(80, 80);
        var box = Shape.RoundRect(2, 2, 76, 76, 24);
        var fill = Rgba.Hex("#F1DFBE");
        c.FillOutlined(box, fill, fill.Darken(0.3f), 3);
        // inner shadow along the top edge
        c.Fill(box.Offset(-3).Subtract(box.Offset(-3).Translate(0, 6)), fill.Darken(0.25f).WithAlpha(0.5f), feather: 2);
        return c;
    }

    private static Canvas Header()
    {
        var c = new Canvas(160, 88);
        var col = Rgba.Hex("#FF8A5B");
        c.Fill(Shape.RoundRect(8, 70, 144, 14, 7), Rgba.Ink.WithAlpha(0.18f), feather: 4);
        // The same shape 7 px lower gives the ribbon its lower lip. The lighter face ends at 66
        // and the silhouette at 78, so 7 px of dark colour show above the 5 px outline.
        var sil = Shape.RoundRect(3, 3, 154, 68, 30).Union(Shape.RoundRect(3, 10, 154, 68, 30));
        c.FillOutlined(sil, col.Darken(0.25f), col.Outline, 5);
        c.Fill(Shape.RoundRect(8, 8, 144, 58, 25), Paints.Vertical(8, 66, col.Lighten(0.25f), col));
        c.Fill(Shape.RoundRect(20, 13, 120, 14, 7), Rgba.White.WithAlpha(0.3f), feather: 2);
        return c;
    }

    private static Canvas Slot(bool selected)
    {
        var c = new Canvas(96, 100);
        var edge = selected ? Yellow : Rgba.Hex("#D9C3A0");
        c.Fill(Shape.RoundRect(4, 10, 88, 88, 26), Rgba.Ink.WithAlpha(0.14f), feather: 4);
        var box = Shape.RoundRect(3, 3, 90, 90, 28);
        c.FillOutlined(box, Paints.Vertical(3, 93, Rgba.Hex("#FFFDF7"), Rgba.Hex("#F6EBD6")), selected ? Yellow.Outline : edge.Darken(0.25f), selected ? 6 : 4);
        // The extra ring is inset by 6 px, the width of the selected outline, and so follows its
        // inner side.
        if (selected) c.Fill(box.Offset(-6).Stroke(3), Yellow.WithAlpha(0.8f));
        return c;
    }

    private static Canvas Badge()
    {
        var c = new Canvas(48, 48);
        c.FillOutlined(Shape.Circle(24, 24, 22), Paints.Vertical(2, 46, Red.Lighten(0.2f), Red), Rgba.White, 4);
        return c;
    }

    private static Canvas InputField()
    {
        var c = new Canvas(80, 72);
        var box = Shape.RoundRect(2, 2, 76, 68, 22);
        c.FillOutlined(box, Rgba.White, Rgba.Hex("#B9AEC7"), 3.5f);
        c.Fill(box.Offset(-3.5f).Subtract(box.Offset(-3.5f).Translate(0, 5)), Rgba.Hex("#D8D0E2").WithAlpha(0.6f), feather: 2);
        return c;
    }

    /// <summary>
    /// Joins a rounded box and a three-cornered tail into one shape, so fill, outline and shadow
    /// treat them as one. The tail's base lies 10 px inside the box to leave no seam. With tailLeft
    /// set, tailX is not read and tailDrop is the reach to the left; otherwise it is the drop below
    /// the box.
    /// </summary>
    private static Shape BubbleShape(float x, float y, float w, float h, float r, float tailX, float tailW, float tailDrop, bool tailLeft)
    {
        var body = Shape.RoundRect(x, y, w, h, r);
        if (tailLeft)
        {
            // tail on the left side, pointing left and a little down
            float ty = y + h * 0.62f;
            // For the full bubble, x = 44 and tailDrop = 40 put the point at 4, and the offset of
            // 3 takes it to about 1, just inside the canvas.
            var tail = Shape.Polygon([new(x + 10, ty - tailW / 2), new(x - tailDrop, ty + tailW * 0.45f), new(x + 10, ty + tailW / 2)]).Offset(3);
            return body.Union(tail);
        }
        // The point lies left of the base, so the tail leans. With tailX 34 and tailW 26 it is at
        // 34 - 9.1 = 24.9, and with a box bottom of 110 and a drop of 26 at y 136.
        var t = Shape.Polygon([new(tailX, y + h - 10), new(tailX + tailW, y + h - 10), new(tailX - tailW * 0.35f, y + h + tailDrop)]).Offset(3);
        return body.Union(t);
    }

    private static Canvas SpeechBubble()
    {
        var c = new Canvas(160, 144);
        var bubble = BubbleShape(4, 4, 152, 106, 38, 34, 26, 26, false);
        // The whole outline, tail included, is moved down for the shadow. The canvas height of 144
        // has to hold the tail's point plus this shift.
        c.Fill(bubble.Translate(0, 5), Rgba.Ink.WithAlpha(0.16f), feather: 4);
        c.FillOutlined(bubble, Rgba.White, Rgba.Hex("#4A3B5C"), 5);
        return c;
    }

    private static Canvas SpeechBubbleFull()
    {
        var c = new Canvas(1000, 240);
        var bubble = BubbleShape(44, 8, 948, 216, 48, 0, 60, 40, true);
        c.Fill(bubble.Translate(0, 6), Rgba.Ink.WithAlpha(0.16f), feather: 6);
        c.FillOutlined(bubble, Rgba.White, Rgba.Hex("#4A3B5C"), 6);
        return c;
    }

    private static Canvas PhotoFrame()
    {
        var c = new Canvas(80, 80);
        var outer = Shape.RoundRect(2, 2, 76, 76, 20);
        var hole = Shape.RoundRect(14, 14, 52, 52, 10);
        // The hole is cut out of the shape before filling, so the middle stays transparent and the
        // stage picture shows through. It starts at 14 with radius 10, which keeps its corners
        // inside the 26 px slice margin.
        c.FillOutlined(outer.Subtract(hole), Rgba.White, Rgba.Hex("#B59A76"), 3);
        c.Fill(hole.Stroke(3), Rgba.Hex("#B59A76"));
        return c;
    }

    private static Canvas Capsule(Rgba col, bool inset)
    {
        var c = new Canvas(48, 40);
        // A radius of 18 is half the height of 36, which makes the ends full half circles.
        var cap = Shape.RoundRect(2, 2, 44, 36, 18);
        if (inset)
        {
            // The track may be translucent, so it gets a flat fill and a shadow under its top edge
            // to look sunken; the other branch uses a gradient and a highlight to look raised.
            c.FillOutlined(cap, col, Rgba.Hex("#4A3B5C").WithAlpha(0.6f), 3);
            c.Fill(cap.Offset(-3).Subtract(cap.Offset(-3).Translate(0, 5)), Rgba.Ink.WithAlpha(0.2f), feather: 2);
        }
        else
        {
            c.FillOutlined(cap, Paints.Vertical(2, 38, col.Lighten(0.3f), col), col.Outline, 3);
            c.Fill(Shape.RoundRect(10, 7, 28, 7, 3.5f), Rgba.White.WithAlpha(0.45f), feather: 1.5f);
        }
        return c;
    }

    private static Canvas Tab()
    {
        var c = new Canvas(100, 64);
        var col = Rgba.Hex("#FFE3A8");
        // The box is 80 px high and cut off at y 62, before its lower corners begin at 57 could
        // close, so the tab ends in a straight edge that can meet the page below.
        var tab = Shape.RoundRect(3, 3, 94, 80, 26).Intersect(Shape.HalfPlane(0, 62, 0, 1));
        c.FillOutlined(tab, Paints.Vertical(3, 62, col.Lighten(0.3f), col), Wood.Outline, 4);
        return c;
    }
}
