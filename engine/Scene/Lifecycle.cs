/*
 * Turns changes of activation, enabling and destruction into Awake, OnEnable, OnDisable and
 * OnDestroy calls. RefreshActivation compares an object's wanted state with its ActiveInHierarchy
 * flag and starts Activate or Deactivate, which first mark the subtree and then walk the marked
 * objects. DestroyTree deactivates first, then sends the destroy callbacks and unlinks the top
 * object. The component flags _awoken and _enableDelivered keep Awake to one call and pair
 * OnEnable with OnDisable across these paths. HooksOf stands apart and caches, per type, which
 * loop methods are overridden.
 */
using System.Reflection;

namespace Nestling.Engine;

/// <summary>
/// Delivers activation, enabling and destruction callbacks. Every step re-checks the current state, so a
/// callback that activates, deactivates or destroys something mid-walk leaves a consistent picture.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and sends the callbacks.</summary>
    public static void RefreshActivation(GameObject go)
    {
        // A root counts as having an active parent, so its own flag alone decides.
        bool parentActive = go.Transform.Parent is null || go.Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = go.ActiveSelf && parentActive && !go.IsDestroyed;
        if (now == go.ActiveInHierarchy) return;
        if (now) Activate(go); else Deactivate(go);
    }

    // The whole subtree's flags change first, then callbacks run parent first: a component's Awake or
    // OnEnable already sees its active children (a unit finding the collider on a child, say).
    private static void Activate(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.Transform.Parent is { GameObject.ActiveInHierarchy: false }) return;
        if (go.ActiveInHierarchy) return;
        var changed = RentList();
        try
        {
            MarkActive(go, changed);
            foreach (var g in changed)
            {
                // An earlier callback may have switched this object off after it was listed; it
                // must then get no Awake or OnEnable.
                if (!g.ActiveInHierarchy) continue;
                var comps = g.Components;
                // Reads Count on each pass because a callback may add components, which would
                // break a foreach. One that AddComponent has already served is visited again
                // without effect, since its flags are set.
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!g.ActiveInHierarchy) break;
                    AwakeAndEnable(comps[i]);
                }
            }
        }
        finally { ReturnList(changed); }
    }

    // Lists of the objects one activation changes, reused: showing or hiding an object in play allocates
    // nothing. A callback may activate something else meanwhile, so each pass takes a list of its own.
    [ThreadStatic] private static Stack<List<GameObject>>? t_lists;

    private static List<GameObject> RentList()
        => t_lists is { Count: > 0 } lists ? lists.Pop() : new List<GameObject>();

    private static void ReturnList(List<GameObject> list)
    {
        // Clearing keeps the pooled list from holding on to scene objects. Lists grown past 1024
        // entries are dropped, so one huge tree does not pin its memory.
        list.Clear();
        if (list.Capacity <= 1024) (t_lists ??= new Stack<List<GameObject>>()).Push(list);
    }

    private static void MarkActive(GameObject go, List<GameObject> changed)
    {
        // A child with its own flag off stops the descent, so everything below it stays inactive.
        // Adding before recursing puts parents ahead of children in the list.
        if (!go.ActiveSelf || go.IsDestroyed || go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = true;
        changed.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].GameObject, changed);
    }

    private static void Deactivate(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var changed = RentList();
        try
        {
            MarkInactive(go, changed);
            foreach (var g in changed)
            {
                var comps = g.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    // Runs for disabled components too, and before OnDisable, so coroutines do not
                    // outlive the object's active state.
                    c.StopAllCoroutines();
                    DeliverDisable(c);
                }
            }
        }
        finally { ReturnList(changed); }
    }

    private static void MarkInactive(GameObject go, List<GameObject> changed)
    {
        // Stopping here relies on the rule that nothing below an inactive object is active.
        if (!go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = false;
        changed.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkInactive(children[i].GameObject, changed);
    }

    public static void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c._awoken)
        {
            // Set before the call, so an Awake that throws or leads back here is not run a second
            // time.
            c._awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        // Tests everything again because Awake may have disabled, deactivated or destroyed the
        // component, or already caused its OnEnable. A disabled component on an active object
        // still gets Awake, but no OnEnable.
        if (c.Enabled && !c._enableDelivered && c.GameObject.ActiveInHierarchy && !c.IsDestroyed) DeliverEnable(c);
    }

    public static void RefreshEnabled(Component c)
    {
        if (c.IsActiveAndEnabled) AwakeAndEnable(c);
        else DeliverDisable(c);
    }

    private static void DeliverEnable(Component c)
    {
        // Flag and registration come before the callback. If OnEnable disables its own component,
        // DeliverDisable then finds the flag set, unregisters it and sends the matching OnDisable.
        c._enableDelivered = true;
        c.World.Register(c);
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    private static void DeliverDisable(Component c)
    {
        // Without a delivered OnEnable there is nothing to undo, so callers may call this freely.
        if (!c._enableDelivered) return;
        c._enableDelivered = false;
        c.World.Unregister(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public static void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Deactivation first, so OnDisable runs before OnDestroy everywhere in the tree.
        if (go.ActiveInHierarchy) Deactivate(go);
        SendDestroy(go);
        var world = go.World;
        world.UiChanges++;
        // Unlinking comes last, so OnDestroy can still reach the parent. Only the top object is
        // unlinked; its descendants stay attached to their destroyed parents.
        if (go.Transform.Parent is { } p) p.RemoveChild(go.Transform);
        else world.RemoveRoot(go);
    }

    private static void SendDestroy(GameObject go)
    {
        // Marked before any callback, so a Destroy or DestroyImmediate of this object from
        // OnDestroy returns at once instead of recursing.
        go.IsDestroyed = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentCallbacks(comps[i]);
        // A snapshot, since OnDestroy callbacks may change the child list. Parents get OnDestroy
        // before their children.
        foreach (var child in go.Transform.Children.ToArray()) SendDestroy(child.GameObject);
    }

    private static void DestroyComponentCallbacks(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllCoroutines();
        DeliverDisable(c);
        c.IsDestroyed = true;
        // Also reached when DeliverDisable returned early because no enable was delivered.
        c.World.Unregister(c);
        // A component that never became active had no Awake, so it gets no OnDestroy either.
        if (c._awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
    }

    public static void DestroyComponent(Component c)
    {
        var go = c.GameObject;
        if (go.IsDetached) { c.IsDestroyed = true; go.RemoveComponentInstance(c); return; }
        DestroyComponentCallbacks(c);
        // Removed only after the callbacks, so the component is still listed, though marked
        // destroyed, while OnDestroy runs.
        go.RemoveComponentInstance(c);
    }

    /// <summary>
    /// Catches a callback's exception and reports it with the callback, type and object name,
    /// instead of letting it break off the walk in progress here.
    /// </summary>
    public static void Call(Component c, Action<Component> callback, string what)
    {
        try { callback(c); }
        catch (Exception e) { World.ReportComponentError(e, $"{what} of {c.GetType().Name} on '{SafeName(c)}'"); }
    }

    private static string SafeName(Component c)
    {
        // Runs inside the exception handler, where a second failure would hide the first.
        try { return c.GameObject.Name; } catch { return "?"; }
    }

    // ---- which callbacks a type overrides (so the loop skips components that need no call) ----

    [Flags]
    public enum Hooks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, Start = 8, Quit = 16 }

    private static readonly Dictionary<Type, Hooks> s_hooks = new();

    /// <summary>
    /// Reflection runs once per type, and the lock guards the shared dictionary. A type overriding
    /// Update and Start gives 2 | 8 = 10.
    /// </summary>
    public static Hooks HooksOf(Type t)
    {
        lock (s_hooks)
        {
            if (s_hooks.TryGetValue(t, out var h)) return h;
            h = Hooks.None;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= Hooks.FixedUpdate;
            if (Overrides(t, nameof(Component.Update))) h |= Hooks.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= Hooks.LateUpdate;
            if (Overrides(t, nameof(Component.Start))) h |= Hooks.Start;
            if (Overrides(t, nameof(Component.OnApplicationQuit))) h |= Hooks.Quit;
            s_hooks[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetMethod finds the most derived version, so an override in an intermediate base class
        // counts too. If Component itself declares the method found, nothing overrides it.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
