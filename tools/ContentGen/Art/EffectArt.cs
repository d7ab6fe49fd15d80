/*
 * Draws the small particle and glow pictures and registers them as world sprites. Generate calls
 * one painter per effect with a scale of 2 pixels per design pixel; a painter makes its canvas
 * through New, writes its coordinates in design pixels times s, and returns the finished picture.
 * They share no state and can run in any order. Glows fade to zero opacity by the rim of their
 * shape, while the debris of stone, wood and glass takes its look from MaterialArt to match the
 * blocks.
 */
using System.Numerics;
using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>Particles and glows for the effect templates; light ones are white so a particle colour can tint them.</summary>
public static class EffectArt
{
    public const string Folder = "05. Effects/Sprites/";

    /// <summary>
    /// The sizes in the descriptions are written by hand: 100 design pixels make one unit, so the
    /// 50 x 50 canvas of GlowSpot is 0.5 units. Update the text when a painter's canvas changes.
    /// </summary>
    public static void Generate(ContentSet set)
    {
        const float s = 2;
        var w = SpriteMeta.World2x;
        set.AddSprite(Folder + "FX_GlowSpot_03", GlowSpot(s), "glowing grab spot shown at both ends of a new block (for the template 05. Effects/FX_GlowSpot_03), 0.5 units", w);
        set.AddSprite(Folder + "FX_Spark", Spark(s), "four-point twinkle, white (tint it), 0.32 units", w);
        set.AddSprite(Folder + "FX_Star", Star(s), "small golden star particle, 0.32 units", w);
        set.AddSprite(Folder + "FX_Ring", Ring(s), "thin white ring to grow and fade (pickups, switches), 0.64 units", w);
        set.AddSprite(Folder + "FX_Burst", Burst(s), "soft rays behind a result star, 1.28 units", w);
        set.AddSprite(Folder + "FX_Smoke", Smoke(s), "soft smoke puff, light grey, 0.48 units", w);
        set.AddSprite(Folder + "FX_Fire", FireParticle(s), "flame particle: hot core fading to orange, 0.32 x 0.4 units", w);
        set.AddSprite(Folder + "FX_Ember", Ember(s), "tiny glowing ember, 0.12 units", w);
        set.AddSprite(Folder + "FX_Ash", Ash(s), "dark ash flake left when something burns, 0.14 units", w);
        set.AddSprite(Folder + "FX_Shard_Glass", GlassShard(s), "glass shard of a broken glass block, 0.18 units", w);
        set.AddSprite(Folder + "FX_Chip_Stone", StoneChip(s), "stone chip of a broken stone block, 0.16 units", w);
        set.AddSprite(Folder + "FX_Splinter_Wood", Splinter(s), "wood splinter, 0.26 x 0.1 units", w);
        set.AddSprite(Folder + "FX_Confetti", Confetti(s), "confetti piece, white (tint it), 0.14 x 0.08 units", w);
        set.AddSprite(Folder + "FX_Dust", Dust(s), "small dust puff where something lands, 0.3 units", w);
    }

    /// <summary>
    /// Takes design pixels and drops a fraction of the result, so a scale that doesn't give whole
    /// pixels makes the canvas slightly smaller than the drawing.
    /// </summary>
    private static Canvas New(float w, float h, float s) => new((int)(w * s), (int)(h * s));

    public static Canvas GlowSpot(float s)
    {
        var c = New(50, 50, s);
        float cx = 25 * s, cy = 25 * s;
        var warm = Rgba.Hex("#FFE27A");
        // The halo fills the canvas to its edge, so its last stop must have zero opacity;
        // otherwise the circle would show a hard rim.
        c.Fill(Shape.Circle(cx, cy, 25 * s), Paints.Radial(cx, cy, 25 * s, (0, warm.WithAlpha(0.85f)), (0.45f, warm.WithAlpha(0.4f)), (1, warm.WithAlpha(0))));
        c.Fill(Shape.Circle(cx, cy, 14 * s).Stroke(2.6f * s), Rgba.White.WithAlpha(0.9f));
        c.Fill(Shape.Circle(cx, cy, 6 * s), Paints.Radial(cx, cy, 6 * s, (0, Rgba.White), (1, Rgba.Hex("#FFF3B0"))));
        for (int i = 0; i < 4; i++)
        {
            // The offset of an eighth turn puts the four twinkles on the diagonals. At distance 19
            // with size 3.2 they reach 22.2, within the half size of 25.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            c.Fill(Shape.Star(cx + MathF.Cos(a) * 19 * s, cy + MathF.Sin(a) * 19 * s, 3.2f * s, 0.3f, 4, 0), Rgba.White.WithAlpha(0.9f));
        }
        return c;
    }

