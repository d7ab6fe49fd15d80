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

    public static NeScene_MainGame? Instance { get; private set; }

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
        if (Instance == this) Instance = null;
    }

    protected override void OnActivated()
    {
        VSoundManager.Instance?.PlayBGM(NeBase.Sound_MainGameBGM);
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
        _gameLevelRoot = null;
    }

    /// <summary>Replaces the level object by a fresh copy of the level template and starts it.</summary>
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

        var path = LevelPath(stage, level);
        int request = ++_openRequests;
        var asset = VAssetManager.GetAsset(path, caching: false);
        if (!asset.IsLoaded) await asset.LoadAsync<GameObject>();
        // A later opening (a second press of next or retry while this one loaded) wins: one level at a time.
        if (request != _openRequests || !IsAlive(this)) return;
        var go = await asset.InstantiateAsync(Vector3.Zero, Quaternion.Identity, Transform);
        if (go is null)
        {
            VLogger.WriteError("[NeScene_MainGame] no level template at \"{0}\"; no level is shown", path);
            return;
        }
        go.SetActive(true);
        var root = go.GetComponent<NeStageGameLevel>();
        if (root is null)
        {
            VLogger.WriteError("[NeScene_MainGame] level template \"{0}\" has no NeStageGameLevel at its root; no level is shown", path);
            Destroy(go);
            return;
        }
        _gameLevelRoot = root;
        TaskFaultLog.LogFault(root.OnStartGameLevel(isRetry), "NeStageGameLevel");
    }

    public void RestartLevel()
        => TaskFaultLog.LogFault(OpenLevel(NeNetDataCenter.Stage, NeNetDataCenter.GameLevel, true), "NeScene_MainGame");

    public void ClearUserPutObjects() => GameLevel?.ClearUserPutObjects();

    /// <summary>Whether the result popup may offer the next level.</summary>
    public bool IsValidNextLevel()
    {
        if (GameLevel is null) return false;
        int stage = NeNetDataCenter.Stage, level = NeNetDataCenter.GameLevel;
        if (level + 1 <= NeNetDataCenter.MaxLevel) return NeNetDataCenter.GetLevelInfos(stage)[level].IsUnlock;
        return stage + 1 < NeNetDataCenter.MaxStage;
    }

    /// <summary>Opens the level after the current one; false when there is none.</summary>
    public bool OpenNextLevel()
    {
        int stage = NeNetDataCenter.Stage, level = NeNetDataCenter.GameLevel + 1;
        if (level > NeNetDataCenter.MaxLevel)
        {
            stage++;
            level = 1;
        }
        if (stage > NeNetDataCenter.MaxStage) return false;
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
