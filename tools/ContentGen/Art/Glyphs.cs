/*
 * Builds pictograms by joining and cutting simple shapes, and returns each as one uncoloured
 * Shape; GuiArt.GlyphIcon and GuiArt.DrawGlyph paint them. Measures are fractions of g around the
 * centre, so a glyph moves and scales with its arguments. Y grows downwards and angles are radians
 * from the right, so a growing angle turns clockwise on the picture. Methods that take just (cx,
 * cy, g) can be passed on as a delegate, while Speaker, Eye and Slashed need a lambda to fix their
 * extra argument. The order of Union and Subtract matters, because a cut acts on what has been
 * joined before it.
 */
using System.Numerics;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>Simple bold pictograms for buttons and icons, each a shape filling a square of side g around (cx, cy).</summary>
public static class Glyphs
{
    private const float Pi = MathF.PI;

    /// <summary>
    /// The inward and outward offsets are equal, so the straight sides end where they began and
    /// just the corners can change. Alter both together, or the triangle becomes thinner or fatter.
    /// </summary>
    public static Shape Play(float cx, float cy, float g) =>
        Shape.Polygon([new(cx - g * 0.3f, cy - g * 0.38f), new(cx + g * 0.4f, cy), new(cx - g * 0.3f, cy + g * 0.38f)]).Offset(-g * 0.06f).Offset(g * 0.06f);

    /// <summary>
    /// The bars run from -0.32 g to -0.1 g and from 0.1 g to 0.32 g, which leaves a gap of 0.2 g
    /// centred on cx.
    /// </summary>
    public static Shape Pause(float cx, float cy, float g) =>
        Shape.RoundRect(cx - g * 0.32f, cy - g * 0.38f, g * 0.22f, g * 0.76f, g * 0.07f)
            .Union(Shape.RoundRect(cx + g * 0.1f, cy - g * 0.38f, g * 0.22f, g * 0.76f, g * 0.07f));

    public static Shape Retry(float cx, float cy, float g)
    {
        float r = g * 0.3f, w = g * 0.15f;
        // The arc sweeps 1.7 Pi, or 306 degrees, and leaves a gap of 54 degrees centred at the
        // top.
        var arc = Shape.Arc(cx, cy, r, -0.35f * Pi, 1.35f * Pi, w);
        float a = -0.35f * Pi;
        // The arrowhead sits at the start of the arc, up and to the right of the centre, so the
        // arrow reads as turning anticlockwise. This angle must stay equal to the start angle
        // passed to the arc.
        var p = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        var back = new Vector2(MathF.Sin(a), -MathF.Cos(a)); // against the sweep
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float h = g * 0.2f;
        // The tip lies 0.22 g ahead of the arc's start, while the gap is about 0.28 g long (0.3 Pi
        // times 0.3 g), so the head does not run into the arc's other end.
        var head = Shape.Polygon([p + back * h * 1.1f, p + outward * h, p - outward * h]).Offset(g * 0.02f);
        return arc.Union(head);
    }

    public static Shape Bulb(float cx, float cy, float g)
    {
        // At the height where the neck begins, the circle is about 0.23 g wide to each side and
        // the neck 0.2 g, so the neck's upper corners vanish inside the circle.
        var glass = Shape.Circle(cx, cy - g * 0.1f, g * 0.26f)
            .Union(Shape.Polygon([new(cx - g * 0.2f, cy + g * 0.02f), new(cx + g * 0.2f, cy + g * 0.02f), new(cx + g * 0.12f, cy + g * 0.2f), new(cx - g * 0.12f, cy + g * 0.2f)]));
        // The first band starts at 0.23 g, below the neck's end at 0.2 g, and the second follows
        // after a gap of 0.02 g. These gaps separate the screw from the glass without any inner
        // lines.
        var screw = Shape.RoundRect(cx - g * 0.12f, cy + g * 0.23f, g * 0.24f, g * 0.08f, g * 0.04f)
            .Union(Shape.RoundRect(cx - g * 0.09f, cy + g * 0.33f, g * 0.18f, g * 0.08f, g * 0.04f));
        return glass.Union(screw);
    }

