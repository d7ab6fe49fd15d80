using System.Numerics;

namespace Nestling.Engine;

/// <summary>One point of a contact, in world space.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float Separation);

/// <summary>
/// A contact as seen from one side. <see cref="Collider"/> is the other side's collider and
/// <see cref="OtherCollider"/> this side's; <see cref="RelativeVelocity"/> is the other body's velocity
/// minus this body's at the contact point, measured before the solver changed them.
/// </summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector2 RelativeVelocity { get; }
    public ContactPoint2D[] Contacts { get; }
    public int ContactCount => Contacts.Length;
}
