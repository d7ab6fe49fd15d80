using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// The loaded engine scene and its services. One world runs on the main thread; <see cref="Current"/>
/// is the one that new objects join and that static lookups search.
///
/// A frame (<see cref="Frame"/>), in order:
///   1. input sampled (by the host, before the call);
///   2. fixed steps: pending Start calls, FixedUpdate callbacks, systems' FixedStep (physics and its events);
///   3. pending Start calls, Update callbacks, main-thread continuations, routines, systems' Update (tweens);
///   4. LateUpdate callbacks, systems' LateUpdate (interface events);
///   5. drawing (backend, outside this call);
///   6. end of frame: objects destroyed during the frame go away, systems' EndOfFrame.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;

    /// <summary>The world of this thread (set by the host).</summary>
    public static World? Current { get => t_current; set => t_current = value; }

    /// <summary>
    /// The current world for a static shortcut; with none, a clear error naming what was asked
    /// (the same for every shortcut: time, input, physics, tweens, new objects, resources, audio).
    /// </summary>
    public static World Require(string what)
        => t_current ?? throw NoWorld(what);

    /// <summary>As <see cref="Require(string)"/> for a shortcut named "<paramref name="owner"/>.<paramref name="member"/>":
    /// the name is only joined when it is reported, so a shortcut read every frame allocates nothing.</summary>
    internal static World Require(string owner, string member)
        => t_current ?? throw NoWorld(owner + "." + member);

    private static InvalidOperationException NoWorld(string what)
        => new($"{what}: no current world on this thread; the host sets one on the main thread, and workers come back to it first");

    private readonly List<GameObject> _roots = new();
    private readonly UpdateList _fixed = new();
    private readonly UpdateList _update = new();
    private readonly UpdateList _late = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();

    public World(bool makeCurrent = true)
    {
        Routines = new RoutineRunner(this);
        if (makeCurrent) Current = this;
    }

    public GameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public InputState Input { get; } = new();
    public MainThreadSynchronizationContext? MainThreadContext { get; set; }

    /// <summary>Size of the drawing surface in pixels (the window, or the reference size headless).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set { if (_screenSize != value) { _screenSize = value; UiChanges++; } }
    }

    private Vector2 _screenSize = new(1920, 1080);

    /// <summary>Bumped by every change that can move, resize or reorder an interface rectangle: the layout
    /// pass runs only in a frame where it moved.</summary>
    internal int UiChanges;

    /// <summary>Bumped by every change that alters how an interface object looks or takes the pointer without
    /// moving it (colour, tint, fill, canvas group alpha, clip and outline settings, raycast targets): with
    /// <see cref="UiChanges"/> it tells a canvas whether the picture it collected last time still holds, and
    /// the event system whether the pointer still hits what it hit.</summary>
    internal int UiLookChanges;

    /// <summary>Bumped by every move of a transform that carries (or sits above) a body or collider:
    /// physics queries re-check bodies against their transforms only when it moved.</summary>
    internal int PhysicsTransformChanges;

    // ---- run-wide services (one set per world, as physics is) ----

    private ResourceStore? _resources;
    private ITextMeasurer _textMeasurer = new TextMetrics.EstimateMeasurer();

    /// <summary>The world's resource store; the content folder's (<see cref="ResourceStore.FindContentRoot"/>) unless a host or test sets another.</summary>
    public ResourceStore Resources
    {
        get => _resources ??= ResourceStore.CreateDefault();
        set => _resources = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Measures text for layout: an estimate headless, the real font once the window has loaded it.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set { _textMeasurer = value ?? throw new ArgumentNullException(nameof(value)); UiChanges++; }
    }

    /// <summary>The window the world is drawn in, or none (headless).</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>The sound device, master volume and global pause of this world (silent until a backend installs a device).</summary>
    public AudioSystem Audio => GetSystem<AudioSystem>();

    public bool IsQuitting { get; private set; }
    // set from any thread (a signal, a server's start-up worker), read by the frame loop
    private volatile bool _quitRequested;

    /// <summary>Whether the host is to stop after this frame; safe to read and to set from any thread.</summary>
    public bool QuitRequested => _quitRequested;
    public IReadOnlyList<GameObject> Roots => _roots;

    // ---- component errors ----

    /// <summary>
    /// An exception escaped a component's callback (lifecycle, per-frame, routine, contact, interface
    /// event, tween). It was logged and the frame went on; a host may act on it (the headless host
    /// fails the test).
    /// </summary>
    public event Action<Exception, string>? ComponentFailed;

    /// <summary>Logs a component's exception with where it happened and tells the current world.</summary>
    public static void ReportComponentError(Exception e, string where)
    {
        EngineLog.Exception(e, where);
        Current?.ComponentFailed?.Invoke(e, where);
    }

    // ---- systems ----

    /// <summary>The world's system of type T, made and attached on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        AddSystem(made);
        return made;
    }

    public T? FindSystem<T>() where T : WorldSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(WorldSystem system)
    {
        if (_systemsByType.ContainsKey(system.GetType()))
            throw new InvalidOperationException($"{system.GetType().Name} is already in this world");
        system.World = this;
        _systemsByType[system.GetType()] = system;
        int i = _systems.FindIndex(s => s.Order > system.Order);
        if (i < 0) _systems.Add(system); else _systems.Insert(i, system);
        system.Attached();
    }

    // ---- roots and lookups ----

    internal void AddRoot(GameObject go)
    {
        go.World = this;
        _roots.Add(go);
        if (!go.ActiveInHierarchy && go.ActiveSelf && !go.IsDestroyed) Lifecycle.RefreshActivation(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>First active object with that name (hierarchy order), or a path "Root/Child".</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in _roots)
                if (r.ActiveInHierarchy && r.Name == parts[0])
                {
                    var t = r.Transform.Find(parts[1]);
                    if (t is { GameObject.ActiveInHierarchy: true }) return t.GameObject;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            var found = FindIn(r, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f is not null && (includeInactive || f is not Component { Enabled: false })) return f;
        }
        return null;
    }

    /// <summary>Components of type T in hierarchy order; without <paramref name="includeInactive"/> only active and enabled ones.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.CollectInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(x => x is Component { Enabled: false });
        return list.ToArray();
    }

    public GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        void Walk(GameObject g)
        {
            if (!g.ActiveInHierarchy) return;
            if (g.Tag == tag) list.Add(g);
            foreach (var c in g.Transform.Children) Walk(c.GameObject);
        }
        foreach (var r in _roots) Walk(r);
        return list.ToArray();
    }

    /// <summary>
    /// Makes a detached tree part of this world under <paramref name="parent"/> (or as a root) and
    /// activates it: Awake and OnEnable run once the whole tree is in place.
    /// </summary>
    public void Adopt(GameObject detachedRoot, Transform? parent = null, bool worldPositionStays = false,
        Vector3? position = null, Quaternion? rotation = null)
    {
        if (!detachedRoot.IsDetached) throw new ArgumentException("object is already in a world", nameof(detachedRoot));
        if (detachedRoot.Transform.Parent is not null) throw new ArgumentException("only a detached root can be adopted", nameof(detachedRoot));
        void Join(GameObject g)
        {
            g.IsDetached = false;
            g.World = this;
            foreach (var c in g.Transform.Children) Join(c.GameObject);
        }
        Join(detachedRoot);
        var t = detachedRoot.Transform;
        if (parent is null)
        {
            _roots.Add(detachedRoot);
        }
        else
        {
            Vector3 wp = t.LocalPosition; Quaternion wr = t.LocalRotation;
            parent.AttachChildRaw(t);
            if (worldPositionStays) { t.Position = wp; t.Rotation = wr; }
        }
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;
        Lifecycle.RefreshActivation(detachedRoot);
    }

    // ---- per-frame registration ----

    internal void Register(Component c)
    {
        var hooks = Lifecycle.HooksOf(c.GetType());
        if (!c._started) _pendingStart.Add(c);
        if ((hooks & Lifecycle.Hooks.FixedUpdate) != 0) _fixed.Add(c);
        if ((hooks & Lifecycle.Hooks.Update) != 0) _update.Add(c);
        if ((hooks & Lifecycle.Hooks.LateUpdate) != 0) _late.Add(c);
    }

    internal void Unregister(Component c)
    {
        var hooks = Lifecycle.HooksOf(c.GetType());
        if ((hooks & Lifecycle.Hooks.FixedUpdate) != 0) _fixed.Remove(c);
        if ((hooks & Lifecycle.Hooks.Update) != 0) _update.Remove(c);
        if ((hooks & Lifecycle.Hooks.LateUpdate) != 0) _late.Remove(c);
    }

    private void RunPendingStarts()
    {
        // Start may enable more components; they start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c._started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c._started = true;
            if ((Lifecycle.HooksOf(c.GetType()) & Lifecycle.Hooks.Start) != 0)
                Lifecycle.Call(c, static x => x.Start(), "Start");
        }
        _pendingStart.RemoveAll(static c => c._started || c.IsDestroyed || !c._enableDelivered);
    }

    // ---- destruction ----

    internal void QueueDestroy(EngineObject o)
    {
        if (!_pendingDestroy.Contains(o)) _pendingDestroy.Add(o);
    }

    private void DestroyPending()
    {
        for (int i = 0; i < _pendingDestroy.Count; i++) EngineObject.DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds (input already sampled).</summary>
    public void Frame(float unscaledDeltaTime)
    {
        var previous = Current;
        Current = this;
        try
        {
            Clock.BeginFrame(unscaledDeltaTime);

            var fixedDt = Clock.FixedDeltaTime;
            while (fixedDt > 0 && Clock.Accumulator >= fixedDt - 1e-7)
            {
                Clock.Accumulator -= fixedDt;
                FixedStep(fixedDt);
            }

            RunPendingStarts();
            _update.Run(static c => c.Update());
            MainThreadContext?.Pump();
            Routines.ResumeAll();
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (x) => x.Update());

            _late.Run(static c => c.LateUpdate());
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (x) => x.LateUpdate());

            DestroyPending();
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static (x) => x.EndOfFrame());
        }
        finally { Current = previous ?? this; }
    }

    private void FixedStep(float dt)
    {
        Clock.InFixedStep = true;
        try
        {
            RunPendingStarts();
            _fixed.Run(static c => c.FixedUpdate());
            // By index: a callback may add a system (the first physics component, say) mid-pass.
            for (int i = 0; i < _systems.Count; i++)
            {
                var s = _systems[i];
                try { s.FixedStep(dt); }
                catch (Exception e) { EngineLog.Exception(e, $"{s.GetType().Name} step"); }
            }
            Clock.AdvanceFixed();
            Routines.AfterFixedStep();
        }
        finally { Clock.InFixedStep = false; }
    }

    private static void Guard(WorldSystem s, Action<WorldSystem> a)
    {
        try { a(s); }
        catch (Exception e) { EngineLog.Exception(e, s.GetType().Name); }
    }

    // ---- scenes and quitting ----

    /// <summary>Replaces the scene: every root not marked to survive is destroyed, then <paramref name="build"/> runs.</summary>
    public void LoadScene(Action<World>? build = null)
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneLoad) EngineObject.DestroyImmediate(r);
        build?.Invoke(this);
    }

    /// <summary>Asks the host to stop after this frame; any thread may ask.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Sends OnApplicationQuit everywhere, then destroys every object and shuts the systems down.</summary>
    public void Shutdown()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        var previous = Current;
        Current = this;
        try
        {
            var all = FindObjectsOfType<Component>(includeInactive: true);
            foreach (var c in all)
                if ((Lifecycle.HooksOf(c.GetType()) & Lifecycle.Hooks.Quit) != 0 && c._awoken)
                    Lifecycle.Call(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            foreach (var r in _roots.ToArray()) EngineObject.DestroyImmediate(r);
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static x => x.Shutdown());
        }
        finally { Current = previous == this ? null : previous; }
    }
}
