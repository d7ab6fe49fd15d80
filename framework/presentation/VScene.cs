using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Root component of one of the game's scenes: a sub-tree under the scene manager's object that is
/// switched on and off as a whole. The object's name is the scene's key in the manager.
/// </summary>
[TemplateComponent]
public class VScene : Component
{
    /// <summary>The active scene, shared by all scenes; empty until the first one becomes active.</summary>
    public static VScene? Current { get; set; }

    private readonly Dictionary<string, GameObject> _groupObjects = new();

    /// <summary>Runs each time the scene's object becomes active, including when it is active at load.</summary>
    protected virtual void OnActivated() => Current = this;

    /// <summary>Runs each time the scene's object becomes inactive; <see cref="Current"/> still names this scene.</summary>
    protected virtual void OnDeactivated() { }

    protected override void OnEnable() => OnActivated();
    protected override void OnDisable() => OnDeactivated();

    /// <summary>Makes an empty child object named <paramref name="groupName"/> and keeps it under that name.</summary>
    public GameObject AddGroupObject(string groupName)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        var group = new GameObject(groupName);
        group.Transform.SetParent(Transform, worldPositionStays: false);
        // A group of the same name is replaced in the table; the earlier object stays where it is.
        _groupObjects[groupName] = group;
        return group;
    }

    public GameObject? GetGroupObject(string groupName)
        => groupName is not null && _groupObjects.TryGetValue(groupName, out var go) && IsAlive(go) ? go : null;

    /// <summary>Makes <paramref name="go"/> a child of the named group, which the caller created first.</summary>
    public void AttachToGroup(string groupName, GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var group = GetGroupObject(groupName);
        if (group is null)
        {
            VLogger.WriteError("[VScene] {0}: no group \"{1}\" to attach {2} to", Name, groupName, go.Name);
            return;
        }
        go.Transform.SetParent(group.Transform);
    }

    /// <summary>Destroys every group object (at the end of the frame) and forgets them.</summary>
    public void ClearGroups()
    {
        foreach (var go in _groupObjects.Values) Destroy(go);
        _groupObjects.Clear();
    }
}
