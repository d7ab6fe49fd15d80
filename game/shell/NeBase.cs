namespace Vexa.Nestling;

/// <summary>The game's fixed names of sounds and hub events.</summary>
public class NeBase
{
    public const string Sound_LobbyBGM = "LobbyBGM";
    public const string Sound_MainGameBGM = "MainGameBGM";
    public const string Sound_ButtonClick = "ButtonClick";
    public const string Sound_CollisionGem = "CollisionGem";
    /// <summary>One letter of the tutorial guide's speech.</summary>
    public const string Sound_TypingBlip = "TypingBlip";

    /// <summary>Raised when a game popup opens or closes; the one argument is true when a popup becomes visible.</summary>
    public const string OnEventSetActivePopup = "OnEventSetActivePopup";
}
