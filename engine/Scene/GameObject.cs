/*
 * Holds one node's components and its own active flag, and answers component searches up and down
 * the tree. The constructor puts the transform first in the component list and only then hands the
 * object to its world; later components go through AddComponentInstance, which lets Lifecycle
 * deliver their callbacks. SetActive and DestroyNow pass their work to Lifecycle, which works out
 * ActiveInHierarchy from the flags along the parent chain. A detached object may have no world, so
 * these paths test IsDetached before they touch World.
 */
namespace Nestling.Engine;

/// <summary>
/// A node of the scene graph: name, tag, layer, activation, a transform and ordered components.
/// Objects made with the public constructor join <see cref="World.Current"/> as roots.
/// Template trees are detached: they belong to no world and get no callbacks until copied.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _name;

    public GameObject(string name = "GameObject") : this(name, World.Require("new GameObject"), detached: false) { }

    /// <summary>
    /// The types are added one by one after the object has joined its world, so on an active object
    /// the Awake of an earlier type runs before the later ones exist.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    internal GameObject(string name, World? world, bool detached)
    {
        _name = name;
        // A null world forces the detached state whatever the flag says, so AddRoot below is never
        // reached without a world.
        IsDetached = detached || world is null;
        World = world!;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!IsDetached) world!.AddRoot(this);
    }

    /// <summary>Makes a detached object (template trees, copies in progress).</summary>
    public static GameObject CreateDetached(string name) => new(name, null, detached: true);

    public override string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World World { get; internal set; }
    public bool IsDetached { get; internal set; }
    internal bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Instantiate uses this position to find the matching component in the copy, so a copy must
    /// keep the original's component order. Gives -1 for a component that is not in the list.
    /// </summary>
    internal int IndexOfComponent(Component c) => _components.IndexOf(c);
    internal Component ComponentAt(int i) => _components[i];

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // The flag is stored even here, because searches in a detached tree read it directly.
        if (IsDetached || IsDestroyed) return;
        World.UiChanges++;
        // Callbacks follow only if the effective state changes. Under an inactive parent,
        // SetActive(true) sets the flag, but ActiveInHierarchy stays false and nothing is called
        // until the parent is activated.
        Lifecycle.RefreshActivation(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (type == typeof(Transform))
            throw new InvalidOperationException("an object has exactly one transform");
        // Needs a public parameterless constructor; CreateInstance throws without one.
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c, runCallbacks: true);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runCallbacks)
    {
        // Attaching and listing come before the callbacks, so Awake can already reach its object
        // and be found by GetComponent. On an inactive object Awake waits until Lifecycle
        // activates the object.
        c.Attach(this);
        _components.Add(c);
        if (runCallbacks && !IsDetached && ActiveInHierarchy) Lifecycle.AwakeAndEnable(c);
    }

    internal void RemoveComponentInstance(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // List order decides between several matches, and T may be an interface. The destroyed
        // test matters because components stay listed while OnDestroy runs, and after a whole tree
        // is destroyed.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets the child and parent searches gather many objects into
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, so its children are not
        // visited even if their own flags are set.
        if (!includeInactive && !IsActiveForSearch()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForSearch()) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then up the parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips only this object and keeps climbing, unlike the downward search. In a detached
            // chain A (on) / B (off) / C (on), a search from C looks at C, passes over B and still
            // looks at A.
            if (!includeInactive && !t.GameObject.IsActiveForSearch()) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.IsActiveForSearch()) t.GameObject.GetComponents(list);
        return list.ToArray();
    }

    // Detached template trees have no activation state; searches treat their active-self flags as the answer.
    private bool IsActiveForSearch() => IsDetached ? _activeSelf : ActiveInHierarchy;

    // ---- finding ----

    /// <summary>The first active object of that name in the current world, or a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string name) => World.Require("GameObject.Find").Find(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Require("GameObject.FindObjectOfType").FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Require("GameObject.FindObjectsOfType").FindObjectsOfType<T>(includeInactive);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Require("GameObject.FindGameObjectsWithTag").FindWithTag(tag);

    // ---- destruction ----

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Lifecycle.DestroyTree works through the object's world, so a detached tree is only
        // marked, with no callbacks.
        if (!IsDetached) Lifecycle.DestroyTree(this);
        else MarkTreeDestroyed(this);
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        // Each recursive call ends by removing that child from its parent, so the loop runs over a
        // snapshot of the children.
        foreach (var child in go.Transform.Children.ToArray()) MarkTreeDestroyed(child.GameObject);
        foreach (var c in go._components) c.IsDestroyed = true;
        go.IsDestroyed = true;
        go.Transform.Parent?.RemoveChild(go.Transform);
    }
}
