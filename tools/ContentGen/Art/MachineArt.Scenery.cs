/*
 * Draws the level's pit, fire, gems, lever fulcrum and ground tiles, which Generate in the same
 * partial class stores as sprites. Each public method opens a canvas through New in design pixels,
 * scales its coordinates by s and paints from back to front, so the order of the fills decides
 * what stays visible. The burner and the fulcrum get their body from MaterialArt.Draw, while both
 * ground tiles share DirtFill. Random details come from fixed seeds, so adding or removing a draw
 * moves the details that follow it.
 */
using System.Numerics;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

public static partial class MachineArt
{
    public static Canvas Pit(float s)
    {
        var c = New(200, 60, s);
        float cx = 100 * s, cy = 24 * s;
        var lip = Shape.Ellipse(cx, cy, 96 * s, 21 * s);
        c.FillOutlined(lip, Rgba.Hex("#9C6B43"), Rgba.Hex("#5A3A22"), 3 * s);
        var hole = Shape.Ellipse(cx, cy + 2 * s, 86 * s, 16 * s);
        c.Fill(hole, Paints.Vertical(cy - 14 * s, cy + 18 * s, Rgba.Hex("#0E0A14"), Rgba.Hex("#3A2A3F")));
        // faint rings going down into the dark
        for (int i = 1; i <= 3; i++)
            c.Fill(Shape.Ellipse(cx, cy + (2 + i * 1.5f) * s, (86 - i * 18) * s, (16 - i * 3.6f) * s).Stroke(1.4f * s), Rgba.Hex("#6B4E7A", 0.35f));
        // the side wall below the lip: earth with a dark band
        var wall = Shape.RoundRect(14 * s, cy, 172 * s, 34 * s, 12 * s).Subtract(lip.Offset(-1 * s));
        // The lip was shrunk by one design pixel before being cut out, so the wall runs slightly
        // over its rim and no gap shows between them.
        c.FillOutlined(wall, Rgba.Hex("#8C5E3A"), Rgba.Hex("#5A3A22"), 3 * s);
        var rng = new Rng(3);
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(24, 176) * s, y = rng.Range(cy / s + 14, 54) * s;
            // Distance is negative inside a shape, so a stone needs its centre more than 3 design
            // pixels within the wall. A rejected position skips the two size draws, which shifts
            // the random numbers of later stones.
            if (wall.Distance(x, y) < -3 * s) c.Fill(Shape.Ellipse(x, y, rng.Range(2, 4) * s, rng.Range(1.5f, 2.5f) * s), Rgba.Hex("#B48A63"));
        }
        return c;
    }

    public static Canvas Burner(float s, Material body)
    {
        var c = New(80, 40, s);
        var bowl = Shape.Polygon([new(5 * s, 9 * s), new(75 * s, 9 * s), new(62 * s, 35 * s), new(18 * s, 35 * s)]).Offset(2.5f * s);
        MaterialArt.Draw(c, bowl, body, s, 141);
        // glowing coals at the top
        c.Fill(Shape.Ellipse(40 * s, 9 * s, 33 * s, 5.5f * s), Paints.Radial(40 * s, 9 * s, 34 * s, (0, Rgba.Hex("#FFE27A")), (0.6f, Rgba.Hex("#FF7A2E")), (1, Rgba.Hex("#B8322A"))));
        // The bowl is shrunk by 3 design pixels, the outline width that Draw uses, so this strip
        // cannot cover the ink.
        c.Fill(Shape.RoundRect(8 * s, 16 * s, 64 * s, 4 * s, 2 * s).Intersect(bowl.Offset(-3 * s)), Rgba.Hex("#FFD447"));
        return c;
    }

    /// <summary>A teardrop flame centred on x, its round base at baseY.</summary>
    private static Shape FlameShape(float cx, float baseY, float r, float lean)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f * MathF.PI * 2;
            float x = MathF.Sin(t), y = -MathF.Cos(t);
            // stretch the upper half into a tip
            float up = MathF.Max(0, -y);
            // At the top up is 1 and k is 2.1, which puts the tip at baseY - 3.1r; at the bottom
            // up is 0 and the point is baseY itself. A radius of 22 thus gives a flame 68.2 high.
            float k = 1 + up * up * 1.1f;
            pts.Add(new Vector2(cx + r * x * (1 - up * 0.55f) + lean * up * up * r, baseY - r + r * y * k));
        }
        return Shape.Polygon(pts);
    }

    public static Canvas Flame(float s)
    {
        var c = New(60, 80, s);
        float cx = 30 * s, baseY = 76 * s;
        Glow(c, cx, 50 * s, 30 * s, Rgba.Hex("#FF9A2E"), 0.45f);
        // The three flames go from large to small, as each covers part of the one before, and
        // their leans alternate in sign.
        c.FillOutlined(FlameShape(cx, baseY, 22 * s, 0.25f), Paints.Vertical(10 * s, baseY, Rgba.Hex("#FF7A2E"), Rgba.Hex("#E8452A")), Rgba.Hex("#9E2A1C"), 3 * s);
        c.Fill(FlameShape(cx + 1 * s, baseY - 3 * s, 15 * s, -0.2f), Paints.Vertical(24 * s, baseY, Rgba.Hex("#FFC14D"), Rgba.Hex("#FF9A2E")));
        c.Fill(FlameShape(cx, baseY - 5 * s, 8.5f * s, 0.15f), Paints.Vertical(40 * s, baseY, Rgba.Hex("#FFF8D6"), Rgba.Hex("#FFE27A")));
        return c;
    }

    public static Canvas Gem(float s, bool red)
    {
        var c = New(36, 36, s);
        var baseC = red ? Rgba.Hex("#FF4F6D") : Rgba.Hex("#3FB5FF");
        Vector2 P(float x, float y) => new(x * s, y * s);
        var outline = Shape.Polygon([P(11, 4), P(25, 4), P(33.5f, 13), P(18, 33), P(2.5f, 13)]).Offset(-0.5f * s);
        c.FillOutlined(outline.Offset(1.5f * s), baseC, baseC.Outline, 3 * s);
        // The outline already lies 0.5 inside the listed points, so the body reaches 1 design
        // pixel beyond them and the facets stop 2 short, leaving the ink free.
        var inner = outline.Offset(-1.5f * s);
        void Facet(Rgba col, params Vector2[] pts) => c.Fill(Shape.Polygon(pts).Intersect(inner), col);
        Facet(baseC.Lighten(0.35f), P(2.5f, 13), P(11, 4), P(13.5f, 13));
        Facet(baseC.Lighten(0.6f), P(11, 4), P(25, 4), P(22.5f, 13), P(13.5f, 13));
        Facet(baseC.Lighten(0.15f), P(25, 4), P(33.5f, 13), P(22.5f, 13));
        Facet(baseC.Darken(0.05f), P(2.5f, 13), P(13.5f, 13), P(18, 33));
        Facet(baseC.Lighten(0.1f), P(13.5f, 13), P(22.5f, 13), P(18, 33));
        Facet(baseC.Darken(0.22f), P(22.5f, 13), P(33.5f, 13), P(18, 33));
        c.Fill(Shape.Star(12 * s, 9 * s, 4.5f * s, 0.28f, 4, 0), Rgba.White.WithAlpha(0.95f));
        return c;
    }

    public static Canvas LeverPivot(float s, Material body)
    {
        var c = New(40, 34, s);
        MaterialArt.Draw(c, Shape.Polygon([new(20 * s, 6 * s), new(34 * s, 29 * s), new(6 * s, 29 * s)]).Offset(3 * s), body, s, 151);
        Bolt(c, 20 * s, 11 * s, s * 1.2f);
        return c;
    }

    /// <summary>
    /// DirtFill blends between a lighter and a darker shade of this, so it sets the tone of both
    /// ground tiles.
    /// </summary>
    private static readonly Rgba Dirt = Rgba.Hex("#A9754A");

    public static Canvas GroundGrass(float s)
    {
        var c = New(100, 100, s);
        float w = c.Width;
        // Earth starts at 12, above the highest point of the grass edge at 15.5, so no gap can
        // open between them.
        DirtFill(c, s, 12, seed: 161);
        // grass band along the top with a wavy lower edge that repeats every tile
        var grass = Rgba.Hex("#7CCB5B");
        // The band reaches past both sides of the tile, which keeps its side outlines off the
        // canvas.
        var pts = new List<Vector2> { new(-6 * s, 0) , new(w + 6 * s, 0) };
        // The cosine repeats every 20 design pixels, five times per tile, so the edge is at 22.5
        // at both x = 0 and x = 100 and neighbours join.
        for (int i = 104; i >= -4; i -= 2)
            pts.Add(new Vector2(i * s, (19 + 3.5f * MathF.Cos(i / 10f * MathF.PI)) * s));
        var band = Shape.Polygon(pts);
        c.FillOutlined(band, Paints.Vertical(3 * s, 24 * s, grass.Lighten(0.25f), grass.Darken(0.1f)), grass.Outline, 2.5f * s);
        // the tile's top edge is the ground line: one ink line across it
        c.Fill(Shape.Rect(0, 0, w, 3 * s), grass.Outline);
        // Blades sit 10 apart from x = 3 to x = 95, so the spacing carries on into the next tile
        // and none crosses the seam.
        for (int i = 0; i < 10; i++)
            c.Fill(Shape.Line((i * 10 + 3) * s, 9 * s, (i * 10 + 5) * s, 14 * s, 1.6f * s), grass.Lighten(0.4f));
        return c;
    }

    public static Canvas GroundDirt(float s)
    {
        var c = New(100, 100, s);
        DirtFill(c, s, 0, seed: 162);
        return c;
    }

    /// <summary>Earth with pebbles, repeating every tile in both directions.</summary>
    private static void DirtFill(Canvas c, float s, float top, ulong seed)
    {
        var n = new Noise(seed);
        float size = c.Width;
        c.Fill(Shape.Rect(0, top * s, c.Width, c.Height), (x, y) =>
        {
            // The noise periods of 5 and 10 cells equal the cells across the tile, so opposite
            // edges match.
            float v = n.ValueTiled(x / size * 5, y / size * 5, 5) * 0.6f + n.ValueTiled(x / size * 10, y / size * 10, 10) * 0.4f;
            return Rgba.Lerp(Dirt.Lighten(0.08f), Dirt.Darken(0.18f), v);
        });
        var rng = new Rng(seed);
        for (int i = 0; i < 9; i++)
        {
            float px = rng.Range(0, 100), py = rng.Range(top + 8, 96), rx = rng.Range(2.5f, 5), ry = rx * rng.Range(0.55f, 0.8f);
            var col = rng.Next() < 0.5f ? Rgba.Hex("#C49A70") : Rgba.Hex("#8A5E3C");
            // Copies one tile away on each side complete pebbles cut by an edge: one at x = 98
            // also appears at -2.
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                // With a grass top the tile repeats only sideways, and vertical copies could land
                // in the grass.
                if (top > 0 && dy != 0) continue;
                var pebble = Shape.Ellipse((px + dx * 100) * s, (py + dy * 100) * s, rx * s, ry * s);
                c.FillOutlined(pebble, col, col.Darken(0.35f), 1.2f * s);
            }
        }
    }
}
