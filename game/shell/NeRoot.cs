using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The game's root: sets the framework up for this game at creation, builds the starting progress and
/// asks for the start scene. Afterwards it is where the game finds its managers, the stage and item
/// tables the designers set, the developer switch and the global pause.
/// </summary>
[TemplateComponent]
public class NeRoot : Component
{
    /// <summary>References to the shared managers.</summary>
    public class NManager
    {
        public VSceneManager? SceneManager;
        public VSoundManager? SoundManager;
    }

    /// <summary>Settings read at start-up.</summary>
    public class NSetting
    {
        /// <summary>The lobby shows every stage and level as unlocked, whatever the progress says.</summary>
        public bool DeveloperMode;
        public string StartScene = "LobbyScene";
    }

    private static readonly VWorldInstance<NeRoot> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeRoot? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    public NManager Manager = new();
    public NSetting Setting = new();
    /// <summary>Entry stage - 1 describes stage <c>stage</c>.</summary>
    public NeDataInfo_Stage[] DataInfo_Stages = [];
    /// <summary>One entry per <see cref="eItemType"/> value, indexed by it.</summary>
    public NeDataInfo_Item[] DataInfo_Items = new NeDataInfo_Item[(int)eItemType.Max];

    public NeScene_MainGame? MainGame => NeScene_MainGame.Instance;
    public VWindowManager? WindowManager => VWindowManager.Instance;
    public Canvas? DefaultCanvas => WindowManager?.BaseCanvas;

    protected override void Awake()
    {
        Instance = this;
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VWindow_base.GuiPath = "01. Gui/";
        NeNetDataCenter.InitVirtualDatas();
        ChangeScene(Setting.StartScene);
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    /// <summary>Stops physics, timed motion and every scaled timer.</summary>
    public static void PauseGame() => Time.TimeScale = 0f;

    public static void ContinueGame() => Time.TimeScale = 1f;

    public void ChangeToLobby() => ChangeScene("LobbyScene");

    /// <summary>The designers' description of an item; a value outside the table is the caller's mistake.</summary>
    public NeDataInfo_Item GetItemInfo(eItemType itemType) => DataInfo_Items[(int)itemType];

    // Started and not waited for; a failed change is only logged.
    private void ChangeScene(string sceneName)
    {
        var manager = Manager.SceneManager;
        if (manager is null)
        {
            VLogger.WriteError("[NeRoot] no scene manager to open \"{0}\"", sceneName);
            return;
        }
        TaskFaultLog.LogFault(manager.ChangeScene(sceneName), "NeRoot");
    }
}
