namespace Vexa.Nestling;

/// <summary>State of the main game, consulted by every per-frame step.</summary>
public enum eGameState
{
    None = 0,
    UserEdit = 1,
    Playing = 2,
    Result = 3,
    Max = 4,
}
