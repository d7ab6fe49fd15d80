using System.Runtime.CompilerServices;

namespace Vexa;

/// <summary>
/// Resumes an await on the main thread: through the main thread's queue for no delay (at once when
/// already there), through the scheduler for a delay. Used once per await.
/// </summary>
public sealed class VMainThreadAwaiter : INotifyCompletion
{
    private volatile bool _done;
    private Action? _continuation;

    public VMainThreadAwaiter(WaitForMainThread input) => Input = input ?? throw new ArgumentNullException(nameof(input));

    public WaitForMainThread Input { get; }

    public bool IsCompleted => _done;

    public void GetResult() { }

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        float delay = Input.Delay;
        // The scheduler is a scene object: only the main thread looks it up. A worker reaches the main
        // thread through its queue first.
        if (delay <= 0)
        {
            if (VEngineContextUtil.IsEngineThread) VScheduler.Instance.AddMainThreadCommand(Release);
            else VScheduler.RunOnEngineScheduler(Release);
        }
        else VScheduler.RunOnEngineScheduler(() => VScheduler.Instance.Schedule(delay, Release));
    }

    private void Release()
    {
        _done = true;
        _continuation?.Invoke();
    }
}
