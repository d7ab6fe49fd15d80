using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Keeps the game's scenes (the <see cref="VScene"/> sub-trees under its object) by name and switches
/// between them: the current sub-tree is deactivated and the next one activated within the call.
/// The scenes are collected when the manager's object is created, so anything that asks for a scene by
/// name at start-up must be created after it.
/// </summary>
[TemplateComponent]
public class VSceneManager : Component
{
    private static readonly VWorldInstance<VSceneManager> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static VSceneManager? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    private readonly Dictionary<string, VScene> _scenes = new();

    /// <summary>The scene that stays active at start; may be empty.</summary>
    [SerializeField] private VScene? _startScene = null;

    public Dictionary<string, VScene> Scenes => _scenes;

    public VScene? ActiveScene
    {
        get => VScene.Current;
        set => VScene.Current = value;
    }

    public VScene? StartScene => _startScene;

    protected override void Awake()
    {
        Instance = this;
        var found = GetComponentsInChildren<VScene>(includeInactive: true);
        foreach (var scene in found) AddScene(scene);
        // Every collected scene but the start scene goes dark, including one whose name a later scene took:
        // otherwise it would stay active with no way to reach it by name.
        foreach (var scene in found)
            if (scene != _startScene) scene.GameObject.SetActive(false);
    }

    protected override void Start() => OnFirstFrame();

    /// <summary>The first-frame step: brings up the start scene, if there is one.</summary>
    protected virtual void OnFirstFrame()
    {
        if (_startScene is not null) ChangeScene(_startScene).LogFault("start scene");
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    /// <summary>Stores the scene under its name, replacing one of the same name.</summary>
    public void AddScene(VScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scenes[scene.Name] = scene;
    }

    /// <summary>Forgets the scene and destroys its object; an empty argument is ignored.</summary>
    public void RemoveScene(VScene? scene)
    {
        if (scene is null) return;
        // Only this scene's own entry goes: another scene that took its name stays reachable.
        if (_scenes.TryGetValue(scene.Name, out var known) && known == scene) _scenes.Remove(scene.Name);
        Destroy(scene.GameObject);
    }

    public VScene? FindScene(string key)
        => key is not null && _scenes.TryGetValue(key, out var scene) ? scene : null;

    public VScene? GetFirstScene()
    {
        foreach (var scene in _scenes.Values) return scene;
        return null;
    }

    /// <summary>
    /// Deactivates the current scene and activates <paramref name="scene"/>. Complete before it returns:
    /// the result is already finished, true when the active scene changed. <paramref name="fun_progress"/>
    /// and <paramref name="use_fade"/> are accepted for callers that pass them and do nothing.
    /// </summary>
    public Task<bool> ChangeScene(VScene? scene, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false)
    {
        try
        {
            return Task.FromResult(Change(scene, fun_changed));
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    public Task<bool> ChangeScene(string scene_name, Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false)
        => ChangeScene(FindScene(scene_name), fun_changed, fun_progress, use_fade);

    /// <summary>Changes to the scene named like the class <typeparamref name="T"/>.</summary>
    public Task<bool> ChangeScene<T>(Action? fun_changed = null, Action<float>? fun_progress = null, bool use_fade = false) where T : VScene
        => ChangeScene(typeof(T).Name, fun_changed, fun_progress, use_fade);

    private static bool Change(VScene? scene, Action? fun_changed)
    {
        if (scene is null || !IsAlive(scene))
        {
            VLogger.WriteError("NULL scene");
            return false;
        }
        if (scene == VScene.Current)
        {
            scene.GameObject.SetActive(true);
            return false;
        }
        // The old scene's deactivation handler still sees itself as current.
        if (VScene.Current is { } old && IsAlive(old)) old.GameObject.SetActive(false);
        VScene.Current = scene;
        scene.GameObject.SetActive(true);
        fun_changed?.Invoke();
        return true;
    }
}
