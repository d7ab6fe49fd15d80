using System.Numerics;

namespace Nestling.Engine;

/// <summary>The physics particle systems collide against.</summary>
internal static class ParticlePhysics
{
    public static IParticleCollisionQuery Query { get; set; } =
#if NESTLING_PHYSICS2D
        new Physics2DParticleQuery();
#else
        new NoPhysics();
#endif

    /// <summary>Used while the engine is built without its 2D physics: standard gravity, nothing to strike.</summary>
    private sealed class NoPhysics : IParticleCollisionQuery
    {
        public Vector2 Gravity => new(0, -9.81f);

        public bool Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, GameObject self, out ParticleHit hit)
        {
            hit = default;
            return false;
        }
    }
}
