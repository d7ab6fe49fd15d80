using System.Numerics;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Base of the framework's script components (windows, list items, head-up-display elements): a unique
/// id, a log tag, transform accessors, step-by-step moves and turns, calls by method name, delayed
/// callbacks, and hub handlers that go away by themselves when the object becomes inactive or is destroyed.
///
/// The engine's callbacks map to the framework's hooks: Awake → <see cref="OnCreated"/>, OnEnable →
/// <see cref="OnActivated"/>, OnDisable → <see cref="OnDeactivated"/>, OnDestroy → <see cref="OnRemoved"/>.
/// Derived classes override the hooks and call the base, which does the automatic removal.
/// </summary>
public partial class VObject : Component
{
    protected long _guid;
    protected List<AutoRemoveEntry>? _autoRemoveEventNames;
    protected bool _destroyed;
    protected string? _log_tag;

    public VObject() => _guid = VUtil.CreateUniqueId();

    // ---- engine callbacks, closed so the framework's hooks always run ----

    protected sealed override void Awake() => OnCreated();
    protected sealed override void OnEnable() => OnActivated();
    protected sealed override void OnDisable() => OnDeactivated();
    protected sealed override void OnDestroy() => OnRemoved();

    /// <summary>Once, when the object first becomes active.</summary>
    public virtual void OnCreated() { }

    /// <summary>Each time the object becomes active.</summary>
    public virtual void OnActivated() { }

    /// <summary>Each time the object becomes inactive, also just before an active object is destroyed.</summary>
    public virtual void OnDeactivated() => UnregisterAutoEvents(eEntityEventAutoRemove.Disable);

    /// <summary>When the object is destroyed; a second run does nothing.</summary>
    public virtual void OnRemoved()
    {
        if (_destroyed) return;
        UnregisterAutoEvents(eEntityEventAutoRemove.Destroy);
        _autoRemoveEventNames = null;
        _destroyed = true;
    }

    /// <summary>Destroys the scene object at the end of the frame.</summary>
    public virtual void Destroy() => Destroy(GameObject);

    // ---- identity ----

    public virtual string LogTag
    {
        get => _log_tag ??= GetType().Name;
        set => _log_tag = value;
    }

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    public virtual long EntityGuid
    {
        get => Guid;
        set => Guid = value;
    }

    public virtual int Layer
    {
        get => GameObject.Layer;
        set => GameObject.Layer = value;
    }

    public virtual bool IsEntity => false;

    // ---- transform ----

    public virtual Transform? ParentTransform => Transform.Parent;

    public virtual Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public virtual Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public virtual Vector3 CenterPosition
    {
        get => Position;
        set => Position = value;
    }

    /// <summary>The y angle of the local rotation in [0, 360); setting it leaves an upright turn about y.</summary>
    public virtual float LocalRotationY
    {
        get => MathX.ToEulerDegrees(LocalRotation).Y;
        set => LocalRotation = MathX.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public virtual float RotationY
    {
        get => MathX.ToEulerDegrees(Rotation).Y;
        set => Rotation = MathX.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public virtual Vector3 ForwardDirection
    {
        get => Transform.Forward;
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world forward axis taken through the world-to-local matrix as a direction (scale included).</summary>
    public virtual Vector3 LocalForwardDirection
    {
        get => Vector3.TransformNormal(Transform.Forward, Transform.WorldToLocalMatrix);
        set => LocalRotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public virtual Vector3 RightDirection => Transform.Right;

    public virtual Vector3 UpDirection => Transform.Up;

    public virtual void SetParent(Transform parent) => Transform.SetParent(parent, worldPositionStays: true);

    public virtual void SetParent(Component parent) => SetParent(parent.Transform);

    public virtual void SetParent(GameObject go) => SetParent(go.Transform);

    public virtual void ResetTransform(bool scale = true) => VUtil.ResetTransform(Transform, scale);

    // ---- delayed callbacks ----

    /// <summary>
    /// Calls back after <paramref name="delay"/> seconds of game time, through a routine of this
    /// component: deactivation or destruction first means no call.
    /// </summary>
    public Coroutine DelayRun(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return StartCoroutine(Delayed(delay, callback));
    }

    private static System.Collections.IEnumerator Delayed(float delay, Action callback)
    {
        yield return new WaitForSeconds(delay);
        callback();
    }
}
