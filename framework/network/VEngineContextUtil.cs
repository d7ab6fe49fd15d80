using Nestling.Engine;

namespace Vexa;

/// <summary>The main thread's synchronisation context and thread id, recorded once at start-up.</summary>
public static class VEngineContextUtil
{
    public static int EngineThreadId { get; set; }

    public static SynchronizationContext? EngineSynchronizationContext { get; set; }

    /// <summary>True on the recorded main thread while its context is the current one.</summary>
    public static bool IsEngineThread
        => EngineSynchronizationContext is { } c && SynchronizationContext.Current == c;

    /// <summary>
    /// Records the calling thread as the main thread. The host calls it on that thread once its
    /// context is in place and before the first scene is built. The world's own main-thread context
    /// wins over whatever context the caller happens to run under: posts must reach the frame loop.
    /// </summary>
    public static void Install()
    {
        var context = World.Current?.MainThreadContext ?? SynchronizationContext.Current
            ?? throw new InvalidOperationException(
                "VEngineContextUtil.Install: this thread has no synchronisation context; install after the host has set up the main thread");
        EngineSynchronizationContext = context;
        EngineThreadId = Environment.CurrentManagedThreadId;
    }
}
