using System.Numerics;
using System.Reflection;
using System.Runtime.Serialization;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// What the object-graph format knows of a type: its kind, the name it is stored under and, for
/// records, the members in the order the platform's formatter lists them.
/// </summary>
internal static class GraphTypes
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The engine value types stored as named members through a surrogate.</summary>
    public static readonly Dictionary<Type, string[]> Surrogates = new()
    {
        [typeof(Vector2)] = ["x", "y"],
        [typeof(Vector3)] = ["x", "y", "z"],
        [typeof(Quaternion)] = ["x", "y", "z", "w"],
        [typeof(Color)] = ["r", "g", "b", "a"],
        [typeof(Color32)] = ["r", "g", "b", "a"],
    };

    public static readonly Dictionary<Type, PrimitiveCode> Primitives = new()
    {
        [typeof(bool)] = PrimitiveCode.Boolean, [typeof(byte)] = PrimitiveCode.Byte, [typeof(char)] = PrimitiveCode.Char,
        [typeof(decimal)] = PrimitiveCode.Decimal, [typeof(double)] = PrimitiveCode.Double, [typeof(short)] = PrimitiveCode.Int16,
        [typeof(int)] = PrimitiveCode.Int32, [typeof(long)] = PrimitiveCode.Int64, [typeof(sbyte)] = PrimitiveCode.SByte,
        [typeof(float)] = PrimitiveCode.Single, [typeof(TimeSpan)] = PrimitiveCode.TimeSpan, [typeof(DateTime)] = PrimitiveCode.DateTime,
        [typeof(ushort)] = PrimitiveCode.UInt16, [typeof(uint)] = PrimitiveCode.UInt32, [typeof(ulong)] = PrimitiveCode.UInt64,
    };

    public static bool IsPrimitive(Type t) => Primitives.ContainsKey(t);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    public static bool IsDictionary(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    /// <summary>Types of the platform's core library are "system classes" and need no library record.</summary>
    public static bool IsSystem(Type t)
    {
        if (t.IsArray) return IsSystem(t.GetElementType()!);
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            return t.Assembly == typeof(object).Assembly;
        return t.Assembly == typeof(object).Assembly;
    }

    /// <summary>The library a type is stored with: the core library's old name for the platform's own.</summary>
    public static string LibraryOf(Type t)
    {
        if (t.IsArray) return LibraryOf(t.GetElementType()!);
        var name = t.Assembly == typeof(object).Assembly ? CoreLibrary : t.Assembly.FullName!;
        // Types moved out of the old core library keep the name they were first published under.
        if (t.GetCustomAttribute<System.Runtime.CompilerServices.TypeForwardedFromAttribute>() is { } from) name = from.AssemblyFullName;
        return name;
    }

    /// <summary>The stored type name: generic arguments carry their libraries, as the platform writes them.</summary>
    public static string NameOf(Type t)
    {
        if (t.IsArray) return NameOf(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.FullName!;
        var def = t.GetGenericTypeDefinition().FullName!;
        var args = t.GetGenericArguments().Select(a => "[" + NameOf(a) + ", " + LibraryOf(a) + "]");
        return def + "[" + string.Join(",", args) + "]";
    }

    /// <summary>
    /// The stored members of a record type, in the platform formatter's order: the fields the type
    /// sees (its own and inherited non-private ones) by plain name, then each base class's declared
    /// non-public fields as "Base+name". Fields marked not-serialised are left out.
    /// </summary>
    public static List<(string Name, FieldInfo Field)> MembersOf(Type t) => s_members.GetOrAdd(t, FindMembers);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, List<(string, FieldInfo)>> s_members = new();

    private static List<(string Name, FieldInfo Field)> FindMembers(Type t)
    {
        var list = new List<(string, FieldInfo)>();
        foreach (var f in t.GetFields(Fields))
            if (!f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add((f.Name, f));
        for (var b = t.BaseType; b is not null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
        {
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add((b.Name + "+" + f.Name, f));
        }
        return list;
    }

    /// <summary>A record type the graph may hold: marked serialisable, not a delegate, pointer or open generic.</summary>
    public static bool IsRecord(Type t)
        => (t.IsClass || (t.IsValueType && !t.IsPrimitive && !t.IsEnum)) && !t.IsArray && t != typeof(string)
           && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && !t.ContainsGenericParameters
           && !typeof(ISerializable).IsAssignableFrom(t);
}

/// <summary>The primitive type codes of the object-graph format.</summary>
internal enum PrimitiveCode : byte
{
    Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, SByte = 10,
    Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16, Null = 17, String = 18,
}
