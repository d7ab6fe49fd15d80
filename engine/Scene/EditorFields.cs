using System.Collections.Concurrent;
using System.Reflection;

namespace Nestling.Engine;

/// <summary>One editor field of a component or record: copied by Instantiate, set by templates.</summary>
public sealed record EditorField(FieldInfo Field, string Name)
{
    public Type Type => Field.FieldType;

    /// <summary>The rule the field's setter enforces, which a template's value must keep too.</summary>
    public ValueRule? Rule { get; } = Field.GetCustomAttribute<ValueRuleAttribute>()?.Rule;
    public object? Get(object owner) => Field.GetValue(owner);
    public void Set(object owner, object? value) => Field.SetValue(owner, value);
}

/// <summary>
/// The editor fields of a type: public instance fields and fields marked <see cref="SerializeFieldAttribute"/>,
/// base classes included, minus [NonSerialized], read-only and delegate fields.
/// </summary>
public static class EditorFields
{
    private static readonly ConcurrentDictionary<Type, EditorField[]> s_cache = new();

    public static EditorField[] Of(Type type) => s_cache.GetOrAdd(type, Build);

    public static EditorField? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static EditorField[] Build(Type type)
    {
        var result = new List<EditorField>();
        var seen = new HashSet<string>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        chain.Reverse(); // base class fields first
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool editor = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (!editor) continue;
                var name = !f.IsPublic && f.Name.StartsWith('_') && f.Name.Length > 1 ? f.Name[1..] : f.Name;
                if (seen.Add(name)) result.Add(new EditorField(f, name));
            }
        }
        return result.ToArray();
    }

    /// <summary>True for types copied by value field by field (plain records, not engine objects or system types).</summary>
    public static bool IsRecordType(Type t)
        => t.IsClass && !t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
           && t != typeof(string) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
           && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
