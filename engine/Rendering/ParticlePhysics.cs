namespace Nestling.Engine;

/// <summary>The physics particle systems collide against.</summary>
internal static class ParticlePhysics
{
    public static IParticleCollisionQuery Query { get; set; } = new Physics2DParticleQuery();
}
