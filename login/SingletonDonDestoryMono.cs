using Nestling.Engine;

/// <summary>
/// The login's persistent singleton: the first object that carries a T registers itself and survives
/// scene loads; a later copy destroys itself. <see cref="Instance"/> makes an object named after T when
/// none exists. One instance per world: an instance of a world that has ended counts as missing.
/// </summary>
public abstract class SingletonDonDestoryMono<T> : BaseBehaviour where T : SingletonDonDestoryMono<T>
{
    private static readonly object sync = new();
    private static T? instance;

    private static bool IsCurrent(T? t) => IsAlive(t) && t!.GameObject.World == World.Current;

    public static T Instance
    {
        get
        {
            if (IsCurrent(instance)) return instance!;
            lock (sync)
            {
                if (World.Current is null)
                    throw new InvalidOperationException($"{typeof(T).Name}.Instance: no world runs on this thread; it lives in the scene and is reached from the main thread");
                var go = new GameObject(typeof(T).Name);
                instance = (T)go.AddComponent(typeof(T));
                DontDestroyOnLoad(go);
            }
            return instance!;
        }
    }

    public static bool HasInstance => IsCurrent(instance);

    /// <summary>Registers the instance or removes a second copy; a derived class calls it first in its own Awake.</summary>
    protected override void Awake()
    {
        if (!IsCurrent(instance))
        {
            instance = (T)this;
            DontDestroyOnLoad(GameObject);
        }
        else if (instance != this) Destroy(GameObject);
    }
}
