using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Component lookups remembered per object and type. A remembered component that has been destroyed is
/// looked up afresh, and objects that have been destroyed are forgotten, so nothing dead comes back and
/// the caches do not grow with every object the run ever made.
/// </summary>
public static class VSceneObjectExtensions
{
    private static readonly DeadObjectCache<Dictionary<Type, object?>> s_single = new();
    private static readonly DeadObjectCache<Dictionary<Type, object?>> s_parent = new();
    private static readonly DeadObjectCache<Dictionary<Type, object?>> s_inactiveParent = new();
    private static readonly DeadObjectCache<Dictionary<Type, object?>> s_all = new();
    private static readonly DeadObjectCache<Dictionary<Type, object?>> s_allParents = new();

    internal static int CachedObjectCount => s_single.Count + s_parent.Count + s_inactiveParent.Count + s_all.Count + s_allParents.Count;

    public static T? GetCachedComponent<T>(this GameObject obj) where T : class
        => Single(s_single, obj, static o => o.GetComponent<T>(), rememberEmpty: false);

    public static T? GetCachedParentComponent<T>(this GameObject obj) where T : class
        => Single(s_parent, obj, static o => o.GetComponentInParent<T>(), rememberEmpty: false);

    public static T? GetCachedInactiveComponentInParent<T>(this GameObject obj) where T : class
        => Single(s_inactiveParent, obj, static o => o.GetComponentInParent<T>(true), rememberEmpty: true);

    public static T[] GetCachedComponents<T>(this GameObject obj) where T : class
        => Many(s_all, obj, static o => o.GetComponents<T>());

    public static T[] GetCachedParentComponents<T>(this GameObject obj) where T : class
        => Many(s_allParents, obj, static o => o.GetComponentsInParent<T>());

    private static T? Single<T>(DeadObjectCache<Dictionary<Type, object?>> cache, GameObject obj, Func<GameObject, T?> find, bool rememberEmpty) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var byType = cache.GetOrAdd(obj, static () => new Dictionary<Type, object?>());
        if (byType.TryGetValue(typeof(T), out var hit) && Alive(hit)) return (T?)hit;
        var found = find(obj);
        if (found is not null || rememberEmpty) byType[typeof(T)] = found;
        else byType.Remove(typeof(T));
        return found;
    }

    private static T[] Many<T>(DeadObjectCache<Dictionary<Type, object?>> cache, GameObject obj, Func<GameObject, T[]> find) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var byType = cache.GetOrAdd(obj, static () => new Dictionary<Type, object?>());
        if (byType.TryGetValue(typeof(T), out var hit) && hit is T[] list && list.All(Alive)) return list;
        var found = find(obj);
        byType[typeof(T)] = found;
        return found;
    }

    private static bool Alive(object? o) => o is not EngineObject e || !e.IsDestroyed;

    /// <summary>The component on the object (or, with <paramref name="hierachy"/>, on it or a descendant); a new one on the object when there is none.</summary>
    public static T GetOrAddComponent<T>(this GameObject obj, bool hierachy = false) where T : Component, new()
        => (hierachy ? obj.GetComponentInChildren<T>(true) : obj.GetComponent<T>()) ?? obj.AddComponent<T>();

    public static Component GetOrAddComponent(this GameObject obj, Type type, bool hierachy = false)
    {
        Component? found = obj.GetComponent(type);
        if (found is null && hierachy)
            found = obj.GetComponentsInChildren<Component>(true).FirstOrDefault(type.IsInstanceOfType);
        return found ?? obj.AddComponent(type);
    }

    /// <summary>The reference is set but the engine object behind it has been destroyed.</summary>
    public static bool IsDestroyed(this EngineObject? obj) => obj is not null && obj.IsDestroyed;

    public static string GetTextValue(this Dropdown dropdown) => dropdown.SelectedText;
}
