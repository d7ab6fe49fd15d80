using Nestling.Engine;

namespace Vexa;

/// <summary>
/// A component of which one instance serves the app. <see cref="Instance"/> takes the active one in
/// the current world, or makes one on an object named after the full class name that survives scene
/// loads. The instance belongs to its world: another world finds or makes its own. Once its world has
/// begun to quit it gives null and makes nothing; other worlds are not affected.
/// </summary>
public abstract class VSingleton<T> : Component where T : VSingleton<T>
{
    private static T? _instance;
    private static readonly object _syncobj = new();

    public static T? Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException(
                $"{typeof(T).Name}.Instance: no world runs on this thread; singletons live in the scene and are reached from the main thread");
            if (world.IsQuitting) return null;
            lock (_syncobj)
            {
                if (!IsAlive(_instance) || _instance!.GameObject.World != world)
                {
                    _instance = null;
                    var found = world.FindObjectsOfType<T>();
                    if (found.Length > 0)
                    {
                        _instance = found[0];
                        if (found.Length > 1) VLogger.WriteError("There is more than one {0} in the scene.", typeof(T).Name);
                    }
                    if (_instance is null)
                    {
                        var name = typeof(T).FullName ?? typeof(T).Name;
                        var go = world.Find(name) ?? new GameObject(name);
                        DontDestroyOnLoad(go);
                        _instance = (T)go.AddComponent(typeof(T));
                    }
                }
                return _instance;
            }
        }
    }

    protected sealed override void OnApplicationQuit() => OnAppQuit();

    /// <summary>When the app quits (its world already answers <see cref="World.IsQuitting"/>, so <see cref="Instance"/> is closed).</summary>
    protected virtual void OnAppQuit() { }
}
