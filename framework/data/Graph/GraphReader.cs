/*
 * Converts the decoded records of one object-graph payload into live objects. ReadRoot enters
 * Convert, which settles nulls, primitives and in-place enums itself and hands array and class
 * records to ReadArray and ReadClass; these call Convert again for nested values, with a greater
 * depth and a longer path. Resolve picks a record's type by comparing names as text with the
 * declared type, the allowed types and the engine's value types, so no type is loaded from a name
 * in the payload. The finished objects, the records in progress and the element total last for the
 * reader's life and are not reset, so each payload needs its own reader.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using Nestling.Engine;
using TypeName = System.Reflection.Metadata.TypeName;

namespace Vexa;

/// <summary>
/// Turns the records of an object-graph payload (decoded by the platform's safe reader) into objects of
/// the expected type. A record's class must be the type its place declares, or one of the types the
/// formatter was told to allow that fits there; nothing else is ever created, so a payload cannot make
/// the program build an object it did not ask for. Cycles, too-deep nesting and too-long arrays are
/// clear errors that name the place.
/// </summary>
internal sealed class GraphReader
{
    private readonly IReadOnlyCollection<Type> _allowed;
    private readonly int _maxDepth;
    private readonly int _maxElements;
    /// <summary>
    /// Records whose conversion has begun but not ended; meeting one of them again means a cycle.
    /// </summary>
    private readonly HashSet<SerializationRecordId> _onPath = new();
    /// <summary>
    /// Finished reference objects by record, so two references to one record give one shared
    /// object.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _done = new();
    private long _elements;

    public GraphReader(IReadOnlyCollection<Type> allowed, int maxDepth, int maxElements)
    {
        _allowed = allowed;
        _maxDepth = maxDepth;
        _maxElements = maxElements;
    }

    /// <summary>
    /// The path starts as the expected type's name and grows with each step, so a failure deep
    /// inside reads like Save.items._items[3].
    /// </summary>
    public object? ReadRoot(SerializationRecord root, Type expected) => Convert(root, expected, expected.Name, 0);

    private VGraphException Fail(string path, string what) => new($"cannot read the object graph at {path}: {what}");

    private object? Convert(object? raw, Type expected, string path, int depth)
    {
        // The root is at depth 0, so with a limit of 64 a value at depth 64 still passes and one
        // at 65 fails.
        if (depth > _maxDepth) throw Fail(path, $"deeper than {_maxDepth} levels");
        if (raw is PrimitiveTypeRecord p) raw = p.Value;
        if (raw is null)
        {
            // Null fits a reference type or a nullable value type; for a plain int or struct it is
            // an error rather than a silent zero.
            if (expected.IsValueType && Nullable.GetUnderlyingType(expected) is null) throw Fail(path, $"no value where '{expected.Name}' is required");
            return null;
        }
        // From here on an int? place is treated as int, since a stored value carries the inner
        // type.
        if (Nullable.GetUnderlyingType(expected) is { } inner) expected = inner;

        if (raw is not SerializationRecord record)
        {
            // A primitive or a string, stored in place.
            if (expected.IsInstanceOfType(raw)) return raw;
            if (expected.IsEnum && raw is IConvertible && GraphTypes.IsPrimitive(raw.GetType())) return Enum.ToObject(expected, raw);
            throw Fail(path, $"found a {raw.GetType().Name} where '{expected.FullName}' is declared");
        }

        // Must come before the cycle check: a finished record is reused, while one still in
        // progress is not in _done yet and falls through to that check. A finished object that
        // does not fit this place is not reused, and the record is converted anew.
        if (record.Id is var id && _done.TryGetValue(id, out var shared) && expected.IsInstanceOfType(shared)) return shared;
        bool tracked = record is ClassRecord or ArrayRecord;
        // Stays outside the try, so that a failed Add does not run the finally, which would remove
        // the entry owned by the outer call.
        if (tracked && !_onPath.Add(record.Id)) throw Fail(path, "the graph has a cycle (a record holds itself through its members)");
        try
        {
            var value = record switch
            {
                ArrayRecord array => ReadArray(array, expected, path, depth),
                ClassRecord cls => ReadClass(cls, expected, path, depth),
                _ => throw Fail(path, $"unexpected record {record.RecordType} where '{expected.FullName}' is declared"),
            };
            // Value types are left out, as a copy has no identity to share; their records are
            // converted again at each reference.
            if (tracked && value is not null && !value.GetType().IsValueType) _done[record.Id] = value;
            return value;
        }
        catch (Exception e) when (e is not VGraphException and not OutOfMemoryException)
        {
            // the payload reader and the platform may fail in ways of their own (a reference to a record
            // never written, a member that does not fit): each is this kind, with the place and the cause
            throw new VGraphException($"cannot read the object graph at {path}: {e.Message}", e);
        }
        finally
        {
            // Removing the record on the way out lets siblings refer to the same record without
            // being taken for a cycle.
            if (tracked) _onPath.Remove(record.Id);
        }
    }

    // ---- classes ----

    private object? ReadClass(ClassRecord cls, Type expected, string path, int depth)
    {
        var type = Resolve(cls.TypeName, expected, path);
        if (type.IsEnum)
        {
            // An enum boxed as a record of its own keeps its number in value__, which is read as
            // the underlying type first and then turned into the enum.
            var under = Enum.GetUnderlyingType(type);
            var raw = cls.GetRawValue("value__") ?? throw Fail(path, $"enumeration '{type.Name}' without a value");
            return Enum.ToObject(type, Convert(raw, under, path, depth + 1)!);
        }
        if (GraphTypes.Surrogates.ContainsKey(type)) return ReadSurrogate(cls, type, path);
        if (GraphTypes.IsList(type)) return ReadList(cls, type, path, depth);
        if (GraphTypes.IsDictionary(type)) return ReadDictionary(cls, type, path, depth);

        var obj = Create(type);
        // The type's own members drive the loop, so a member found only in the payload is ignored.
        // A member stored as null does overwrite the field's default.
        foreach (var (name, field) in GraphTypes.MembersOf(type))
        {
            if (!cls.HasMember(name)) continue;    // written by an older version of the record: keep the default
            var value = Convert(cls.GetRawValue(name), field.FieldType, path + "." + name, depth + 1);
            // obj must stay typed as object: for a struct it is the box, and SetValue writes into
            // that box.
            field.SetValue(obj, value);
        }
        return obj;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ConstructorInfo?> s_constructors = new();

    private static object Create(Type type)
    {
        // Records get their own field defaults from a parameterless constructor when they have one.
        var ctor = s_constructors.GetOrAdd(type, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        // Without such a constructor the object starts with zeroed fields and no initialiser runs.
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Members must have the exact stored type: a double where a float is expected fails. The last
    /// return takes whatever the branches above did not, so a type added to GraphTypes.Surrogates
    /// needs its own branch here.
    /// </summary>
    private object ReadSurrogate(ClassRecord cls, Type type, string path)
    {
        float F(string n) => cls.HasMember(n) && cls.GetRawValue(n) is float f ? f : throw Fail(path + "." + n, "missing or not a float");
        byte B(string n) => cls.HasMember(n) && cls.GetRawValue(n) is byte b ? b : throw Fail(path + "." + n, "missing or not a byte");
        if (type == typeof(Vector2)) return new Vector2(F("x"), F("y"));
        if (type == typeof(Vector3)) return new Vector3(F("x"), F("y"), F("z"));
        if (type == typeof(Quaternion)) return new Quaternion(F("x"), F("y"), F("z"), F("w"));
        if (type == typeof(Color)) return new Color(F("r"), F("g"), F("b"), F("a"));
        return new Color32(B("r"), B("g"), B("b"), B("a"));
    }

    private object ReadList(ClassRecord cls, Type type, string path, int depth)
    {
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        int size = cls.HasMember("_size") && cls.GetRawValue("_size") is int n ? n : throw Fail(path, "a list without its size");
        // _items is the list's backing array and may be longer than the list: with _size 5 and 8
        // slots, all 8 are converted and counted, and 5 are added. A missing or null array is
        // accepted only with size 0.
        var items = cls.HasMember("_items") ? Convert(cls.GetRawValue("_items"), element.MakeArrayType(), path + "._items", depth + 1) as Array : null;
        if (size < 0 || size > (items?.Length ?? 0)) throw Fail(path, $"a list of {size} items holds {items?.Length ?? 0}");
        for (int i = 0; i < size; i++) list.Add(items!.GetValue(i));
        return list;
    }

    private object ReadDictionary(ClassRecord cls, Type type, string path, int depth)
    {
        var args = type.GetGenericArguments();
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        // Absent or null pairs give an empty dictionary. Only the pairs are read, so the result
        // uses the default key comparer.
        if (!cls.HasMember("KeyValuePairs") || cls.GetRawValue("KeyValuePairs") is not ArrayRecord pairs) return dict;
        // The pairs do not pass through ReadArray, so they are counted here, before they are
        // fetched.
        CountElements(pairs, path);
        var records = Records(pairs, pairs.TypeName.IsSZArray ? typeof(object[]) : typeof(object), path);
        for (int i = 0; i < records.Length; i++)
        {
            if (records.GetValue(i) is not ClassRecord pair || !pair.HasMember("key") || !pair.HasMember("value"))
                throw Fail($"{path}[{i}]", "not a key-value pair");
            var where = $"{path}[{i}]";
            // Two levels are added, for the pair array and the pair, which Convert never sees: a
            // dictionary at depth 3 has its keys and values at 5. The dictionary's own record is
            // still in progress, so a value leading back to it is caught as a cycle.
            var key = Convert(pair.GetRawValue("key"), args[0], where + ".key", depth + 2) ?? throw Fail(where, "a pair without a key");
            if (dict.Contains(key)) throw Fail(where, $"the key '{key}' occurs twice");
            dict.Add(key, Convert(pair.GetRawValue("value"), args[1], where + ".value", depth + 2));
        }
        return dict;
    }

    // ---- arrays ----

    private object ReadArray(ArrayRecord array, Type expected, string path, int depth)
    {
        // An object place says nothing about the element type, so the payload's array type is
        // used, provided Resolve accepts it.
        if (expected == typeof(object) && array.TypeName is { IsSZArray: true } tn)
            expected = Resolve(tn, expected, path);
        if (!expected.IsArray || expected.GetArrayRank() != 1 || array.Rank != 1)
            throw Fail(path, $"an array where '{expected.FullName}' is declared");
        // Counted before any array is built, so an excessive length fails before memory is taken
        // for it.
        CountElements(array, path);
        var element = expected.GetElementType()!;
        if (GraphTypes.IsPrimitive(element) || element == typeof(string))
        {
            // These arrays are copied whole without a check per element, so the type must match
            // exactly: a stored int[] is refused where long[] is declared.
            if (!Same(array.TypeName, expected)) throw Fail(path, $"an array of '{array.TypeName.FullName}' where '{expected.FullName}' is declared");
            return array.GetArray(expected, allowNulls: true);
        }
        var records = Records(array, expected, path);
        var result = Array.CreateInstance(element, records.Length);
        for (int i = 0; i < records.Length; i++)
            result.SetValue(Convert(records.GetValue(i), element, $"{path}[{i}]", depth + 1), i);
        return result;
    }

    // Arrays of records hand out their records; the declared type only has to fit where it is asked.
    private Array Records(ArrayRecord array, Type expected, string path)
    {
        if (array is SZArrayRecord<SerializationRecord> records) return records.GetArray(allowNulls: true);
        try { return array.GetArray(expected, allowNulls: true); }
        catch (InvalidOperationException e) { throw Fail(path, e.Message); }
    }

    /// <summary>
    /// The limit covers the graph as a whole: with a maximum of 1000, a first array of 600 passes
    /// and a second of 600 fails, as the total is 1200.
    /// </summary>
    private void CountElements(ArrayRecord array, string path)
    {
        long n = 1;
        foreach (var l in array.Lengths) n *= l;
        _elements += n;
        if (n > _maxElements || _elements > _maxElements)
            throw Fail(path, $"an array of {n} elements; at most {_maxElements} elements are read in one graph");
    }

    // ---- types ----

    /// <summary>The type a record may become at a place that declares <paramref name="expected"/>.</summary>
    private Type Resolve(TypeName name, Type expected, string path)
    {
        var found = Find(name, expected);
        if (found is null) throw Fail(path, $"the type '{Canonical(name)}' is not allowed here ('{expected.FullName}' is declared)");
        // A name can match a declared or allowed type that is itself abstract, which could not be
        // instantiated.
        if (found.IsAbstract || found.IsInterface) throw Fail(path, $"the type '{found.FullName}' is abstract: a stored object is always of a concrete type");
        return found;
    }

    private Type? Find(TypeName name, Type expected)
    {
        // The declared type needs no entry in _allowed; the list matters where a place declares a
        // base type, an interface or object.
        if (Same(name, expected) && Storable(expected)) return expected;
        foreach (var t in _allowed)
            if (Same(name, t) && expected.IsAssignableFrom(t) && Storable(t)) return t;
        // the engine's vector, rotation and colour values are plain numbers: readable wherever they fit
        foreach (var t in GraphTypes.Surrogates.Keys)
            if (Same(name, t) && expected.IsAssignableFrom(t)) return t;
        return null;
    }

    /// <summary>
    /// Lists the kinds of type this reader can build; an allowed type outside them is still
    /// refused.
    /// </summary>
    private static bool Storable(Type t)
        => t.IsEnum || t.IsArray || GraphTypes.IsPrimitive(t) || t == typeof(string) || GraphTypes.IsList(t)
           || GraphTypes.IsDictionary(t) || GraphTypes.Surrogates.ContainsKey(t) || GraphTypes.IsRecord(t);

    // Records of one class share their type name, so its text is worked out once per payload.
    private readonly Dictionary<TypeName, string> _names = new(ReferenceEqualityComparer.Instance);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_typeNames = new();

    private bool Same(TypeName name, Type t)
    {
        if (!_names.TryGetValue(name, out var text)) _names[name] = text = Canonical(name);
        return text == s_typeNames.GetOrAdd(t, static x => Canonical(x));
    }

    /// <summary>A type's name without library names, so that names written by other builds compare equal.</summary>
    internal static string Canonical(Type t)
    {
        if (t.IsArray) return Canonical(t.GetElementType()!) + "[]";
        // The text is built by hand because FullName would include the library names of the
        // arguments. Dictionary<string, int> gives
        // System.Collections.Generic.Dictionary`2[[System.String],[System.Int32]].
        if (t.IsConstructedGenericType)
            return t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", t.GetGenericArguments().Select(a => "[" + Canonical(a) + "]")) + "]";
        return t.FullName ?? t.Name;
    }

    /// <summary>
    /// Must write the same text as the overload for Type, since Same compares the two; a change to
    /// the format belongs in both.
    /// </summary>
    internal static string Canonical(TypeName n)
    {
        if (n.IsSZArray) return Canonical(n.GetElementType()) + "[]";
        if (n.IsArray) return Canonical(n.GetElementType()) + "[" + new string(',', n.GetArrayRank() - 1) + "]";
        if (n.IsConstructedGenericType)
            return n.GetGenericTypeDefinition().FullName + "[" + string.Join(",", n.GetGenericArguments().Select(a => "[" + Canonical(a) + "]")) + "]";
        return n.FullName;
    }


}
