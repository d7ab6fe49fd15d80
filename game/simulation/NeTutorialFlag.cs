namespace Vexa.Nestling;

/// <summary>
/// The game-wide tutorial flag, kept here alone: the login sets it for a new player (through the lobby's
/// <see cref="NeWindow_Lobby.NBaseSetting.isTutorial"/>, which reads and writes this), the tutorial sets and
/// clears it, and the level, the main game scene and the window read it. While it is set the level's
/// editing time stands still. It belongs to the run: the start-up reset clears it.
/// </summary>
public static class NeTutorialFlag
{
    private static volatile bool s_isTutorial;

    public static bool IsTutorial
    {
        get => s_isTutorial;
        set => s_isTutorial = value;
    }
}
