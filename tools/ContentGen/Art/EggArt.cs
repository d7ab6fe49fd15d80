/*
 * Draws the eggs, their faces and the pieces they break into, for a set of materials. Generate
 * registers five pictures per material and one yolk they have in common. EggShape is the base
 * outline: DrawEgg fills it whole, while ShellPiece and Broken cut it with CrackSide, whose zigzag
 * is the same for both sides so the halves fit. MaterialArt supplies the surface, with seeds made
 * from names so that a picture repeats between runs. DrawEgg and EggShape are also used by
 * BrandArt, so changing the proportions changes the logo and splash too.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>The eggs with their faces, and what is left of them when they break.</summary>
public static class EggArt
{
    public const string Folder = "04. MapObjects/Sprites/Eggs/";

    /// <summary>Egg materials that have egg templates, plus the two the rules also know of.</summary>
    public static readonly Material[] Materials = [Material.Plastic, Material.Glass, Material.Iron, Material.Wood, Material.Stone, Material.Rubber];

    // design size of an egg: 0.5 units across, a little taller than wide
    private const float Rx = 25f, Ry = 29f, Margin = 2f;

    public static void Generate(ContentSet set)
    {
        foreach (var m in Materials)
        {
            var w = SpriteMeta.World2x;
            set.AddSprite(Folder + $"Egg_{m}", Egg(m, 2, Rng.SeedOf($"egg{m}")), "egg with a face, 0.52 x 0.6 units (Plastic, Glass, Iron, Wood, Stone, Rubber)", w, group: Folder + "Egg_{material}");
            set.AddSprite(Folder + $"Egg_{m}_ShellTop", ShellPiece(m, top: true), "broken egg: top cap of the shell", w, group: Folder + "Egg_{material}_ShellTop");
            set.AddSprite(Folder + $"Egg_{m}_ShellBottom", ShellPiece(m, top: false), "broken egg: bottom half of the shell", w, group: Folder + "Egg_{material}_ShellBottom");
            set.AddSprite(Folder + $"Egg_{m}_Shard", Shard(m), "small shell shard (particle)", w, group: Folder + "Egg_{material}_Shard");
            // The copy made by "with" changes the pivot for this sprite alone; w stays as it is
            // for the other pictures.
            set.AddSprite(Folder + $"Egg_{m}_Broken", Broken(m), "broken egg lying in its yolk, in one picture; pivot at the bottom", w with { PivotY = 0 }, group: Folder + "Egg_{material}_Broken");
        }
        // The yolk doesn't depend on the material, so it is added once, outside the loop.
        set.AddSprite(Folder + "Egg_Yolk", Yolk(2), "yolk splat of a broken egg", SpriteMeta.World2x);
    }

    /// <summary>An egg outline around (cx, cy): wider at the bottom.</summary>
    public static Shape EggShape(float cx, float cy, float rx, float ry)
    {
        // 72 points, 5 degrees apart, without repeating the first because a polygon closes itself.
        var pts = new Vector2[72];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = MathF.PI * 2 * i / pts.Length;
            float sn = MathF.Sin(t);
            // Since y grows downward, a positive sine is the lower half, and there the factor
            // widens the egg. With rx = 50, the point 45 degrees below the middle is 37.6 from the
            // axis and the one 45 degrees above is 33.1.
            pts[i] = new Vector2(cx + rx * MathF.Cos(t) * (1 + 0.09f * sn), cy + ry * sn);
        }
        return Shape.Polygon(pts);
    }

    /// <summary>A whole egg; <paramref name="s"/> pixels per design pixel.</summary>
    public static Canvas Egg(Material m, float s, ulong seed)
    {
        // The margin of 2 design pixels leaves room around the outline. At s = 2 the canvas is 108
        // x 124 px; ShellPiece uses the same formula, so its pieces lie where they were in the
        // whole egg.
        var c = new Canvas((int)((Rx + Margin) * 2 * s), (int)((Ry + Margin) * 2 * s));
        DrawEgg(c, c.Width / 2f, c.Height / 2f, m, s, seed);
        return c;
    }

    /// <summary>
    /// (cx, cy) is the centre of the egg, not a corner, and the egg is drawn into the caller's
    /// canvas. The face goes on last, slightly below the centre; the dark Rubber and Iron eggs ask
    /// for light rims so the eyes stand out.
    /// </summary>
    public static void DrawEgg(Canvas c, float cx, float cy, Material m, float s, ulong seed, bool face = true)
    {
        var shape = EggShape(cx, cy, Rx * s, Ry * s);
        MaterialArt.Draw(c, shape, m, s, seed, round: true);
        if (face) Face(c, cx, cy + 2 * s, s, m is Material.Rubber or Material.Iron);
    }

    /// <summary>Two shiny eyes, rosy cheeks and a small smile.</summary>
    public static void Face(Canvas c, float cx, float cy, float s, bool lightRims, float mood = 1f)
    {
        var ink = Rgba.Hex("#2B2035");
        foreach (int side in new[] { -1, 1 })
        {
            float ex = cx + side * 8.5f * s, ey = cy;
            // The rim is 1.1 design pixels larger than the eye and must be painted before it.
            if (lightRims) c.Fill(Shape.Ellipse(ex, ey, 4.4f * s, 5.4f * s), Rgba.White.WithAlpha(0.9f));
            c.Fill(Shape.Ellipse(ex, ey, 3.3f * s, 4.3f * s), ink);
            // Eyes and cheeks are mirrored by side, but the highlights keep the same offset in
            // both eyes, so the light seems to come from one direction.
            c.Fill(Shape.Circle(ex - 1.1f * s, ey - 1.6f * s, 1.3f * s), Rgba.White);
            c.Fill(Shape.Circle(ex + 1.2f * s, ey + 1.5f * s, 0.6f * s), Rgba.White.WithAlpha(0.8f));
            c.Fill(Shape.Ellipse(cx + side * 15f * s, cy + 6.5f * s, 4f * s, 2.4f * s), Rgba.Hex("#FF7F9E", 0.55f), feather: 1.5f * s);
        }
        // Just the sign of mood counts, and zero smiles. With y downward, 0.18 to 0.82 pi is the
        // lower part of the circle, a smile, and 1.2 to 1.8 pi the upper part, a frown. The
        // frown's centre is set lower because its arc lies above the centre: 10 - 3.6 = 6.4, close
        // to the smile's 4.2 + 3.6 = 7.8.
        float a0 = mood >= 0 ? 0.18f * MathF.PI : 1.2f * MathF.PI, a1 = mood >= 0 ? 0.82f * MathF.PI : 1.8f * MathF.PI;
        float my = mood >= 0 ? cy + 4.2f * s : cy + 10f * s;
        c.Fill(Shape.Arc(cx, my, 3.6f * s, a0, a1, 1.7f * s, 16), ink);
    }

    /// <summary>The zigzag crack across the egg at height y.</summary>
    private static Shape CrackSide(float cx, float y, float halfWidth, float s, bool above)
    {
        // Returns the whole area on one side of the crack, to be intersected with an egg. Six
        // teeth make 13 points that swing 3.2 design pixels up and down, and the line runs 4 past
        // the half width so its ends lie outside the egg.
        var pts = new List<Vector2>();
        int teeth = 6;
        float x0 = cx - halfWidth - 4 * s, x1 = cx + halfWidth + 4 * s;
        for (int i = 0; i <= teeth * 2; i++)
            pts.Add(new Vector2(x0 + (x1 - x0) * i / (teeth * 2), y + (i % 2 == 0 ? -3.2f : 3.2f) * s));
        // Closes the area far beyond the egg, so the zigzag is the one edge that cuts it.
        float far = above ? -200 * s : 200 * s;
        pts.Add(new Vector2(x1, y + far));
        pts.Add(new Vector2(x0, y + far));
        return Shape.Polygon(pts);
    }

    private static Canvas ShellPiece(Material m, bool top)
    {
        float s = 2;
        var c = new Canvas((int)((Rx + Margin) * 2 * s), (int)((Ry + Margin) * 2 * s));
        float cx = c.Width / 2f, cy = c.Height / 2f;
        var egg = EggShape(cx, cy, Rx * s, Ry * s);
        // ShellTop and ShellBottom must use the same crack height, or the two pieces would no
        // longer meet.
        float crackY = cy - 2 * s;
        var piece = egg.Intersect(CrackSide(cx, crackY, Rx * s, s, top));
        if (!top)
        {
            // the inside of the shell shows above the rim
            var insideBack = EggShape(cx, cy, Rx * s, Ry * s).Intersect(Shape.HalfPlane(0, crackY - 1.5f * s, 0, -1)).Intersect(Shape.Ellipse(cx, crackY + 1 * s, Rx * s * 0.95f, 6 * s));
            // Painted before the shell so the teeth of the rim cover its lower part.
            c.Fill(insideBack, Rgba.Hex("#FFF3D6"));
        }
        MaterialArt.Draw(c, piece, m, s, Rng.SeedOf($"shell{m}{top}"), round: true);
        return c;
    }

    private static Canvas Shard(Material m)
    {
        float s = 2;
        var c = new Canvas((int)(16 * s), (int)(16 * s));
        var tri = Shape.Polygon([new(3 * s, 4 * s), new(13 * s, 2.5f * s), new(9 * s, 13.5f * s)]).Offset(-0.5f * s);
        // The scale of 0.7 s makes the material's detail finer for this small piece.
        MaterialArt.Draw(c, tri.Offset(1.2f * s), m, s * 0.7f, Rng.SeedOf($"shard{m}"), round: true);
        return c;
    }

    private static Shape YolkShape(float cx, float cy, float s, out Shape white)
    {
        // A fixed seed gives the loose yolk and the broken eggs the same splat. The random radii
        // are multiplied by s afterwards, so the shape is the same at other scales.
        var rng = new Rng(77);
        // A flat ellipse with seven bumps around its rim. They reach at most 32 sideways and 13 up
        // or down, which fits the 76 x 30 canvas of Yolk with its outline.
        var blobs = new List<Shape> { Shape.Ellipse(cx, cy, 30 * s, 9 * s) };
        for (int i = 0; i < 7; i++)
        {
            float a = i / 7f * MathF.PI * 2;
            blobs.Add(Shape.Circle(cx + MathF.Cos(a) * 25 * s, cy + MathF.Sin(a) * 6 * s, rng.Range(4, 7) * s));
        }
        white = Shape.UnionAll(blobs);
        return Shape.Ellipse(cx + 2 * s, cy - 1 * s, 10 * s, 6 * s);
    }

    private static Canvas Yolk(float s)
    {
        var c = new Canvas((int)(76 * s), (int)(30 * s));
        DrawYolk(c, c.Width / 2f, c.Height / 2f, s);
        return c;
    }

    private static void DrawYolk(Canvas c, float cx, float cy, float s)
    {
        // Gets both shapes from one call, then paints the white, the yolk and the gloss in that
        // order.
        var yolk = YolkShape(cx, cy, s, out var white);
        c.FillOutlined(white, Rgba.Hex("#FFFDF5", 0.95f), Rgba.Hex("#D9CBB0"), 2 * s);
        c.FillOutlined(yolk, Paints.Radial(cx - 1 * s, cy - 3 * s, 12 * s, (0, Rgba.Hex("#FFE27A")), (1, Rgba.Hex("#FFB21E"))), Rgba.Hex("#D9861A"), 2 * s);
        c.Fill(Shape.Ellipse(cx - 2 * s, cy - 3 * s, 3.5f * s, 1.6f * s), Rgba.White.WithAlpha(0.8f));
    }

    private static Canvas Broken(Material m)
    {
        float s = 2;
        var c = new Canvas((int)(80 * s), (int)(56 * s));
        float cx = c.Width / 2f, baseY = c.Height - 9 * s;
        DrawYolk(c, cx, baseY, s);
        // bottom half standing in the splat, the cap fallen upside down beside it
        float ex = cx - 10 * s, ey = baseY - 17 * s, crackY = ey - 2 * s;
        // The egg is 0.8 of its normal size to leave room for the cap beside it. Both pieces are
        // cut from this one outline.
        var egg = EggShape(ex, ey, Rx * s * 0.8f, Ry * s * 0.8f);
        var bottom = egg.Intersect(CrackSide(ex, crackY, Rx * s, s * 0.8f, false));
        float capCy = ey - 12 * s;
        // Turns the cap by 2.7 radians, about 155 degrees, around (ex, capCy), then moves that
        // point beside the shell. In pixels it goes from (60, 36) to (124, 78) on the 160 x 112
        // canvas.
        var cap = egg.Intersect(CrackSide(ex, crackY, Rx * s, s * 0.8f, true))
            .Rotate(2.7f, ex, capCy).Translate(cx + 22 * s - ex, baseY - 8 * s - capCy);
        // The hollow inside, painted before the shell so the front of the rim covers its lower
        // half.
        c.Fill(Shape.Ellipse(ex, crackY, Rx * s * 0.72f, 4 * s), Rgba.Hex("#FFF3D6"));
        MaterialArt.Draw(c, bottom, m, s * 0.8f, Rng.SeedOf($"broken{m}"), round: true);
        MaterialArt.Draw(c, cap, m, s * 0.8f, Rng.SeedOf($"brokencap{m}"), round: true);
        // dizzy little face on the bottom half
        var ink = Rgba.Hex("#2B2035");
        foreach (int side in new[] { -1, 1 })
        {
            // Two crossed lines per eye. The eyes are placed from baseY, so they move with the
            // splat and the shell.
            float fx = ex + side * 7 * s, fy = baseY - 12 * s;
            c.Fill(Shape.Line(fx - 2.2f * s, fy - 2.2f * s, fx + 2.2f * s, fy + 2.2f * s, 1.6f * s), ink);
            c.Fill(Shape.Line(fx - 2.2f * s, fy + 2.2f * s, fx + 2.2f * s, fy - 2.2f * s, 1.6f * s), ink);
        }
        // The same upper arc as the frown in Face, drawn here because Face would add open eyes and
        // cheeks.
        c.Fill(Shape.Arc(ex, baseY - 5 * s, 3 * s, 1.2f * MathF.PI, 1.8f * MathF.PI, 1.5f * s, 12), ink);
        return c;
    }
}
