using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Runs a world's frame loop with a fixed frame time and no window. Pointer and keys are scripted;
/// each scripted change takes effect at the next frame's input sampling.
///
/// An exception that escapes a component's callback is logged and the frame finishes, as in the
/// window; then <see cref="Step"/> throws a <see cref="ComponentErrorException"/>, so a component that
/// fails cannot pass its tests. A run that expects such errors sets <see cref="ExpectComponentErrors"/>
/// and reads <see cref="ComponentErrors"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly FrameDriver _driver;
    private readonly List<(Exception Error, string Where)> _errors = new();
    private int _reported;

    public HeadlessHost(float frameTime = 1f / 60f, World? world = null)
    {
        FrameTime = frameTime;
        World = world ?? new World();
        World.ComponentFailed += OnComponentFailed;
        _driver = new FrameDriver(World);
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public InputState Input => World.Input;
    public int FramesRun => _driver.FramesRun;

    /// <summary>When true, component exceptions are only logged and collected; when false (the default) a frame with one throws.</summary>
    public bool ExpectComponentErrors { get; set; }

    /// <summary>Every component exception of this run, with where it happened.</summary>
    public IReadOnlyList<(Exception Error, string Where)> ComponentErrors => _errors;

    private void OnComponentFailed(Exception e, string where)
    {
        lock (_errors) _errors.Add((e, where));
    }

    /// <summary>Runs frames; returns false if the world asked to quit.</summary>
    public bool Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            bool go = _driver.RunFrame(FrameTime);
            ThrowNewErrors();
            if (!go) return false;
        }
        return true;
    }

    private void ThrowNewErrors()
    {
        if (_errors.Count == _reported) return;
        var fresh = _errors.Skip(_reported).ToArray();
        _reported = _errors.Count;
        if (!ExpectComponentErrors) throw new ComponentErrorException(fresh);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when the budget runs out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step()) return condition();
        }
        return condition();
    }

    /// <summary>
    /// Like <see cref="StepUntil"/>, for waits on work that runs on other threads (templates read from
    /// disk, web replies): those take real time while headless frames take next to none, so each frame
    /// also lets a moment of real time pass.
    /// </summary>
    public bool StepUntilLoaded(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step()) return condition();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Runs frames covering at least this many seconds of unscaled time.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(n, 0));
    }

    // ---- scripted pointer (screen pixels, bottom-left origin) ----

    public void PointerMove(Vector2 screen) => World.Input.RawPointerPosition = screen;

    public void PointerDown(Vector2 screen)
    {
        World.Input.RawPointerPosition = screen;
        World.Input.SetButton(0, true);
    }

    public void PointerUp(Vector2 screen)
    {
        World.Input.RawPointerPosition = screen;
        World.Input.SetButton(0, false);
    }

    public void PointerUp() => World.Input.SetButton(0, false);

    /// <summary>Screen pixel of a world point through the main camera (identity mapping without one).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = World.FindSystem<RenderSystem>()?.MainCamera;
        return cam is null ? world : cam.WorldToScreenPoint(new Vector3(world, 0)).XY();
    }

    public void PointerMoveWorld(Vector2 world) => PointerMove(WorldToScreen(world));
    public void PointerDownWorld(Vector2 world) => PointerDown(WorldToScreen(world));
    public void PointerUpWorld(Vector2 world) => PointerUp(WorldToScreen(world));

    /// <summary>Press, hold one frame, release one frame later: a click.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Press at one point, move there in steps (a frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void KeyDown(Key key) => World.Input.SetKey(key, true);
    public void KeyUp(Key key) => World.Input.SetKey(key, false);

    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void TypeText(string text)
    {
        World.Input.AddText(text);
        Step();
    }

    /// <summary>Shuts the world down; a component that throws while it quits fails the run too.</summary>
    public void Dispose()
    {
        try { _driver.Dispose(); }
        finally { World.ComponentFailed -= OnComponentFailed; }
        ThrowNewErrors();
    }
}
