/*
 * Draws the pointers and markers that guide the player: move and turn arrows, the tutorial hand,
 * the bouncing arrow and two target marks. GeneratePointers is the entry, called by
 * GuiArt.Generate, and registers each picture in the ContentSet. WhiteWithInk gives the arrows and
 * the hand their common look of white on dark ink, while the other painters colour their own
 * shapes. Where a sprite has to point at something, its pivot is worked out from the drawing's
 * coordinates, so the two must change together.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class GuiArt
{
    public const string Pointer = "01. Gui/Pointer/";

    private static readonly Rgba PointerInk = Rgba.Hex("#3A2E4A");

    private static void GeneratePointers(ContentSet set)
    {
        set.AddSprite(Pointer + "Pointer_Drag", DragCross(), "cross-shaped arrows shown while a block is moved, 96 px");
        set.AddSprite(Pointer + "Pointer_Rotate", RotateArrows(), "turning arrows shown while a block is turned, 96 px");
        // 0.458 of 96 px is x 44, the middle line of the index finger. 0.97 of 120 px from the
        // bottom is 3.6 px from the top, close to the fingertip at 15 - 11 = 4.
        set.AddSprite(Pointer + "Finger", Finger(), "pointing hand (white glove) of the tutorial; pivot at the fingertip", new SpriteMeta(100, 0.458f, 0.97f));
        // The pivot is 2 px from the bottom, at y 98. The triangle's point at 90 comes near 99
        // after its offsets of 4 and 5.
        set.AddSprite(Pointer + "Arrow_Down", ArrowDown(), "bouncing guide arrow pointing down, 80 x 100 px; pivot at its tip", new SpriteMeta(100, 0.5f, 0.02f));
        set.AddSprite(Pointer + "TargetMarker", TargetMarker(), "round target marking where to put something, 128 px");
        // The corners end 4 + 14 = 18 px from the edge, inside the 24 px margin.
        set.AddSprite(Pointer + "TargetPlace", TargetPlace(), "dashed outline of the place for a block, sliced (stretch it to the block)", SpriteMeta.Sliced(24));
    }

    /// <summary>
    /// Paints shadow, ink and white in that order, each covering part of the last. The ink lies
    /// outside the shape, so a caller must leave room for ink plus the 3 px shadow shift. The
    /// gradient follows the shape's own bounds, so it runs from white to the tinted tone whatever
    /// its height.
    /// </summary>
    private static void WhiteWithInk(Canvas c, Shape shape, float ink = 5)
    {
        c.Fill(shape.Offset(ink).Translate(0, 3), Rgba.Ink.WithAlpha(0.25f), feather: 2);
        c.Fill(shape.Offset(ink), PointerInk);
        c.Fill(shape, Paints.Vertical(shape.Bounds.Y, shape.Bounds.Bottom, Rgba.White, Rgba.Hex("#E9E4F0")));
    }

    private static Canvas DragCross()
    {
        var c = new Canvas(96, 96);
        float m = 48;
        Shape cross = Shape.RoundRect(24, m - 8, 48, 16, 3).Union(Shape.RoundRect(m - 8, 24, 16, 48, 3));
        for (int i = 0; i < 4; i++)
        {
            // One head is drawn at the top and turned by quarter turns. Its tip at 8 leaves space
            // for the offset of 1.5 and the 5 px ink. The base lies beyond the bar's end at 24, so
            // they join.
            var head = Shape.Polygon([new(m, 8), new(m + 17, 28), new(m - 17, 28)]).Offset(1.5f);
            cross = cross.Union(head.Rotate(i * MathF.PI / 2, m, m));
        }
        WhiteWithInk(c, cross);
        return c;
    }

    private static Canvas RotateArrows()
    {
        var c = new Canvas(96, 96);
        float cx = 48, cy = 48, r = 29;
        Shape? all = null;
        // The two starts are half a turn apart, which gives two equal arrows chasing each other.
        foreach (float start in new[] { -0.05f * MathF.PI, 0.95f * MathF.PI })
        {
            // Each arc takes 0.72 Pi of its half turn. The remaining 0.28 Pi is about 25 px at
            // radius 29, room for a head that reaches 16 px ahead.
            float end = start + 0.72f * MathF.PI;
            var arc = Shape.Arc(cx, cy, r, start, end, 11, 24);
            all = all == null ? arc : all.Union(arc);
            var p = new Vector2(cx + MathF.Cos(end) * r, cy + MathF.Sin(end) * r);
            var dir = new Vector2(-MathF.Sin(end), MathF.Cos(end));
            var side = new Vector2(MathF.Cos(end), MathF.Sin(end));
            // dir points along the growing angle and side away from the centre. The base starts 2
            // px behind the arc's end so that head and arc overlap.
            all = all.Union(Shape.Polygon([p + dir * 16, p + side * 14 - dir * 2, p - side * 14 - dir * 2]).Offset(1.5f));
        }
        // The loop has two fixed starts, so all holds a shape here.
        WhiteWithInk(c, all!);
        return c;
    }

    private static Canvas Finger()
    {
        var c = new Canvas(96, 120);
        var index = Shape.Line(44, 15, 44, 62, 22);
        var palm = Shape.RoundRect(22, 50, 56, 48, 20);
        var folded = Shape.Line(56, 56, 70, 56, 17).Union(Shape.Line(58, 68, 72, 68, 16)).Union(Shape.Line(58, 80, 70, 80, 15));
        var thumb = Shape.Line(26, 78, 14, 62, 16);
        var hand = index.Union(palm).Union(folded).Union(thumb);
        var cuff = Shape.RoundRect(26, 94, 48, 22, 8);
        // Fingers, palm, thumb and cuff are joined first, so the ink runs round the whole hand and
        // not between its parts. The inner lines therefore have to be drawn afterwards.
        WhiteWithInk(c, hand.Union(cuff));
        // The creases at y 62 and 74 lie midway between the folded fingers, whose centres are at
        // 56, 68 and 80.
        c.Fill(Shape.Line(56, 62, 66, 62, 2.5f), PointerInk.WithAlpha(0.5f));
        c.Fill(Shape.Line(58, 74, 68, 74, 2.5f), PointerInk.WithAlpha(0.5f));
        c.Fill(Shape.Line(28, 96, 72, 96, 3), PointerInk.WithAlpha(0.6f));
        c.Fill(Shape.Line(38, 16, 38, 40, 3), Rgba.White.WithAlpha(0.9f));
        return c;
    }

    private static Canvas ArrowDown()
    {
        var c = new Canvas(80, 100);
        var shape = Shape.RoundRect(26, 6, 28, 50, 8).Union(Shape.Polygon([new(8, 46), new(72, 46), new(40, 90)]).Offset(4));
        c.Fill(shape.Offset(5).Translate(0, 3), Rgba.Ink.WithAlpha(0.22f), feather: 2);
        // The shape is grown by 5 px and given a 5 px outline, so the outline takes up the added
        // width and the arrow keeps its drawn size inside.
        c.FillOutlined(shape.Offset(5), Paints.Vertical(0, 100, Orange.Lighten(0.25f), Rgba.Hex("#FF8A3D")), Orange.Outline, 5);
        c.Fill(Shape.RoundRect(32, 10, 8, 36, 4), Rgba.White.WithAlpha(0.45f));
        return c;
    }

    private static Canvas TargetMarker()
    {
        var c = new Canvas(128, 128);
        float m = 64;
        // The glow fades to zero at 62 px, the circle's own radius, so no hard edge shows.
        c.Fill(Shape.Circle(m, m, 62), Paints.Radial(m, m, 62, (0, Yellow.WithAlpha(0.35f)), (0.7f, Yellow.WithAlpha(0.2f)), (1, Yellow.WithAlpha(0))));
        for (int i = 0; i < 12; i++)
        {
            // A step is 30 degrees: 18 of dash and 12 of gap. At radius 48 the gap is about 10 px,
            // and the outlines take 5 px of it.
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 6 * 0.6f;
            var dash = Shape.Arc(m, m, 48, a0, a1, 8, 6);
            c.Fill(dash.Offset(2.5f), Orange.Outline);
            c.Fill(dash, Rgba.White);
        }
        c.FillOutlined(Shape.Circle(m, m, 12), Orange, 3);
        return c;
    }

    /// <summary>
    /// The border colour depends on x + y modulo 18: below 10 is white, the rest clear. Along any
    /// straight side this gives 10 px of dash and 8 px of gap; at x + y = 22 the remainder is 4, so
    /// white, and at 30 it is 12, so clear.
    /// </summary>
    private static Canvas TargetPlace()
    {
        var c = new Canvas(96, 64);
        var box = Shape.RoundRect(4, 4, 88, 56, 14);
        c.Fill(box, Yellow.WithAlpha(0.22f));
        // dashes from a diagonal comb, so every side gets them
        c.Fill(box.Stroke(5), (x, y) => ((x + y) % 18f) < 10f ? Rgba.White : Rgba.Transparent);
        return c;
    }
}
