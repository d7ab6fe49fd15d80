using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// What a ray or line met. An empty hit (no collider) converts to false. <see cref="Fraction"/> is the
/// share of the cast length at the hit; <see cref="Distance"/> is in world units from the origin.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    /// <summary>The surface normal at the hit, pointing back towards the ray.</summary>
    public Vector2 Normal { get; }
    public float Distance { get; }
    public float Fraction { get; }
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString()
        => Collider is null ? "RaycastHit2D(none)" : $"RaycastHit2D({Collider} at {Point}, distance {Distance})";
}
