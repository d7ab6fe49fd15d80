/*
 * Looks up members by name through reflection, and moves an object's declared fields or properties
 * to and from a binary stream. Lookups by name walk the base classes for fields and properties,
 * while instance methods go through a cache filled on demand. The stream half rests on two
 * type-to-method maps built once from BinaryReader and BinaryWriter, plus a counted form for byte
 * and char arrays. The stream holds values only, with no names or type marks, so writer and reader
 * must see the same members in the same sorted order; renaming, adding or retyping a member
 * changes the layout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Vexa;

/// <summary>
/// Methods, fields and properties found by name, and all fields (or properties) of an object written
/// to or read from a binary stream in name order. Main thread: the caches are not locked.
/// </summary>
public static class VReflection
{
    /// <summary>
    /// Covers inherited public and protected members, but reflection leaves out the private members
    /// of base classes; FindField and FindProperty walk the chain for that reason.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// There is no FlattenHierarchy here, so static members inherited from a base class are not
    /// found.
    /// </summary>
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Filled by FindMethod with successful lookups only. One name keeps one method, so overloads
    /// share a single entry.
    /// </summary>
    public static readonly Dictionary<Type, Dictionary<string, MethodInfo>> s_method_infos = new();
    public static readonly Dictionary<Type, MethodInfo> s_read_methods = BuildReadMethods();
    public static readonly Dictionary<Type, MethodInfo> s_write_methods = BuildWriteMethods();

    public static IReadOnlyDictionary<Type, MethodInfo> ReadMethods => s_read_methods;
    public static IReadOnlyDictionary<Type, MethodInfo> WriteMethods => s_write_methods;

    // The reader's "ReadInt32" and kin: no argument, named after the exact type they give.
    private static Dictionary<Type, MethodInfo> BuildReadMethods()
    {
        var map = new Dictionary<Type, MethodInfo>();
        // The name test picks the typed readers: ReadInt32 returns Int32 and matches, while Read()
        // also returns Int32 but is not called "ReadInt32", and ReadBytes returns Byte[] and so
        // fails too. Arrays are therefore absent from this map and get their own branch in
        // TryReadValue.
        foreach (var m in typeof(BinaryReader).GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.GetParameters().Length == 0 && m.Name == "Read" + m.ReturnType.Name)
                map.TryAdd(m.ReturnType, m);
        return map;
    }

    private static Dictionary<Type, MethodInfo> BuildWriteMethods()
    {
        var map = new Dictionary<Type, MethodInfo>();
        foreach (var m in typeof(BinaryWriter).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != "Write") continue;
            var ps = m.GetParameters();
            // Span overloads are left out because a by-ref-like value cannot be boxed for Invoke.
            // The byte[] and char[] overloads do enter the map, although the reader map has no
            // partner for them.
            if (ps.Length == 1 && !ps[0].ParameterType.IsByRefLike) map.TryAdd(ps[0].ParameterType, m);
        }
        return map;
    }

    // ---- methods ----

    public static MethodInfo? FindMethod(Type tp, string fun_name)
    {
        if (tp is null || string.IsNullOrEmpty(fun_name)) return null;
        // The cache is asked per type and name; a method inherited by two classes is cached once
        // under each.
        if (s_method_infos.TryGetValue(tp, out var byName) && byName.TryGetValue(fun_name, out var cached)) return cached;
        MethodInfo? found;
        // GetMethod throws when the name is overloaded. The fallback then takes the first overload
        // reflection lists, an order callers should not rely on.
        try { found = tp.GetMethod(fun_name, Instance); }
        catch (AmbiguousMatchException) { found = tp.GetMethods(Instance).FirstOrDefault(m => m.Name == fun_name); }
        // Misses are not remembered, so asking again for an absent name repeats the reflection
        // search.
        if (found is null) return null;
        if (!s_method_infos.TryGetValue(tp, out byName)) s_method_infos[tp] = byName = new Dictionary<string, MethodInfo>();
        byName[fun_name] = found;
        return found;
    }

    /// <summary>
    /// Null can mean a null object, no such method, a void method or a null result; ask HasMethod
    /// first where the difference matters. An exception thrown inside the method arrives wrapped in
    /// TargetInvocationException.
    /// </summary>
    public static object? InvokeMethod(object obj, string methodName, params object?[]? argus)
    {
        if (obj is null) return null;
        return FindMethod(obj.GetType(), methodName)?.Invoke(obj, argus);
    }

    public static bool HasMethod(object obj, string methodName) => obj is not null && FindMethod(obj.GetType(), methodName) is not null;

    /// <summary>
    /// Resolves overloads as FindMethod does, but searches afresh on each call instead of using the
    /// cache.
    /// </summary>
    public static MethodInfo? FindStaticMethod(Type type, string method_name)
    {
        if (type is null || string.IsNullOrEmpty(method_name)) return null;
        try { return type.GetMethod(method_name, Static); }
        catch (AmbiguousMatchException) { return type.GetMethods(Static).FirstOrDefault(m => m.Name == method_name); }
    }

    public static bool HasStaticMethod(Type type, string method_name) => FindStaticMethod(type, method_name) is not null;

    /// <summary>
    /// Null means the method was not found; an empty array means it takes no parameters.
    /// </summary>
    public static Type[]? GetMethodParameterTypes(Type tp, string fun_name) => GetMethodParameterTypes(FindMethod(tp, fun_name));

    public static Type[]? GetMethodParameterTypes(MethodInfo? mi) => mi?.GetParameters().Select(p => p.ParameterType).ToArray();

    public static string GetParamName(MethodInfo? method, int index)
    {
        if (method is null) return "";
        var ps = method.GetParameters();
        return index >= 0 && index < ps.Length ? ps[index].Name ?? "" : "";
    }

    /// <summary>The name of the method that called the method asking.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static string GetCurrentMethodName() => GetCurrentMethodCore()?.Name ?? "";

    /// <summary>
    /// If A calls B and B calls this, the frames are helper, this method, B, A, and the result is
    /// A. Inlining would remove a frame and shift the fixed index, hence the attribute. Null when
    /// the stack is too shallow.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static MethodBase? GetCurrentMethod() => GetCurrentMethodCore();

    // Frame 0 is this helper, 1 the public entry, 2 the method that asks, 3 its caller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static MethodBase? GetCurrentMethodCore() => new StackTrace(false).GetFrame(3)?.GetMethod();

    // ---- members ----

    public static FieldInfo[] FindAllFields(object target) => target is null ? [] : TypeOf(target).GetFields(Instance);

    public static PropertyInfo[] FindAllProperties(object target) => target is null ? [] : TypeOf(target).GetProperties(Instance);

    public static MemberInfo[] FindAllMembers(object target) => target is null ? [] : TypeOf(target).GetMembers(Instance);

    public static MemberInfo[] FindAllStaticMembers(object target) => target is null ? [] : TypeOf(target).GetMembers(Static);

    public static MemberInfo[] FindAllMembers(object target, bool fields, bool properties, bool methods)
        => Keep(FindAllMembers(target), fields, properties, methods);

    public static MemberInfo[] FindAllStaticMembers(object target, bool fields, bool properties, bool methods)
        => Keep(FindAllStaticMembers(target), fields, properties, methods);

    /// <summary>
    /// Constructors, events and nested types match none of the three flags and drop out. Property
    /// accessors are methods to reflection, so get_ and set_ entries come through with the methods
    /// flag.
    /// </summary>
    private static MemberInfo[] Keep(MemberInfo[] members, bool fields, bool properties, bool methods)
        => members.Where(m => (fields && m is FieldInfo) || (properties && m is PropertyInfo) || (methods && m is MethodInfo)).ToArray();

    // A type passed as the target means its own members (static lookups are asked that way).
    private static Type TypeOf(object target) => target as Type ?? target.GetType();

    public static object? GetFieldValue(object? target, string fieldName, object? default_value)
    {
        if (target is null) return default_value;
        var f = FindField(target.GetType(), fieldName);
        return f is null ? default_value : f.GetValue(target);
    }

    /// <summary>
    /// The value must already be a T, as nothing is converted: an int field asked for as long gives
    /// the default, and so does a field holding null.
    /// </summary>
    public static T? GetFieldValue<T>(object? target, string fieldName, T? default_value = default)
        => GetFieldValue(target, fieldName, (object?)default_value) is T t ? t : default_value;

    /// <summary>
    /// The default stands in for a null target, a missing property or one without a getter; a
    /// property whose value is null gives null.
    /// </summary>
    public static object? GetPropertyValue(object? target, string prop_name, object? default_value)
    {
        if (target is null) return default_value;
        var p = FindProperty(target.GetType(), prop_name);
        return p is null || p.GetMethod is null ? default_value : p.GetValue(target);
    }

    public static T? GetPropertyValue<T>(object? target, string prop_name, T? default_value = default)
        => GetPropertyValue(target, prop_name, (object?)default_value) is T t ? t : default_value;

    public static void SetFieldValue(object? target, string fieldName, object? value)
    {
        if (target is null) return;
        FindField(target.GetType(), fieldName)?.SetValue(target, value);
    }

    public static void SetPropertyValue(object? target, string prop_name, object? value)
    {
        if (target is null) return;
        var p = FindProperty(target.GetType(), prop_name);
        // Private setters count as well. FindProperty returns the property from its declaring
        // class, where a base class's private setter is still visible.
        if (p?.SetMethod is not null) p.SetValue(target, value);
    }

    // Private members of base classes count as the object's own for lookups by name.
    private static FieldInfo? FindField(Type type, string name)
    {
        // Starts at the object's own class, so a field that hides a base field of the same name
        // wins.
        for (var t = type; t is not null; t = t.BaseType)
            if (t.GetField(name, Instance | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Filtering the list by hand passes over indexers, which could not be read without
            // index arguments.
            var p = t.GetProperties(Instance | BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == name && x.GetIndexParameters().Length == 0);
            if (p is not null) return p;
        }
        return null;
    }

    // ---- binary values ----

    public static bool HasReadMethod(Type tp) => tp is not null && s_read_methods.ContainsKey(tp);

    /// <summary>
    /// For a type without a reader this gives null and consumes nothing from the stream.
    /// </summary>
    public static object? Read(BinaryReader reader, Type tp)
        => s_read_methods.TryGetValue(tp, out var m) ? m.Invoke(reader, null) : null;

    public static bool HasWriteMethod(Type tp) => tp is not null && s_write_methods.ContainsKey(tp);

    /// <summary>
    /// False means nothing was written. Arrays passed here go out raw, without the count that
    /// WriteValue puts in front.
    /// </summary>
    public static bool Write(BinaryWriter writer, Type tp, object? value)
    {
        if (!s_write_methods.TryGetValue(tp, out var m)) return false;
        m.Invoke(writer, [value]);
        return true;
    }

    /// <summary>
    /// Writes every field the object's class declares, in name order. Byte and char arrays carry a
    /// 32-bit count before their elements so that <see cref="ReadAllFields"/> can read them back.
    /// </summary>
    public static void WriteAllFields(BinaryWriter writer, object? ob)
    {
        if (ob is null) return;
        ArgumentNullException.ThrowIfNull(writer);
        // DeclaredOnly leaves inherited fields out, while the hidden backing fields of
        // auto-properties are included.
        foreach (var f in SortedByName(ob.GetType().GetFields(Instance | BindingFlags.DeclaredOnly)))
        {
            // Checked field by field, so fields earlier in name order are already in the stream
            // when this throws.
            if (!HasWriteMethod(f.FieldType))
                throw new InvalidOperationException("Failed to find write method for type " + f.FieldType.Name);
            WriteValue(writer, f.FieldType, f.GetValue(ob));
        }
    }

    /// <summary>
    /// Reads the fields in the order <see cref="WriteAllFields"/> wrote them. A field the writer could
    /// write but no reader exists for (byte and char arrays) is read back as a length-prefixed array,
    /// the way the writer's own array form is undone: skipping it would misread every later field.
    /// </summary>
    public static void ReadAllFields(BinaryReader reader, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(reader);
        foreach (var f in SortedByName(target.GetType().GetFields(Instance | BindingFlags.DeclaredOnly)))
        {
            // A type without a reader consumes no bytes and leaves the field as it was.
            if (TryReadValue(reader, f.FieldType, out var value)) f.SetValue(target, value);
        }
    }

    public static void WriteAllProperties(BinaryWriter writer, object? ob)
    {
        if (ob is null) return;
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var p in SortedByName(ob.GetType().GetProperties(Instance | BindingFlags.DeclaredOnly)))
        {
            // Unlike WriteAllFields, unsupported types are passed over silently. ReadAllProperties
            // repeats this same test, and the two must change together.
            if (p.GetMethod is null || p.GetIndexParameters().Length != 0 || !CanRead(p.PropertyType)) continue;
            WriteValue(writer, p.PropertyType, p.GetValue(ob));
        }
    }

    public static void ReadAllProperties(BinaryReader reader, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(reader);
        foreach (var p in SortedByName(target.GetType().GetProperties(Instance | BindingFlags.DeclaredOnly)))
        {
            // The writer wrote every readable property with a getter; read the same ones so the stream
            // stays aligned, and store only where a setter exists.
            if (p.GetMethod is null || p.GetIndexParameters().Length != 0 || !CanRead(p.PropertyType)) continue;
            // The read stands first in the condition so that the bytes of a property without a
            // setter are still consumed.
            if (TryReadValue(reader, p.PropertyType, out var value) && p.SetMethod is not null) p.SetValue(target, value);
        }
    }

    private static bool CanRead(Type t) => s_read_methods.ContainsKey(t) || t == typeof(byte[]) || t == typeof(char[]);

    // Arrays go as a 32-bit count and their elements, so that they can be read back.
    private static void WriteValue(BinaryWriter writer, Type t, object? value)
    {
        // A null array is written as count 0 and comes back empty, not null. Three bytes take 4 +
        // 3 = 7 bytes in the stream.
        if (t == typeof(byte[])) { var b = (byte[]?)value ?? []; writer.Write(b.Length); writer.Write(b); }
        else if (t == typeof(char[])) { var c = (char[]?)value ?? []; writer.Write(c.Length); writer.Write(c); }
        else Write(writer, t, value);
    }

    private static bool TryReadValue(BinaryReader reader, Type t, out object? value)
    {
        if (t == typeof(byte[])) { value = reader.ReadBytes(ReadCount(reader)); return true; }
        if (t == typeof(char[])) { value = reader.ReadChars(ReadCount(reader)); return true; }
        if (s_read_methods.TryGetValue(t, out var m)) { value = m.Invoke(reader, null); return true; }
        value = null;
        return false;
    }

    private static int ReadCount(BinaryReader reader)
    {
        int n = reader.ReadInt32();
        // Checking the count before the array is read stops a damaged one from asking for a huge
        // array: a count of 10 with 6 bytes left is refused. A stream that cannot seek has no
        // known length, so only negative counts are caught there.
        long left = reader.BaseStream.CanSeek ? reader.BaseStream.Length - reader.BaseStream.Position : long.MaxValue;
        if (n < 0 || n > left) throw new InvalidDataException($"array length {n} at byte {reader.BaseStream.Position - 4} does not fit the stream");
        return n;
    }

    /// <summary>Members in invariant-culture, case-sensitive name order (a shell sort, gaps 1, 4, 13, 40 …).</summary>
    public static T[] SortedByName<T>(T[] members) where T : MemberInfo
    {
        // Sorts a copy, leaving the caller's array in its order.
        var a = (T[])members.Clone();
        // A fixed culture keeps the order, and with it the stream layout, independent of the
        // user's regional settings.
        var cmp = CultureInfo.InvariantCulture.CompareInfo;
        int h = 1;
        while (h < a.Length / 3) h = 3 * h + 1;
        // For 20 members the gap grows 1, 4, 13 and stops, since 13 is not below 20 / 3 = 6; the
        // passes then use 13, 4 and 1, and 1 / 3 = 0 ends the loop. The last pass, with gap 1, is
        // a plain insertion sort that settles the final order.
        for (; h >= 1; h /= 3)
        {
            for (int i = h; i < a.Length; i++)
            {
                for (int j = i; j >= h && cmp.Compare(a[j].Name, a[j - h].Name, CompareOptions.None) < 0; j -= h)
                    (a[j], a[j - h]) = (a[j - h], a[j]);
            }
        }
        return a;
    }
}
