using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The game-wide tutorial flag as the level, the main game scene and the tutorial read and write it: the
/// lobby's <see cref="NeWindow_Lobby.NBaseSetting.isTutorial"/>, which the login sets for a new player
/// and the tutorial clears when it ends. While the lobby window does not exist yet (a start straight into
/// the tutorial) the flag is kept here, and the lobby takes it over when it is made. While it is set the
/// level's editing time stands still.
/// </summary>
public static class NeTutorialFlag
{
    private static bool s_isTutorial;

    public static bool IsTutorial
    {
        get => Lobby is { } lobby ? lobby.BaseSetting.isTutorial : s_isTutorial;
        set
        {
            s_isTutorial = value;
            if (Lobby is { } lobby) lobby.BaseSetting.isTutorial = value;
        }
    }

    private static NeWindow_Lobby? Lobby => NeWindow_Lobby.Instance is { } l && EngineObject.IsAlive(l) ? l : null;
}
