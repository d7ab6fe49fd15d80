using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The game-wide tutorial flag as the level, the main game scene and the tutorial read it: the lobby's
/// <see cref="NeWindow_Lobby.NBaseSetting.isTutorial"/>, false while no lobby window exists.
/// </summary>
public static class NeTutorialFlag
{
    public static bool IsTutorial
        => NeWindow_Lobby.Instance is { } lobby && EngineObject.IsAlive(lobby) && lobby.BaseSetting.isTutorial;
}