    public static Canvas Spark(float s)
    {
        var c = New(32, 32, s);
        float cx = 16 * s;
        // The canvas is square, so cx serves as both coordinates. The half-clear halo goes first
        // and the solid star on top keeps its sharp points.
        c.Fill(Shape.Circle(cx, cx, 16 * s), Paints.Radial(cx, cx, 16 * s, (0, Rgba.White.WithAlpha(0.5f)), (1, Rgba.White.WithAlpha(0))));
        c.Fill(Shape.Star(cx, cx, 15 * s, 0.18f, 4, 0), Rgba.White);
        return c;
    }

    public static Canvas Star(float s)
    {
        var c = New(32, 32, s);
        var gold = Rgba.Hex("#FFD23F");
        // The gold and orange are painted in, so unlike the white sprites this one needs no tint.
        c.FillOutlined(Shape.Star(16 * s, 17 * s, 14 * s, 0.48f).Offset(-1.5f * s).Offset(1.5f * s), gold, Rgba.Hex("#E08A1E"), 2.5f * s);
        return c;
    }

    public static Canvas Ring(float s)
    {
        var c = New(64, 64, s);
        c.Fill(Shape.Circle(32 * s, 32 * s, 29 * s).Stroke(3 * s), Rgba.White, feather: 1.5f);
        return c;
    }

