using System.Numerics;

namespace Nestling.Engine;

/// <summary>The physics particle systems collide against.</summary>
internal static class ParticlePhysics
{
    public static IParticleCollisionQuery Query { get; set; } = new NoPhysics();

    /// <summary>Stands in while no 2D physics is present: standard gravity, nothing to strike.</summary>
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
