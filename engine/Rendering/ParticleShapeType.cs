namespace Nestling.Engine;

/// <summary>Where particles start and which way they go.</summary>
public enum ParticleShapeType
{
    /// <summary>Along the emitter's up (+y), spread up to the cone angle either side, from a base of the given radius.</summary>
    Cone,
    /// <summary>From a point inside the radius, outwards from the centre.</summary>
    Circle,
}
