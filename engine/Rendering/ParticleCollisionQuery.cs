using System.Numerics;

namespace Nestling.Engine;

/// <summary>Where a particle's movement struck a collider, in world space.</summary>
internal readonly record struct ParticleHit(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance);

/// <summary>
/// The physics that particle collision asks: the first solid (non-trigger) collider on a segment,
/// ignoring the colliders of the emitting object, and the world's gravity.
/// </summary>
internal interface IParticleCollisionQuery
{
    Vector2 Gravity { get; }
    bool Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, GameObject self, out ParticleHit hit);
}
