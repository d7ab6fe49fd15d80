using System.Reflection;

namespace Nestling.Engine;

/// <summary>
/// The component types templates may create, by name. A template never names a CLR type directly:
/// only types from registered assemblies that carry <see cref="TemplateComponentAttribute"/>, or types
/// registered one by one, are known. The engine's own assembly is registered on first use.
/// Abstract bases may be registered too: references and overrides can name them, components cannot.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> s_byType = new();
    private static readonly HashSet<Assembly> s_assemblies = new();

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers every marked component type of the assembly (again is harmless).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_lock)
        {
            if (!s_assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                var attr = t.GetCustomAttribute<TemplateComponentAttribute>(inherit: false);
                if (attr is not null) Add(t, attr.Name ?? t.Name);
            }
        }
    }

    /// <summary>Registers one component type under its attribute name, or its class name without one.</summary>
    public static void Register(Type type) =>
        Register(type, type.GetCustomAttribute<TemplateComponentAttribute>(inherit: false)?.Name ?? type.Name);

    public static void Register(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (s_lock) Add(type, name);
    }

    public static bool TryGetType(string name, out Type type)
    {
        lock (s_lock)
        {
            if (s_byName.TryGetValue(name, out var t)) { type = t; return true; }
        }
        type = null!;
        return false;
    }

    /// <summary>The template name of a registered type, or null.</summary>
    public static string? NameOf(Type type)
    {
        lock (s_lock) return s_byType.TryGetValue(type, out var n) ? n : null;
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (s_lock) return s_byName.Keys.ToArray(); }
    }

    private static void Add(Type type, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('/'))
            throw new ArgumentException($"'{name}' is not a usable template name for {type.FullName}", nameof(name));
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that templates can add", nameof(type));
        // an abstract base may be registered so that references and overrides can name it
        if (!type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor to be made from templates", nameof(type));
        if (s_byName.TryGetValue(name, out var existing))
        {
            if (existing == type) return;
            throw new InvalidOperationException($"template component name '{name}' is taken by {existing.FullName}; {type.FullName} needs another");
        }
        if (s_byType.ContainsKey(type)) return; // first name wins; the writer must produce one stable name
        s_byName[name] = type;
        s_byType[type] = name;
    }
}
