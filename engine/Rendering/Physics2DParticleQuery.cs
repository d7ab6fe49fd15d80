using System.Numerics;

namespace Nestling.Engine;

/// <summary>Particle collision through the world's 2D ray casts.</summary>
internal sealed class Physics2DParticleQuery : IParticleCollisionQuery
{
    // enough to pass the emitter's own collider and a few trigger areas on one short step
    private const int MaxPassThroughs = 8;

    public Vector2 Gravity => new(0, -9.81f);

    public bool Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, GameObject self, out ParticleHit hit)
    {
        var own = self.Transform;
        for (int i = 0; i <= MaxPassThroughs && distance > 0; i++)
        {
            var h = Physics2D.Raycast(origin, direction, distance, layerMask);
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
