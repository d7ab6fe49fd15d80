namespace Vexa;

/// <summary>Starts-without-waiting for tasks: an error that escapes the task is only written to the log.</summary>
public static class TaskFaultLog
{
    public static void LogFault(this Task task, string what)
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
