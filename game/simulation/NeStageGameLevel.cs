using System.Collections;
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// The root of a level template: the designer's data for the level (inventory, egg materials, time
/// limit, camera size) and the level's life: the start, editing and playing, the stalled-egg check, the
/// egg exchange, the memory of placed units for a retry, and the hint and the answer.
/// </summary>
[TemplateComponent]
public partial class NeStageGameLevel : Component
{
    /// <summary>One inventory stack.</summary>
    public class NStagePhysicsObject
    {
        public ePhysicsObjectType ObjectType;
        public ePhysicsMaterialType MaterialType;
        public ePhysicsObjectScale ObjectScale;
        public int Count = 1;
    }

    /// <summary>A snapshot of one placed unit.</summary>
    public class NStageObjectData
    {
        public Vector3 Scale;
        public Quaternion Rotation;
        public Vector3 Position;
        public ePhysicsObjectType ObjectType;
        public ePhysicsMaterialType MaterialType;
        public ePhysicsObjectScale ObjectScale;

        public NStageObjectData() { }

        public NStageObjectData(NeStageUnit unit)
        {
            var t = unit.Transform;
            Scale = t.LocalScale;
            Rotation = t.Rotation;
            Position = t.Position;
            ObjectType = unit.ObjectType;
            MaterialType = unit.MaterialType;
            ObjectScale = unit.ObjectScale;
        }
    }

    public class NSetting
    {
        /// <summary>Seconds allowed for editing.</summary>
        public float GameTime = 90f;
        /// <summary>The camera's half height in world units.</summary>
        public float CameraSize = 5.4f;
        /// <summary>Seconds of play after which the attempt has failed: longer than the level's answer needs.</summary>
        public float MaxPlayTime = NeAttemptWatch.DefaultMaxPlayTime;
        /// <summary>The picture behind the level, counted from 1 among the game's backgrounds; 0: one taken at random.</summary>
        public int Background;
    }

    /// <summary>
    /// How the level checker holds the level: the answer must survive moves and turns up to these sizes,
    /// and random placements must rarely clear it unless the level is exempt (a first level that only
    /// teaches the drag). A level whose idea needs aim may ask for finer tolerances, down to the checker's
    /// limits.
    /// </summary>
    public class NCheckSetting
    {
        public float MoveTolerance = 0.15f;
        public float TurnTolerance = 4f;
        public bool ChanceExempt;
    }

    /// <summary>
    /// What the level teaches, as the level checker holds a clear to it: a clear that does without one of
    /// these has found the level's idea unnecessary. The names are those of the level's own children.
    /// </summary>
    public class NLesson
    {
        /// <summary>The idea in words, for the designer and the checker's report.</summary>
        public string Text = "";
        /// <summary>A clear needs as many blocks as the answer places.</summary>
        public bool AllBlocks;
        /// <summary>A clear needs the answer's egg material (the level offers others).</summary>
        public bool AnswerEgg;
        /// <summary>Parts the egg must touch on its way (a belt, a rubber block).</summary>
        public string[] Touched = [];
        /// <summary>Parts that must be switched on during the clear (a gate, a crystal ball's coil).</summary>
        public string[] SwitchedOn = [];
        /// <summary>Magnets whose field must take hold of the egg (pull or push), or fans whose wind must push it.</summary>
        public string[] Moved = [];

        public bool IsEmpty => !AllBlocks && !AnswerEgg && Touched.Length == 0 && SwitchedOn.Length == 0 && Moved.Length == 0;
    }

    public const string BlockPathFormat = "04. MapObjects/Blocks/{0}_{1}_{2}";
    private const string BallIndicatorPath = "01. Gui/BallIndicator";
    private static readonly Vector3 s_indicatorOffset = new(0f, 0.11f, 0f);
    private const float HintSeconds = 3f;
    private const float RestSecondsToFail = 1f;

    /// <summary>
    /// The level shown. The main game scene hands it to the level it opens, so a level being replaced
    /// never takes it; a level made outside that scene takes it as it is created.
    /// </summary>
    private static readonly VWorldInstance<NeStageGameLevel> s_instance = new();

