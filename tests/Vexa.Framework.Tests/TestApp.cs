using Nestling.Engine;

namespace Vexa.Tests;

/// <summary>
/// A headless run set up the way the program starts: the run-wide state reset, then a host with its
/// world, which records the main thread.
/// </summary>
public sealed class TestApp : IDisposable
{
    public TestApp(float frameTime = 1f / 60f)
    {
        VRunState.Reset();
        Host = new HeadlessHost(frameTime);
        // Long test frames (0.4 s, 1.6 s) must reach the frame loop unclipped.
        Host.World.Clock.MaximumDeltaTime = 10f;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>Makes the calling thread run under the main-thread context, as the host's thread does.</summary>
    public void EnterMainThread() => SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);

    /// <summary>Runs frames until the task is done; work on other threads finishes in its own time.</summary>
    public void StepUntilDone(Task task)
    {
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20);)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompleted, "the task did not finish");
    }

    public void Dispose() => Host.Dispose();
}
