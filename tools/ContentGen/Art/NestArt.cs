/*
 * Paints a straw nest as two layers on canvases of equal size, so an egg can be drawn between
 * them, and registers the layers and their combined picture as sprites. Generate asks Back and
 * Front for a fresh canvas each at one scale and lays the second over the first. DrawBack and
 * DrawFront build solid shapes first, then scatter straws over them through ContourStrands.
 * Measures are design units multiplied by s, and both layers hang on the shared RimY.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>The straw nest: a back layer (drawn behind the egg), a front rim (in front of it), and both in one.</summary>
public static class NestArt
{
    public const string Folder = "04. MapObjects/Sprites/Nest/";

    private const float W = 140, H = 70;

    private static readonly Rgba[] Straw =
    [
        Rgba.Hex("#F2CB72"), Rgba.Hex("#E3B154"), Rgba.Hex("#D39A3E"), Rgba.Hex("#F7DA8E"), Rgba.Hex("#C58A34"),
    ];

    public static void Generate(ContentSet set)
    {
        // At scale 2 the 140 x 70 frame becomes 280 x 140 pixels. The size text below is typed by
        // hand at 100 design units per unit, so it must change along with W or H.
        const float s = 2;
        var back = Back(s);
        var front = Front(s);
        var whole = new Canvas((int)(W * s), (int)(H * s));
        whole.Draw(back, 0, 0);
        whole.Draw(front, 0, 0);
        const string size = "1.4 x 0.7 units; the three share one frame so they line up";
        set.AddSprite(Folder + "Nest_Back", back, $"nest, back half with the hollow (behind the egg); {size}", SpriteMeta.World2x);
        set.AddSprite(Folder + "Nest_Front", front, $"nest, front rim of straw (in front of the egg); {size}", SpriteMeta.World2x);
        set.AddSprite(Folder + "Nest", whole, $"nest, both halves in one picture; {size}", SpriteMeta.World2x);
    }

    private const float RimY = 28;

    public static Canvas Back(float s)
    {
        var c = new Canvas((int)(W * s), (int)(H * s));
        DrawBack(c, s);
        return c;
    }

    public static Canvas Front(float s)
    {
        var c = new Canvas((int)(W * s), (int)(H * s));
        DrawFront(c, s);
        return c;
    }

    private static void DrawBack(Canvas c, float s)
    {
        float cx = W / 2 * s, rimY = RimY * s;
        var rim = Shape.Ellipse(cx, rimY, 63 * s, 17 * s);
        // The hollow spans 20 to 40 in design units, the same range as its gradient below, while
        // the front layer begins at 35 on the centre line and so covers its lower edge.
        var hollow = Shape.Ellipse(cx, rimY + 2 * s, 49 * s, 10 * s);
        c.FillOutlined(rim, Straw[2], Rgba.Hex("#7A4F22"), 3 * s);
        // Angles from pi to 2 pi have a negative sine, which puts these straws on the upper, far
        // side of the rim.
        ContourStrands(c, rim.Offset(-3 * s).Subtract(hollow), cx, rimY, 63 * s, 17 * s, 0.75f, 1f, MathF.PI, 2 * MathF.PI, new Rng(11), 140, s);
        c.Fill(hollow, Paints.Vertical(rimY - 8 * s, rimY + 12 * s, Rgba.Hex("#5E3917"), Rgba.Hex("#8E5A28")));
        c.Stroke(hollow, Rgba.Hex("#7A4F22"), 2 * s);
    }

    private static void DrawFront(Canvas c, float s)
    {
        float cx = W / 2 * s, rimY = RimY * s;
        // the bowl below the rim, open at the top where the hollow is
        var bowl = Shape.Ellipse(cx, rimY, 66 * s, 40 * s).Intersect(Shape.HalfPlane(0, rimY, 0, -1))
            .Union(Shape.Ellipse(cx, rimY, 66 * s, 9 * s))
            .Subtract(Shape.Ellipse(cx, rimY - 4 * s, 50 * s, 11 * s));
        c.FillOutlined(bowl, Straw[1].Darken(0.08f), Rgba.Hex("#7A4F22"), 3 * s);
        var inner = bowl.Offset(-3 * s);
        ContourStrands(c, inner, cx, rimY, 66 * s, 40 * s, 0.25f, 1.05f, 0, MathF.PI, new Rng(23), 420, s);
        // a thick rope of straw along the front of the rim
        var rope = Shape.Ellipse(cx, rimY, 57 * s, 14 * s).Stroke(9 * s).Intersect(Shape.HalfPlane(0, rimY - 3 * s, 0, -1)).Intersect(inner.Offset(2 * s));
        c.Fill(rope, Straw[0]);
        ContourStrands(c, rope, cx, rimY, 57 * s, 14 * s, 0.85f, 1.15f, 0, MathF.PI, new Rng(31), 160, s);
        // The ring is outlined before it is cut, so the line follows its curved edges and not the
        // straight cut.
        c.Fill(Shape.Ellipse(cx, rimY, 57 * s, 14 * s).Stroke(9 * s).Stroke(1.6f * s).Intersect(Shape.HalfPlane(0, rimY - 3 * s, 0, -1)).Intersect(inner), Rgba.Hex("#9A6A30").WithAlpha(0.7f));
    }

    /// <summary>Short straws that follow the ellipse rings around (cx, cy), clipped to the region.</summary>
    private static void ContourStrands(Canvas c, Shape region, float cx, float cy, float rx, float ry, float k0, float k1, float t0, float t1, Rng rng, int count, float s)
    {
        for (int i = 0; i < count; i++)
        {
            // Every strand takes its random values in this order from one generator, so adding or
            // moving a draw changes all later strands.
            float k = rng.Range(k0, k1);
            float t = rng.Range(t0, t1);
            float span = rng.Range(0.12f, 0.3f);
            var pts = new Vector2[4];
            for (int j = 0; j < 4; j++)
            {
                // The four points sit at -1/2, -1/6, 1/6 and 1/2 of the span, which centres the
                // strand on t.
                float tt = t + span * (j / 3f - 0.5f);
                float wobble = rng.Range(-0.8f, 0.8f) * s;
                pts[j] = new Vector2(cx + k * rx * MathF.Cos(tt), cy + k * ry * MathF.Sin(tt) + wobble);
            }
            var col = Straw[rng.Int(Straw.Length)];
            float w = rng.Range(1.4f, 2.4f) * s;
            // A darker strand, 1.2 units wider, goes underneath first and leaves an edge that
            // separates neighbouring straws.
            c.Fill(Shape.Polyline(pts, w + 1.2f * s).Intersect(region), col.Darken(0.4f).WithAlpha(0.55f));
            c.Fill(Shape.Polyline(pts, w).Intersect(region), col);
        }
    }
}
