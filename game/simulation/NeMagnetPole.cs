using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// One pole of a magnet. Its field is a circle trigger: iron units and unlike poles of other magnets in
/// it are pulled towards the pole, like poles pushed away. The velocity change grows with the distance
/// from the pole, is damped by the fifth power of the share of the field still to cross, and vanishes
/// at the pole and at the edge of the field; the magnet's own body takes the equal and opposite change.
/// </summary>
[TemplateComponent]
public class NeMagnetPole : Component
{
    public float MagnetForce = 10f;
    public eMagnetPoleType PoleType;

    private readonly List<Rigidbody2D> _pullRigidbodies = new();
    private readonly List<Rigidbody2D> _pushRigidbodies = new();
    private Rigidbody2D? _rigidbody;
    private NePhysicsObject_Magnet? _myMagnet;
    private CircleCollider2D? _circleCollider;

    public Rigidbody2D? Rigidbody => _rigidbody;
    public NePhysicsObject_Magnet? Magnet => _myMagnet;
    public IReadOnlyList<Rigidbody2D> PullRigidbodies => _pullRigidbodies;
    public IReadOnlyList<Rigidbody2D> PushRigidbodies => _pushRigidbodies;

    protected override void Awake()
    {
        _rigidbody = GetComponentInParent<Rigidbody2D>(includeInactive: true);
        _circleCollider = GetComponentInParent<CircleCollider2D>(includeInactive: true);
        _myMagnet = GetComponentInParent<NePhysicsObject_Magnet>(includeInactive: true);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var body = NeBodies.BodyOf(other);
        if (body is null) return;
        if (other.GetComponent<NeStageUnit>() is { MaterialType: ePhysicsMaterialType.Iron }) AddOnce(_pullRigidbodies, body);

        var pole = other.GetComponentInChildren<NeMagnetPole>();
        if (pole is null || pole._myMagnet == _myMagnet || pole._rigidbody is not { } poleBody) return;
        AddOnce(pole.PoleType == PoleType ? _pushRigidbodies : _pullRigidbodies, poleBody);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var body = NeBodies.BodyOf(other);
        if (body is null) return;
        _pullRigidbodies.Remove(body);
        _pushRigidbodies.Remove(body);
    }

    private static void AddOnce(List<Rigidbody2D> list, Rigidbody2D body)
    {
        if (!list.Contains(body)) list.Add(body);
    }

    protected override void FixedUpdate()
    {
        if (!NeNetDataCenter.IsGamePlaying) return;
        ApplyForces(_pullRigidbodies, 1f);
        ApplyForces(_pushRigidbodies, -1f);
    }

    private void ApplyForces(List<Rigidbody2D> bodies, float sign)
    {
        bodies.RemoveAll(static b => b.IsDestroyed);
        foreach (var body in bodies)
        {
            if (body == _rigidbody) continue;
            var change = VelocityChange(body) * sign;
            body.Velocity += change;
            if (_rigidbody is not null) _rigidbody.Velocity -= change;
        }
    }

    /// <summary>The pull on <paramref name="body"/> in this physics step (towards the pole).</summary>
    public Vector2 VelocityChange(Rigidbody2D body)
    {
        float radius = _circleCollider?.Radius ?? 0f;
        if (!(radius > 0f)) return Vector2.Zero;
        var centre = body.Position + body.CenterOfMass;
        var delta = Transform.Position - new Vector3(centre, body.Transform.Position.Z);
        float distance = delta.Length();
        float k = MathF.Pow(Math.Clamp(1f - distance / radius, 0f, 1f), 5f);
        return new Vector2(delta.X, delta.Y) * (MagnetForce * k * Time.FixedDeltaTime);
    }
}
