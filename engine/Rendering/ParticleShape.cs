namespace Nestling.Engine;

/// <summary>Emission shape settings of a particle system.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    /// <summary>Cone base half-width, or circle radius, in world units.</summary>
    public float Radius;
}