    public static Canvas Burst(float s)
    {
        var c = New(128, 128, s);
        float cx = 64 * s;
        var col = Rgba.Hex("#FFF1A8");
        // Twelve rays 30 degrees apart. Each spans 0.24 radians, about 14 degrees, which leaves
        // gaps of about 16 degrees between them.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            var ray = Shape.Polygon([new(cx, cx), new(cx + MathF.Cos(a - 0.12f) * 62 * s, cx + MathF.Sin(a - 0.12f) * 62 * s), new(cx + MathF.Cos(a + 0.12f) * 62 * s, cx + MathF.Sin(a + 0.12f) * 62 * s)]);
            // The gradient ends at 62, the same length as the ray, so the ray has faded out where
            // the polygon stops and its straight end doesn't show.
            c.Fill(ray, Paints.Radial(cx, cx, 62 * s, (0, col.WithAlpha(0.7f)), (1, col.WithAlpha(0))));
        }
        // Covers the centre, where the twelve points meet, with a soft disc.
        c.Fill(Shape.Circle(cx, cx, 40 * s), Paints.Radial(cx, cx, 40 * s, (0, col.WithAlpha(0.6f)), (1, col.WithAlpha(0))));
        return c;
    }

    public static Canvas Smoke(float s)
    {
        var c = New(48, 48, s);
        // The circles are joined into one shape so the translucent grey doesn't build up where
        // they overlap. They stay at least 5 design pixels from the canvas edge, which leaves room
        // for the feather of 3.
        var puff = Shape.UnionAll([Shape.Circle(24 * s, 28 * s, 13 * s), Shape.Circle(15 * s, 24 * s, 9 * s), Shape.Circle(33 * s, 22 * s, 10 * s), Shape.Circle(24 * s, 15 * s, 9 * s)]);
        c.Fill(puff, Paints.Radial(20 * s, 18 * s, 30 * s, (0, Rgba.Hex("#FFFFFF", 0.85f)), (1, Rgba.Hex("#C9C4CF", 0.7f))), feather: 3 * s);
        return c;
    }

    public static Canvas FireParticle(float s)
    {
        var c = New(32, 40, s);
        float cx = 16 * s, cy = 25 * s;
        // A round base with a triangle whose tip is at y = 2. The offset of the triangle blunts
        // its corners, and the union hides the seam.
        var drop = Shape.Circle(cx, cy, 11 * s).Union(Shape.Polygon([new(cx - 10 * s, cy - 4 * s), new(cx + 10 * s, cy - 4 * s), new(cx, 2 * s)]).Offset(1 * s));
        // The gradient is centred on the round base at y = 25, not on the canvas, so the hot core
        // sits low and the tip takes the outer colours.
        c.Fill(drop, Paints.Radial(cx, cy, 15 * s, (0, Rgba.Hex("#FFFBE0")), (0.35f, Rgba.Hex("#FFD25A")), (0.75f, Rgba.Hex("#FF8A2E", 0.9f)), (1, Rgba.Hex("#E8452A", 0.6f))), feather: 2.5f * s);
        return c;
    }

    public static Canvas Ember(float s)
    {
        var c = New(12, 12, s);
        // The last colour has zero opacity right at the canvas edge, so the ember ends without a
        // visible outline.
        c.Fill(Shape.Circle(6 * s, 6 * s, 6 * s), Paints.Radial(6 * s, 6 * s, 6 * s, (0, Rgba.White), (0.35f, Rgba.Hex("#FFD25A")), (1, Rgba.Hex("#FF6A2E", 0))));
        return c;
    }

    public static Canvas Ash(float s)
    {
        var c = New(14, 14, s);
        var flake = Shape.Polygon([new(2 * s, 5 * s), new(9 * s, 1.5f * s), new(12.5f * s, 7 * s), new(7 * s, 12.5f * s), new(2.5f * s, 10 * s)]).Offset(0.5f * s);
        c.Fill(flake, Rgba.Hex("#4A4450"));
        // The same flake shrunk by 2 design pixels in a lighter grey, which leaves a dark rim.
        c.Fill(flake.Offset(-2 * s), Rgba.Hex("#625A68"));
        return c;
    }

    public static Canvas GlassShard(float s)
    {
        var c = New(18, 18, s);
        var tri = Shape.Polygon([new(2.5f * s, 4 * s), new(15.5f * s, 2.5f * s), new(8 * s, 15.5f * s)]);
        // Uses the glass colours of MaterialArt but its own flat fill, so a change of those
        // colours carries over while the block's surface detail is left out.
        c.FillOutlined(tri, MaterialArt.Base(Material.Glass).WithAlpha(0.75f), MaterialArt.OutlineOf(Material.Glass), 1.8f * s);
        c.Fill(Shape.Line(6 * s, 5 * s, 11 * s, 4.5f * s, 1.4f * s), Rgba.White.WithAlpha(0.8f));
        return c;
    }

    public static Canvas StoneChip(float s)
    {
        var c = New(16, 16, s);
        var chip = Shape.Polygon([new(2 * s, 6 * s), new(7 * s, 2 * s), new(14 * s, 5 * s), new(12.5f * s, 13 * s), new(4 * s, 14 * s)]).Offset(0.5f * s);
        // The fixed seed gives the same chip on each run. The scale passed on is 0.6 of s, which
        // makes the material's detail finer to suit the tiny piece.
        MaterialArt.Draw(c, chip, Material.Stone, s * 0.6f, 171);
        return c;
    }

    public static Canvas Splinter(float s)
    {
        var c = New(26, 10, s);
        // The point at (19, 6) cuts in between the tips at (24.5, 3.5) and (24, 8.5), which gives
        // the right end its split look.
        var sp = Shape.Polygon([new(1.5f * s, 5 * s), new(8 * s, 2 * s), new(24.5f * s, 3.5f * s), new(19 * s, 6 * s), new(24 * s, 8.5f * s), new(7 * s, 8 * s)]);
        MaterialArt.Draw(c, sp.Offset(0.3f * s), Material.Wood, s * 0.5f, 172);
        return c;
    }

    public static Canvas Confetti(float s)
    {
        var c = New(14, 8, s);
        // The half pixel margin on the four sides (0.5 + 13 + 0.5 = 14) keeps the smooth edge from
        // being cut off.
        c.Fill(Shape.RoundRect(0.5f * s, 0.5f * s, 13 * s, 7 * s, 2 * s), Rgba.White);
        return c;
    }

    public static Canvas Dust(float s)
    {
        var c = New(30, 30, s);
        var rng = new Rng(9);
        for (int i = 0; i < 5; i++)
        {
            // Keep the order of the draws: x, y, then radius come from one sequence, so an extra
            // call changes the puffs after it. The ranges keep the circles inside the canvas, as
            // 21 + 8 = 29 of 30.
            var p = new Vector2(rng.Range(9, 21) * s, rng.Range(10, 20) * s);
            // Filled one by one on purpose of effect: where two puffs overlap, 55% opacity builds
            // up to about 80%, so the middle looks denser.
            c.Fill(Shape.Circle(p.X, p.Y, rng.Range(5, 8) * s), Rgba.Hex("#E8DCCB", 0.55f), feather: 3 * s);
        }
        return c;
    }
}
