using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Nestling.Engine;

/// <summary>
/// Base of 2D colliders. A collider belongs to the nearest active <see cref="Rigidbody2D"/> on its object or
/// a parent (<see cref="AttachedRigidbody"/>); without one it is static scenery. Its shape follows the
/// object's world scale and z rotation. Shapes are (re)built lazily, before the next physics step or query.
///
/// Contact and trigger callbacks go to the components of the collider's object and, when the body sits
/// on another object, to that object's components as well.
/// </summary>
public abstract class Collider2D : Component
{
    internal const float DefaultFriction = 0.4f;

    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector2 _offset;
    [SerializeField, ValueRule(ValueRule.NonNegative)] private float _density = 1f;
    [SerializeField] private PhysicsMaterial2D? _sharedMaterial;
    [SerializeField] private bool _overrideFriction;
    [SerializeField, ValueRule(ValueRule.NonNegative)] private float _friction = DefaultFriction;
    [SerializeField] private bool _overrideBounciness;
    [SerializeField, ValueRule(ValueRule.UnitInterval)] private float _bounciness;
    [SerializeField] private bool _usedByEffector;

    // ---- run time, never copied ----
    internal PhysicsWorld2D? _physics;
    internal Rigidbody2D? _attached;
    internal Transform? _transform;
    internal Body? _staticBody;
    internal readonly List<Fixture> _fixtures = new(1);
    internal Affine2D _pose;
    internal int _syncedVersion = -1;
    internal bool _dirty;
    internal int _registryIndex = -1;
    internal SurfaceEffector2D? _effector;

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D/Exit2D) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Shift of the shape in the object's local plane (before scale and rotation).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; MarkShapeDirty(); }
    }

    /// <summary>Mass per unit area; gives the body its mass when the body uses automatic mass.</summary>
    public float Density
    {
        get => _density;
        set
        {
            float v = ValueRules.Require(ValueRule.NonNegative, value, $"density of '{Name}'");
            if (_density == v) return;
            _density = v;
            if (_attached is not null) _physics?.UpdateMass(_attached);
        }
    }

    public PhysicsMaterial2D? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; ApplySurface(); }
    }

    /// <summary>The friction in use: this collider's own value once set, else the material's, else 0.4.</summary>
    public float Friction
    {
        get => _overrideFriction ? _friction : _sharedMaterial?.Friction ?? DefaultFriction;
        set { _friction = ValueRules.Require(ValueRule.NonNegative, value, $"friction of '{Name}'"); _overrideFriction = true; ApplySurface(); }
    }

    /// <summary>The bounciness in use: this collider's own value once set, else the material's, else 0.</summary>
    public float Bounciness
    {
        get => _overrideBounciness ? _bounciness : _sharedMaterial?.Bounciness ?? 0f;
        set { _bounciness = ValueRules.Require(ValueRule.UnitInterval, value, $"bounciness of '{Name}'"); _overrideBounciness = true; ApplySurface(); }
    }

    /// <summary>Go back to the material's friction and bounciness.</summary>
    public void ClearSurfaceOverrides()
    {
        _overrideFriction = _overrideBounciness = false;
        ApplySurface();
    }

    /// <summary>Lets an effector on the same object (a <see cref="SurfaceEffector2D"/>) act through this collider.</summary>
    public bool UsedByEffector
    {
        get => _usedByEffector;
        set { _usedByEffector = value; ResolveEffector(); }
    }

    /// <summary>The body this collider moves with; null for static scenery.</summary>
    public Rigidbody2D? AttachedRigidbody => _physics is not null && !_dirty ? _attached : FindAttachedBody();

    /// <summary>World-space bounding rectangle of the shape (empty at the object's position while disabled).</summary>
    public Rect Bounds
    {
        get
        {
            if (!IsActiveAndEnabled && !GameObject.IsDetached)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            var toWorld = Affine2D.FromMatrix(Transform.LocalToWorldMatrix);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            AddWorldBounds(toWorld, ref min, ref max);
            if (min.X > max.X) { var p = Transform.Position; return new Rect(p.X, p.Y, 0, 0); }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when the world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 point) => _physics is not null && _physics.ColliderContains(this, point);

    /// <summary>True while this collider and <paramref name="other"/> touch (or overlap, for triggers).</summary>
    public bool IsTouching(Collider2D other) => _physics is not null && _physics.AreTouching(this, other);

    // ---- shape contract for the concrete colliders ----

    /// <summary>Adds the shapes of this collider, mapped by <paramref name="toBody"/> into the body's frame.</summary>
    internal abstract void CreateShapes(in Affine2D toBody, List<Shape> into);

    /// <summary>
    /// Moves the built shapes from pose <paramref name="from"/> to <paramref name="to"/> in place, when the shape can
    /// take the new pose without being rebuilt (a sliding or turning part of a body); false leaves them for a rebuild.
    /// </summary>
    internal virtual bool TryMoveShapes(in Affine2D from, in Affine2D to) => false;

    /// <summary>True when the two poses differ only by a turn and a shift: the same shape, elsewhere.</summary>
    private protected static bool IsCongruent(in Affine2D a, in Affine2D b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.AxisX.LengthSquared() - b.AxisX.LengthSquared()) <= eps * MathF.Max(1f, a.AxisX.LengthSquared())
            && MathF.Abs(a.AxisY.LengthSquared() - b.AxisY.LengthSquared()) <= eps * MathF.Max(1f, a.AxisY.LengthSquared())
            && MathF.Abs(a.Determinant - b.Determinant) <= eps * MathF.Max(1f, MathF.Abs(a.Determinant));
    }

    /// <summary>Grows min/max by the shape mapped into world space.</summary>
    internal abstract void AddWorldBounds(in Affine2D toWorld, ref Vector2 min, ref Vector2 max);

    protected static void Grow(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    /// <summary>Warns once per build about bad shape settings; the collider is left out of physics.</summary>
    protected void ReportBadShape(string problem)
        => EngineLog.Warning($"{GetType().Name} on '{GameObject.Name}': {problem}; the collider is left out of physics");

    /// <summary>Call after any change of the shape's own settings.</summary>
    protected void MarkShapeDirty() => _physics?.MarkDirty(this);

    // ---- lifecycle ----

    protected internal sealed override void OnEnable()
    {
        _physics = World.GetSystem<PhysicsWorld2D>();
        ResolveEffector();
        _physics.AddCollider(this);
    }

    protected internal sealed override void OnDisable()
    {
        _physics?.RemoveCollider(this);
        _effector = null;
    }

    internal Rigidbody2D? FindAttachedBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.IsDestroyed && (GameObject.IsDetached || rb._body is not null))
                    return rb;
        }
        return null;
    }

    internal void ResolveEffector()
    {
        _effector = null;
        if (!_usedByEffector || GameObject.IsDetached) return;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is SurfaceEffector2D { _registered: true } e) { _effector = e; return; }
    }

    private void ApplySurface()
    {
        if (_fixtures.Count == 0) return;
        float f = Friction, b = Bounciness;
        foreach (var fx in _fixtures)
        {
            fx.Friction = f;
            fx.Restitution = b;
        }
        _physics?.RefreshSurface(this);
    }
}
