using Nestling.Engine;

namespace Vexa;

/// <summary>
/// A component of which one instance serves the app. <see cref="Instance"/> takes the active one in
/// the scene, or makes one on an object named after the full class name that survives scene loads.
/// After the app has begun to quit it gives null and makes nothing.
/// </summary>
public abstract class VSingleton<T> : Component where T : VSingleton<T>
{
    private static T? _instance;
    private static readonly object _syncobj = new();
    private static bool _appIsClosing;

    public static T? Instance
    {
        get
        {
            if (_appIsClosing) return null;
            lock (_syncobj)
            {
                if (!IsAlive(_instance))
                {
                    _instance = null;
                    var world = World.Current ?? throw new InvalidOperationException(
                        $"{typeof(T).Name}.Instance: no world runs on this thread; singletons live in the scene and are reached from the main thread");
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

    /// <summary>When the app quits; derived classes call the base, which closes <see cref="Instance"/>.</summary>
    protected virtual void OnAppQuit() => _appIsClosing = true;
}
