/*
 * Draws the tutorial chick and registers it as two sprites. Generate calls Draw twice, and the
 * talking flag only picks the beak branch, so both pictures line up and can be swapped in place.
 * Draw lays out the figure on a 400-unit grid with y growing downwards and paints back to front:
 * shadow, tuft, waving wing, body, near wing, face, then the shell. Later layers hide the ends of
 * earlier ones, so the order of the calls is part of the picture.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>The tutorial's guide: a round little chick sitting in its eggshell, waving.</summary>
public static class GuideArt
{
    public const string Folder = "01. Gui/Tutorial/";

    private static readonly Rgba Feather = Rgba.Hex("#FFD84D");
    private static readonly Rgba FeatherEdge = Rgba.Hex("#C98A1E");
    private static readonly Rgba Beak = Rgba.Hex("#FF8A3D");
    private static readonly Rgba Shell = Rgba.Hex("#FFF8EC");

    public static void Generate(ContentSet set)
    {
        set.AddSprite(Folder + "Guide_Bird", Draw(talking: false), "the guide: a chick in its eggshell, smiling, 400 px");
        set.AddSprite(Folder + "Guide_Bird_Talk", Draw(talking: true), "the guide with its beak open (swap with Guide_Bird while a line types), 400 px");
    }

    public static Canvas Draw(bool talking, int size = 400)
    {
        // Scales the 400-unit layout to the requested size: at size 200, k is 0.5 and P(62, 276)
        // lands on pixel (31, 138). Offsets, outline widths and feathers need the factor too.
        float k = size / 400f;
        var c = new Canvas(size, size);
        Vector2 P(float x, float y) => new(x * k, y * k);
        float cx = 200 * k, cy = 205 * k;

        c.Fill(Shape.Ellipse(200 * k, 385 * k, 120 * k, 12 * k), Rgba.Ink.WithAlpha(0.16f), feather: 8 * k);

        // tuft of head feathers
        foreach (var (x, a) in new[] { (178f, -0.45f), (200f, 0f), (222f, 0.45f) })
        {
            // The pivot at y = 112 lies 20 units below the ellipse centre, so the feathers fan out
            // from their base. The body, whose top is at y = 80, later covers that base.
            var tuft = Shape.Ellipse(x * k, 92 * k, 11 * k, 26 * k).Rotate(a, x * k, 112 * k);
            c.FillOutlined(tuft, Feather, FeatherEdge, 7 * k);
        }
        // left wing tucked, right wing waving (drawn behind the body)
        c.FillOutlined(Shape.Ellipse(318 * k, 150 * k, 26 * k, 52 * k).Rotate(0.65f, 318 * k, 150 * k), Feather.Darken(0.05f), FeatherEdge, 7 * k);
        var body = Shape.Circle(cx, cy, 125 * k);
        c.FillOutlined(body, Paints.Radial(cx - 40 * k, cy - 60 * k, 210 * k, (0, Rgba.Hex("#FFF1A6")), (0.55f, Feather), (1, Rgba.Hex("#FFC233"))), FeatherEdge, 8 * k);
        c.FillOutlined(Shape.Ellipse(84 * k, 232 * k, 24 * k, 46 * k).Rotate(-0.25f, 84 * k, 232 * k), Feather.Darken(0.06f), FeatherEdge, 7 * k);
        c.Fill(Shape.Ellipse(cx - 50 * k, cy - 78 * k, 38 * k, 18 * k).Rotate(-0.4f, cx - 50 * k, cy - 78 * k), Rgba.White.WithAlpha(0.45f), feather: 4 * k);

        // eyes
        var ink = Rgba.Hex("#2B2035");
        foreach (int side in new[] { -1, 1 })
        {
            // Side mirrors the eyes to x = 154 and 246, but the highlights below use unmirrored
            // offsets, so both eyes catch light from the same direction.
            float ex = cx + side * 46 * k, ey = 182 * k;
            c.Fill(Shape.Ellipse(ex, ey, 17 * k, 23 * k), ink);
            c.Fill(Shape.Circle(ex - 5 * k, ey - 8 * k, 7 * k), Rgba.White);
            c.Fill(Shape.Circle(ex + 6 * k, ey + 8 * k, 3 * k), Rgba.White.WithAlpha(0.8f));
            c.Fill(Shape.Ellipse(cx + side * 82 * k, 222 * k, 20 * k, 11 * k), Rgba.Hex("#FF8FA8", 0.6f), feather: 5 * k);
        }

        // beak
        var beakEdge = Beak.Outline;
        if (talking)
        {
            // The dark mouth spans y = 213 to 251 and goes first, so the two beak halves can
            // overlap its top and bottom.
            c.FillOutlined(Shape.Ellipse(cx, 232 * k, 20 * k, 19 * k), Rgba.Hex("#7A2E3A"), beakEdge, 5 * k);
            c.Fill(Shape.Ellipse(cx, 242 * k, 11 * k, 7 * k), Rgba.Hex("#FF7F8F"));
            c.FillOutlined(Shape.Polygon([P(172, 218), P(228, 218), P(200, 200)]).Offset(4 * k), Beak, beakEdge, 5 * k);
            c.FillOutlined(Shape.Polygon([P(180, 252), P(220, 252), P(200, 266)]).Offset(3 * k), Beak.Darken(0.1f), beakEdge, 5 * k);
        }
        else
        {
            c.FillOutlined(Shape.Polygon([P(172, 222), P(228, 222), P(200, 202)]).Offset(4 * k), Beak, beakEdge, 5 * k);
            c.FillOutlined(Shape.Polygon([P(178, 226), P(222, 226), P(200, 246)]).Offset(4 * k), Beak.Darken(0.1f), beakEdge, 5 * k);
        }

        // the eggshell it sits in
        var pts = new List<Vector2>();
        int teeth = 9;
        // Nineteen points, 15.3 units apart, alternate between y = 276 and 300. Both ends have an
        // even index, so the rim starts and finishes on a peak.
        for (int i = 0; i <= teeth * 2; i++)
            pts.Add(P(62 + 276f * i / (teeth * 2), i % 2 == 0 ? 276 : 300));
        // Closes the cutting polygon below the canvas, which ends at y = 400.
        pts.Add(P(338, 420));
        pts.Add(P(62, 420));
        var shell = EggArt.EggShape(cx, 250 * k, 150 * k, 130 * k).Intersect(Shape.Polygon(pts));
        c.FillOutlined(shell, Paints.Vertical(276 * k, 380 * k, Shell, Rgba.Hex("#F1E2C8")), Rgba.Hex("#B59A76"), 8 * k);
        foreach (var (x, y, r) in new[] { (120f, 330f, 10f), (260f, 345f, 8f), (205f, 360f, 6f) })
            c.Fill(Shape.Circle(x * k, y * k, r * k), Rgba.Hex("#F3C9A0", 0.8f));
        return c;
    }
}
