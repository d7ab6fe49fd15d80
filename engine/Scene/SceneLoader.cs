namespace Nestling.Engine;

/// <summary>
/// The world's list of scenes in build order, each a name and the code that builds it, and the loading of
/// one of them by name or by index. A load asked for during a frame happens at that frame's end (the
/// caller's frame finishes on the old scene): every root not marked to survive goes, then the scene is built.
/// </summary>
public sealed class SceneLoader : WorldSystem
{
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private int _pending = -1;

    // after the other systems' end of frame, so nothing of the old scene runs in the new one
    public override int Order => 1000;

    /// <summary>The scene built last (invalid before the first load).</summary>
    public Scene ActiveScene { get; private set; } = new("", -1);

    public int SceneCount => _scenes.Count;

    /// <summary>The name of the scene at this place in the build order, or null.</summary>
    public string? NameAt(int buildIndex) => (uint)buildIndex < (uint)_scenes.Count ? _scenes[buildIndex].Name : null;

    /// <summary>The build index of the named scene, or -1.</summary>
    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>Adds a scene at the end of the build order.</summary>
    public void Add(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"a scene named '{name}' is already in the build list", nameof(name));
        _scenes.Add((name, build));
    }

    /// <summary>Asks for the named scene at the end of this frame; false (and a warning) when no scene has that name.</summary>
    public bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            EngineLog.Warning($"cannot load scene '{name}': it is not in the build list ({string.Join(", ", _scenes.Select(s => s.Name))})");
            return false;
        }
        _pending = i;
        return true;
    }

    /// <summary>Asks for the scene at this build index at the end of this frame; false (and a warning) outside the list.</summary>
    public bool Load(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_scenes.Count)
        {
            EngineLog.Warning($"cannot load scene {buildIndex}: the build list has {_scenes.Count} scenes");
            return false;
        }
        _pending = buildIndex;
        return true;
    }

    /// <summary>Replaces the scene with the named one now (a host's first scene, before any frame).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        RunPending();
        return true;
    }

    protected internal override void EndOfFrame() => RunPending();

    private void RunPending()
    {
        if (_pending < 0) return;
        int i = _pending;
        _pending = -1;
        var (name, build) = _scenes[i];
        ActiveScene = new Scene(name, i);
        World.LoadScene(build);
    }
}
