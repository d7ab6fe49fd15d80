using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The lobby window: the stage list, the level popup and the game-wide tutorial flag. The login reply
/// continues the game start here.
/// </summary>
public partial class NeWindow_Lobby : VWindow_base
{
    public static NeWindow_Lobby? Instance { get; private set; }

    [Serializable]
    public class NBaseSetting
    {
        public GameObject? StartButton;
        public bool isTutorial;
    }

    public NBaseSetting BaseSetting = new();

    private int _selectedStage;
    private int _levelCount;

    /// <summary>The stage whose level popup was opened last, and its number of levels (0 before any).</summary>
    public (int Stage, int LevelCount) SelectedStage => (_selectedStage, _levelCount);

    public override void OnCreated()
    {
        base.OnCreated();
        Instance = this;
    }

    public override void OnRemoved()
    {
        if (Instance == this) Instance = null;
        base.OnRemoved();
    }

    /// <summary>The start button: signs in first while no login is complete.</summary>
    public void OnClickMain_GameStart()
    {
        if (!NetworkManager.isLogin)
        {
            NetworkManager.Login();
            return;
        }
    }

    /// <summary>Opens the level popup of a stage.</summary>
    public void OpenLevelWindow(int stage, int levelCount)
    {
        _selectedStage = stage;
        _levelCount = levelCount;
    }
}
