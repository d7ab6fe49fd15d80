using System.Numerics;

namespace Nestling.Engine;

/// <summary>Where a particle's movement struck a collider, in world space.</summary>
internal readonly record struct ParticleHit(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance);

/// <summary>
/// What particle collision asks of the 2D physics: the world's gravity and the first solid (non-trigger)
/// collider on a segment, ignoring the colliders of the emitting object. Trigger areas and the emitter's
/// own colliders are passed through, a few per segment.
/// </summary>
internal static class ParticleCollisionQuery
{
    // enough to pass the emitter's own collider and a few trigger areas on one short step
    private const int MaxPassThroughs = 8;
    private static readonly Vector2 StandardGravity = new(0, -9.81f);

    /// <summary>The physics world's gravity; standard gravity where the world has no physics yet.</summary>
    public static Vector2 Gravity(World world) => world.FindSystem<PhysicsWorld2D>()?.Gravity ?? StandardGravity;

    /// <summary>
    /// The first solid collider on the segment among <paramref name="near"/>, gathered beforehand by
    /// <see cref="PhysicsWorld2D.GatherRayCandidates"/> for an area holding the whole segment.
    /// </summary>
    public static bool Cast(PhysicsWorld2D physics, List<RayCandidate> near, Vector2 origin, Vector2 direction, float distance,
        GameObject self, out ParticleHit hit)
    {
        var own = self.Transform;
        for (int i = 0; i <= MaxPassThroughs && distance > 0; i++)
        {
            var h = physics.RaycastAmong(near, origin, direction, distance);
            if (!h) break;
            var c = h.Collider;
            float along = MathF.Max(0, Vector2.Dot(h.Point - origin, direction));
            if (c is not null && !c.IsTrigger && !c.Transform.IsChildOf(own))
            {
                hit = new ParticleHit(c, h.Point, h.Normal, along);
                return true;
            }
            // trigger areas and the emitter's own colliders let particles through
            float step = along + 1e-3f;
            origin += direction * step;
            distance -= step;
        }
        hit = default;
        return false;
    }
}
