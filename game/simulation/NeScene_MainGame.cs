using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The scene "GameScene" in which levels are played. Keeps exactly one level object at a time, replaces
/// it on a retry or on the step to the next level, owns the egg templates by material and counts the
/// editing time down.
/// </summary>
[TemplateComponent]
public class NeScene_MainGame : VScene
{
    /// <summary>Editor references.</summary>
    public class NSetting
    {
        public NeWindow_MainGame? Window_MainGame;
        public NeWindow_Tutorial? Window_Tutorial;
    }

    public const string LevelPathFormat = "02. Level/Level{0:00}_{1:00}";

    private static readonly (ePhysicsMaterialType Material, string Path)[] s_eggPaths =
    [
        (ePhysicsMaterialType.Plastic, "04. MapObjects/Eggs/Egg_Plastic"),
        (ePhysicsMaterialType.Glass, "04. MapObjects/Eggs/Egg_Glass"),
        (ePhysicsMaterialType.Iron, "04. MapObjects/Eggs/Egg_Iron"),
        (ePhysicsMaterialType.Wood, "04. MapObjects/Eggs/Egg_Wood"),
    ];

    private static readonly VWorldInstance<NeScene_MainGame> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeScene_MainGame? Instance { get => s_instance.Get(); private set => s_instance.Set(value); }

    public NSetting Setting = new();

    private NeStageGameLevel? _gameLevelRoot;
    private int _openRequests;
    private readonly GameObject?[] _eggTemplates = new GameObject?[(int)ePhysicsMaterialType.Max];

    public NeStageGameLevel? GameLevel => _gameLevelRoot is not null && IsAlive(_gameLevelRoot) ? _gameLevelRoot : null;

    public static string LevelPath(int stage, int level) => string.Format(LevelPathFormat, stage, level);

    protected override void Awake()
    {
        Instance = this;
        if (Setting.Window_Tutorial is { } tutorial) NeWindow_Tutorial.Instance = tutorial;
        foreach (var (material, path) in s_eggPaths)
            _eggTemplates[(int)material] = Resources.Load<GameObject>(path);
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    protected override void OnActivated()
    {
        NeSound.PlayScene(NeBase.Sound_MainGameBGM, NeBase.Sound_EnvGarden);
        base.OnActivated();
        NeNetDataCenter.GameState = eGameState.None;
        if (Setting.Window_MainGame is { } window && IsAlive(window)) window.GameObject.SetActive(true);
        TaskFaultLog.LogFault(OpenLevel(NeNetDataCenter.Stage, NeNetDataCenter.GameLevel, false), "NeScene_MainGame");
    }

    protected override void OnDeactivated()
    {
        _openRequests++; // a level still loading is not shown once the scene has gone
        DestroyLevel();
        if (Setting.Window_MainGame is { } window && IsAlive(window)) window.GameObject.SetActive(false);
        base.OnDeactivated();
    }

    private void DestroyLevel()
    {
        if (_gameLevelRoot is not null && IsAlive(_gameLevelRoot)) Destroy(_gameLevelRoot.GameObject);
        // it goes at the end of the frame, but from now on it is no longer the level shown
        if (NeStageGameLevel.Instance == _gameLevelRoot) NeStageGameLevel.Instance = null;
        _gameLevelRoot = null;
    }

    /// <summary>The text of the message box shown when a level to open does not exist.</summary>
    public const string MissingLevelMessage = "{0}-{1} 단계를 찾을 수 없어요.\n로비로 돌아갈게요.";

    /// <summary>Whether the level's template exists.</summary>
    public static bool LevelExists(int stage, int level) => Resources.Exists(LevelPath(stage, level));

    /// <summary>
    /// Replaces the level object by a fresh copy of the level template and starts it. While the scene is
    /// not shown nothing opens: the scene opens the selected level when it becomes active.
    /// </summary>
    public async Task OpenLevel(int stage, int level, bool retry)
    {
        bool isRetry = retry && stage == NeNetDataCenter.Stage && level == NeNetDataCenter.GameLevel;
        if (_gameLevelRoot is not null && IsAlive(_gameLevelRoot))
        {
            if (!isRetry) NeStageGameLevel.UserPutObjDatas.Clear();
            DestroyLevel();
        }
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        if (!GameObject.ActiveInHierarchy) return;

        var path = NeCustomLevel.Current is not null ? NeCustomLevel.ResourcePath : LevelPath(stage, level);
        int request = ++_openRequests;
        if (!Resources.Exists(path))
        {
            LeaveForMissingLevel(stage, level, "no level template at \"" + path + "\"");
            return;
        }
        var asset = VAssetManager.GetAsset(path, caching: false);
        if (!asset.IsLoaded) await asset.LoadAsync<GameObject>();
        // A later opening (a second press of next or retry while this one loaded) wins: one level at a
        // time; and a scene that went away meanwhile shows none.
        if (request != _openRequests || !IsAlive(this) || !GameObject.ActiveInHierarchy) return;
        var go = await asset.InstantiateAsync(Vector3.Zero, Quaternion.Identity, Transform);
        if (request != _openRequests || !IsAlive(this) || !GameObject.ActiveInHierarchy)
        {
            if (go is not null) Destroy(go);
            return;
        }
        if (go is null)
        {
            LeaveForMissingLevel(stage, level, "the level template \"" + path + "\" could not be loaded");
            return;
        }
        go.SetActive(true);
        PreloadSounds(go);
        var root = go.GetComponent<NeStageGameLevel>();
        if (root is null)
        {
            Destroy(go);
            LeaveForMissingLevel(stage, level, "the level template \"" + path + "\" has no NeStageGameLevel at its root");
            return;
        }
        _gameLevelRoot = root;
        NeStageGameLevel.Instance = root;
        TaskFaultLog.LogFault(root.OnStartGameLevel(isRetry), "NeStageGameLevel");
    }

    // What the level's parts sound like is read in the background now, long before the egg is let go.
    private static void PreloadSounds(GameObject level)
    {
        if (VSoundManager.Instance is not { } sound) return;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var unit in level.GetComponentsInChildren<ISoundingUnit>(includeInactive: true))
            names.UnionWith(unit.Sounds);
        sound.PreloadEffects(names);
    }

