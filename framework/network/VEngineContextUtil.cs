using Nestling.Engine;

namespace Vexa;

/// <summary>
/// The main thread's synchronisation context and thread id. Every host records them when it starts,
/// on the main thread and before the first scene is built, so they are there before any scheduler or
/// singleton exists; these properties read and write that one record.
/// </summary>
public static class VEngineContextUtil
{
    public static int EngineThreadId
    {
        get => MainThread.ThreadId;
        set
        {
            if (MainThread.Context is { } c) MainThread.Install(c, value);
        }
    }

    public static SynchronizationContext? EngineSynchronizationContext
    {
        get => MainThread.Context;
        set
        {
            if (value is null) MainThread.Reset();
            else MainThread.Install(value, MainThread.Context is null ? Environment.CurrentManagedThreadId : MainThread.ThreadId);
        }
    }

    /// <summary>True on the recorded main thread while its context is the current one.</summary>
    public static bool IsEngineThread
        => EngineSynchronizationContext is { } c && SynchronizationContext.Current == c;

    /// <summary>
    /// Records the calling thread as the main thread. The hosts do this themselves at start; the
    /// world's own main-thread context wins over whatever context the caller happens to run under:
    /// posts must reach the frame loop.
    /// </summary>
    public static void Install()
    {
        var context = World.Current?.MainThreadContext ?? SynchronizationContext.Current
            ?? throw new InvalidOperationException(
                "VEngineContextUtil.Install: this thread has no synchronisation context; install after the host has set up the main thread");
        MainThread.Install(context);
    }
}
