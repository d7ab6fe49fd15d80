/*
 * Builds the list of parts on offer once, in a static field, and translates between a part's kind
 * and its template path. BlockTemplate and GroundTemplate go from kind to path, while BlockKind
 * and GroundSize take a path apart and give null when it does not fit. NeLevelDocument uses
 * BlockKind to count and mark the answer's blocks and SwitchComponents to clear targets, so the
 * spelling of paths and component names here affects what is saved.
 */
namespace Vexa.Nestling;

/// <summary>
/// Everything a shipped level is made of, as the editor offers it: ground pieces, fixed blocks, every
/// machine, switches, fire, the nest, the pit, gems and the eggs, each with its Korean label.
/// </summary>
public static class NeLevelPalette
{
    /// <summary>
    /// Stem is the beginning of a part's name and need not be unique: both gems use "Gem".
    /// NeLevelDocument.FreeName adds a number where a name is taken.
    /// </summary>
    public sealed record Entry(string Group, string Label, string Template, string Stem);

    /// <summary>
    /// GroundSize holds the same path up to the underscore as its own constant, so the two have to
    /// change together.
    /// </summary>
    public const string GroundFormat = "04. MapObjects/Ground/Ground_{0}x{1}";
    public const string BlockFolder = "04. MapObjects/Blocks/";
    /// <summary>
    /// Bounds that GroundTemplate holds a size to; GroundSize does not apply them when reading.
    /// </summary>
    public const int MaxGroundWidth = 12, MaxGroundHeight = 3;

    /// <summary>Materials and lengths a player's block can have (templates exist for each).</summary>
    public static readonly ePhysicsMaterialType[] BlockMaterials =
        [ePhysicsMaterialType.Wood, ePhysicsMaterialType.Plastic, ePhysicsMaterialType.Iron, ePhysicsMaterialType.Glass, ePhysicsMaterialType.Rubber, ePhysicsMaterialType.Stone];
    /// <summary>
    /// Build pairs each scale with each block material, so a new value here needs a template for
    /// all six materials.
    /// </summary>
    public static readonly ePhysicsObjectScale[] BlockScales = [ePhysicsObjectScale.Long, ePhysicsObjectScale.Middle, ePhysicsObjectScale.Short];
    /// <summary>
    /// Build makes one egg entry for each of these, so each needs a template named "Egg_" plus the
    /// enum name.
    /// </summary>
    public static readonly ePhysicsMaterialType[] EggMaterials =
        [ePhysicsMaterialType.Plastic, ePhysicsMaterialType.Glass, ePhysicsMaterialType.Iron, ePhysicsMaterialType.Wood];

    /// <summary>The components whose switch targets are drawn as lines from them.</summary>
    public static readonly string[] SwitchComponents =
        ["NeStageTrigger_Switch", "NePhysicsObject_Wire", "NePhysicsObject_Generator", "NePhysicsObject_CrystalBall"];

    /// <summary>
    /// A material without a label here shows its enum name.
    /// </summary>
    public static string MaterialLabel(ePhysicsMaterialType m) => m switch
    {
        ePhysicsMaterialType.Wood => "나무",
        ePhysicsMaterialType.Plastic => "플라스틱",
        ePhysicsMaterialType.Iron => "철",
        ePhysicsMaterialType.Glass => "유리",
        ePhysicsMaterialType.Rubber => "고무",
        ePhysicsMaterialType.Stone => "돌",
        _ => m.ToString(),
    };

    /// <summary>
    /// Anything but Long and Middle gets the label for short.
    /// </summary>
    public static string ScaleLabel(ePhysicsObjectScale s) => s switch
    {
        ePhysicsObjectScale.Long => "긴",
        ePhysicsObjectScale.Middle => "중간",
        _ => "짧은",
    };

    public static string BlockLabel(ePhysicsMaterialType m, ePhysicsObjectScale s) => $"{MaterialLabel(m)} {ScaleLabel(s)}";

    /// <summary>
    /// Takes the path from NeStageGameLevel.BlockPath, which NeCustomLevel.Problem also uses to
    /// check the inventory, so both name a block's template alike.
    /// </summary>
    public static string BlockTemplate(ePhysicsMaterialType m, ePhysicsObjectScale s) => NeStageGameLevel.BlockPath(ePhysicsObjectType.Block, m, s);

