using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Runs a world's frame loop with a fixed frame time and no window. Pointer and keys are scripted;
/// each scripted change takes effect at the next frame's input sampling.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(float frameTime = 1f / 60f, World? world = null)
    {
        FrameTime = frameTime;
        World = world ?? new World();
        World.Current = World;
        _previousContext = SynchronizationContext.Current;
        World.MainThreadContext ??= new MainThreadSynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
    }

    public World World { get; }
    public float FrameTime { get; set; }
    public InputState Input => World.Input;
    public int FramesRun { get; private set; }

    /// <summary>Runs frames; returns false if the world asked to quit.</summary>
    public bool Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Current = World;
            World.Input.Sample();
            World.Frame(FrameTime);
            FramesRun++;
            if (World.QuitRequested) return false;
        }
        return true;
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
        var cam = Camera.Main;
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

    public void Dispose()
    {
        World.Shutdown();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (World.Current == World) World.Current = null;
    }
}
