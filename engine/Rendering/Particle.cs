using System.Numerics;

namespace Nestling.Engine;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives in all; it dies when <see cref="Age"/> reaches it.</summary>
    public float Lifetime;
    public float Size;
    public Color Color;

    public readonly float RemainingLifetime => MathF.Max(0, Lifetime - Age);
}
