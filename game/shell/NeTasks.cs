namespace Vexa.Nestling;

/// <summary>Start-without-waiting: an error that escapes a task is written to the log and goes no further.</summary>
internal static class NeTasks
{
    public static void LogFault(Task task, string what)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted) Write(task, what);
            return;
        }
        task.ContinueWith(t => Write(t, what), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Write(Task t, string what)
    {
        var e = t.Exception?.InnerExceptions.Count == 1 ? t.Exception.InnerException : t.Exception;
        VLogger.WriteError("[{0}] {1}", what, e);
    }
}
