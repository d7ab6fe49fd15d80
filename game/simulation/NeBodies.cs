using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>Which object a collider stands for in contact rules.</summary>
internal static class NeBodies
{
    /// <summary>The object of the body the collider moves with, or the collider's own object for scenery.</summary>
    public static GameObject BodyObject(Collider2D collider)
        => collider.AttachedRigidbody?.GameObject ?? collider.GameObject;

    /// <summary>
    /// The collider's body, also when the collider or its body has just been switched off (an exit
    /// reported after the body left the simulation still has to name it).
    /// </summary>
    public static Rigidbody2D? BodyOf(Collider2D collider)
        => collider.AttachedRigidbody ?? collider.GetComponentInParent<Rigidbody2D>(includeInactive: true);
}
