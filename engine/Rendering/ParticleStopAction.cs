namespace Nestling.Engine;

/// <summary>What a particle system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Destroys the system's object.</summary>
    Destroy,
}
