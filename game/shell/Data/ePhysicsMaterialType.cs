namespace Vexa.Nestling;

/// <summary>Material of a unit; part of its resource path.</summary>
public enum ePhysicsMaterialType
{
    None = -1,
    Plastic = 0,
    Barrier = 1,
    Glass = 2,
    Iron = 3,
    Magnet = 4,
    Rubber = 5,
    Stone = 6,
    Wood = 7,
    Fire = 8,
    Spin = 9,
    Max = 10,
}
