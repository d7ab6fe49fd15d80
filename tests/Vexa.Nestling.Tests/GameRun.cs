using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests;

/// <summary>
/// The game started headless the way the app starts it (the scene template, the root, the game scene
/// opening the selected level), with the run-wide state a fresh process has.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly List<string> _log = new();

    /// <summary>
    /// <paramref name="testLevels"/>: the levels are the fixtures of TestData (over the game's other
    /// content) rather than the game's own, which change as the levels are worked on.
    /// <paramref name="tutorial"/>: the tutorial flag is set, as the app's --tutorial sets it.
    /// <paramref name="store"/>: other content still (it wins over <paramref name="testLevels"/>).
    /// </summary>
    /// <param name="preferences">The player's preferences as the app reads them at start, before the game is built.</param>
    /// <param name="customLevel">A teacher's level (template text) to play in place of the course's, as --level-file opens one.</param>
    public GameRun(int stage = 1, int level = 1, bool testLevels = false, bool tutorial = false, VPreferences? preferences = null, ResourceStore? store = null,
        string? customLevel = null)
    {
        EngineLog.MessageLogged += OnLog;
        NeStartup.ResetRunState();
        if (preferences is not null) VPreferences.Current = preferences;
        Host = new HeadlessHost(1f / 60f);
        Host.World.Resources = store ?? (testLevels ? TestContent.Store : TestContent.GameStore);
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        if (customLevel is not null)
        {
            Assert.Null(NeCustomLevel.Use(customLevel, new NeCustomLevel.Info("Custom", "test level", "LobbyScene"), Host.World.Resources));
            NeNetDataCenter.Stage = NeLevelChecker.CustomStage;
            NeNetDataCenter.GameLevel = NeLevelChecker.CustomLevel;
        }
        NeTutorialFlag.IsTutorial = tutorial;
        Assert.NotNull(NeStartup.Build(Host.World, "GameScene"));
        WaitForLevel(null);
    }

    public HeadlessHost Host { get; }
    // xunit runs each test body under a context of its own; awaited loads must resume on the game's main
    // thread as they do in the app, so whatever a test reaches through the run puts the game's context back.
    public NeScene_MainGame Scene
    {
        get
        {
            EnterMainThread();
            return NeScene_MainGame.Instance ?? throw new InvalidOperationException("no main game scene");
        }
    }

    public NeStageGameLevel Level
    {
        get
        {
            EnterMainThread();
            return NeStageGameLevel.Instance ?? throw new InvalidOperationException("no level");
        }
    }

    public void EnterMainThread() => SynchronizationContext.SetSynchronizationContext(Host.World.MainThreadContext);

    /// <summary>Steps until a level other than <paramref name="previous"/> has finished starting.</summary>
    public NeStageGameLevel WaitForLevel(NeStageGameLevel? previous)
    {
        Assert.True(StepUntilLoaded(() => NeStageGameLevel.Instance is { IsStarted: true } l && l != previous && EngineObject.IsAlive(l)),
"the level did not start after " + Host.FramesRun + " frames; level " + NeStageGameLevel.Instance + " started " + NeStageGameLevel.Instance?.IsStarted + ", scene " + NeScene_MainGame.Instance + ", state " + NeNetDataCenter.GameState + "; log:\n" + string.Join("\n", _log.TakeLast(20)));
        // one frame more: the window fits the board to the screen after the frame's callbacks, and a level
        // whose templates were read before can start before any frame has run
        Host.Step();
        return Level;
    }

    /// <summary>
    /// Steps frames until the condition holds. Templates not loaded before are read on a worker thread,
    /// which takes real time while headless frames take next to none, so each frame also waits a moment.
    /// </summary>
    public bool StepUntilLoaded(Func<bool> condition, int maxFrames = 2000) => Host.StepUntilLoaded(condition, maxFrames);

    public NeWindow_MainGame Window => NeWindow_MainGame.Instance ?? throw new InvalidOperationException("no main game window");

    /// <summary>The inventory slot of that block, or null when the inventory has none left.</summary>
    public NeListItem_PhysicsObject? Slot(ePhysicsMaterialType material, ePhysicsObjectScale scale)
        => Window.PhysicsObjectList.ListRoot!.Children
            .Select(c => c.GetComponent<NeListItem_PhysicsObject>())
            .FirstOrDefault(s => s is not null && EngineObject.IsAlive(s) && s.MaterialType == material && s.ObjectScale == scale);

    /// <summary>Screen centre of an interface object.</summary>
    public static Vector2 ScreenCentre(GameObject ui) => RectTransform.Of(ui).GetScreenRect().Center;

    /// <summary>Drags with the pointer from one screen point to another, a frame per step.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Host.PointerDown(from);
        Host.Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, i / 10f));
            Host.Step();
        }
        Host.PointerUp(to);
        Host.Step();
    }

    /// <summary>A block dragged out of the inventory and let go at <paramref name="at"/>, then turned to <paramref name="angle"/>.</summary>
    public NeStageUnit Place(ePhysicsMaterialType material, ePhysicsObjectScale scale, Vector2 at, float angle = 0)
    {
        var slot = Slot(material, scale) ?? throw new InvalidOperationException($"no {material} {scale} block left in the inventory");
        var before = PlacedUnits();
        Drag(ScreenCentre(slot.GameObject), Host.WorldToScreen(at));
        var unit = PlacedUnits().Except(before).SingleOrDefault()
                   ?? throw new InvalidOperationException($"dragging the {material} {scale} slot placed no block");
        unit.Transform.Rotation = MathX.RotationZ(angle);
        Host.Step();
        return unit;
    }

    public NeStageUnit[] PlacedUnits()
        => Level.UserPutObjRoot!.Children.Select(c => c.GetComponent<NeStageUnit>()!).Where(EngineObject.IsAlive).ToArray();

    public NeMainBall Egg => Level.MainBalls.Single();

    /// <summary>The shown button that calls this handler of the window (found by its bound call, not its name).</summary>
    public GameObject Button(string method)
        => Window.GetComponentsInChildren<Button>()
               .FirstOrDefault(b => b.OnClick.PersistentCalls.Any(c => c?.Method == method))?.GameObject
           ?? throw new InvalidOperationException($"no shown button calls {method}");

    /// <summary>A click with the pointer on the shown button that calls this handler.</summary>
    public void Click(string method) => Host.Click(ScreenCentre(Button(method)));

    /// <summary>Steps until the result popup shows; whether it shows a cleared level, or null when it never opened.</summary>
    public bool? WaitForResult(float seconds = 30f)
    {
        var popup = Window.Popup_Result;
        int frames = (int)(seconds / Host.FrameTime);
        if (!Host.StepUntil(() => popup._root is { ActiveSelf: true }, frames)) return null;
        return popup.SuccessGroup.Any(g => g is { ActiveSelf: true });
    }

    /// <summary>Warnings and errors written while the run lived.</summary>
    public IReadOnlyList<string> Problems => _log;

    private void OnLog(LogLevel level, string text)
    {
        if (level != LogLevel.Info) lock (_log) _log.Add($"[{level}] {text}");
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.MessageLogged -= OnLog;
    }
}
