namespace Nestling.Engine;

/// <summary>
/// Base of everything that lives in a world: scene objects and their components.
/// A destroyed object stays a valid C# reference; test <see cref="IsAlive"/> before use.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    public int InstanceId { get; }

    /// <summary>True once destruction has completed (end of frame, or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Null-or-destroyed test: a destroyed object counts as empty.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public abstract string Name { get; set; }

    public override string ToString() => $"{GetType().Name}({Name})";

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.World.QueueDestroy(go); break;
            case Component c: c.GameObject.World.QueueDestroy(c); break;
        }
    }

    /// <summary>Destroys at once, running the deactivation and destruction callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>The object's root survives <see cref="World.LoadScene"/>.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.SurvivesSceneLoad = true;
    }

    public static GameObject Instantiate(GameObject original) => ObjectCopier.Copy(original, null, false, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
        => ObjectCopier.Copy(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => ObjectCopier.Copy(original, parent, false, position, rotation);

    /// <summary>Copies the component's whole object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(original.GameObject, parent, false, null, null);
        int index = original.GameObject.IndexOfComponent(original);
        return (T)copy.ComponentAt(index);
    }
}
