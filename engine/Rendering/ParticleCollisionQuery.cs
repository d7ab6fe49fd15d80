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
    /// Gathers the colliders near an area for <see cref="Cast"/> and marks those that stop a particle.
    /// False when none does: then no segment in the area strikes anything.
    /// </summary>
    public static bool Gather(PhysicsWorld2D physics, Vector2 min, Vector2 max, int layerMask, GameObject self, RayCandidates into)
    {
        physics.GatherRayCandidates(min, max, layerMask, into);
        var own = self.Transform;
        bool any = false;
        foreach (ref var n in into.AsSpan())
        {
            n.Stops = !n.Collider.IsTrigger && !n.Collider.Transform.IsChildOf(own);
            any |= n.Stops;
        }
        return any;
    }

    /// <summary>
    /// The first solid collider on the segment among <paramref name="near"/>, gathered by <see cref="Gather"/>
    /// for an area holding the whole segment.
    /// </summary>
    public static bool Cast(PhysicsWorld2D physics, RayCandidates near, Vector2 origin, Vector2 direction, float distance, out ParticleHit hit)
    {
        for (int i = 0; i <= MaxPassThroughs && distance > 0; i++)
        {
            var h = physics.RaycastAmong(near, origin, direction, distance, out int k);
            if (!h) break;
            float along = MathF.Max(0, Vector2.Dot(h.Point - origin, direction));
            if (near.Items[k].Stops)
            {
                hit = new ParticleHit(h.Collider!, h.Point, h.Normal, along);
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