    public static Shape Trash(float cx, float cy, float g)
    {
        // The offset lifts the can's top from -0.18 g to -0.21 g, exactly the lower edge of the
        // lid. With a smaller offset a gap would open between them.
        var can = Shape.Polygon([new(cx - g * 0.26f, cy - g * 0.18f), new(cx + g * 0.26f, cy - g * 0.18f), new(cx + g * 0.2f, cy + g * 0.4f), new(cx - g * 0.2f, cy + g * 0.4f)]).Offset(g * 0.03f);
        // Cuts three upright slots centred at -0.13 g, 0 and 0.13 g, each 0.07 g wide.
        for (int i = -1; i <= 1; i++)
            can = can.Subtract(Shape.RoundRect(cx + i * g * 0.13f - g * 0.035f, cy - g * 0.08f, g * 0.07f, g * 0.38f, g * 0.035f));
        var lid = Shape.RoundRect(cx - g * 0.34f, cy - g * 0.3f, g * 0.68f, g * 0.09f, g * 0.045f);
        // The opening is cut from the handle before the lid is joined, so it leaves the lid whole,
        // and the lid then closes its lower part.
        var handle = Shape.RoundRect(cx - g * 0.1f, cy - g * 0.4f, g * 0.2f, g * 0.14f, g * 0.05f).Subtract(Shape.Rect(cx - g * 0.05f, cy - g * 0.35f, g * 0.1f, g * 0.1f));
        return can.Union(lid).Union(handle);
    }

    public static Shape Gear(float cx, float cy, float g)
    {
        Shape gear = Shape.Circle(cx, cy, g * 0.28f);
        for (int i = 0; i < 8; i++)
        {
            // The tooth reaches from 0.42 g to 0.22 g above the centre, so its foot lies 0.06 g
            // inside the disc of radius 0.28 g and stays attached when turned.
            var tooth = Shape.RoundRect(cx - g * 0.075f, cy - g * 0.42f, g * 0.15f, g * 0.2f, g * 0.03f);
            // Eight turns of Pi / 4 about the glyph's centre make the full circle.
            gear = gear.Union(tooth.Rotate(i * Pi / 4, cx, cy));
        }
        return gear.Subtract(Shape.Circle(cx, cy, g * 0.12f));
    }

    /// <summary>
    /// Shares its two size factors with Exclaim, so both marks keep the same scale.
    /// </summary>
    public static Shape Question(float cx, float cy, float g) => StrokeFont.Letter('?', cx, cy, g * 0.72f, g * 0.15f);

    public static Shape Exclaim(float cx, float cy, float g) => StrokeFont.Letter('!', cx, cy, g * 0.72f, g * 0.15f);

    public static Shape ArrowRight(float cx, float cy, float g)
    {
        var shaft = Shape.RoundRect(cx - g * 0.36f, cy - g * 0.09f, g * 0.46f, g * 0.18f, g * 0.06f);
        // The head starts at 0.02 g while the shaft runs on to 0.1 g, and this overlap hides the
        // shaft's rounded end.
        var head = Shape.Polygon([new(cx + g * 0.02f, cy - g * 0.32f), new(cx + g * 0.4f, cy), new(cx + g * 0.02f, cy + g * 0.32f)]).Offset(g * 0.03f);
        return shaft.Union(head);
    }

    public static Shape ChevronLeft(float cx, float cy, float g) =>
        Shape.Polyline([new(cx + g * 0.12f, cy - g * 0.3f), new(cx - g * 0.16f, cy), new(cx + g * 0.12f, cy + g * 0.3f)], g * 0.18f);

    public static Shape ChevronRight(float cx, float cy, float g) =>
        Shape.Polyline([new(cx - g * 0.12f, cy - g * 0.3f), new(cx + g * 0.16f, cy), new(cx - g * 0.12f, cy + g * 0.3f)], g * 0.18f);

