namespace Nestling.Engine;

/// <summary>
/// The project's sorting layers, in draw order: a renderer on a later layer draws over every renderer
/// on an earlier one, whatever their orders. Names are matched exactly.
/// </summary>
public static class SortingLayers
{
    public const string DefaultLayer = "Default";

    private static readonly List<string> s_names = ["Background", DefaultLayer, "Foreground", "Effect", "UI"];
    private static readonly Dictionary<string, int> s_index = Build();
    private static readonly HashSet<string> s_warned = new();

    /// <summary>Bumped when a layer is added, so cached indices know to look again.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<string> Names => s_names;
    public static int Count => s_names.Count;

    /// <summary>The draw position of a layer. An unknown name draws on "Default" and is reported once.</summary>
    public static int IndexOf(string? name)
    {
        if (name is not null && s_index.TryGetValue(name, out var i)) return i;
        var key = name ?? "";
        if (s_warned.Add(key)) EngineLog.Warning($"sorting layer '{key}' does not exist; drawing on '{DefaultLayer}'");
        return s_index[DefaultLayer];
    }

    public static bool Exists(string? name) => name is not null && s_index.ContainsKey(name);

    /// <summary>Adds a layer drawn after all existing ones; an existing name keeps its place.</summary>
    public static int Add(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a sorting layer needs a name", nameof(name));
        if (s_index.TryGetValue(name, out var i)) return i;
        s_names.Add(name);
        s_index[name] = s_names.Count - 1;
        s_warned.Remove(name);
        Version++;
        return s_names.Count - 1;
    }

    private static Dictionary<string, int> Build()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < s_names.Count; i++) d[s_names[i]] = i;
        return d;
    }
}
