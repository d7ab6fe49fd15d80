namespace Vexa.Nestling;

/// <summary>Kind of unit. The names are written into resource paths and must match the assets.</summary>
public enum ePhysicsObjectType
{
    Normal = 0,
    Block = 1,
    Fire = 2,
    Cannon = 3,
    Gate = 4,
    Switch = 5,
    Lever = 6,
    Magnet = 7,
    Ball = 8,
    Fan = 9,
    Laser = 10,
    Max = 11,
    None = 12,
}