    public static Shape Home(float cx, float cy, float g)
    {
        var roof = Shape.Polygon([new(cx, cy - g * 0.4f), new(cx + g * 0.42f, cy - g * 0.02f), new(cx - g * 0.42f, cy - g * 0.02f)]).Offset(g * 0.03f);
        var body = Shape.RoundRect(cx - g * 0.28f, cy - g * 0.08f, g * 0.56f, g * 0.46f, g * 0.05f);
        // The door ends at 0.42 g, below the body's edge at 0.38 g, so the cut is open at the
        // floor. It is taken out last, after roof and body are one shape.
        var door = Shape.RoundRect(cx - g * 0.08f, cy + g * 0.12f, g * 0.16f, g * 0.3f, g * 0.04f);
        return roof.Union(body).Subtract(door);
    }

    public static Shape Close(float cx, float cy, float g)
    {
        float d = g * 0.27f, w = g * 0.18f;
        return Shape.Line(cx - d, cy - d, cx + d, cy + d, w).Union(Shape.Line(cx - d, cy + d, cx + d, cy - d, w));
    }

    public static Shape Check(float cx, float cy, float g) =>
        Shape.Polyline([new(cx - g * 0.3f, cy), new(cx - g * 0.08f, cy + g * 0.22f), new(cx + g * 0.32f, cy - g * 0.24f)], g * 0.18f);

    public static Shape Speaker(float cx, float cy, float g, bool on)
    {
        var box = Shape.RoundRect(cx - g * 0.36f, cy - g * 0.12f, g * 0.16f, g * 0.24f, g * 0.03f);
        var cone = Shape.Polygon([new(cx - g * 0.24f, cy - g * 0.12f), new(cx, cy - g * 0.32f), new(cx, cy + g * 0.32f), new(cx - g * 0.24f, cy + g * 0.12f)]).Offset(g * 0.02f);
        var sp = box.Union(cone);
        if (on)
        {
            // Both waves share a centre just right of the cone and span 54 degrees up and down.
            // The outer one reaches 0.36 g with its half width, close to the 0.35 g at which the
            // cross for the off state ends its centre lines.
            sp = sp.Union(Shape.Arc(cx + g * 0.02f, cy, g * 0.16f, -0.3f * Pi, 0.3f * Pi, g * 0.08f, 12));
            sp = sp.Union(Shape.Arc(cx + g * 0.02f, cy, g * 0.3f, -0.3f * Pi, 0.3f * Pi, g * 0.08f, 16));
        }
        else
        {
            float x = cx + g * 0.24f, d = g * 0.11f;
            sp = sp.Union(Shape.Line(x - d, cy - d, x + d, cy + d, g * 0.08f)).Union(Shape.Line(x - d, cy + d, x + d, cy - d, g * 0.08f));
        }
        return sp;
    }

    public static Shape Note(float cx, float cy, float g)
    {
        var head1 = Shape.Ellipse(cx - g * 0.2f, cy + g * 0.22f, g * 0.12f, g * 0.09f).Rotate(-0.4f, cx - g * 0.2f, cy + g * 0.22f);
        // The right head, its stem and the right end of the beam all sit 0.08 g higher than their
        // left partners. Move them together to keep the slant.
        var head2 = Shape.Ellipse(cx + g * 0.2f, cy + g * 0.14f, g * 0.12f, g * 0.09f).Rotate(-0.4f, cx + g * 0.2f, cy + g * 0.14f);
        var stems = Shape.Line(cx - g * 0.1f, cy + g * 0.2f, cx - g * 0.1f, cy - g * 0.3f, g * 0.07f)
            .Union(Shape.Line(cx + g * 0.3f, cy + g * 0.12f, cx + g * 0.3f, cy - g * 0.38f, g * 0.07f));
        // The beam ends at -0.135 g and 0.335 g, the outer edges of the stems: -0.1 g and 0.3 g,
        // each plus half of the 0.07 g line width.
        var beam = Shape.Polygon([new(cx - g * 0.135f, cy - g * 0.34f), new(cx + g * 0.335f, cy - g * 0.42f), new(cx + g * 0.335f, cy - g * 0.3f), new(cx - g * 0.135f, cy - g * 0.22f)]);
        return head1.Union(head2).Union(stems).Union(beam);
    }

