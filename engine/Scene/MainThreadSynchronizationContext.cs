using System.Collections.Concurrent;

namespace Nestling.Engine;

/// <summary>
/// Queues continuations posted from any thread and runs them on the main thread once per frame,
/// so awaited work resumes where the scene graph may be touched.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private readonly int _mainThreadId;

    public MainThreadSynchronizationContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the call; work queued meanwhile waits for the next pump.</summary>
    public int Pump()
    {
        int n = _queue.Count, ran = 0;
        while (ran < n && _queue.TryDequeue(out var item))
        {
            ran++;
            try { item.Item1(item.Item2); }
            catch (Exception e) { EngineLog.Exception(e, "main-thread continuation"); }
        }
        return ran;
    }
}
