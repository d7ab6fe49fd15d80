namespace Vexa.Nestling;

/// <summary>
/// The game-wide tutorial flag as the level and the main game scene read it. It reads false until the
/// lobby, which sets the flag after login for a new player, provides it.
/// </summary>
public static class NeTutorialFlag
{
    public static bool IsTutorial => false;
}
