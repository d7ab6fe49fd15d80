namespace Nestling.Engine;

/// <summary>
/// Particles against 2D colliders. Each frame a particle's movement is tested against the colliders on
/// <see cref="CollidesWith"/> (trigger areas and the system's own object excluded). A hit costs the particle
/// <see cref="LifetimeLoss"/> of its lifetime; a survivor bounces off the surface.
/// </summary>
public sealed class ParticleCollisionModule
{
    public bool Enabled;
    /// <summary>Layer mask of the colliders particles strike; every layer by default.</summary>
    public int CollidesWith = -1;
    /// <summary>Share of the speed lost in a bounce (0 keeps it all, 1 stops the particle).</summary>
    public float Dampen;
    /// <summary>How much of the speed into the surface comes back out of it (1 reflects fully, 0 slides).</summary>
    public float Bounce = 1f;
    /// <summary>Share of the particle's lifetime lost per hit; 1 kills it at the first hit.</summary>
    public float LifetimeLoss;
    /// <summary>Send OnParticleCollision to both objects of each hit.</summary>
    public bool SendCollisionMessages = true;
}
