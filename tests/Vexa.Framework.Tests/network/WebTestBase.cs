namespace Vexa.Tests.network;

/// <summary>A headless app and a loopback server for one test, with ways to call and to read the log.</summary>
public abstract class WebTestBase : IDisposable
{
    // The test's thread runs under the frames' context once the app is made; xunit's own awaits must
    // not land there, so the fixture is set up and torn down synchronously.
    protected LoopbackServer Server { get; } = LoopbackServer.Start();
    protected TestApp App { get; } = new();

    public void Dispose()
    {
        App.Dispose();
        Server.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Calls from a worker thread while the frames run; tells whether the result was handed over on the
    /// main thread (seen by a continuation that runs where the task completes).
    /// </summary>
    protected (T Result, bool OnMainThread) Run<T>(Func<Task<T>> call)
    {
        App.EnterMainThread();
        int main = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        var task = Task.Run(call);
        var seen = task.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        App.StepUntilDone(seen);
        return (task.GetAwaiter().GetResult(), completedOn == main);
    }

    /// <summary>Calls on the main thread (where engine requests start) and runs frames until it is done.</summary>
    protected T RunOnMainThread<T>(Func<Task<T>> call)
    {
        App.EnterMainThread();
        var task = call();
        App.StepUntilDone(task);
        return task.GetAwaiter().GetResult();
    }

    protected static List<string> Lines(LogCapture log) { lock (log.Lines) return log.Lines.Select(l => l.Text).ToList(); }

    /// <summary>Points the service address at the loopback server until disposed.</summary>
    protected IDisposable ServiceAtServer()
    {
        var before = Vexa.Network.VWebBase.BaseUrl;
        Vexa.Network.VWebBase.BaseUrl = Server.Url("/api");
        return new Restore(() => Vexa.Network.VWebBase.BaseUrl = before);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