    /// <summary>The one in the current world, if any (a clear error with no world on this thread).</summary>
    public static NeStageGameLevel? Instance { get => s_instance.Get(); internal set => s_instance.Set(value); }
    public static List<NStageObjectData> UserPutObjDatas { get; } = new();

    /// <summary>Whether the component belongs to the level shown (true for anything when no level is shown).</summary>
    public static bool InShownLevel(Component c)
        => Instance is not { } level || !IsAlive(level) || c.Transform.IsChildOf(level.Transform);
    public static ePhysicsMaterialType UserBallMaterialType { get; set; } = ePhysicsMaterialType.None;

    public NStagePhysicsObject[] StagePhysicsObjects = [];
    public NSetting Setting = new();
    public NCheckSetting CheckSetting = new();
    public NLesson? Lesson;
    public ePhysicsMaterialType[] StageEggMaterials = [];
    public Transform? UserPutObjRoot;
    public Transform? HintObjRoot;

    private GameObject? _answerRoot;
    private GameObject? _HintRoot;
    private NeDataInfo_Stage? _dataInfoStage;
    private float _playTime;
    private NeStageUnit[] _physicsObjects = [];
    private List<NeMainBall> _mainBalls = new();
    private int _allGemCount;
    private readonly List<SpriteRenderer> _ballIndicatorSpriteRenderers = new();
    private readonly NeAttemptWatch _watch = new();
    private readonly List<Vector2> _eggPositions = new();

