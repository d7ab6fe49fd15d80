namespace Nestling.Engine;

/// <summary>
/// A script or built-in part of a scene object.
///
/// Callback order (all on the main thread):
///   Awake        once, when the object is first active in the hierarchy (at once if it already is);
///   OnEnable     each time the component becomes active and enabled;
///   Start        once, before the component's first FixedUpdate or Update;
///   FixedUpdate  each physics step, before the world steps;
///   Update       each frame; routines resume right after all Update calls;
///   LateUpdate   each frame after Update;
///   OnDisable    each time it stops being active and enabled, also just before an active object is destroyed;
///   OnDestroy    once, when destroyed (only if Awake ran);
///   OnApplicationQuit when the app quits, before the world is torn down.
/// Within one activation or deactivation, objects are visited parent first, then children in sibling
/// order, and each object's components in the order they were added.
/// Contact, trigger and pointer callbacks run after the physics step / input sampling that caused them.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enableDelivered;
    internal bool _started;
    internal List<Coroutine>? _coroutines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>Tells the layout pass that something it reads changed (nothing while unattached).</summary>
    internal void MarkUiChanged()
    {
        if (_gameObject?.World is { } w) w.UiChanges++;
    }

    /// <summary>Tells the canvases that something they draw looks different (nothing while unattached).</summary>
    internal void MarkUiLookChanged()
    {
        if (_gameObject?.World is { } w) w.UiLookChanges++;
    }

    /// <summary>Stores a field that only the drawing reads, telling the canvases only when the value differs.</summary>
    internal void SetLookField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkUiLookChanged();
    }

    internal void MarkPhysicsMoved()
    {
        if (_gameObject?.World is { } w) w.PhysicsTransformChanges++;
    }

    /// <summary>Stores a field that the layout reads, telling the layout pass only when the value differs.</summary>
    internal void SetLayoutField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkUiChanged();
    }

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    /// <summary>Disabled components get no per-frame callbacks. Built-ins decide what disabled means for them.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { IsDetached: false } && !IsDestroyed) Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    // ---- callbacks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>Particles struck: on the emitting object, <paramref name="other"/> is the struck object; on the struck object, the emitter's.</summary>
    protected internal virtual void OnParticleCollision(GameObject other) { }

    /// <summary>
    /// Pointer pressed on this object's collider (world objects, not UI). OnMouseUp goes to the object
    /// the press began on, wherever the pointer is released.
    /// </summary>
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnMouseEnter() { }
    /// <summary>Each frame while the pointer is over this object's collider.</summary>
    protected internal virtual void OnMouseOver() { }
    protected internal virtual void OnMouseExit() { }
    /// <summary>Each frame while the pointer is held after a press on this object's collider.</summary>
    protected internal virtual void OnMouseDrag() { }

    // ---- components of the same object ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // ---- routines ----

    /// <summary>
    /// Runs the routine to its first wait now, then resumes it each frame after Update.
    /// It stops for good when this object becomes inactive or this component is destroyed.
    /// </summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (_gameObject is null || _gameObject.IsDetached || !_gameObject.ActiveInHierarchy || IsDestroyed)
        {
            EngineLog.Warning($"routine not started: {GameObject.Name} is inactive");
            co.Finish();
            return co;
        }
        (_coroutines ??= new List<Coroutine>()).Add(co);
        World.Routines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllCoroutines()
    {
        if (_coroutines is null) return;
        foreach (var co in _coroutines.ToArray()) co.Finish();
        _coroutines.Clear();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) { GameObject.DestroyNow(); return; }
        Lifecycle.DestroyComponent(this);
    }
}
