using System.Numerics;

namespace Nestling.Engine;

/// <summary>One point of a contact, in world space.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float Separation);

/// <summary>
/// A contact as seen from one side. <see cref="Collider"/> is the other side's collider and
/// <see cref="OtherCollider"/> this side's; <see cref="RelativeVelocity"/> is the other body's velocity
/// minus this body's at the contact point, measured before the solver changed them. Contact normals
/// point from the other collider towards this one.
///
/// The engine reuses these objects for later events of the same pair and for other pairs: read what
/// you need inside the callback and copy it if you keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _one = new ContactPoint2D[1];
    private readonly ContactPoint2D[] _two = new ContactPoint2D[2];

    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    internal Collision2D()
    {
        Collider = null!;
        OtherCollider = null!;
        Contacts = [];
    }

    public Collider2D Collider { get; private set; }
    public Collider2D OtherCollider { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's body (null when the other collider is static).</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>This side's body.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public Vector2 RelativeVelocity { get; private set; }
    public ContactPoint2D[] Contacts { get; private set; }
    public int ContactCount => Contacts.Length;

    internal void Set(Collider2D other, Collider2D own, Vector2 relativeVelocity, int contactCount)
    {
        Collider = other;
        OtherCollider = own;
        RelativeVelocity = relativeVelocity;
        Contacts = contactCount switch { 1 => _one, 2 => _two, _ => [] };
    }

    internal void SetContact(int index, ContactPoint2D point) => Contacts[index] = point;
}
