/*
 * Finds types by name, answers questions about types, and copies objects through reflection. The
 * lookups try the runtime's own resolution first and then search the loaded assemblies, by full or
 * by short name; only GetGlobalType remembers its results, in the static fields. Clone makes new
 * objects and DataCopy writes into existing ones, and both walk the fields that AllFields lists.
 */
using System.Collections;
using System.Reflection;
using Nestling.Engine;

namespace Vexa;

// Types and reflection.
public static partial class VUtil
{
    private static readonly Dictionary<string, Type> s_typeCache = new();
    /// <summary>
    /// Filled the first time GetGlobalType fails to resolve a name directly, then kept: it lists
    /// the assemblies loaded at that moment.
    /// </summary>
    private static List<string>? s_assemblyNames;

    public static Type? GetType(string type_name)
    {
        if (string.IsNullOrEmpty(type_name))
        {
            VLogger.WriteError("[ERROR] type_name is null.");
            return null;
        }
        // The runtime's lookup also understands assembly-qualified names; for a bare name it
        // covers only the calling assembly and the core library, hence the search through the
        // others.
        return Type.GetType(type_name, throwOnError: false) ?? FindType(type_name);
    }

    public static Type? StringToType(string type_name) => GetType(type_name);

    /// <summary>The type of that full name from the first loaded assembly (in load order) that has it.</summary>
    public static Type? FindType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetType(typeName, throwOnError: false) is { } t) return t;
        return null;
    }

    /// <summary>
    /// The same two steps as GetType, but an empty name gives null without a log line.
    /// </summary>
    public static Type? OldGetType(string typeName)
        => string.IsNullOrEmpty(typeName) ? null : Type.GetType(typeName, throwOnError: false) ?? FindType(typeName);

    /// <summary>
    /// Name carries no type arguments, so a List of int leads to the open List`1 definition.
    /// </summary>
    public static Type? MakeGenericTypeName(Type type) => OldGetType(type.Namespace + "." + type.Name);

    /// <summary>Looked up once per name, then remembered for the run.</summary>
    public static Type? GetGlobalType(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_typeCache.TryGetValue(name, out var cached)) return cached;
        var t = Type.GetType(name, throwOnError: false);
        if (t is null)
        {
            s_assemblyNames ??= AppDomain.CurrentDomain.GetAssemblies().Select(a => a.FullName!).ToList();
            foreach (var an in s_assemblyNames)
                if ((t = Type.GetType(name + "," + an, throwOnError: false)) is not null) break;
        }
        // Only hits are stored, so a name that wasn't found is searched for again on the next
        // call.
        if (t is not null) s_typeCache[name] = t;
        return t;
    }

    public static Type? NameToType(string typeName)
        => string.IsNullOrEmpty(typeName) ? null : Type.GetType(typeName, throwOnError: false) ?? FindTypeByName(typeName);

    /// <summary>The first type of any loaded assembly whose short name is the given one.</summary>
    public static Type? FindTypeByName(string typeName)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly can't be loaded, the exception still carries the
            // others, with null in the gaps.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            // Several types may share a short name; the assembly order decides which one is
            // returned.
            foreach (var t in types)
                if (t.Name == typeName) return t;
        }
        return null;
    }

    /// <summary>
    /// The type's full name; for names of the framework's own scene-object kinds the framework's
    /// namespace is replaced by the engine's, so stored names point at the engine's types.
    /// </summary>
    public static string TypeToString(Type type)
    {
        // FullName is null for generic type parameters, for instance.
        var name = type.FullName ?? type.Name;
        const string framework = nameof(Vexa);
        var engine = typeof(GameObject).Namespace!;
        foreach (var kind in new[] { nameof(GameObject), "Behaviour", nameof(Component), nameof(Transform) })
        {
            // The test is for contained text, so it also matches longer names that start with a
            // kind, and type arguments inside a generic name. The replacement then covers each
            // occurrence of the framework's name.
            if (name.Contains(framework + "." + kind, StringComparison.Ordinal))
                return name.Replace(framework, engine, StringComparison.Ordinal);
        }
        return name;
    }

    public static Type? GetCollectionType(Type type)
    {
        if (!type.IsGenericType) return type.IsArray ? type.GetElementType() : null;
        var args = type.GetGenericArguments();
        // A single type argument is taken as the element type without checking that the type is a
        // collection, so a nullable int gives int.
        if (args.Length == 1) return args[0];
        // With several arguments the sequence interface decides: a Dictionary of string to int
        // gives KeyValuePair of string and int.
        var seq = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        return seq?.GetGenericArguments()[0];
    }

    /// <summary>
    /// Unlike Type.IsSubclassOf, the type itself counts too; implemented interfaces don't.
    /// </summary>
    public static bool IsSubclassOf(object obj, Type parent_type)
        => obj is not null && (obj.GetType() == parent_type || obj.GetType().IsSubclassOf(parent_type));

    public static bool IsSubclassOf<T>(object obj) => IsSubclassOf(obj, typeof(T));

    /// <summary>
    /// True in either direction, so a base and its derived type match whichever comes first, while
    /// two siblings don't.
    /// </summary>
    public static bool IsSameType(Type t1, Type t2) => t1.IsAssignableFrom(t2) || t2.IsAssignableFrom(t1);

    public static bool IsSameType(object obj1, object obj2) => IsSameType(obj1.GetType(), obj2.GetType());

    public static bool IsSameType<T>(object obj, bool exactType = false)
        => exactType ? obj.GetType() == typeof(T) : IsSameType(obj.GetType(), typeof(T));

    /// <summary>The member of that exact (case-sensitive) name, or null.</summary>
    public static object? ParseEnum(Type type, string str_enum)
    {
        if (string.IsNullOrEmpty(str_enum) || !type.IsEnum) return null;
        // Enum.Parse would also accept numeric text such as "3"; checking the names first turns
        // that into null.
        return Enum.GetNames(type).Contains(str_enum, StringComparer.Ordinal) ? Enum.Parse(type, str_enum, ignoreCase: false) : null;
    }

    public static T ParseEnum<T>(string str_enum, T defaultValue = default) where T : struct, Enum
        => ParseEnum(typeof(T), str_enum) is T t ? t : defaultValue;

    /// <summary>
    /// Creates a value of the property's type but doesn't assign it to anything. A concrete class
    /// without a parameterless constructor, such as string, makes the creation throw.
    /// </summary>
    public static object? CreatePropertyInstance(Type type, string property_name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Going up level by level finds private properties of base classes, which a lookup on
            // the derived type leaves out.
            var p = t.GetProperty(property_name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p is null) continue;
            // Covers interfaces as well, since they count as abstract.
            if (p.PropertyType.IsAbstract) return null;
            return Activator.CreateInstance(p.PropertyType, nonPublic: true);
        }
        return null;
    }

    public static KeyValuePair<K, U> MakePair<K, U>(K key, U value) => new(key, value);

    public static KeyValuePair<K, U> MakePair<K, U>() => new(default!, default!);

    public static KeyValuePair<string, U> MakePair<U>(string key) where U : new() => new(key, new U());

    // ---- copies ----

    private const BindingFlags AllInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A deep copy of lists, arrays and maps; records come back as new objects whose field values are
    /// shared with the source; objects with a clone operation of their own use it.
    /// </summary>
    public static T? CloneProcedure<T>(T? obj) => (T?)Clone(obj);

    /// <summary>
    /// The order of the cases matters. Arrays are also IList and ICloneable, but a fixed-size list
    /// refuses Add and an array's own Clone is shallow, so they come first. Immutable values are
    /// returned as they are.
    /// </summary>
    private static object? Clone(object? obj)
    {
        if (obj is null) return null;
        var type = obj.GetType();
        if (type.IsPrimitive || type.IsEnum || obj is string || obj is decimal) return obj;
        switch (obj)
        {
            case Array array:
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Clone(array.GetValue(i)), i);
                return copy;
            }
            case IDictionary map:
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                // Keys are shared with the source; only the values are cloned.
                foreach (DictionaryEntry e in map) copy.Add(e.Key, Clone(e.Value));
                return copy;
            }
            case IList list:
            {
                var copy = (IList)Activator.CreateInstance(type)!;
                foreach (var e in list) copy.Add(Clone(e));
                return copy;
            }
            case ICloneable cloneable:
                return cloneable.Clone();
        }
        if (type.IsClass || type.IsValueType)
        {
            // A class without a parameterless constructor of any visibility gives null, so such an
            // element becomes null in a cloned list. Structures can be created without one and
            // skip the test.
            if (type.IsClass && type.GetConstructor(AllInstance, Type.EmptyTypes) is null) return null;
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in AllFields(type))
            {
                var v = f.GetValue(obj);
                // A null in the source is not written, so the copy keeps what its constructor set
                // there.
                if (v is not null) f.SetValue(copy, v);
            }
            return copy;
        }
        return null;
    }

    /// <summary>
    /// Despite its name, copiedObject is the target and obj the source. Field values go through
    /// Clone, so lists and arrays in them are not shared, unlike in a record made by Clone itself.
    /// </summary>
    public static void DataCopy(object copiedObject, object? obj)
    {
        if (obj is null || copiedObject is null) return;
        var target = copiedObject.GetType();
        if (target.IsPrimitive || target.IsEnum || copiedObject is string) return;
        if (copiedObject is Array dst)
        {
            if (obj is not Array src) return;
            // The shorter array sets the limit: three elements into an array of two copies the
            // first two.
            for (int i = 0; i < src.Length && i < dst.Length; i++) dst.SetValue(Clone(src.GetValue(i)), i);
            return;
        }
        // The target must have the source's type or derive from it, so that it has each field
        // being set; fields it adds stay untouched.
        if (target != obj.GetType() && !target.IsSubclassOf(obj.GetType())) return;
        foreach (var f in AllFields(obj.GetType()))
        {
            var v = f.GetValue(obj);
            // Null fields of the source leave the target's values in place.
            if (v is not null) f.SetValue(copiedObject, Clone(v));
        }
    }

    /// <summary>The same for a structure, which has to come back through the reference.</summary>
    public static void DataCopy<T>(ref T copiedObject, T? obj)
    {
        // Reflection changes the boxed copy of a structure, not the caller's variable, so the box
        // is unpacked back into it. For a class the box is the same object.
        object boxed = copiedObject!;
        DataCopy(boxed, obj);
        copiedObject = (T)boxed;
    }

    // Private fields of base classes too: a copy must not lose them.
    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        // DeclaredOnly lists each level's own fields, so an inherited field isn't returned twice.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(AllInstance | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
