namespace Nestling.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles keep their world place when the emitter moves (trails, smoke, fire).</summary>
    World,
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,
}