    /// <summary>The block kind of a block template ("04. MapObjects/Blocks/Block_Wood_Long"), else null.</summary>
    public static (ePhysicsMaterialType, ePhysicsObjectScale)? BlockKind(string? template)
    {
        if (template is null || !template.StartsWith(BlockFolder + "Block_", StringComparison.Ordinal)) return null;
        // The 6 is the length of "Block_". "Block_Wood_Long" leaves "Wood_Long", which splits into
        // Wood and Long; a name with more or fewer parts, or an unknown word, gives null.
        var parts = template[(BlockFolder.Length + 6)..].Split('_');
        return parts.Length == 2 && Enum.TryParse<ePhysicsMaterialType>(parts[0], out var m) && Enum.TryParse<ePhysicsObjectScale>(parts[1], out var s)
            ? (m, s) : null;
    }

    /// <summary>A ground template's size ("…/Ground_4x1" is 4 by 1), else null.</summary>
    public static (int W, int H)? GroundSize(string? template)
    {
        const string prefix = "04. MapObjects/Ground/Ground_";
        if (template is null || !template.StartsWith(prefix, StringComparison.Ordinal)) return null;
        // "Ground_4x1" leaves "4x1", which splits at the x into 4 and 1.
        var parts = template[prefix.Length..].Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) ? (w, h) : null;
    }

    /// <summary>
    /// Sizes out of range are moved to the nearest bound: 20 by 0 gives "Ground_12x1".
    /// </summary>
    public static string GroundTemplate(int w, int h)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, GroundFormat, Math.Clamp(w, 1, MaxGroundWidth), Math.Clamp(h, 1, MaxGroundHeight));

    /// <summary>
    /// Has to stay below the arrays above: static fields are initialised in the order they are
    /// written, and Build loops over those arrays, which would still be null if this came first.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Entries = Build();

    private static List<Entry> Build()
    {
        var list = new List<Entry>
        {
            new("땅", "땅 2×1", GroundTemplate(2, 1), "Ground"),
            new("땅", "땅 4×1", GroundTemplate(4, 1), "Ground"),
            new("땅", "땅 6×1", GroundTemplate(6, 1), "Ground"),
            new("땅", "벽 1×3", GroundTemplate(1, 3), "Wall"),
            new("땅", "땅 5×2", GroundTemplate(5, 2), "Ground"),
            new("땅", "땅 1×1", GroundTemplate(1, 1), "Ground"),
            new("알과 둥지", "둥지", "04. MapObjects/Triggers/Nest", "Nest"),
            new("알과 둥지", "구덩이", "04. MapObjects/Triggers/Pit", "Pit"),
            new("알과 둥지", "파란 보석", "04. MapObjects/Items/BlueGem", "Gem"),
            new("알과 둥지", "빨간 보석", "04. MapObjects/Items/RedGem", "Gem"),
            new("알과 둥지", "불", "04. MapObjects/Triggers/Fire", "Fire"),
        };
        // The path begins with NeLevelDocument.EggFolder and ends in the material's name, which is
        // how IsEgg and EggMaterial recognise the part later.
        foreach (var m in EggMaterials) list.Add(new("알과 둥지", MaterialLabel(m) + " 알", NeLevelDocument.EggFolder + "Egg_" + m, "Egg"));
        list.AddRange(
        [
            new("기계", "스위치", "04. MapObjects/Triggers/Switch", "Switch"),
            new("기계", "문", "04. MapObjects/Machines/Gate", "Gate"),
            new("기계", "대포", "04. MapObjects/Machines/Cannon", "Cannon"),
            new("기계", "선풍기", "04. MapObjects/Machines/Fan", "Fan"),
            new("기계", "컨베이어", "04. MapObjects/Machines/ConveyorBelt", "Belt"),
            new("기계", "자석", "04. MapObjects/Machines/Magnet", "Magnet"),
            new("기계", "전선", "04. MapObjects/Machines/Wire", "Wire"),
            new("기계", "발전기", "04. MapObjects/Machines/Generator", "Generator"),
            new("기계", "코일", "04. MapObjects/Machines/Coil", "Coil"),
            new("기계", "레이저", "04. MapObjects/Machines/Laser", "Laser"),
            new("기계", "수정 구슬", "04. MapObjects/Machines/CrystalBall", "CrystalBall"),
        ]);
        // Six materials in three lengths make 18 entries, ordered by material and then by length.
        foreach (var m in BlockMaterials)
            foreach (var s in BlockScales)
                list.Add(new("고정 블록", BlockLabel(m, s), BlockTemplate(m, s), "Block"));
        return list;
    }
}
