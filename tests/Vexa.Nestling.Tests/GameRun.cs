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

    public GameRun(int stage = 1, int level = 1)
    {
        EngineLog.MessageLogged += OnLog;
        Host = new HeadlessHost(1f / 60f);
        VEngineContextUtil.Install();
        NeStageGameLevel.UserPutObjDatas.Clear();
        NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.None;
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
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
        return Level;
    }

    /// <summary>
    /// Steps frames until the condition holds. Templates not loaded before are read on a worker thread,
    /// which takes real time while headless frames take next to none, so each frame also waits a moment.
    /// </summary>
    public bool StepUntilLoaded(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A block handed out as the inventory does and let go at <paramref name="at"/>.</summary>
    public NeStageUnit Place(ePhysicsMaterialType material, ePhysicsObjectScale scale, Vector2 at, float angle = 0)
    {
        var unit = NeAssetManager.Instantiate(NeStageGameLevel.BlockPath(ePhysicsObjectType.Block, material, scale)).GetComponent<NeStageUnit>()!;
        unit.UnitSetting.Draggable = true;
        unit.UnitSetting.Rotatable = true;
        Host.PointerMoveWorld(at);
        Host.Step();
        unit.InitDragging();
        Host.Step();
        unit.OnRelease();
        unit.Transform.Rotation = MathX.RotationZ(angle);
        Host.Step();
        return unit;
    }

    public NeStageUnit[] PlacedUnits()
        => Level.UserPutObjRoot!.Children.Select(c => c.GetComponent<NeStageUnit>()!).Where(EngineObject.IsAlive).ToArray();

    public NeMainBall Egg => Level.MainBalls.Single();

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