    public NeDataInfo_Stage? DataInfoStage => _dataInfoStage;
    public int AllGemCount => _allGemCount;
    public List<NeMainBall> MainBalls => _mainBalls;
    public GameObject? AnswerRoot => _answerRoot;
    public IReadOnlyList<SpriteRenderer> BallIndicators => _ballIndicatorSpriteRenderers;

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (GetComponentInParent<NeScene_MainGame>(includeInactive: true) is null) Instance = this;
        _answerRoot = FindAnswerRoot();
        _HintRoot = FindAnswerRoot();
    }

    protected override void OnEnable()
        => VEventHandler.RegisterEvent<bool>(NeBase.OnEventSetActivePopup, OnEventSetActivePopup);

    protected override void OnDisable()
        => VEventHandler.UnregisterEvent<bool>(NeBase.OnEventSetActivePopup, OnEventSetActivePopup);

    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    private GameObject? FindAnswerRoot()
        => (Transform.Find("answer") ?? Transform.Find("Answer"))?.GameObject;

    /// <summary>Starts the level; runs on by itself across frames while the egg markers load.</summary>
    public async Task OnStartGameLevel(bool retry)
    {
        int stage = NeNetDataCenter.Stage;
        var stages = NeRoot.Instance?.DataInfo_Stages;
        _dataInfoStage = stages is not null && stage >= 1 && stage <= stages.Length ? stages[stage - 1] : null;
        NeNetDataCenter.InitGameLevel(Setting.GameTime);
        if (NeWindow_Tutorial.Instance is { } tutorialWindow && IsAlive(tutorialWindow)) tutorialWindow.ClosePopup();
        if (!retry) WindowInitBackground(Setting.CameraSize, Setting.Background);
        if (Camera.Main is { } cam) cam.OrthographicSize = Setting.CameraSize;

        GatherUnits();
        (GetComponent<NeSwitchLinks>() ?? GameObject.AddComponent<NeSwitchLinks>()).Build(this);
        _mainBalls = GetComponentsInChildren<NeMainBall>().ToList();
        var gems = GetComponentsInChildren<NeGameItem>();
        _allGemCount = gems.Length;
        NeWindow_MainGame.PrepareNumberTexts(gems.Count(g => g.ItemType == NeGameItem.eItemType.BlueGem),
            gems.Count(g => g.ItemType == NeGameItem.eItemType.RedGem), NeGameItem.BlueGemScore, NeGameItem.RedGemScore);

        PauseLevel();
        createUserPutObjects();
        WindowRebuild(UserBallMaterialType);

        _ballIndicatorSpriteRenderers.Clear();
        foreach (var ball in _mainBalls.ToArray())
        {
            var marker = await VAssetManager.InstantiateAsync(BallIndicatorPath, Vector3.Zero, Quaternion.Identity, Transform, caching: false);
            if (!IsAlive(this)) return;
            if (marker is null) continue;
            if (!IsAlive(ball))
            {
                Destroy(marker); // the egg was exchanged while its marker loaded
                continue;
            }
            if (marker.GetComponent<Animator>() is { } animator)
                animator.SetTrigger(ball.MaterialType == ePhysicsMaterialType.Stone ? "Large" : "Small");
            marker.Transform.Position = ball.Transform.Position + s_indicatorOffset;
            if (marker.GetComponent<SpriteRenderer>() is { } sr)
            {
                KeepBelowTheBar(marker.Transform, sr, ball.MaterialType == ePhysicsMaterialType.Stone ? 1.45f : 1.08f);
                float f = ball.ChangeMaterial ? 1f : 0f;
                sr.Color = new Color(1f, f, f, 1f);
                _ballIndicatorSpriteRenderers.Add(sr);
            }
        }

        if (NeTutorialFlag.IsTutorial) StartTutorial();
        Attempt.Begin();
        IsStarted = true;
    }

    // An egg that starts high up would have its marker reach under the window's top bar: the marker comes
    // down just far enough to be seen whole on the board at the largest its pulse makes it (the marker
    // of a large egg pulses from a larger size; the animation has not scaled it yet).
    private static void KeepBelowTheBar(Transform marker, SpriteRenderer sr, float largestScale)
    {
        var b = sr.Bounds;
        // a hair below the edge, so that the pulse's peak between keys does not touch it
        float top = b.Center.Y + b.Height * 0.5f * largestScale, boardTop = NeWindow_MainGame.CurrentBoard.YMax - 0.02f;
        if (top <= boardTop) return;
        var p = marker.Position;
        marker.Position = p with { Y = p.Y - (top - boardTop) };
    }

    /// <summary>True once the start has run to its end (the egg markers are in place).</summary>
    public bool IsStarted { get; private set; }

    // The hint's pictures are not units of the level.
    private void GatherUnits()
    {
        _physicsObjects = GetComponentsInChildren<NeStageUnit>()
            .Where(u => HintObjRoot is null || !u.Transform.IsChildOf(HintObjRoot)).ToArray();
        PrepareEffects(_physicsObjects);
    }

    private Transform? _effectHolder;

    /// <summary>
    /// Copies each unit's destroy effect now, while the level opens or before play starts, into an inactive
    /// holder: what is taken or broken in play then shows its effect without copying a template.
    /// </summary>
    private void PrepareEffects(IEnumerable<NeStageUnit> units)
    {
        if (_effectHolder is null || !IsAlive(_effectHolder))
        {
            var holder = new GameObject("Effects");
            holder.SetActive(false);
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            _effectHolder = holder.Transform;
        }
        foreach (var unit in units)
            if (IsAlive(unit)) unit.PrepareDestroyEffect(_effectHolder);
    }

    private void createUserPutObjects()
    {
        foreach (var data in UserPutObjDatas)
        {
            var path = BlockPath(data.ObjectType, data.MaterialType, data.ObjectScale);
            var template = NeAssetManager.LoadAsset(path);
            if (template is null || template.GetComponent<NeStageUnit>() is null) continue;
            var copy = NeAssetManager.Instantiate(path);
            var unit = copy.GetComponent<NeStageUnit>()!;
            var t = copy.Transform;
            t.LocalScale = data.Scale;
            t.Rotation = data.Rotation;
            t.Position = data.Position;
            if (UserPutObjRoot is not null) t.SetParent(UserPutObjRoot, worldPositionStays: true);
            unit.UnitSetting.Draggable = true;
            unit.UnitSetting.Rotatable = true;
        }
    }

    public static string BlockPath(ePhysicsObjectType type, ePhysicsMaterialType material, ePhysicsObjectScale scale)
        => string.Format(BlockPathFormat, type, material, scale);

    // ---- editing and playing ----

    /// <summary>Records the units the player has placed, in child order.</summary>
    public void OnFinishGameLevel()
    {
        UserPutObjDatas.Clear();
        if (UserPutObjRoot is null) return;
        foreach (var child in UserPutObjRoot.Children)
            if (child.GetComponent<NeStageUnit>() is { } unit) UserPutObjDatas.Add(new NStageObjectData(unit));
    }

    public void PlayLevel()
    {
        EndHint();
        OnFinishGameLevel();
        foreach (var sr in _ballIndicatorSpriteRenderers)
            if (IsAlive(sr)) sr.GameObject.SetActive(false);
        // units placed since the level opened (the player's, the answer's) get their effects too
        PrepareEffects(GetComponentsInChildren<NeStageUnit>()
            .Where(u => HintObjRoot is null || !u.Transform.IsChildOf(HintObjRoot)));
        NeNetDataCenter.GameState = eGameState.Playing;
        // the steps start with Play, whatever phase the frames had reached while the level loaded and
        // the player edited: the same placement then plays the same way every time
        Time.RestartFixedSteps();
        _watch.Restart();
        foreach (var unit in _physicsObjects)
            if (IsAlive(unit)) unit.Play();
    }

    public void PauseLevel()
    {
        NeNetDataCenter.GameState = eGameState.UserEdit;
        foreach (var unit in _physicsObjects)
            if (IsAlive(unit)) unit.Pause();
    }

    /// <summary>The attempt under way: begun as the level opens or is tried again, reported as it ends.</summary>
    public NeAttemptRecord Attempt { get; } = new();

    protected override void Update()
    {
        bool playing = NeNetDataCenter.GameState == eGameState.Playing;
        if (IsStarted && NeNetDataCenter.GameState is eGameState.Playing or eGameState.UserEdit)
            Attempt.Tick(playing, FirstEgg());
        if (!playing) return;
        _eggPositions.Clear();
        foreach (var ball in _mainBalls)
            if (IsAlive(ball) && ball.GameObject.ActiveInHierarchy)
                _eggPositions.Add(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y));
        var ended = _watch.Observe(Time.DeltaTime, _eggPositions, Setting.MaxPlayTime);
        if (ended != eFailReason.None)
        {
            WindowOpenRetryPopup(ended);
            return;
        }
        bool allAtRest = true;
        foreach (var ball in _mainBalls)
            if (IsAlive(ball) && !IsAtRest(ball)) { allAtRest = false; break; }
        if (!allAtRest)
        {
            _playTime = 0f;
            return;
        }
        _playTime += Time.DeltaTime;
        if (_playTime > RestSecondsToFail) WindowOpenRetryPopup(eFailReason.Stopped);
    }

    private Vector3? FirstEgg()
    {
        foreach (var ball in _mainBalls)
            if (IsAlive(ball) && ball.GameObject.ActiveSelf) return ball.Transform.Position;
        return null;
    }

    /// <summary>Reports the attempt that ended (a guest's or one before the login goes nowhere), and begins the next.</summary>
    public void EndAttempt(bool cleared, eFailReason reason, int stars)
    {
        // the world the level's picture shows (the board fitted to 16:9, as the picture is drawn with no
        // interface), not the camera's view of the moment, which moves with the window's shape
        var board = NeWindow_MainGame.BoardFor(Setting.CameraSize);
        var view = new global::Nestling.School.AttemptView(board.Center.X, board.Center.Y,
            MathF.Max(board.Height / 2f, board.Width / (2f * global::Nestling.School.AttemptView.Aspect)));
        var report = Attempt.Report(NeNetDataCenter.Stage, NeNetDataCenter.GameLevel, UserPutObjDatas, UserBallMaterialType, cleared, reason, stars, view);
        NetworkManager.ReportAttempt(report);
        Attempt.Begin();
    }

    // At rest: the speed compares equal to 0 under the engine's approximate test.
    private static bool IsAtRest(NeMainBall ball)
        => ball.Rigidbody is not { } rb || rb.Velocity.Length() < 8f * float.Epsilon;

    /// <summary>Takes a lost egg out of play; the last active egg lost fails the level.</summary>
    public void RemoveBall(NeMainBall ball)
    {
        ball.GameObject.SetActive(false);
        foreach (var b in _mainBalls)
            if (IsAlive(b) && b.GameObject.ActiveSelf) return;
        WindowOpenRetryPopup(ball.LostReason == eFailReason.None ? eFailReason.Fell : ball.LostReason);
    }

    /// <summary>Replaces every egg whose material the player chooses by an egg of this material, at its starting place.</summary>
    public void ChangeEggType(ePhysicsMaterialType materialType)
    {
        var template = NeScene_MainGame.Instance?.GetEggTemplates(materialType);
        if (template is null)
            VLogger.WriteError("[NeStageGameLevel] no egg template for {0}; the eggs stay as they are", materialType);
        var balls = new List<NeMainBall>();
        foreach (var ball in _mainBalls)
        {
            if (!IsAlive(ball)) continue;
            if (!ball.ChangeMaterial || template is null)
            {
                balls.Add(ball);
                continue;
            }
            var copy = Instantiate(template, ball.OriginPositoin, ball.OriginRotation, ball.Transform.Parent);
            var egg = copy.GetComponent<NeMainBall>();
            if (egg is null)
            {
                VLogger.WriteError("[NeStageGameLevel] egg template for {0} carries no NeMainBall", materialType);
                Destroy(copy);
                balls.Add(ball);
                continue;
            }
            egg.ChangeMaterial = true;
            egg.Pause();
            balls.Add(egg);
            Destroy(ball.GameObject);
        }
        _mainBalls = balls;
        GatherUnits();
    }

    public void OnEventSetActivePopup(bool isActive)
    {
        foreach (var sr in _ballIndicatorSpriteRenderers)
            if (IsAlive(sr)) sr.SortingOrder = isActive ? 0 : 10;
    }

    /// <summary>Removes every placed unit and refills the inventory.</summary>
    public void ClearUserPutObjects()
    {
        UserPutObjDatas.Clear();
        if (UserPutObjRoot is not null)
            foreach (var child in UserPutObjRoot.Children.ToArray()) Destroy(child.GameObject);
        WindowRebuild(UserBallMaterialType);
    }

    // ---- hint and answer ----

    /// <summary>
    /// Shows the solution's units for three seconds, as see-through pictures: they touch nothing, cannot
    /// be moved and are not the player's, so the inventory stays as it is.
    /// </summary>
    public void ShowHint()
    {
        if (_HintRoot is null || HintObjRoot is null) return;
        DestroyChildren(HintObjRoot);
        var copies = new List<NeStageUnit>();
        var egg = CopySolution(_HintRoot, HintObjRoot, copies);
        foreach (var copy in copies) MakeHintPicture(copy.GameObject);
        WindowRebuildEggs(egg?.MaterialType ?? ePhysicsMaterialType.None);
        StartCoroutine(HideHintLater());
    }

    /// <summary>Alpha of the hint's pictures: a ghost of the block, not the block.</summary>
    public const float HintAlpha = 0.45f;

    private static void MakeHintPicture(GameObject copy)
    {
        foreach (var collider in copy.GetComponentsInChildren<Collider2D>(includeInactive: true)) collider.Enabled = false;
        foreach (var body in copy.GetComponentsInChildren<Rigidbody2D>(includeInactive: true)) body.Simulated = false;
        foreach (var unit in copy.GetComponentsInChildren<NeStageUnit>(includeInactive: true))
        {
            unit.UnitSetting.Draggable = false;
            unit.UnitSetting.Rotatable = false;
            unit.Enabled = false;
        }
        foreach (var sr in copy.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            sr.Color = sr.Color.WithAlpha(sr.Color.A * HintAlpha);
    }

    /// <summary>The hint's pictures go; nothing else changes (a result that opened meanwhile stays open).</summary>
    private void EndHint()
    {
        if (HintObjRoot is not null) DestroyChildren(HintObjRoot);
    }

    private IEnumerator HideHintLater()
    {
        yield return new WaitForSeconds(HintSeconds);
        EndHint();
    }

    /// <summary>Replaces the player's units by the solution's units.</summary>
    public void ShowAnswer()
    {
        if (_answerRoot is null || UserPutObjRoot is null) return;
        UserPutObjDatas.Clear();
        DestroyChildren(UserPutObjRoot);
        var copies = new List<NeStageUnit>();
        var egg = CopySolution(_answerRoot, UserPutObjRoot, copies);
        foreach (var unit in copies) UserPutObjDatas.Add(new NStageObjectData(unit));
        WindowRebuild(egg?.MaterialType ?? ePhysicsMaterialType.None);
    }

    /// <summary>The solution's egg material, or None when the answer holds no egg.</summary>
    public ePhysicsMaterialType AnswerEggMaterial
        => SolutionEgg(_answerRoot)?.MaterialType ?? ePhysicsMaterialType.None;

    // Copies the solution's units (never its egg) under the parent, keeping their local placement, and
    // returns the last egg child of the solution.
    private static NeStageUnit? CopySolution(GameObject solution, Transform parent, List<NeStageUnit>? copies)
    {
        NeStageUnit? lastBall = null;
        foreach (var child in solution.Transform.Children.ToArray())
        {
            var unit = child.GetComponent<NeStageUnit>();
            if (unit is null) continue;
            if (unit.ObjectType == ePhysicsObjectType.Ball)
            {
                lastBall = unit;
                continue;
            }
            var copy = Instantiate(child.GameObject, parent, worldPositionStays: false);
            copy.SetActive(true);
            copies?.Add(copy.GetComponent<NeStageUnit>()!);
        }
        return lastBall as NeMainBall;
    }

    private static NeStageUnit? SolutionEgg(GameObject? solution)
    {
        if (solution is null) return null;
        NeStageUnit? lastBall = null;
        foreach (var child in solution.Transform.Children)
            if (child.GetComponent<NeStageUnit>() is { ObjectType: ePhysicsObjectType.Ball } unit) lastBall = unit;
        return lastBall as NeMainBall;
    }

    private static void DestroyChildren(Transform parent)
    {
        foreach (var child in parent.Children.ToArray()) Destroy(child.GameObject);
    }

    // ---- the main game window ----

    private static NeWindow_MainGame? Window => NeWindow_MainGame.Instance is { } w && IsAlive(w) ? w : null;

    private void WindowInitBackground(float cameraSize, int background) => Window?.InitBackground(cameraSize, background);

    /// <summary>The inventory and the egg materials rebuilt from this level, then the buttons and popups reset.</summary>
    private void WindowRebuild(ePhysicsMaterialType startEggMaterial)
    {
        if (Window is not { } window) return;
        window.InitPhysicsObjectList(this);
        window.InitStageEggMaterials(this, startEggMaterial);
        window.RefreshWindow();
    }

    /// <summary>The egg materials rebuilt (preferring one), then the buttons and popups reset; the inventory stays.</summary>
    private void WindowRebuildEggs(ePhysicsMaterialType startEggMaterial)
    {
        if (Window is not { } window) return;
        window.InitStageEggMaterials(this, startEggMaterial);
        window.RefreshWindow();
    }

    // A level on its way out (replaced by a retry or the next level) ends no attempt: the window's
    // result belongs to the level shown.
    private void WindowOpenRetryPopup(eFailReason reason)
    {
        if (Instance != this) return;
        Window?.OpenRetryPopup(reason);
    }

    /// <summary>The main game window's tutorial, as a routine of this level: it ends when the level goes.</summary>
    private void StartTutorial()
    {
        if (Window is { } window) StartCoroutine(window.StartTutorial());
        else VLogger.WriteError("[NeStageGameLevel] no main game window to run the tutorial in");
    }
}