    // The player is told, the log says why, and the game goes back to the lobby rather than showing an
    // empty board.
    private static void LeaveForMissingLevel(int stage, int level, string why)
    {
        VLogger.WriteError("[NeScene_MainGame] cannot open level {0}-{1}: {2}; back to the lobby", stage, level, why);
        NeStageGameLevel.UserPutObjDatas.Clear();
        VWindowManager.Instance?.ShowMessageBox(eMessageBoxType.OK, string.Format(MissingLevelMessage, stage, level));
        if (VSceneManager.Instance is { } manager) TaskFaultLog.LogFault(manager.ChangeScene(BackScene), nameof(NeScene_MainGame));
    }

    /// <summary>Where "back" leads: the lobby, or for a teacher's level the scene it was opened from.</summary>
    public static string BackScene => NeCustomLevel.Current?.ReturnScene ?? "LobbyScene";

    public void RestartLevel()
        => TaskFaultLog.LogFault(OpenLevel(NeNetDataCenter.Stage, NeNetDataCenter.GameLevel, true), "NeScene_MainGame");

    public void ClearUserPutObjects() => GameLevel?.ClearUserPutObjects();

    /// <summary>Whether the result popup may offer the next level.</summary>
    public bool IsValidNextLevel()
    {
        // a teacher's level stands alone
        if (GameLevel is null || NeCustomLevel.Current is not null) return false;
        int stage = NeNetDataCenter.Stage, level = NeNetDataCenter.GameLevel;
        if (level + 1 <= NeNetDataCenter.MaxLevel)
            return NeNetDataCenter.GetLevelInfos(stage)[level].IsUnlock && LevelExists(stage, level + 1);
        return stage + 1 < NeNetDataCenter.MaxStage && LevelExists(stage + 1, 1);
    }

    /// <summary>Opens the level after the current one; false when there is none.</summary>
    public bool OpenNextLevel()
    {
        if (NeCustomLevel.Current is not null) return false;
        int stage = NeNetDataCenter.Stage, level = NeNetDataCenter.GameLevel + 1;
        if (level > NeNetDataCenter.MaxLevel)
        {
            stage++;
            level = 1;
        }
        if (stage > NeNetDataCenter.MaxStage) return false;
        // a level not made yet is no next level: the result popup stays
        if (!LevelExists(stage, level)) return false;
        TaskFaultLog.LogFault(OpenLevel(stage, level, false), "NeScene_MainGame");
        return true;
    }

    public GameObject? GetEggTemplates(ePhysicsMaterialType materialType)
    {
        int i = (int)materialType;
        return i >= 0 && i < _eggTemplates.Length ? _eggTemplates[i] : null;
    }

    protected override void Update()
    {
        if (NeNetDataCenter.GameState != eGameState.UserEdit) return;
        if (!NeTutorialFlag.IsTutorial) NeNetDataCenter.GameTimer -= Time.DeltaTime;
        if (NeNetDataCenter.GameTimer < 0f)
        {
            NeNetDataCenter.GameTimer = 0f;
            if (NeWindow_MainGame.Instance is { } window && IsAlive(window)) window.OpenRetryPopup(eFailReason.TimeOut);
        }
    }
}
