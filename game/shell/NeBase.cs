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

    // the board: blocks taken, put down, given back and turned; the egg's fate
    public const string Sound_BlockPick = "BlockPick";
    public const string Sound_BlockPlace = "BlockPlace";
    public const string Sound_BlockReturn = "BlockReturn";
    public const string Sound_BlockRotate = "BlockRotate";
    public const string Sound_EggBounce = "EggBounce";
    public const string Sound_EggCrack = "EggCrack";
    public const string Sound_Burn = "Burn";
    public const string Sound_PitFall = "PitFall";
    public const string Sound_NestClear = "NestClear";
    public const string Sound_GlassBreak = "GlassBreak";
    public const string Sound_StoneBreak = "StoneBreak";

    // machines: one-shots when they fire or switch on, loops while they run
    public const string Sound_CannonShot = "CannonShot";
    public const string Sound_BulletHit = "BulletHit";
    public const string Sound_SwitchClick = "SwitchClick";
    public const string Sound_GateOpen = "GateOpen";
    public const string Sound_GeneratorOn = "GeneratorOn";
    public const string Sound_CoilZap = "CoilZap";
    public const string Sound_CrystalOn = "CrystalOn";
    public const string Sound_LaserOn = "LaserOn";
    public const string Sound_FanLoop = "FanLoop";
    public const string Sound_BeltLoop = "BeltLoop";
    public const string Sound_LaserBuzz = "LaserBuzz";
    public const string Sound_MagnetHum = "MagnetHum";
    public const string Sound_FireLoop = "FireLoop";

    // the window
    public const string Sound_PopupOpen = "PopupOpen";
    public const string Sound_PopupClose = "PopupClose";
    public const string Sound_StarPop = "StarPop";
    public const string Sound_Unlock = "Unlock";
    public const string Sound_Hint = "Hint";
    public const string Sound_ClearBoard = "ClearBoard";
    public const string Sound_EggChange = "EggChange";
    public const string Sound_Fail = "Fail";
    public const string Sound_TimerTick = "TimerTick";

    // ambient sounds under the music: a garden for the levels, a breeze for the lobby
    public const string Sound_EnvGarden = "Env_Garden";
    public const string Sound_EnvBreeze = "Env_Breeze";

    /// <summary>Share of the music volume the ambient sound plays at.</summary>
    public const float EnvVolumeScale = 0.4f;

    /// <summary>Raised when a game popup opens or closes; the one argument is true when a popup becomes visible.</summary>
    public const string OnEventSetActivePopup = "OnEventSetActivePopup";
}
