using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Makes the surfaces of the colliders on its object (those with <see cref="Collider2D.UsedByEffector"/>)
/// carry what touches them along at <see cref="Speed"/> (units/s) in the object's right direction, as a
/// conveyor belt does. The push goes through friction, so a box reaches the speed after a short slip.
/// Disabling the component stops the belt.
/// </summary>
[TemplateComponent]
public sealed class SurfaceEffector2D : Component
{
    [SerializeField] private float _speed;

    internal bool _registered;
    internal Vector2 _direction = Vector2.UnitX;
    private PhysicsWorld2D? _physics;

    public float Speed
    {
        get => _speed;
        set
        {
            _speed = float.IsFinite(value) ? value : 0;
            WakeRiders();
        }
    }

    internal void RefreshDirection()
    {
        var r = Transform.Right;
        var d = new Vector2(r.X, r.Y);
        _direction = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    protected internal override void OnEnable()
    {
        _physics = World.GetSystem<PhysicsWorld2D>();
        _registered = true;
        RefreshDirection();
        _physics.AddEffector(this);
        ResolveColliders();
        WakeRiders();
    }

    protected internal override void OnDisable()
    {
        _registered = false;
        _physics?.RemoveEffector(this);
        ResolveColliders();
        WakeRiders();
    }

    private void ResolveColliders()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) c.ResolveEffector();
    }

    // Resting cargo sleeps; a belt that starts or changes speed must wake it.
    private void WakeRiders()
    {
        if (GameObject.IsDetached) return;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) _physics?.WakeTouching(c);
    }
}
