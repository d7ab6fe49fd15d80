using Nestling.Engine;

namespace Vexa;

/// <summary>
/// The one registered instance behind a static <c>Instance</c> shortcut of a window, scene or manager.
/// It follows the rule of every singleton of the program: an instance belongs to its world, so another
/// world (or a world that has ended) sees none; asked with no world running on the thread, it is a
/// clear error naming the shortcut, not a quiet answer from some other run.
/// </summary>
public sealed class VWorldInstance<T> where T : Component
{
    private T? _instance;

    /// <summary>The registered instance if it lives in the current world; null when none does.</summary>
    public T? Get()
    {
        var world = World.Current ?? throw new InvalidOperationException(
            $"{typeof(T).Name}.Instance: no world runs on this thread; it lives in the scene and is reached from the main thread");
        var instance = Volatile.Read(ref _instance);
        return EngineObject.IsAlive(instance) && instance!.GameObject.World == world ? instance : null;
    }

    /// <summary>Registers the instance (as it wakes); null forgets whichever was registered.</summary>
    public void Set(T? instance) => Volatile.Write(ref _instance, instance);

    /// <summary>Forgets <paramref name="instance"/> if it is the registered one (as it is destroyed); needs no world.</summary>
    public void Release(T instance) => Interlocked.CompareExchange(ref _instance, null, instance);
}