    public static Shape Lock(float cx, float cy, float g)
    {
        // Pi to 2 Pi is the upper half of the circle. The two legs carry it down to 0.02 g, past
        // the body's top at -0.02 g, so no gap shows.
        var shackle = Shape.Arc(cx, cy - g * 0.1f, g * 0.17f, Pi, 2 * Pi, g * 0.09f, 16)
            .Union(Shape.Line(cx - g * 0.17f, cy - g * 0.1f, cx - g * 0.17f, cy + g * 0.02f, g * 0.09f))
            .Union(Shape.Line(cx + g * 0.17f, cy - g * 0.1f, cx + g * 0.17f, cy + g * 0.02f, g * 0.09f));
        var body = Shape.RoundRect(cx - g * 0.3f, cy - g * 0.02f, g * 0.6f, g * 0.42f, g * 0.08f);
        var hole = Shape.Circle(cx, cy + g * 0.15f, g * 0.06f).Union(Shape.Rect(cx - g * 0.025f, cy + g * 0.15f, g * 0.05f, g * 0.13f));
        return shackle.Union(body).Subtract(hole);
    }

    public static Shape Eye(float cx, float cy, float g, bool open)
    {
        if (!open)
        {
            // The arc is centred above the eye and uses the lower part of its circle, so the
            // closed lid sags downwards.
            var lid = Shape.Arc(cx, cy - g * 0.22f, g * 0.38f, 0.2f * Pi, 0.8f * Pi, g * 0.08f, 20);
            for (int i = -1; i <= 1; i++)
            {
                // The lashes stand at 0.3, 0.5 and 0.7 Pi and continue the radius outwards from
                // 0.38 g to 0.5 g.
                float a = 0.5f * Pi + i * 0.2f * Pi;
                float x0 = cx + MathF.Cos(a) * g * 0.38f, y0 = cy - g * 0.22f + MathF.Sin(a) * g * 0.38f;
                lid = lid.Union(Shape.Line(x0, y0, x0 + MathF.Cos(a) * g * 0.12f, y0 + MathF.Sin(a) * g * 0.12f, g * 0.07f));
            }
            return lid;
        }
        // Two circles of radius 0.5 g, moved 0.3 g up and down, overlap in a lens 0.8 g wide and
        // 0.4 g high.
        var outer = Shape.Circle(cx, cy + g * 0.3f, g * 0.5f).Intersect(Shape.Circle(cx, cy - g * 0.3f, g * 0.5f));
        // Taking away the lens shrunk by 0.07 g leaves its rim. Inside, 0.13 g stays free above
        // the centre and the pupil takes 0.12 g, so a thicker rim or a larger pupil would make
        // them touch.
        return outer.Subtract(outer.Offset(-g * 0.07f)).Union(Shape.Circle(cx, cy, g * 0.12f));
    }

    public static Shape Bag(float cx, float cy, float g)
    {
        var body = Shape.RoundRect(cx - g * 0.34f, cy - g * 0.16f, g * 0.68f, g * 0.52f, g * 0.14f);
        var handle = Shape.Arc(cx, cy - g * 0.16f, g * 0.15f, Pi, 2 * Pi, g * 0.08f, 16);
        // This bar is cut out, not added: it leaves a groove across the body that suggests the
        // edge of the flap.
        var flap = Shape.RoundRect(cx - g * 0.34f, cy - g * 0.06f, g * 0.68f, g * 0.07f, g * 0.03f);
        return body.Union(handle).Subtract(flap);
    }

    /// <summary>The glyph struck through from top left to bottom right.</summary>
    public static Shape Slashed(Shape glyph, float cx, float cy, float g)
    {
        float d = g * 0.38f;
        // The wide cut must come before the thin bar, or it would remove the bar too. It leaves
        // (0.22 - 0.09) / 2 = 0.065 g clear on each side.
        return glyph.Subtract(Shape.Line(cx - d, cy - d, cx + d, cy + d, g * 0.22f)).Union(Shape.Line(cx - d, cy - d, cx + d, cy + d, g * 0.09f));
    }
}
