namespace Nestling.Engine;

/// <summary>
/// What every host does around a world: at start it makes the world current, installs the main-thread
/// context on the calling thread and records that thread for workers; each frame it samples input and
/// runs the world's frame; at the end it shuts the world down and takes its records back. The hosts
/// differ only in window, drawing and clock.
/// </summary>
public sealed class FrameDriver : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    public FrameDriver(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        World.Current = world;
        Context = world.MainThreadContext ??= new MainThreadSynchronizationContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        MainThread.Install(Context);
    }

    public World World { get; }
    public MainThreadSynchronizationContext Context { get; }
    public int FramesRun { get; private set; }

    /// <summary>
    /// One frame of <paramref name="deltaTime"/> seconds: the input the host wrote since the last frame
    /// (devices, or a script) is sampled, the world runs. False once the world asked to quit.
    /// </summary>
    public bool RunFrame(float deltaTime)
    {
        World.Current = World;
        World.Input.Sample();
        World.Frame(deltaTime);
        FramesRun++;
        return !World.QuitRequested;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { World.Shutdown(); }
        finally
        {
            MainThread.Uninstall(Context);
            if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
            if (World.Current == World) World.Current = null;
        }
    }
}
