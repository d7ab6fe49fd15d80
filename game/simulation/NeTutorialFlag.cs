namespace Vexa.Nestling;

/// <summary>
/// The game-wide tutorial flag as the level, the main game scene and the tutorial read and write it: set
/// when a new player accepts the tutorial (or the app is started with it), cleared when the tutorial
/// ends. While it is set the level's editing time stands still.
/// </summary>
public static class NeTutorialFlag
{
    private static bool s_isTutorial;

    public static bool IsTutorial
    {
        get => s_isTutorial;
        set => s_isTutorial = value;
    }
}
