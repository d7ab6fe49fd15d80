using Nestling.Engine;

namespace Vexa.Tests.presentation;

internal static class Done
{
    /// <summary>The result of a task that must have finished successfully by now.</summary>
    public static T Result<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"task is {task.Status}: {task.Exception?.InnerException?.Message}");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs frames until the task is done. Loads read files on a worker, so each frame leaves it a breath;
    /// the budget only keeps a broken load from hanging the run.
    /// </summary>
    public static T After<T>(HeadlessHost host, Task<T> task)
    {
        for (int i = 0; i < 5000 && !task.IsCompleted; i++)
        {
            host.Step();
            if (!task.IsCompleted) Thread.Sleep(1);
        }
        return Result(task);
    }
}
