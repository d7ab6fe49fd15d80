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
            // Only free bodies answer the pull: a velocity given to a kinematic block (a placed block
            // that must stay where the player put it) would carry it off for good, through everything.
            if (body == _rigidbody || body.BodyType != RigidbodyType2D.Dynamic) continue;
            var change = VelocityChange(body, sign);
            body.Velocity += change;
            if (_rigidbody is { BodyType: RigidbodyType2D.Dynamic }) _rigidbody.Velocity -= change;
        }
    }

    /// <summary>The change of <paramref name="body"/>'s velocity in one physics step: +1 pulls, −1 pushes.</summary>
    public Vector2 VelocityChange(Rigidbody2D body, float sign)
    {
        float radius = _circleCollider?.Radius ?? 0f;
        if (!(radius > 0f)) return Vector2.Zero;
        var delta = Transform.Position - ActingPoint(body, sign);
        float distance = delta.Length();
        float k = MathF.Pow(Math.Clamp(1f - distance / radius, 0f, 1f), 5f);
        return new Vector2(delta.X, delta.Y) * (MagnetForce * k * Time.FixedDeltaTime * sign);
    }

    // Where the pole takes hold of the body. Iron is held at its centre of mass. Another magnet is held at
    // its pole that made the entry (unlike for a pull, like for a push): measured from its centre, the pull
    // of its near pole and the push of its far pole would be equal and cancel, and facing magnets would
    // never move.
    private Vector3 ActingPoint(Rigidbody2D body, float sign)
    {
        var magnet = body.GetComponent<NePhysicsObject_Magnet>();
        if (magnet is not null && magnet != _myMagnet)
        {
            bool like = sign < 0f;
            var pole = (PoleType == eMagnetPoleType.N) == like ? magnet.MagnetPoleN : magnet.MagnetPoleS;
            if (pole is not null && IsAlive(pole)) return pole.Transform.Position;
        }
        var centre = body.Position + body.CenterOfMass;
        return new Vector3(centre, body.Transform.Position.Z);
    }
}
