using System.Runtime.CompilerServices;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Resumes an await on the main thread: through the main thread's queue for no delay (at once when
/// already there), through the scheduler for a delay. Used once per await.
///
/// Awaiting with no main thread recorded fails at the await itself, with a clear error; once made, the
/// awaiter never throws from <see cref="OnCompleted"/> (an exception there would end the process).
/// </summary>
public sealed class VMainThreadAwaiter : INotifyCompletion
{
    private volatile bool _done;
    private Action? _continuation;

    public VMainThreadAwaiter(WaitForMainThread input)
    {
        Input = input ?? throw new ArgumentNullException(nameof(input));
        if (VEngineContextUtil.EngineSynchronizationContext is null)
            throw new InvalidOperationException(
                "awaiting the main thread: no main thread is recorded; a host (window or headless) records it when it starts");
    }

    public WaitForMainThread Input { get; }

    public bool IsCompleted => _done;

    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        float delay = Input.Delay;
        try
        {
            // The scheduler is a scene object: only the main thread looks it up. A worker reaches the
            // main thread through its queue first.
            if (delay <= 0) VScheduler.RunOnEngineScheduler(Release);
            else VScheduler.RunOnEngineScheduler(() => ScheduleRelease(delay));
        }
        catch (Exception e)
        {
            // The record was checked when the awaiter was made; should it have gone since, resuming
            // late on some thread beats leaving the awaiting code hanging for ever.
            VLogger.WriteError("awaiting the main thread: {0}; resuming without it", e.Message);
            ThreadPool.QueueUserWorkItem(static a => ((VMainThreadAwaiter)a!).Release(), this);
        }
    }

    private void ScheduleRelease(float delay)
    {
        try
        {
            if (World.Current is { IsQuitting: false }) { VScheduler.Instance.Schedule(delay, Release); return; }
            VLogger.WriteWarning("awaiting the main thread for {0} s: no running world; resuming at once", delay);
        }
        catch (Exception e)
        {
            VLogger.WriteError("awaiting the main thread for {0} s: {1}; resuming at once", delay, e.Message);
        }
        Release();
    }

    private void Release()
    {
        _done = true;
        _continuation?.Invoke();
    }
}
