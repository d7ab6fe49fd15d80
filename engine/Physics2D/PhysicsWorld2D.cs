using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Nestling.Engine;

/// <summary>
/// The 2D physics of one world: bodies, colliders, the fixed step, contact events and queries.
/// Made on first use by <c>World.GetSystem&lt;PhysicsWorld2D&gt;()</c>; <see cref="Physics2D"/> reaches the current one.
///
/// Each fixed step: transforms moved by code teleport their bodies; queued moves, gravity scales and
/// effectors are applied; the simulation steps once; moved bodies write their pose to their transforms;
/// then the step's contact and trigger events are delivered (never inside the solver).
///
/// Sleeping: a body resting for half a second may fall asleep (its velocity becomes exactly zero, which
/// is how "at rest" can be told). A sleeping body is invisible to trigger areas, so the system wakes
/// the bodies around any collider that is built, enabled, resized, re-flagged or moved by code, and
/// around any body that is teleported, enters the simulation or loses a collider it lay on.
///
/// Exits: a pair that stops touching reports its exit after the step; a pair broken up because one side
/// was disabled, destroyed, deactivated or left the simulation reports its exit at the next delivery
/// (after the next step, or in this frame's update when no step comes). Callbacks reach only active,
/// enabled components; a side that is gone gets nothing, the other side still gets its exit.
/// A shape rebuilt in place (new size, new flags) keeps its contacts quiet if it still touches after the step.
///
/// Limits: a pair needs at least one dynamic body to touch or overlap (kinematic and static colliders,
/// triggers included, never meet each other); a body travels at most 2 units per step (100 units/s at
/// the fixed step of 0.02 s); fast small bodies should set <see cref="Rigidbody2D.Continuous"/>.
/// </summary>
public sealed partial class PhysicsWorld2D : WorldSystem
{
    /// <summary>Stepped bodies and static scenery.</summary>
    internal readonly AWorld _sim;
    /// <summary>Bodies out of the simulation: never stepped, only queried.</summary>
    internal readonly AWorld _idle;

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _dirty = new();
    private readonly List<SurfaceEffector2D> _effectors = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private Body? _wakeExclude;
    private Vector2 _gravity = new(0, -9.81f);
    private float _lastStep = 0.02f;
    private int _checkedChanges = -1; // the world's physics transform count at the last full check

