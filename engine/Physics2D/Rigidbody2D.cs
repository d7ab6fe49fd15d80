using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Nestling.Engine;

/// <summary>
/// A 2D rigid body. It carries the colliders of its object and of child objects that have no body of
/// their own. The editor fields are the body's settings; the simulated body is made when the component
/// is enabled and dropped when it is disabled (its velocity is kept in the fields).
///
/// The object's transform follows the body after each physics step (x and y, z kept; z rotation). Moving
/// the transform by code teleports the body before the next step or query.
/// <see cref="Simulated"/> false takes the body out of the simulation: it neither moves nor touches
/// anything, keeps its velocity for later, and its colliders still answer queries where the transform puts them.
///
/// Units: positions in world units, angles in degrees, angular velocity in degrees per second, mass in kg.
/// A body can travel at most 2 units per physics step (100 units/s at the fixed step of 0.02 s).
/// </summary>
[TemplateComponent]
public sealed class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private bool _simulated = true;
    [SerializeField] private Vector2 _velocity;
    [SerializeField] private float _angularVelocity;
    [SerializeField] private bool _useAutoMass;
    [SerializeField, ValueRule(ValueRule.Positive)] private float _mass = 1f;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField, ValueRule(ValueRule.NonNegative)] private float _linearDamping;
    [SerializeField, ValueRule(ValueRule.NonNegative)] private float _angularDamping = 0.05f;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private bool _sleepingAllowed = true;
    [SerializeField] private bool _continuous;
    [SerializeField] private bool _useCustomCenterOfMass;
    [SerializeField] private Vector2 _centerOfMass;

    // ---- run time, never copied ----
    internal PhysicsWorld2D? _physics;
    internal Body? _body;
    internal Transform? _transform;
    internal readonly List<Collider2D> _colliders = new(1);
    internal int _syncedVersion = -1;
    internal Vector2 _lastPosition;
    internal float _lastAngle;
    internal int _registryIndex = -1;
    internal bool _moveQueued, _rotateQueued;
    internal Vector2 _moveTarget;
    internal float _rotateTarget;
    internal Vector2 _velocityBeforeMove;
    internal float _angularVelocityBeforeMove;

    internal bool InSimulation => _body is not null && _physics is not null && _body.World == _physics._sim;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { if (_bodyType == value) return; _bodyType = value; _physics?.ApplyBodyType(this); }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>In or out of the simulation; the velocity is kept across.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; _physics?.ApplySimulated(this); }
    }

    /// <summary>World units per second; kept while out of the simulation.</summary>
    public Vector2 Velocity
    {
        get => InSimulation && _bodyType != RigidbodyType2D.Static ? _body!.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (!InSimulation || _bodyType == RigidbodyType2D.Static) return;
            _body!.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero) _body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => InSimulation && _bodyType != RigidbodyType2D.Static ? _body!.AngularVelocity * MathX.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!InSimulation || _bodyType == RigidbodyType2D.Static) return;
            _body!.AngularVelocity = value * MathX.Deg2Rad;
            if (value != 0) _body.Awake = true;
        }
    }

    /// <summary>True: the mass comes from the colliders' areas and densities. False: <see cref="Mass"/> is used.</summary>
    public bool UseAutoMass
    {
        get => _useAutoMass;
        set { if (_useAutoMass == value) return; _useAutoMass = value; _physics?.UpdateMass(this); }
    }

    /// <summary>The body's mass. Setting it turns automatic mass off; the colliders keep their relative densities.</summary>
    public float Mass
    {
        get => _useAutoMass && _body is not null && _bodyType == RigidbodyType2D.Dynamic ? _body.Mass : _mass;
        set
        {
            _mass = ValueRules.Require(ValueRule.Positive, value, $"mass of '{Name}'");
            _useAutoMass = false;
            _physics?.UpdateMass(this);
        }
    }

    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = float.IsFinite(value) ? value : 1f; if (_body is not null) _body.IgnoreGravity = _gravityScale != 1f; }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = ValueRules.Require(ValueRule.NonNegative, value, $"linear damping of '{Name}'"); if (_body is not null) _body.LinearDamping = _linearDamping; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = ValueRules.Require(ValueRule.NonNegative, value, $"angular damping of '{Name}'"); if (_body is not null) _body.AngularDamping = _angularDamping; }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (_body is null) return;
            _body.FixedRotation = value;
            _physics?.UpdateMass(this);
        }
    }

    /// <summary>May the body fall asleep when it rests (velocity becomes exactly zero). See <see cref="PhysicsWorld2D"/>.</summary>
    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (_body is not null) _body.SleepingAllowed = value; }
    }

    /// <summary>Sweep against other moving bodies too, not only against scenery (fast small bodies).</summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; if (_body is not null) _body.IsBullet = value; }
    }

    /// <summary>Centre of mass in the body's local frame (unscaled, unrotated). Setting it fixes it there.</summary>
    public Vector2 CenterOfMass
    {
        get => _body is not null && _bodyType == RigidbodyType2D.Dynamic ? _body.LocalCenter.ToNumerics()
             : _useCustomCenterOfMass ? _centerOfMass : Vector2.Zero;
        set { _useCustomCenterOfMass = true; _centerOfMass = value; _physics?.UpdateMass(this); }
    }

    /// <summary>Let the colliders decide the centre of mass again.</summary>
    public void ResetCenterOfMass()
    {
        _useCustomCenterOfMass = false;
        _physics?.UpdateMass(this);
    }

    internal bool UsesCustomCenterOfMass => _useCustomCenterOfMass;
    internal Vector2 CustomCenterOfMass => _centerOfMass;
    internal float ExplicitMass => _mass;

    public Vector2 WorldCenterOfMass
        => _body is not null ? _body.WorldCenter.ToNumerics() : Transform.Position.XY() + Rotate(CenterOfMass, Rotation);

    /// <summary>The body's world position (its transform's x and y).</summary>
    public Vector2 Position
    {
        get => _body is not null ? _body.Position.ToNumerics() : Transform.Position.XY();
        set => PhysicsWorld2D.Teleport(this, value, Rotation);
    }

    /// <summary>The body's z rotation in degrees.</summary>
    public float Rotation
    {
        get => _body is not null ? _body.Rotation * MathX.Rad2Deg : MathX.AngleZ(Transform.Rotation);
        set => PhysicsWorld2D.Teleport(this, Position, value);
    }

    public bool IsSleeping => InSimulation && !_body!.Awake;
    public bool IsAwake => InSimulation && _body!.Awake;
    public int AttachedColliderCount => _colliders.Count;

    public void WakeUp() { if (InSimulation) _body!.Awake = true; }
    public void Sleep() { if (InSimulation) _body!.Awake = false; }

    // ---- forces and moves ----

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanBePushed) return;
        if (mode == ForceMode2D.Impulse) _body!.ApplyLinearImpulse(force.ToAether());
        else _body!.ApplyForce(force.ToAether());
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPosition, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanBePushed) return;
        if (mode == ForceMode2D.Impulse) _body!.ApplyLinearImpulse(force.ToAether(), worldPosition.ToAether());
        else _body!.ApplyForce(force.ToAether(), worldPosition.ToAether());
    }

    /// <summary>Torque in newton metres (counter-clockwise positive); an impulse in newton metre seconds.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!CanBePushed) return;
        if (mode == ForceMode2D.Impulse) _body!.ApplyAngularImpulse(torque);
        else _body!.ApplyTorque(torque);
    }

    /// <summary>Moves the body to the point during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!InSimulation || _bodyType == RigidbodyType2D.Static) { PhysicsWorld2D.Teleport(this, position, Rotation); return; }
        _moveQueued = true;
        _moveTarget = position;
    }

    /// <summary>Turns the body to the angle (degrees) during the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!InSimulation || _bodyType == RigidbodyType2D.Static) { PhysicsWorld2D.Teleport(this, Position, degrees); return; }
        _rotateQueued = true;
        _rotateTarget = degrees;
    }

    /// <summary>Velocity of the body's material at a world point (spin included).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (InSimulation) return _body!.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics();
        var r = worldPoint - WorldCenterOfMass;
        float w = _angularVelocity * MathX.Deg2Rad;
        return _velocity + new Vector2(-w * r.Y, w * r.X);
    }

    private bool CanBePushed => InSimulation && _bodyType == RigidbodyType2D.Dynamic;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathX.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>Keeps the run-time motion in the editor fields (before the body goes away, and so copies carry it).</summary>
    internal void StoreMotion()
    {
        if (_body is null || !InSimulation || _bodyType == RigidbodyType2D.Static) return;
        _velocity = _body.LinearVelocity.ToNumerics();
        _angularVelocity = _body.AngularVelocity * MathX.Rad2Deg;
    }

    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        _physics = World.GetSystem<PhysicsWorld2D>();
        _physics.AddBody(this);
    }

    protected internal override void OnDisable() => _physics?.RemoveBody(this);
}
