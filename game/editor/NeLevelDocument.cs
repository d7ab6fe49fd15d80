/*
 * Turns a level template's JSON into an editable document and back. Parse and CreateNew both go
 * through the private constructor, which sorts the root's children into fixed objects, pieces and
 * the answer. The setting properties read and write directly in the JSON tree, while parts added
 * to or taken from Pieces and AnswerPieces reach the text only when ToJson rebuilds the child
 * lists. Parts refer to each other by name, so FreeName finds an unused one and Remove also clears
 * the switch targets and lesson entries that name the part.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexa.Nestling;

/// <summary>
/// A level as the editor holds it: the template the game reads ("02. Level/…" format), split into its
/// parts, the answer's parts, and the level root's settings (inventory, egg materials, editing time).
/// Saving writes the same format back; fields the editor does not know are kept as they were.
/// </summary>
public sealed class NeLevelDocument
{
    public const string AnswerName = "answer";
    /// <summary>
    /// Must equal the "type" a level file gives its component, so renaming the class also changes
    /// which files are accepted as levels.
    /// </summary>
    public const string LevelComponent = nameof(NeStageGameLevel);
    public const string EggFolder = "04. MapObjects/Eggs/";

    /// <summary>A stack of the inventory.</summary>
    public sealed record Stack(ePhysicsObjectType Type, ePhysicsMaterialType Material, ePhysicsObjectScale Scale, int Count);

    /// <summary>
    /// Hand-written files may hold comments and trailing commas; comments are skipped in reading,
    /// so a saved level no longer has them.
    /// </summary>
    private static readonly JsonDocumentOptions s_read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly JsonObject _root;
    /// <summary>
    /// The level component's "fields" object inside _root, not a copy: whatever a setter writes
    /// here is in the tree that ToJson clones.
    /// </summary>
    private readonly JsonObject _fields;
    // the root's children the editor does not place (the placed-blocks and hint roots, a tutorial's target)
    private readonly List<JsonObject> _fixedChildren = new();
    /// <summary>
    /// Holds the answer's own fields. Its children are read once into AnswerPieces, and ToJson
    /// writes them from that list, not from this node.
    /// </summary>
    private readonly JsonObject _answer;

    public List<NeLevelPiece> Pieces { get; } = new();
    public List<NeLevelPiece> AnswerPieces { get; } = new();

    /// <summary>
    /// Throws FormatException for a missing component, and GetValue throws
    /// InvalidOperationException for a value of the wrong kind, such as a number as a name. Parse
    /// catches both and puts the label in front.
    /// </summary>
    private NeLevelDocument(JsonObject root)
    {
        _root = root;
        var components = root["components"] as JsonArray ?? throw new FormatException("the root has no components: a level's root carries NeStageGameLevel");
        var level = components.OfType<JsonObject>().FirstOrDefault(c => c["type"]?.GetValue<string>() == LevelComponent)
                    ?? throw new FormatException($"the root has no {LevelComponent}: this is not a level");
        // A level component without fields gets an empty object attached to the tree, so that
        // later setters have a place to write which is also saved.
        if (level["fields"] is not JsonObject fields)
        {
            fields = new JsonObject();
            level["fields"] = fields;
        }
        _fields = fields;
        JsonObject? answer = null;
        foreach (var child in (root["children"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var name = child["name"]?.GetValue<string>();
            // The answer is a plain object, so an instance that happens to be called "answer"
            // stays an ordinary piece. Case is ignored: "Answer" counts too.
            if (name is not null && string.Equals(name, AnswerName, StringComparison.OrdinalIgnoreCase) && child["instance"] is null)
            {
                answer ??= child;
                continue;
            }
            // Having an "instance" is what makes a child a piece the editor can move; a piece
            // wraps the child's own node, so its unknown fields stay with it.
            if (child["instance"] is null) _fixedChildren.Add(child);
            else Pieces.Add(new NeLevelPiece(child));
        }
        // A level without an answer gets an empty one that is not yet part of _root; ToJson adds
        // it to the children when it writes.
        _answer = answer ?? new JsonObject { ["name"] = AnswerName, ["active"] = false };
        foreach (var child in (_answer["children"] as JsonArray ?? []).OfType<JsonObject>())
            AnswerPieces.Add(new NeLevelPiece(child));
    }

    /// <summary>An empty level: the egg, nest and ground are the teacher's to place; a pit under the board catches what falls.</summary>
    public static NeLevelDocument CreateNew(string name)
    {
        var root = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = LevelComponent,
                ["fields"] = new JsonObject
                {
                    ["StagePhysicsObjects"] = new JsonArray(),
                    ["Setting"] = new JsonObject { ["GameTime"] = 90, ["CameraSize"] = 5.4 },
                    ["StageEggMaterials"] = new JsonArray("Plastic"),
                    ["UserPutObjRoot"] = new JsonObject { ["ref"] = "UserPutObjRoot" },
                    ["HintObjRoot"] = new JsonObject { ["ref"] = "HintObjRoot" },
                },
            }),
            ["children"] = new JsonArray(new JsonObject { ["name"] = "UserPutObjRoot" }, new JsonObject { ["name"] = "HintObjRoot" }),
        };
        // The two roots above have no "instance", so the constructor files them as fixed children.
        // Their names must match the "ref" values in the fields, since references go by name.
        var doc = new NeLevelDocument(root);
        var pit = new NeLevelPiece("04. MapObjects/Triggers/Pit", "Pit", new Vector2(0, -6.2f), 0);
        // Widens this pit to 30 by 1 as an override on the instance, leaving the pit template
        // itself as it is.
        pit.SetOverride("BoxCollider2D", "size", new JsonArray(30, 1));
        doc.Pieces.Add(pit);
        return doc;
    }

    /// <summary>Reads a level template; a text that is no level says why and where.</summary>
    public static NeLevelDocument Parse(string json, string label)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, null, s_read);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{label}: not a template (line {(e.LineNumber ?? 0) + 1}: {e.Message})", e);
        }
        // Valid JSON can still be an array, a number or null at the top; those stop here, before
        // the constructor needs an object.
        if (node is not JsonObject root) throw new FormatException($"{label}: not a template (no object at the top)");
        try
        {
            return new NeLevelDocument(root);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw new FormatException($"{label}: {e.Message}", e);
        }
    }

    public string Name
    {
        get => _root["name"]?.GetValue<string>() ?? "Level";
        set => _root["name"] = value;
    }

    public float GameTime
    {
        get => Number(_fields["Setting"]?["GameTime"], 90f);
        // Limits first and then rounds to whole numbers: 700 becomes 600, 3 becomes 10 and 90.4
        // becomes 90.
        set => Setting()["GameTime"] = MathF.Round(Math.Clamp(value, 10f, 600f));
    }

    public float CameraSize => Number(_fields["Setting"]?["CameraSize"], 5.4f);

    /// <summary>
    /// Takes away an exemption from the random placements: only the course's first level may have one, so a
    /// teacher's level that kept it would fail the check for a reason she cannot change in the editor.
    /// </summary>
    public void DropChanceExemption()
    {
        // Only the exemption goes. Other check settings stay, and the "CheckSetting" object is
        // removed just when nothing is left in it.
        if (_fields["CheckSetting"] is not JsonObject check) return;
        check.Remove("ChanceExempt");
        if (check.Count == 0) _fields.Remove("CheckSetting");
    }

    /// <summary>The picture behind the level, counted from 1 (0: the game takes one at random).</summary>
    public int Background
    {
        get => (int)Number(_fields["Setting"]?["Background"], 0);
        set
        {
            // Zero or less is stored as a missing key, which the getter reads back as 0.
            if (value <= 0) Setting().Remove("Background");
            else Setting()["Background"] = value;
        }
    }

    /// <summary>
    /// Gives the "Setting" object to write into, making it if needed. A new one starts with 90 and
    /// 5.4, the same values the getters fall back to, so setting only the background leaves the
    /// time and camera size reading as before.
    /// </summary>
    private JsonObject Setting()
    {
        if (_fields["Setting"] is JsonObject s) return s;
        var made = new JsonObject { ["GameTime"] = 90, ["CameraSize"] = 5.4 };
        _fields["Setting"] = made;
        return made;
    }

    public List<Stack> Inventory
    {
        // Builds a new list on each read, so changing that list does nothing to the level until it
        // is assigned back. Missing or unknown values become a long wooden block with a count of
        // 1.
        get
        {
            var list = new List<Stack>();
            foreach (var s in (_fields["StagePhysicsObjects"] as JsonArray ?? []).OfType<JsonObject>())
                list.Add(new Stack(
                    EnumOf(s["ObjectType"], ePhysicsObjectType.Block), EnumOf(s["MaterialType"], ePhysicsMaterialType.Wood),
                    EnumOf(s["ObjectScale"], ePhysicsObjectScale.Long), (int)Number(s["Count"], 1)));
            return list;
        }
        set
        {
            // Replaces the whole array, leaving out stacks with a count of zero or less. Enums are
            // written by name because EnumOf reads only strings.
            var array = new JsonArray();
            foreach (var s in value.Where(s => s.Count > 0))
                array.Add(new JsonObject
                {
                    ["ObjectType"] = s.Type.ToString(), ["MaterialType"] = s.Material.ToString(),
                    ["ObjectScale"] = s.Scale.ToString(), ["Count"] = s.Count,
                });
            _fields["StagePhysicsObjects"] = array;
        }
    }

    public List<ePhysicsMaterialType> EggMaterials
    {
        // None doubles as the mark for a name that cannot be read, so such entries are filtered
        // out instead of appearing as a material.
        get => (_fields["StageEggMaterials"] as JsonArray ?? []).Select(n => EnumOf(n, ePhysicsMaterialType.None))
            .Where(m => m != ePhysicsMaterialType.None).ToList();
        set => _fields["StageEggMaterials"] = new JsonArray(value.Select(m => (JsonNode?)JsonValue.Create(m.ToString())).ToArray());
    }

    /// <summary>What a clear must use, as the level checker holds a clear to it (the level root's "Lesson").</summary>
    public sealed record LessonTicks(bool AllBlocks, bool AnswerEgg, IReadOnlyList<string> Touched, IReadOnlyList<string> SwitchedOn, IReadOnlyList<string> Moved)
    {
        public static LessonTicks None { get; } = new(false, false, [], [], []);
        /// <summary>
        /// Use this rather than comparing with None: record equality compares the lists by
        /// reference, so two lessons with separate empty lists need not be equal.
        /// </summary>
        public bool IsEmpty => !AllBlocks && !AnswerEgg && Touched.Count == 0 && SwitchedOn.Count == 0 && Moved.Count == 0;
    }

    public LessonTicks Lesson
    {
        get
        {
            // Reads leniently: a flag that is not a boolean counts as false and a name that is not
            // a string is skipped. "Text" is not read, as the setter makes it anew.
            if (_fields["Lesson"] is not JsonObject l) return LessonTicks.None;
            static List<string> Names(JsonNode? n) => (n as JsonArray ?? []).Select(x => x is JsonValue v && v.TryGetValue<string>(out var s) ? s : null).OfType<string>().ToList();
            return new LessonTicks(l["AllBlocks"] is JsonValue a && a.TryGetValue<bool>(out var ab) && ab, l["AnswerEgg"] is JsonValue e && e.TryGetValue<bool>(out var ae) && ae,
                Names(l["Touched"]), Names(l["SwitchedOn"]), Names(l["Moved"]));
        }
        set
        {
            // An empty lesson is stored as no "Lesson" at all, which the getter turns back into
            // None.
            if (value.IsEmpty)
            {
                _fields.Remove("Lesson");
                return;
            }
            // Builds the sentence from the ticks so that the two agree: AllBlocks with "Gate" in
            // Touched gives "a clear needs every block of the inventory, Gate touched".
            var words = new List<string>();
            if (value.AllBlocks) words.Add("every block of the inventory");
            if (value.AnswerEgg) words.Add("the answer's egg");
            words.AddRange(value.Touched.Select(n => n + " touched"));
            words.AddRange(value.SwitchedOn.Select(n => n + " switched on"));
            words.AddRange(value.Moved.Select(n => n + " moves the egg"));
            static JsonArray Array(IEnumerable<string> names) => new(names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray());
            _fields["Lesson"] = new JsonObject
            {
                ["Text"] = "a clear needs " + string.Join(", ", words),
                ["AllBlocks"] = value.AllBlocks, ["AnswerEgg"] = value.AnswerEgg,
                ["Touched"] = Array(value.Touched), ["SwitchedOn"] = Array(value.SwitchedOn), ["Moved"] = Array(value.Moved),
            };
        }
    }

    /// <summary>The answer's egg material (its egg child), or None.</summary>
    public ePhysicsMaterialType AnswerEgg
    {
        // If the answer holds several eggs, the last one counts.
        get => AnswerPieces.Where(IsEgg).Select(EggMaterial).LastOrDefault(ePhysicsMaterialType.None);
        set
        {
            // Old eggs go first, so the answer ends with one egg or, for None, with none. The new
            // one is put where the level's first egg lies, or at the origin if there is none.
            AnswerPieces.RemoveAll(IsEgg);
            if (value == ePhysicsMaterialType.None) return;
            var at = Pieces.FirstOrDefault(IsEgg)?.Position ?? Vector2.Zero;
            AnswerPieces.Add(new NeLevelPiece(EggFolder + "Egg_" + value, "Egg", at, 0));
        }
    }

    public static bool IsEgg(NeLevelPiece p) => p.Template?.StartsWith(EggFolder, StringComparison.Ordinal) == true;

    /// <summary>
    /// Takes what follows the last underscore: "04. MapObjects/Eggs/Egg_Glass" gives Glass. A
    /// missing template or an unknown word gives None.
    /// </summary>
    public static ePhysicsMaterialType EggMaterial(NeLevelPiece p)
        => p.Template is { } t && Enum.TryParse<ePhysicsMaterialType>(t[(t.LastIndexOf('_') + 1)..], out var m) ? m : ePhysicsMaterialType.None;

    /// <summary>The answer's blocks counted by kind: what the inventory must at least hold.</summary>
    public Dictionary<(ePhysicsMaterialType, ePhysicsObjectScale), int> AnswerBlockCounts()
    {
        // Two long wooden blocks and a short iron one give (Wood, Long) = 2 and (Iron, Short) = 1;
        // parts that are not blocks are passed over.
        var counts = new Dictionary<(ePhysicsMaterialType, ePhysicsObjectScale), int>();
        foreach (var p in AnswerPieces)
            if (NeLevelPalette.BlockKind(p.Template) is { } kind) counts[kind] = counts.GetValueOrDefault(kind) + 1;
        return counts;
    }

    /// <summary>A name no other part of the level has (references are by name).</summary>
    public string FreeName(string stem)
    {
        // The answer's parts and the fixed children count as taken too, and so does "answer",
        // which the constructor would take for the answer's root. Numbering starts at 2: with
        // "Gate" and "Gate2" taken, the result is "Gate3".
        var taken = new HashSet<string>(Pieces.Concat(AnswerPieces).Select(p => p.Name)
            .Concat(_fixedChildren.Select(c => c["name"]?.GetValue<string>() ?? "")), StringComparer.Ordinal) { AnswerName };
        if (!taken.Contains(stem)) return stem;
        for (int i = 2; ; i++)
            if (!taken.Contains(stem + i.ToString(CultureInfo.InvariantCulture))) return stem + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes a part out, and every switch's line to it with it.</summary>
    public void Remove(NeLevelPiece piece)
    {
        // The part is in one list or the other; removing it from a list that lacks it does
        // nothing.
        Pieces.Remove(piece);
        AnswerPieces.Remove(piece);
        // a lesson names parts: one that is gone is asked for no more
        var lesson = Lesson;
        // Assigning through the property also rebuilds the text, and drops the lesson altogether
        // if this was the last thing it asked for.
        if (!lesson.IsEmpty)
            Lesson = lesson with
            {
                Touched = lesson.Touched.Where(n => n != piece.Name).ToList(),
                SwitchedOn = lesson.SwitchedOn.Where(n => n != piece.Name).ToList(),
                Moved = lesson.Moved.Where(n => n != piece.Name).ToList(),
            };
        foreach (var p in Pieces)
            foreach (var component in NeLevelPalette.SwitchComponents)
            {
                // Targets gives a fresh list, so the change has to be written back. That is done
                // only when a name was removed, as SetTargets would otherwise add empty overrides
                // to every piece.
                var targets = p.Targets(component);
                if (targets.Remove(piece.Name)) p.SetTargets(component, targets);
            }
    }

    /// <summary>The template text, in the format of the shipped levels.</summary>
    public string ToJson()
    {
        // Works on clones throughout: a JsonNode can have only one parent, and saving must not
        // alter the document being edited.
        var root = (JsonObject)_root.DeepClone();
        var children = new JsonArray();
        foreach (var c in _fixedChildren) children.Add(c.DeepClone());
        foreach (var p in Pieces) children.Add(p.Node.DeepClone());
        var answer = (JsonObject)_answer.DeepClone();
        // The answer is written inactive whatever the file said before.
        answer["active"] = false;
        var answerChildren = new JsonArray();
        foreach (var p in AnswerPieces)
        {
            // The block setting goes into this clone, not into the piece in memory, and only where
            // the block has no "UnitSetting" of its own.
            var node = (JsonObject)p.Node.DeepClone();
            // the player's blocks are theirs to move and turn; the answer's stand for them
            if (NeLevelPalette.BlockKind(p.Template) is not null && node["overrides"]?["NePhysicsObject_Block"]?["UnitSetting"] is null)
            {
                var piece = new NeLevelPiece(node);
                piece.SetOverride("NePhysicsObject_Block", "UnitSetting", new JsonObject { ["Draggable"] = true, ["Rotatable"] = true });
            }
            answerChildren.Add(node);
        }
        answer["children"] = answerChildren;
        children.Add(answer);
        // Replaces the children cloned with the root, which are those from loading. The order is
        // fixed objects, pieces, then the answer.
        root["children"] = children;
        return root.ToJsonString(s_write);
    }

    /// <summary>
    /// Copies by way of the text, so the two documents share no nodes; the copy's answer blocks
    /// carry the settings ToJson adds.
    /// </summary>
    public NeLevelDocument Clone() => Parse(ToJson(), Name);

    /// <summary>
    /// The fallback stands in for a missing value, an object or an array. A value that is present
    /// but not numeric gives 0, from NeLevelPiece.Number.
    /// </summary>
    private static float Number(JsonNode? n, float fallback) => n is JsonValue ? NeLevelPiece.Number(n) : fallback;

    /// <summary>
    /// Names must match the enum's case exactly; a JSON number is not accepted and gives the
    /// fallback.
    /// </summary>
    private static T EnumOf<T>(JsonNode? n, T fallback) where T : struct, Enum
        => n is JsonValue v && v.TryGetValue<string>(out var s) && Enum.TryParse<T>(s, out var e) ? e : fallback;
}