    public PhysicsWorld2D()
    {
        _sim = new AWorld(_gravity.ToAether());
        _idle = new AWorld(nkast.Aether.Physics2D.Common.Vector2.Zero);
        _wakeCallback = WakeFixture;
        InitContacts();
        InitQueries();
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _sim.Gravity = value.ToAether(); }
    }

    /// <summary>Queries report trigger colliders unless told otherwise per call.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A ray that starts inside a collider hits it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Queries first pick up transforms moved by code since the last step.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>
    /// Bytes allocated on the stepping thread inside the physics library's steps so far (its own work; the
    /// contact callbacks it makes into this system allocate nothing), so a bench can tell them apart.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Time spent inside the physics library's steps so far, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long LibraryStepTicks { get; private set; }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies in the simulation that are awake now.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in _bodies)
                if (rb._body is { Awake: true } b && b.World == _sim && rb.BodyType != RigidbodyType2D.Static) n++;
            return n;
        }
    }

    protected internal override void Attached() => World.GetSystem<WorldPointerSystem>();

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        if (dt <= 0) return;
        _lastStep = dt;
        SyncTransforms();
        BeforeStep(dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _sim.Step(dt);
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        AfterStep();
        DispatchEvents(afterStep: true);
    }

    protected internal override void Update() => DispatchEvents(afterStep: false);

    protected internal override void Shutdown()
    {
        _sim.Clear();
        _idle.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _dirty.Clear();
        ClearContacts();
    }

    /// <summary>Brings bodies and shapes up to date with transforms and settings changed by code.</summary>
    public void SyncTransforms()
    {
        if (_dirty.Count > 0) RebuildDirty();
        // No transform under a body or collider moved since the last check: nothing to compare. A ray
        // burst (a laser's beam, a particle's collisions) pays for the walk once, not once per ray.
        int changes = World.PhysicsTransformChanges;
        if (changes == _checkedChanges) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._transform!.Version != rb._syncedVersion) TeleportToTransform(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._transform!.Version != c._syncedVersion) ColliderMoved(c);
        }
        if (_dirty.Count > 0) RebuildDirty();
        _checkedChanges = changes;
    }

    private void BeforeStep(float dt)
    {
        var g = _gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            if (body.World != _sim || rb.BodyType == RigidbodyType2D.Static) continue;
            if (rb._moveQueued)
            {
                rb._velocityBeforeMove = body.LinearVelocity.ToNumerics();
                body.LinearVelocity = ((rb._moveTarget - body.Position.ToNumerics()) / dt).ToAether();
                body.Awake = true;
            }
            if (rb._rotateQueued)
            {
                rb._angularVelocityBeforeMove = body.AngularVelocity;
                float delta = MathX.Deg2Rad * DeltaAngle(body.Rotation * MathX.Rad2Deg, rb._rotateTarget);
                body.AngularVelocity = delta / dt;
                body.Awake = true;
            }
            float scale = rb.GravityScale;
            if (scale != 1f && scale != 0f && body.Awake && rb.BodyType == RigidbodyType2D.Dynamic)
                body.ApplyForce((g * (scale * body.Mass)).ToAether());
        }
        for (int i = 0; i < _effectors.Count; i++) _effectors[i].RefreshDirection();
    }

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            if (body.World != _sim || rb.BodyType == RigidbodyType2D.Static) continue;
            if (rb._moveQueued)
            {
                rb._moveQueued = false;
                body.LinearVelocity = rb._velocityBeforeMove.ToAether();
            }
            if (rb._rotateQueued)
            {
                rb._rotateQueued = false;
                body.AngularVelocity = rb._angularVelocityBeforeMove;
            }
            var p = body.Position;
            float a = body.Rotation;
            if (p.X == rb._lastPosition.X && p.Y == rb._lastPosition.Y && a == rb._lastAngle) continue;
            WritePose(rb, p.ToNumerics(), a);
            rb.StoreMotion();
        }
    }

    private static void WritePose(Rigidbody2D rb, Vector2 p, float angle)
    {
        var t = rb._transform!;
        bool root = t.Parent is null; // a root's local values are its world values: no matrices needed
        float z = root ? t.LocalPosition.Z : t.Position.Z;
        var rot = root ? t.LocalRotation : t.Rotation;
        Quaternion next;
        if (angle == rb._lastAngle) next = rot;
        else if (MathF.Abs(rot.X) < 1e-6f && MathF.Abs(rot.Y) < 1e-6f) next = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        else next = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - rb._lastAngle) * rot; // keep a tilt or mirror about x/y
        var pos = new Vector3(p.X, p.Y, z);
        if (root) t.SetLocalPositionAndRotation(pos, next);
        else t.SetPositionAndRotation(pos, next);
        rb._lastPosition = p;
        rb._lastAngle = angle;
        rb._syncedVersion = t.Version;
        // The move is ours: the colliders riding on the body keep their place relative to it.
        var cs = rb._colliders;
        for (int i = 0; i < cs.Count; i++) cs[i]._syncedVersion = cs[i]._transform!.Version;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        return d;
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody2D rb)
    {
        rb._transform = rb.Transform;
        rb._transform.IsPhysics = true;
        _checkedChanges = -1;
        AetherMath.PoseOf(rb.Transform, out var pos, out float angle);
        var world = rb.Simulated ? _sim : _idle;
        var body = world.CreateBody(pos.ToAether(), angle, ToAether(rb.BodyType));
        body.Tag = rb;
        rb._body = body;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.FixedRotation = rb.FreezeRotation;
        body.SleepingAllowed = rb.SleepingAllowed;
        body.IsBullet = rb.Continuous;
        body.IgnoreGravity = rb.GravityScale != 1f;
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = rb.StoredVelocity.ToAether();
            body.AngularVelocity = rb.StoredAngularVelocity * MathX.Deg2Rad;
        }
        rb._syncedVersion = rb.Transform.Version;
        rb._lastPosition = pos;
        rb._lastAngle = angle;
        rb._registryIndex = _bodies.Count;
        _bodies.Add(rb);
        // Colliders below now ride on this body (or on a nearer one; they re-check when rebuilt).
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Transform.IsChildOf(rb.Transform)) MarkDirty(_colliders[i]);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        var body = rb._body;
        if (body is null) return;
        rb.StoreMotion();
        rb._moveQueued = rb._rotateQueued = false;
        if (body.World == _sim) WakeTouching(body);
        body.World?.Remove(body);
        foreach (var c in rb._colliders)
        {
            c._fixtures.Clear();
            c._attached = null;
            MarkDirty(c);
        }
        rb._colliders.Clear();
        rb._body = null;
        RemoveAt(_bodies, rb._registryIndex, static (x, i) => x._registryIndex = i);
        rb._registryIndex = -1;
    }

    internal void ApplySimulated(Rigidbody2D rb)
    {
        var body = rb._body;
        if (body is null) return;
        var target = rb.Simulated ? _sim : _idle;
        if (body.World == target) return;
        if (body.World == _sim)
        {
            rb.StoreMotion();
            rb._moveQueued = rb._rotateQueued = false;
            WakeTouching(body);
        }
        body.World?.Remove(body);
        target.Add(body);
        TeleportToTransform(rb);
        if (target == _sim && rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = rb.StoredVelocity.ToAether();
            body.AngularVelocity = rb.StoredAngularVelocity * MathX.Deg2Rad;
            body.Awake = true;
        }
    }

    internal void ApplyBodyType(Rigidbody2D rb)
    {
        var body = rb._body;
        if (body is null) return;
        var v = body.LinearVelocity;
        float w = body.AngularVelocity;
        _quietEnds++;
        try { body.BodyType = ToAether(rb.BodyType); }
        finally { _quietEnds--; }
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = v;
            body.AngularVelocity = w;
        }
        UpdateMass(rb);
        if (body.World == _sim) { body.Awake = true; WakeAround(rb); }
    }

    /// <summary>Puts the body's object at the pose and the body with it (no sweep, nothing pushed on the way).</summary>
    internal static void Teleport(Rigidbody2D rb, Vector2 position, float degrees)
    {
        var t = rb.Transform;
        float current = MathX.AngleZ(t.Rotation);
        var rot = current == degrees ? t.Rotation
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (degrees - current) * MathX.Deg2Rad) * t.Rotation;
        t.SetPositionAndRotation(new Vector3(position, t.Position.Z), rot);
        if (rb._body is not null) rb._physics?.TeleportToTransform(rb);
    }

    private void TeleportToTransform(Rigidbody2D rb)
    {
        var body = rb._body!;
        AetherMath.PoseOf(rb.Transform, out var pos, out float angle);
        body.SetTransform(pos.ToAether(), angle);
        rb._syncedVersion = rb.Transform.Version;
        rb._lastPosition = pos;
        rb._lastAngle = angle;
        if (body.World == _sim)
        {
            if (rb.BodyType != RigidbodyType2D.Static) body.Awake = true;
            WakeAround(rb);
        }
    }

    /// <summary>Mass, inertia and centre from the colliders (automatic) or scaled to the set mass.</summary>
    internal void UpdateMass(Rigidbody2D rb)
    {
        var body = rb._body;
        if (body is null || rb.BodyType != RigidbodyType2D.Dynamic) return;
        float mass = 0;
        foreach (var c in rb._colliders)
            foreach (var f in c._fixtures)
            {
                f.Shape.Density = c.Density;
                mass += f.Shape.MassData.Mass;
            }
        if (!rb.UseAutoMass && mass > 0)
        {
            float k = rb.ExplicitMass / mass;
            foreach (var c in rb._colliders)
                foreach (var f in c._fixtures) f.Shape.Density = c.Density * k;
        }
        body.ResetMassData();
        if (!rb.UseAutoMass && mass <= 0) body.Mass = rb.ExplicitMass;
        if (rb.UsesCustomCenterOfMass) body.LocalCenter = rb.CustomCenterOfMass.ToAether();
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    // ---- waking ----

    private void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Contact.IsTouching && e.Other.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) e.Other.Awake = true;
    }

    private void WakeAround(Rigidbody2D rb)
    {
        foreach (var c in rb._colliders) WakeAround(c);
    }

    /// <summary>Wakes the dynamic bodies whose shapes may overlap this collider, so triggers see them.</summary>
    private void WakeAround(Collider2D c)
    {
        if (c._fixtures.Count == 0 || c._fixtures[0].Body.World != _sim) return;
        _wakeExclude = c._fixtures[0].Body;
        foreach (var f in c._fixtures)
            for (int i = 0; i < f.ProxyCount; i++)
                _sim.QueryAABB(_wakeCallback, ref f.Proxies[i].AABB);
        _wakeExclude = null;
    }

    private bool WakeFixture(Fixture f)
    {
        var b = f.Body;
        if (b != _wakeExclude && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && !b.Awake) b.Awake = true;
        return true;
    }

    // ---- registry helpers ----

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
