namespace Vexa.Nestling;

/// <summary>Length class of a unit; part of its resource path.</summary>
public enum ePhysicsObjectScale
{
    Long = 0,
    Middle = 1,
    Short = 2,
    Max = 3,
}
