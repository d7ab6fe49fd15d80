using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>The placeable blocks: one plank per material and length class.</summary>
public static class BlockArt
{
    public const string Folder = "04. MapObjects/Sprites/Blocks/";

    /// <summary>Block thickness in design pixels (0.4 world units).</summary>
    public const float Thickness = 40;

    public static float LengthOf(UnitScale scale) => scale switch
    {
        UnitScale.Long => 300,
        UnitScale.Middle => 200,
        _ => 100,
    };

    public static void Generate(ContentSet set)
    {
        foreach (var m in Enum.GetValues<Material>())
        foreach (var sc in Enum.GetValues<UnitScale>())
        {
            var name = $"Block_{m}_{sc}";
            float len = LengthOf(sc);
            set.AddSprite(Folder + name, Draw(m, len, Thickness, 2, Rng.SeedOf(name)),
                "block of every material: Long 3, Middle 2, Short 1 x 0.4 units (also for Normal and Lever units)", SpriteMeta.World2x, group: Folder + "Block_{material}_{scale}");
        }
    }

    /// <summary>A plank of the material, <paramref name="length"/> x <paramref name="thickness"/> design pixels at <paramref name="s"/> px each.</summary>
    public static Canvas Draw(Material m, float length, float thickness, float s, ulong seed)
    {
        var c = new Canvas((int)MathF.Ceiling(length * s), (int)MathF.Ceiling(thickness * s));
        DrawInto(c, new RectF(0, 0, c.Width, c.Height), m, s, seed);
        return c;
    }

    public static void DrawInto(Canvas c, RectF box, Material m, float s, ulong seed)
    {
        float r = MathF.Min(box.H * 0.3f, 10 * s);
        var shape = Shape.RoundRect(box.X + 0.5f, box.Y + 0.5f, box.W - 1, box.H - 1, r);
        MaterialArt.Draw(c, shape, m, s, seed);
    }
}
