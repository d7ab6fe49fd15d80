using Nestling.ContentGen.Output;
using Nestling.ContentGen.Raster;

namespace Nestling.ContentGen.Art;

/// <summary>
/// Inventory icons for every unit kind × material × length class, and the egg-material icons. The
/// inventory sizes an icon by its picture, so plank icons keep the 3 : 2 : 1 lengths of the blocks.
/// </summary>
public static class IconArt
{
    public const string Folder = "01. Gui/Icons/";

    /// <summary>Plank icons: length in pixels per length class; all planks are this thick.</summary>
    private const float PlankThickness = 36;

    private static float PlankLength(UnitScale sc) => sc switch { UnitScale.Long => 168, UnitScale.Middle => 112, _ => 56 };

    /// <summary>Machine icons: the larger side in pixels per length class.</summary>
    private static float MachineSize(UnitScale sc) => sc switch { UnitScale.Long => 112, UnitScale.Middle => 96, _ => 80 };

    public static void Generate(ContentSet set)
    {
        foreach (var t in Enum.GetValues<UnitType>())
        foreach (var m in Enum.GetValues<Material>())
        foreach (var sc in Enum.GetValues<UnitScale>())
        {
            var name = $"{t}_{m}_{sc}";
            set.AddSprite(Folder + name, Icon(t, m, sc, Rng.SeedOf(name)),
                "inventory icon of every unit kind, material and length class: planks (Normal, Block; Lever on a pivot) 168/112/56 x 36 px, machines drawn in the material 112/96/80 px, Ball is an egg",
                group: Folder + "{type}_{material}_{scale}");
        }
        foreach (var m in EggArt.Materials)
        {
            var c = EggArt.Egg(m, 1.45f, Rng.SeedOf($"eggicon{m}"));
            set.AddSprite(Folder + $"Egg_{m}", c, "egg material icon (Plastic, Glass, Iron, Wood, Stone, Rubber)", group: Folder + "Egg_{material}");
        }
    }


    public static Canvas Icon(UnitType t, Material m, UnitScale sc, ulong seed)
    {
        switch (t)
        {
            case UnitType.Normal:
            case UnitType.Block:
            {
                float len = PlankLength(sc);
                return BlockArt.Draw(m, len, PlankThickness, 1, seed);
            }
            case UnitType.Lever:
            {
                float len = PlankLength(sc);
                var c = new Canvas((int)len, (int)(PlankThickness + 30));
                var pivot = MachineArt.LeverPivot(1, Material.Iron);
                c.Draw(pivot, (int)(len / 2 - pivot.Width / 2f), c.Height - pivot.Height);
                var plank = BlockArt.Draw(m, len, PlankThickness * 0.8f, 1, seed);
                c.Draw(plank, 0, 0);
                return c;
            }
            default:
                return Fit(Machine(t, m), MachineSize(sc));
        }
    }

    /// <summary>A machine drawn at a generous size in the given body material.</summary>
    private static Canvas Machine(UnitType t, Material m)
    {
        const float s = 2;
        switch (t)
        {
            case UnitType.Cannon: return MachineArt.Cannon(s, m, false);
            case UnitType.Gate: return MachineArt.GateWhole(s, m);
            case UnitType.Switch: return MachineArt.Switch(s, m, false);
            case UnitType.Magnet: return MachineArt.MagnetU(s, m);
            case UnitType.Ball: return EggArt.Egg(m, s, Rng.SeedOf($"iconegg{m}"));
            case UnitType.Fan: return MachineArt.FanWhole(s, m);
            case UnitType.Laser: return MachineArt.Laser(s, m, false);
            case UnitType.Fire:
            {
                var burner = MachineArt.Burner(s, m);
                var flame = MachineArt.Flame(s * 0.8f);
                var c = new Canvas(burner.Width, burner.Height + flame.Height - (int)(8 * s));
                c.Draw(flame, (c.Width - flame.Width) / 2, 0);
                c.Draw(burner, 0, c.Height - burner.Height);
                return c;
            }
            default: throw new ArgumentOutOfRangeException(nameof(t), t, "not a machine");
        }
    }

    /// <summary>Shrinks a picture so its larger side is <paramref name="size"/> pixels.</summary>
    private static Canvas Fit(Canvas c, float size)
    {
        float k = size / MathF.Max(c.Width, c.Height);
        return c.Resize(Math.Max(1, (int)MathF.Round(c.Width * k)), Math.Max(1, (int)MathF.Round(c.Height * k)));
    }
}
