/*
 * Turns the JSON value of a template field into an object of that field's .NET type. ReadValue is
 * the entry: it settles null first, then picks a reader by type, and calls itself for array and
 * list items and, through ReadRecord, for record members. A Place travels down with each call and
 * gains a member name or index on the way, so a fault deep inside a value still names its exact
 * spot. References are resolved against _root, so fields must be read only once the object tree
 * stands. Floats, FiniteSingle and ReadRotation also serve transforms, which are read earlier and
 * need no tree.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Nestling.Engine;

internal sealed partial class TemplateBuilder
{
    /// <summary>
    /// "ref" and "template" exclude each other, which CheckKeys cannot express; ReadReference tests
    /// that itself.
    /// </summary>
    private static readonly string[] s_refKeys = ["ref", "template", "component", "index"];

    /// <summary>
    /// The value of a field of type <paramref name="t"/> written as <paramref name="e"/>. Records are filled
    /// in place when the field already holds one (so an override keeps the members it does not name).
    /// </summary>
    private object? ReadValue(Type t, JsonElement e, Place at, object? current)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // Null is settled before the type tests, so the readers below need no null case. A string,
        // list, reference or nullable field becomes null; an int or a plain struct is an error.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && underlying is null) throw Fail(at, $"null is not a {TypeName(t)}");
            return null;
        }
        // Dropping current means a nullable record starts afresh: a field holding {A: 1, B: 2}
        // that is given {"A": 5} does not keep B = 2.
        if (underlying is not null) { t = underlying; current = null; }

        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Wrong(at, t, e, "a string");
        if (t == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(at, t, e, "true or false"),
            };
        if (t.IsEnum) return ReadEnum(t, e, at);
        if (IsNumber(t)) return ReadNumber(t, e, at);
        // The types with a form of their own are tested before IsRecord, so a struct listed here
        // is read in that form even if it also has editor fields.
        if (t == typeof(Vector2)) { var v = Floats(e, 2, 2, at, "[x, y]"); return new Vector2(v[0], v[1]); }
        // A missing z becomes 0 and is not taken from the current value: [3, 4] over (1, 1, 9)
        // gives (3, 4, 0).
        if (t == typeof(Vector3)) { var v = Floats(e, 2, 3, at, "[x, y] or [x, y, z]"); return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0); }
        if (t == typeof(Vector4)) { var v = Floats(e, 4, 4, at, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion)) return ReadRotation(e, at);
        if (t == typeof(Color)) return ReadColor(e, at);
        if (t == typeof(Rect)) { var v = Floats(e, 4, 4, at, "[x, y, width, height]"); return new Rect(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Sprite) || t == typeof(Texture2D) || t == typeof(AudioClip) || t == typeof(TextAsset)) return ReadAsset(t, e, at);
        if (IsReference(t)) return ReadReference(t, e, at);
        // Only one-dimensional arrays are read here; a jagged array works because its element type
        // is an array again and comes back through ReadValue.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(at, t, e, "an array");
            var array = Array.CreateInstance(et, e.GetArrayLength());
            int i = 0;
            // Items get no current value, so an array or list is replaced whole: old items are not
            // merged, and records in it start new.
            foreach (var item in e.EnumerateArray()) { array.SetValue(ReadValue(et, item, at.Index(i), null), i); i++; }
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array) throw Wrong(at, t, e, "an array");
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(et, item, at.Index(i++), null));
            return list;
        }
        if (IsRecord(t)) return ReadRecord(t, e, at, current);
        throw Fail(at, $"fields of type {TypeName(t)} cannot be set from a template");
    }

    /// <summary>
    /// ReadNumber handles float, double and decimal itself and sends the rest through
    /// Convert.ChangeType, so a type added here must be one that can be converted from long and
    /// ulong.
    /// </summary>
    internal static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    /// <summary>
    /// An interface counts when its namespace does not begin with "System", so a field can be typed
    /// by a game interface and take a component that implements it. A type with no namespace passes
    /// too, since null is not true.
    /// </summary>
    internal static bool IsReference(Type t) =>
        t == typeof(GameObject) || t == typeof(EngineObject) || typeof(Component).IsAssignableFrom(t)
        || (t.IsInterface && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>Plain classes and structs whose editor fields a template sets member by member.</summary>
    internal static bool IsRecord(Type t) =>
        EditorFields.IsRecordType(t)
        || (t.IsValueType && !t.IsPrimitive && !t.IsEnum && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
            && EditorFields.Of(t).Length > 0);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// a conditional or switch expression.
    /// </summary>
    private TemplateException Wrong(Place at, Type t, JsonElement e, string expected) =>
        Fail(at, $"expected {expected} for a {TypeName(t)}, not {Describe(e)}");

    /// <summary>
    /// The result is boxed as exactly the type t, which the field or array it goes into needs.
    /// </summary>
    private object ReadNumber(Type t, JsonElement e, Place at)
    {
        if (t == typeof(float) || t == typeof(double))
        {
            // No NaN or infinity, spelt or overflowing: a NaN mass or size makes a level nonsense silently.
            if (e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity")
                throw Fail(at, $"\"{e.GetString()}\" is not allowed: numbers in a template must be finite");
            if (e.ValueKind != JsonValueKind.Number) throw Wrong(at, t, e, "a number");
            double d = e.GetDouble();
            // A literal such as 1e400 can be read as infinity without an exception, so the result
            // has to be tested.
            if (!double.IsFinite(d)) throw Fail(at, $"{e.GetRawText()} is out of range for a number");
            if (t == typeof(double)) return d;
            var f = (float)d;
            // A finite double can still overflow here: 1e39 fits a double but becomes infinity as
            // a float.
            if (!float.IsFinite(f)) throw Fail(at, $"{e.GetRawText()} is out of range for a float");
            return f;
        }
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(at, t, e, "a number");
        if (t == typeof(decimal)) return e.TryGetDecimal(out var m) ? m : throw Fail(at, $"{e.GetRawText()} is out of range for a decimal");
        object whole;
        // long is tried first and ulong only for what lies above its range, such as
        // 18446744073709551615. A number written with a fraction, like 1.5, fits neither and is
        // refused, not rounded.
        if (e.TryGetInt64(out var l)) whole = l;
        else if (e.TryGetUInt64(out var ul)) whole = ul;
        else throw Fail(at, $"expected a whole number for a {TypeName(t)}, not {e.GetRawText()}");
        // ChangeType checks the range of the narrower type: 300 for a byte or -1 for a uint
        // overflows and is reported with its place.
        try { return System.Convert.ChangeType(whole, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Fail(at, $"{e.GetRawText()} is out of range for a {TypeName(t)}"); }
    }

    /// <summary>
    /// Takes names only, in their exact case. The check against the declared names also stops
    /// numeric text such as "3", which Enum.Parse would accept.
    /// </summary>
    private object ReadEnum(Type t, JsonElement e, Place at)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(at, $"expected a {t.Name} value by name, not {Describe(e)}");
        var text = e.GetString()!;
        var names = Enum.GetNames(t);
        // A flags enum may list several names, "A, B", and each is checked before Enum.Parse
        // combines them. For other enums the whole text must be one name, so "A, B" is unknown.
        var parts = t.IsDefined(typeof(FlagsAttribute), false) ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        foreach (var part in parts)
            if (Array.IndexOf(names, part) < 0)
                throw Fail(at, $"unknown {t.Name} value '{part}' (known: {string.Join(", ", names)})");
        return Enum.Parse(t, text);
    }

    /// <summary>
    /// The result is as long as the JSON array, between min and max; callers look at Length to fill
    /// in an omitted last component.
    /// </summary>
    private float[] Floats(JsonElement e, int min, int max, Place at, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(at, $"expected {shape}, not {Describe(e)}");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw Fail(at, $"expected {shape}, not {n} values");
        var v = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Fail(at, $"expected {shape}, but item {i} is {Describe(item)}");
            // The index i++ is evaluated before the call, so i - 1 in the message is the position
            // of the item being read, counted from 0.
            v[i++] = FiniteSingle(item, at, $"item {i - 1}");
        }
        return v;
    }

    /// <summary>The number as a float; a value that overflows one is an error, not an infinity.</summary>
    private float FiniteSingle(JsonElement e, Place at, string? what = null)
    {
        // GetDouble throws on anything but a number, so callers test the kind first. One finite
        // test is enough, because a double infinity stays infinite as a float.
        var d = e.GetDouble();
        var f = (float)d;
        if (!float.IsFinite(f)) throw Fail(at, $"{(what is null ? "" : what + ": ")}{e.GetRawText()} is out of range for a float");
        return f;
    }

    /// <summary>A number is a turn about z in degrees; [x, y, z] Euler degrees; [x, y, z, w] a quaternion.</summary>
    private Quaternion ReadRotation(JsonElement e, Place at)
    {
        if (e.ValueKind == JsonValueKind.Number) return MathX.RotationZ(FiniteSingle(e, at));
        var v = Floats(e, 3, 4, at, "z degrees, [x, y, z] degrees or a quaternion [x, y, z, w]");
        if (v.Length == 3) return MathX.FromEulerDegrees(v[0], v[1], v[2]);
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Normalizing a zero quaternion would divide by zero and give NaN. The limit is on the
        // squared length, so lengths below about 1e-6 are refused; [0, 0, 0, 2] passes and becomes
        // [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-12f) throw Fail(at, "a rotation quaternion cannot be zero");
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// A string is read as hex and everything else goes to Floats, whose message names both forms.
    /// Alpha is 1 when only three numbers are given.
    /// </summary>
    private Color ReadColor(JsonElement e, Place at)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString(), out var c) ? c : throw Fail(at, $"bad colour \"{e.GetString()}\" (use \"#RRGGBB\" or \"#RRGGBBAA\")");
        var v = Floats(e, 3, 4, at, "\"#RRGGBB[AA]\" or [r, g, b(, a)] from 0 to 1");
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Accepts a bare path or an object with the one key that suits the field's type, so {"clip":
    /// path} on a Sprite field fails in CheckKeys.
    /// </summary>
    private object ReadAsset(Type t, JsonElement e, Place at)
    {
        var key = t == typeof(Sprite) ? "sprite" : t == typeof(Texture2D) ? "texture" : t == typeof(AudioClip) ? "clip" : "text";
        string? path = null;
        if (e.ValueKind == JsonValueKind.String) path = e.GetString();
        else if (e.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(e, [key], at, "resource reference");
            if (e.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String) path = p.GetString();
        }
        // An object without the key, or whose value is not a string, also ends here with path
        // still null.
        if (path is null) throw Fail(at, $"expected a resource path or {{\"{key}\": path}} for a {TypeName(t)}, not {Describe(e)}");
        return session.Store.LoadReferenced(path, t, out var reason) ?? throw Fail(at, reason);
    }

    /// <summary>
    /// Finds the target object first, then, unless the field takes the object itself, the component
    /// on it that fits the field's type.
    /// </summary>
    private object ReadReference(Type t, JsonElement e, Place at)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(at, $"expected {{\"ref\": path}} or {{\"template\": path}} for a {TypeName(t)}, not {Describe(e)}");
        CheckKeys(e, s_refKeys, at, "reference");
        bool hasRef = e.TryGetProperty("ref", out var refEl), hasTemplate = e.TryGetProperty("template", out var templateEl);
        // Equal flags mean that both keys are present or both are missing, and either is an error.
        if (hasRef == hasTemplate) throw Fail(at, "a reference needs exactly one of \"ref\" and \"template\"");
        var pathEl = hasRef ? refEl : templateEl;
        if (pathEl.ValueKind != JsonValueKind.String) throw Fail(at, $"\"{(hasRef ? "ref" : "template")}\" must be a string");
        var path = pathEl.GetString()!;

        string? componentName = null;
        if (e.TryGetProperty("component", out var compEl))
            componentName = compEl.ValueKind == JsonValueKind.String ? compEl.GetString() : throw Fail(at, "\"component\" must be a type name");
        int index = 0;
        bool hasIndex = e.TryGetProperty("index", out var indexEl);
        // TryGetInt32 writes index, and each failure throws, so past this point index is the given
        // value, or 0 when the key is absent.
        if (hasIndex && !(indexEl.ValueKind == JsonValueKind.Number && indexEl.TryGetInt32(out index) && index >= 0))
            throw Fail(at, "\"index\" must be a whole number from 0");

        GameObject target;
        // A "ref" starts at the root of the template being built, even in the overrides of a
        // nested instance. A "template" points at the loaded template itself; no instance is made
        // here.
        if (hasRef) target = TemplatePaths.Resolve(_root, path) ?? throw Fail(at, $"unresolved reference '{path}'");
        else target = session.Template(path, forInstance: false, reason => Fail(at, reason)) ?? throw Fail(at, $"missing template '{path}'");

        if (t == typeof(GameObject) || (t == typeof(EngineObject) && componentName is null && !hasIndex))
        {
            // Only a GameObject field can fail here, as the EngineObject case above already
            // requires both keys to be absent.
            if (componentName is not null || hasIndex) throw Fail(at, "a GameObject field takes an object; \"component\" and \"index\" do not apply");
            return target;
        }
        // An EngineObject field with "component" or "index" asks for a component; with "index"
        // alone, components of all types are counted.
        var wanted = t == typeof(EngineObject) ? typeof(Component) : t;
        var type = wanted;
        if (componentName is not null)
        {
            // Transform is mapped directly because ComponentType rejects it when the registry does
            // not know the name.
            type = componentName == nameof(Transform) ? typeof(Transform) : ComponentType(componentName, at);
            if (!wanted.IsAssignableFrom(type)) throw Fail(at, $"wrong component type: {componentName} is not a {TypeName(wanted)}");
        }
        int seen = 0;
        foreach (var c in target.Components)
        {
            // Destroyed components are not counted, and subclasses of the wanted type are.
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            // seen counts the matches passed so far, so index 1 returns the second match. If the
            // loop runs out, seen is the total that the message reports.
            if (seen++ == index) return c;
        }
        var who = hasRef ? $"'{(path.Length == 0 ? "(root)" : path)}'" : $"template '{path}'";
        throw Fail(at, seen == 0 ? $"{who} has no {TypeName(type)}" : $"{who} has only {seen} {TypeName(type)}");
    }

    /// <summary>The value, once it keeps the rule the field's setter enforces.</summary>
    private object? Checked(EditorField field, object? value, Place at)
        => field.Rule is { } rule && ValueRules.Problem(rule, value) is { } problem ? throw Fail(at, problem) : value;

    private object ReadRecord(Type t, JsonElement e, Place at, object? current)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(at, t, e, "a JSON object of fields");
        // The existing record is reused only if its type is exactly t; otherwise a new one is
        // made, for which a non-public constructor will do. A struct is changed in its box, so the
        // caller must store the returned object back.
        var record = current is not null && current.GetType() == t ? current : Activator.CreateInstance(t, nonPublic: true)!;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var memberAt = at.Member(p.Name);
            if (!seen.Add(p.Name)) throw Fail(memberAt, "the field is given twice");
            var field = EditorFields.Find(t, p.Name) ?? throw Fail(memberAt, UnknownField(t, p.Name));
            // Passing the member's present value down lets nested records merge too: {"Range":
            // {"Max": 9}} over Min 2, Max 5 leaves Min 2, Max 9. The rule is checked before the
            // member is set.
            field.Set(record, Checked(field, ReadValue(field.Type, p.Value, memberAt, field.Get(record)), memberAt));
        }
        return record;
    }
}
