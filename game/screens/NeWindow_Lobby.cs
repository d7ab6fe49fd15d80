using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The lobby: the start button and eight popups of which at most one shows (main menu, stage list, level
/// choice, user information, ranking, the tutorial question, and the designers' login and sign-up
/// popups). It holds the game-wide tutorial flag, which the login sets for a new player.
/// </summary>
[TemplateComponent]
public partial class NeWindow_Lobby : VWindow_base
{
    private static readonly VWorldInstance<NeWindow_Lobby> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeWindow_Lobby? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    public NBaseSetting BaseSetting = new();
    public NLoginPopup LoginPopup = new();
    public NSignUpPopup SignUpPopup = new();
    public NMainPopup MainPopup = new();
    public NStagePopup StagePopup = new();
    public NLevelPopup LevelPopup = new();
    public NUserInfoPopup UserInfoPopup = new();
    public NRankPopup RankPopup = new();
    public NTutorialPopup TutorialPopup = new();

    private NPopupBase[] _popups = [];
    private int _selectedStage;
    private int _levelCount;

    /// <summary>The stage whose levels are shown or were shown last, and its number of levels; 0 for none.</summary>
    public (int Stage, int LevelCount) SelectedStage => (_selectedStage, _levelCount);

    /// <summary>The popup that shows now, or null when none does.</summary>
    public ePopupType? OpenedPopup
    {
        get
        {
            for (int i = 0; i < _popups.Length; i++)
                if (_popups[i].Root is { } root && IsAlive(root) && root.ActiveSelf) return (ePopupType)i;
            return null;
        }
    }

    // ---- lifecycle ----

    public override void OnCreated()
    {
        base.OnCreated();
        Instance = this;
        ListenToLogin();
        _popups = [LoginPopup, SignUpPopup, MainPopup, StagePopup, LevelPopup, UserInfoPopup, RankPopup, TutorialPopup];
        WireSettings();
    }

    public override void OnActivated()
    {
        base.OnActivated();
        ShowObject(BaseSetting.StartButton, true);
        CloseAllPopup();
        // Back from a level: the levels of the stage last played show again, which the result's next
        // level may have led past the stage chosen here.
        if (_selectedStage > 0 && _levelCount > 0)
        {
            int played = NeNetDataCenter.Stage;
            var stages = Stages;
            if (played != _selectedStage && played >= 1 && played <= stages.Length && stages[played - 1].LevelCount > 0)
                (_selectedStage, _levelCount) = (played, stages[played - 1].LevelCount);
            OpenLevelWindow(_selectedStage, _levelCount);
        }
    }

    protected override void Start()
    {
        // A stage handed to the app from outside is preselected.
        int stage = VUtil.GetStageInUrl();
        if (stage < 1) return;
        _selectedStage = stage;
        var stages = Stages;
        if (stage <= stages.Length) _levelCount = stages[stage - 1].LevelCount;
    }

    public override void OnRemoved()
    {
        StopListeningToLogin();
        s_instance.Release(this);
        base.OnRemoved();
    }

    // ---- popups ----

    /// <summary>Shows the one popup and hides every other; a popup coming up sounds, one swapped for another too.</summary>
    public void OpenPopup(ePopupType popupType)
    {
        var was = OpenedPopup;
        if (IsSettingsOpen) CloseSettings();
        for (int i = 0; i < _popups.Length; i++) ShowObject(_popups[i].Root, i == (int)popupType);
        if (was != OpenedPopup && OpenedPopup is not null) NeSound.Play(NeBase.Sound_PopupOpen);
    }

    /// <summary>Hides every popup; closing one that was open sounds.</summary>
    public void CloseAllPopup()
    {
        bool wasOpen = OpenedPopup is not null;
        foreach (var popup in _popups) ShowObject(popup.Root, false);
        if (wasOpen) NeSound.Play(NeBase.Sound_PopupClose);
    }

    /// <summary>Asks a new player whether to play the tutorial.</summary>
    public void AskTutorial()
    {
        if (!BaseSetting.isTutorial) return;
        OpenPopup(ePopupType.Tutorial); // in place of the menu: one popup sound, no closing one
    }

    /// <summary>Fills the stage list from the root's stage descriptions and shows it.</summary>
    public void openStageWindow()
    {
        var popup = StagePopup;
        if (popup.ListViewRoot is { } root && IsAlive(root))
        {
            VUtil.DestroyAllChildren(root);
            if (popup.ListViewTemplate is { } template)
                foreach (var stage in Stages)
                    AddListItem<NeListItem_LobbyStage>(template, root)?.Initialize(stage);
            else VLogger.WriteError("[NeWindow_Lobby] the stage list has no item template");
        }
        OpenPopup(ePopupType.Stage);
    }

    /// <summary>
    /// Shows the levels of a stage: three buttons for a stage of three levels, else five. A button with no
    /// level record behind it is hidden, and a stage the game does not have opens nothing.
    /// </summary>
    public void OpenLevelWindow(int stage, int levelCount)
    {
        if (stage < 1 || stage > NeNetDataCenter.MaxStage)
        {
            VLogger.WriteError("[NeWindow_Lobby] there is no stage {0}; the level popup stays closed", stage);
            return;
        }
        _selectedStage = stage;
        _levelCount = levelCount;
        var infos = NeNetDataCenter.GetLevelInfos(stage);

        var popup = LevelPopup;
        if (popup.Title is { } title) title.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelTitleFormat, stage);
        bool three = levelCount == 3;
        ShowObject(popup.Level3Root, three);
        ShowObject(popup.Level5Root, !three);
        var items = three ? popup.Level3 : popup.Level5;
        if (items.Length > infos.Length)
            VLogger.WriteWarning("[NeWindow_Lobby] stage {0} has {1} level records for {2} buttons; the rest are hidden", stage, infos.Length, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not { } item || !IsAlive(item)) continue;
            bool has = i < infos.Length && infos[i] is not null;
            item.GameObject.SetActive(has);
            if (has) item.Initialize(infos[i]);
        }
        OpenPopup(ePopupType.Level);
    }

    public const string LevelTitleFormat = "스테이지 {0}";

    /// <summary>Starts level <paramref name="level"/> of the selected stage in the main game scene.</summary>
    public void OnClickLevel_StartGame(int level)
    {
        NeCustomLevel.Current = null;
        NeNetDataCenter.Stage = _selectedStage;
        NeNetDataCenter.GameLevel = level;
        if (VSceneManager.Instance is { } manager) TaskFaultLog.LogFault(manager.ChangeScene("GameScene"), "NeWindow_Lobby");
        else VLogger.WriteError("[NeWindow_Lobby] no scene manager to open \"GameScene\"");
        Close();
    }

    // ---- helpers ----

    private static NeDataInfo_Stage[] Stages => NeRoot.Instance?.DataInfo_Stages ?? [];

    /// <summary>Locks are lifted for the designers.</summary>
    internal static bool IsDeveloperMode => NeRoot.Instance?.Setting.DeveloperMode ?? false;

    internal static void PlayClickSound() => VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);

    private static void ShowObject(GameObject? go, bool active)
    {
        if (go is not null && IsAlive(go)) go.SetActive(active);
    }
}
