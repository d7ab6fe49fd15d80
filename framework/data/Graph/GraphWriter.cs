using System.Collections;
using System.Globalization;
using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Writes one object graph in the published object-graph binary format, the way the platform's
/// formatter laid it out: a header, the libraries the graph's types come from, the root record, then
/// every object it refers to (each once, by reference; values and strings in place), and the end
/// record. Records of one class after the first reuse its member description. A first pass over the
/// graph refuses cycles, nesting beyond the cap and types the format has no form for here (anything but
/// primitives, strings, enumerations, single arrays, lists, dictionaries, the engine's vector, rotation
/// and colour values, and serialisable records of those), naming the place.
/// </summary>
internal sealed class GraphWriter
{
    private readonly BinaryWriter _w;
    private readonly int _maxDepth;
    private readonly Dictionary<string, int> _libraries = new();
    private readonly Dictionary<Type, int> _metadata = new();
    private readonly HashSet<object> _onPath = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _checked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Value, int Id)> _pending = new();
    private readonly List<string> _path = new();
    private readonly List<string> _objectLibraries = new();
    private readonly HashSet<Type> _noted = new();
    private int _nextId;

    public GraphWriter(Stream stream, int maxDepth)
    {
        // The stream stays the caller's: it is left open, which is why WriteGraph ends with a
        // flush instead of disposing the writer.
        _w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        _maxDepth = maxDepth;
    }

    public void WriteGraph(object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        int rootId = _nextId = 1;
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        _path.Add(graph.GetType().Name);
        Check(graph, 0);
        _path.Clear();
        // Libraries of the types the root's class can reach, and of the values found in members declared
        // as object, go first: the safe reader wants each library before the record that uses it.
        foreach (var lib in LibrariesReachableFrom(graph.GetType())) Library(lib);
        foreach (var lib in _objectLibraries) Library(lib);
        _ids[graph] = rootId;
        WriteRecord(graph, graph.GetType(), 0, rootId);
        while (_pending.Count > 0)
        {
            var (value, id) = _pending.Dequeue();
            WriteRecord(value, value.GetType(), 0, id);
        }
        _w.Write((byte)11);
        _w.Flush();
    }

    private int NewId() => ++_nextId;

    /// <summary>
    /// Writes the library record at the current stream position on first use and only looks up the
    /// id afterwards. A first call must therefore fall between records, not inside a half-written
    /// one.
    /// </summary>
    private int Library(string name)
    {
        if (_libraries.TryGetValue(name, out var id)) return id;
        id = NewId();
        _w.Write((byte)12);
        _w.Write(id);
        _w.Write(name);
        _libraries[name] = id;
        return id;
    }

    private string Where => string.Join(".", _path);

    private VGraphException Fail(string what) => new($"cannot write the object graph at {Where}: {what}");

    // ---- member values ----

    /// <summary>A member's value as its declared type asks: raw for primitives, a record otherwise.</summary>
    private void WriteMember(object? value, Type declared, int depth)
    {
        // The class or array header has already announced a primitive's type, so the bare value
        // follows with no record byte. An int field holding 5 is just four bytes.
        if (GraphTypes.IsPrimitive(declared)) { WritePrimitive(value!, declared); return; }
        if (value is null) { _w.Write((byte)10); return; }
        // A header says no more than "object" for such a member, so the value brings its own type
        // code: an int 5 here is the byte 8, the code of int, then the four bytes.
        if (declared == typeof(object) && GraphTypes.IsPrimitive(value.GetType()))
        {
            _w.Write((byte)8);
            _w.Write((byte)GraphTypes.Primitives[value.GetType()]);
            WritePrimitive(value, value.GetType());
            return;
        }
        // Objects of classes (arrays and lists too) are referred to and written after the record that
        // holds them, once each; values and strings go in place.
        if (value is not string && !value.GetType().IsValueType)
        {
            if (!_ids.TryGetValue(value, out var id))
            {
                _ids[value] = id = NewId();
                _pending.Enqueue((value, id));
            }
            _w.Write((byte)9);
            _w.Write(id);
            return;
        }
        // Strings and value types get a fresh id at each occurrence and are not entered in _ids,
        // so a string held by two members is written twice.
        WriteRecord(value, value.GetType(), depth, NewId());
    }

    private void WriteRecord(object value, Type type, int depth, int id)
    {
        if (value is string s)
        {
            _w.Write((byte)6);
            _w.Write(id);
            _w.Write(s);
            return;
        }
        if (type.IsArray) WriteArray((Array)value, type, depth, id);
        else if (GraphTypes.IsList(type)) WriteList((IList)value, type, depth, id);
        else if (GraphTypes.IsDictionary(type)) WriteDictionary((IDictionary)value, type, depth, id);
        else if (type.IsEnum) WriteEnum(value, type, id);
        else if (GraphTypes.Surrogates.TryGetValue(type, out var names)) WriteSurrogate(value, type, names, id);
        else WriteClass(value, type, depth, id);
    }

    // ---- the first pass ----

    private void Check(object? value, int depth)
    {
        if (value is null || value is string || GraphTypes.IsPrimitive(value.GetType())) return;
        if (depth > _maxDepth) throw Fail($"deeper than {_maxDepth} levels");
        var type = value.GetType();
        if (_noted.Add(type)) NoteLibrariesOf(type);
        bool tracked = !type.IsValueType;
        if (tracked && !_onPath.Add(value)) throw Fail("the graph has a cycle (an object holds itself through its members)");
        try
        {
            if (tracked && !_checked.Add(value)) return;    // shared: its members were checked where it first occurred
            if (type.IsArray)
            {
                if (type.GetArrayRank() != 1) throw Fail($"array type '{type.FullName}' has more than one dimension");
                if (GraphTypes.IsPrimitive(type.GetElementType()!)) return;
                int i = 0;
                foreach (var e in (Array)value) CheckMember(e, "[" + i++ + "]", depth);
            }
            else if (GraphTypes.IsList(type))
            {
                int i = 0;
                foreach (var e in (IList)value) CheckMember(e, "[" + i++ + "]", depth);
            }
            else if (GraphTypes.IsDictionary(type))
            {
                foreach (DictionaryEntry e in (IDictionary)value)
                {
                    CheckMember(e.Key, "[" + e.Key + "].key", depth);
                    CheckMember(e.Value, "[" + e.Key + "]", depth);
                }
            }
            else if (type.IsEnum || GraphTypes.Surrogates.ContainsKey(type)) return;
            else if (GraphTypes.IsRecord(type))
            {
                foreach (var (name, field) in GraphTypes.MembersOf(type))
                {
                    var v = field.GetValue(value);
                    if (field.FieldType == typeof(object) && v is not null)
                    {
                        if (!StorableAsObject(v.GetType()))
                        {
                            _path.Add(name);
                            throw Fail($"type '{v.GetType().FullName}' has no stored form");
                        }
                    }
                    CheckMember(v, name, depth);
                }
            }
            else throw Fail($"type '{type.FullName}' has no stored form (mark records [Serializable]; delegates, pointers and custom-serialised types are not written)");
        }
        finally
        {
            if (tracked) _onPath.Remove(value);
        }
    }

    // A value in a member declared as object (or an element of such an array) brings types the declared
    // members do not show; every type met is looked at once.
    private void NoteLibrariesOf(Type t)
    {
        foreach (var lib in LibrariesReachableFrom(t))
            if (!_objectLibraries.Contains(lib)) _objectLibraries.Add(lib);
    }

    /// <summary>What a member declared as object may hold: values the format stores with their own type.</summary>
    private static bool StorableAsObject(Type t)
        => GraphTypes.IsPrimitive(t) || t == typeof(string) || t.IsArray || t.IsEnum || GraphTypes.Surrogates.ContainsKey(t) || GraphTypes.IsRecord(t);

    private void CheckMember(object? value, string name, int depth)
    {
        _path.Add(name);
        Check(value, depth + 1);
        _path.RemoveAt(_path.Count - 1);
    }

    // ---- records with members ----

    private void WriteClass(object value, Type type, int depth, int id)
    {
        // The same list gives the header's names and the order of the values. Reused descriptions
        // rely on that order being the same for each record of the type.
        var members = GraphTypes.MembersOf(type);
        if (!TryReuse(type, id))
            WriteClassHeader(type, id, members.Select(m => (m.Name, m.Field.FieldType)).ToList());
        foreach (var (name, field) in members)
        {
            _path.Add(name);
            WriteMember(field.GetValue(value), field.FieldType, depth + 1);
            _path.RemoveAt(_path.Count - 1);
        }
    }

    private void WriteEnum(object value, Type type, int id)
    {
        var under = Enum.GetUnderlyingType(type);
        if (!TryReuse(type, id)) WriteClassHeader(type, id, [("value__", under)]);
        // A boxed enumeration does not match the integer cases of WritePrimitive, so it is first
        // converted to its underlying type, the one the header declared.
        WritePrimitive(Convert.ChangeType(value, under, CultureInfo.InvariantCulture), under);
    }

    /// <summary>
    /// The header takes its member count from names, and the values follow without markers, so
    /// names must match the values written here in number and order: four bytes for Color32, else
    /// what SurrogateFloats returns.
    /// </summary>
    private void WriteSurrogate(object value, Type type, string[] names, int id)
    {
        switch (value)
        {
            case Color32 c32:
                if (!TryReuse(type, id)) WriteClassHeader(type, id, names.Select(n => (n, typeof(byte))).ToList());
                _w.Write(c32.R); _w.Write(c32.G); _w.Write(c32.B); _w.Write(c32.A);
                return;
            default:
                if (!TryReuse(type, id)) WriteClassHeader(type, id, names.Select(n => (n, typeof(float))).ToList());
                foreach (var f in SurrogateFloats(value)) _w.Write(f);
                return;
        }
    }

    internal static float[] SurrogateFloats(object value) => value switch
    {
        Vector2 v => [v.X, v.Y],
        Vector3 v => [v.X, v.Y, v.Z],
        Quaternion q => [q.X, q.Y, q.Z, q.W],
        Color c => [c.R, c.G, c.B, c.A],
        _ => throw new ArgumentException("not a surrogate value", nameof(value)),
    };

    private void WriteList(IList list, Type type, int depth, int id)
    {
        var element = type.GetGenericArguments()[0];
        var itemsType = element.MakeArrayType();
        if (!TryReuse(type, id))
            WriteClassHeader(type, id, [("_items", itemsType), ("_size", typeof(int)), ("_version", typeof(int))]);
        // The items are copied to an array of exactly Count elements, leaving out spare capacity.
        // That array is a new object, so WriteMember queues it: a list of three ints is a
        // reference, then 3, then 0, and the ints follow in a later record.
        var items = Array.CreateInstance(element, list.Count);
        list.CopyTo(items, 0);
        WriteMember(items, itemsType, depth + 1);
        _w.Write(list.Count);
        _w.Write(0);
    }

    private void WriteDictionary(IDictionary dict, Type type, int depth, int id)
    {
        var args = type.GetGenericArguments();
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        // The name is built from the key type alone and carries its library inside the text, so
        // the comparer record needs no library id.
        var comparerName = "System.Collections.Generic.GenericEqualityComparer`1[[" + GraphTypes.NameOf(args[0]) + ", " + GraphTypes.LibraryOf(args[0]) + "]]";
        if (!TryReuse(type, id))
        {
            WriteClassHeader(type, id,
                [("Version", typeof(int)), ("Comparer", typeof(object)), ("HashSize", typeof(int)), ("KeyValuePairs", pairType.MakeArrayType())]);
        }
        // The values from here on must keep the order of the four names in the header: Version,
        // Comparer, HashSize, KeyValuePairs.
        _w.Write(0);
        // The comparer: a system class without members.
        _w.Write((byte)4);
        _w.Write(NewId());
        _w.Write(comparerName);
        _w.Write(0);
        _w.Write(dict.Count);
        var pairs = Array.CreateInstance(pairType, dict.Count);
        int i = 0;
        // The pairs are value types, so they are written in place inside the array's record; the
        // first one brings the description and the rest reuse it.
        foreach (DictionaryEntry e in dict) pairs.SetValue(Activator.CreateInstance(pairType, e.Key, e.Value), i++);
        WriteMember(pairs, pairType.MakeArrayType(), depth + 1);
    }

    private bool TryReuse(Type type, int id)
    {
        if (!_metadata.TryGetValue(type, out var meta)) return false;
        _w.Write((byte)1);
        _w.Write(id);
        _w.Write(meta);
        return true;
    }

    private void WriteClassHeader(Type type, int id, List<(string Name, Type Type)> members, bool remember = true)
    {
        bool system = GraphTypes.IsSystem(type);
        // Library records must be out before the class record's first byte. Once they are, the
        // Library calls made by WriteAdditionalInfo find their ids and write nothing into the
        // middle of this record.
        int libId = system ? 0 : Library(GraphTypes.LibraryOf(type));
        foreach (var (_, t) in members) EnsureLibrary(t);
        _w.Write(system ? (byte)4 : (byte)5);
        _w.Write(id);
        _w.Write(GraphTypes.NameOf(type));
        _w.Write(members.Count);
        foreach (var (n, _) in members) _w.Write(n);
        // All kinds come first and only then all the additional details, not kind and detail
        // member by member.
        foreach (var (_, t) in members) _w.Write((byte)BinaryTypeOf(t));
        foreach (var (_, t) in members) WriteAdditionalInfo(t);
        if (!system) _w.Write(libId);
        if (remember) _metadata[type] = id;
    }

    private void EnsureLibrary(Type t)
    {
        if (BinaryTypeOf(t) == 4) Library(GraphTypes.LibraryOf(t));
    }

    /// <summary>The format's member kinds: primitive, string, object, system class, class, and three array kinds.</summary>
    private static int BinaryTypeOf(Type t)
    {
        if (GraphTypes.IsPrimitive(t)) return 0;
        if (t == typeof(string)) return 1;
        if (t == typeof(object)) return 2;
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType()!;
            if (e == typeof(object)) return 5;
            if (e == typeof(string)) return 6;
            if (GraphTypes.IsPrimitive(e)) return 7;
        }
        return GraphTypes.IsSystem(t) ? 3 : 4;
    }

    /// <summary>
    /// Adds what the kind byte leaves open: the primitive's code, or a class name with its library
    /// id if it is not a system class. Kinds 1, 2, 5 and 6 say everything themselves and add
    /// nothing.
    /// </summary>
    private void WriteAdditionalInfo(Type t)
    {
        switch (BinaryTypeOf(t))
        {
            case 0: _w.Write((byte)GraphTypes.Primitives[t]); break;
            case 7: _w.Write((byte)GraphTypes.Primitives[t.GetElementType()!]); break;
            case 3: _w.Write(GraphTypes.NameOf(t)); break;
            case 4: _w.Write(GraphTypes.NameOf(t)); _w.Write(Library(GraphTypes.LibraryOf(t))); break;
        }
    }

    // ---- arrays ----

    private void WriteArray(Array array, Type type, int depth, int id)
    {
        var element = type.GetElementType()!;
        int n = array.Length;
        if (GraphTypes.IsPrimitive(element))
        {
            _w.Write((byte)15);
            _w.Write(id);
            _w.Write(n);
            _w.Write((byte)GraphTypes.Primitives[element]);
            if (element == typeof(byte)) _w.Write((byte[])array);
            else foreach (var v in array) WritePrimitive(v!, element);
            return;
        }
        if (element == typeof(string))
        {
            _w.Write((byte)17);
            _w.Write(id);
            _w.Write(n);
        }
        else if (element == typeof(object))
        {
            _w.Write((byte)16);
            _w.Write(id);
            _w.Write(n);
        }
        else WriteArrayHeader(id, n, element);
        for (int i = 0; i < n; i++)
        {
            _path.Add("[" + i + "]");
            WriteMember(array.GetValue(i), element, depth + 1);
            _path.RemoveAt(_path.Count - 1);
        }
    }

    private void WriteArrayHeader(int id, int length, Type element)
    {
        // As with classes, a library record for the element type has to precede the array record,
        // not land inside it.
        EnsureLibrary(element);
        _w.Write((byte)7);
        _w.Write(id);
        _w.Write((byte)0);    // a single array
        _w.Write(1);          // rank
        _w.Write(length);
        _w.Write((byte)BinaryTypeOf(element));
        WriteAdditionalInfo(element);
    }

    // ---- primitives ----

    private void WritePrimitive(object value, Type t)
    {
        switch (value)
        {
            case bool b: _w.Write(b); break;
            case byte b: _w.Write(b); break;
            case sbyte b: _w.Write(b); break;
            case char c: _w.Write(c); break;
            case short v: _w.Write(v); break;
            case ushort v: _w.Write(v); break;
            case int v: _w.Write(v); break;
            case uint v: _w.Write(v); break;
            case long v: _w.Write(v); break;
            case ulong v: _w.Write(v); break;
            case float v: _w.Write(v); break;
            case double v: _w.Write(v); break;
            case decimal v: _w.Write(v.ToString(CultureInfo.InvariantCulture)); break;
            case TimeSpan v: _w.Write(v.Ticks); break;
            // Ticks stay below 2^62, which leaves the top two bits for the kind: Utc (1) sets bit
            // 62, and Local (2) sets bit 63, making the number negative.
            case DateTime v: _w.Write(v.Ticks | ((long)v.Kind << 62)); break;
            default: throw Fail($"value of type '{value?.GetType().FullName}' where '{t.FullName}' was declared");
        }
    }

    // ---- libraries ----

    private static IEnumerable<string> LibrariesReachableFrom(Type root)
    {
        var seen = new HashSet<Type>();
        var libs = new List<string>();
        var stack = new Stack<Type>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!seen.Add(t) || GraphTypes.IsPrimitive(t) || t == typeof(string) || t == typeof(object)) continue;
            if (t.IsArray) { stack.Push(t.GetElementType()!); continue; }
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) stack.Push(a);
            if (!GraphTypes.IsSystem(t))
            {
                var lib = GraphTypes.LibraryOf(t);
                if (!libs.Contains(lib)) libs.Add(lib);
            }
            // A list's own fields are not followed; its element type was already pushed as a
            // generic argument.
            if (GraphTypes.IsRecord(t) && !GraphTypes.IsList(t) && !GraphTypes.Surrogates.ContainsKey(t))
                foreach (var (_, f) in GraphTypes.MembersOf(t)) stack.Push(f.FieldType);
        }
        return libs;
    }
}
