namespace Vexa.Nestling;

/// <summary>Declared for level data; no behaviour depends on it.</summary>
public enum eDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
