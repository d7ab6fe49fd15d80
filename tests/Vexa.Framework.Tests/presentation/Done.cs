namespace Vexa.Tests.presentation;

internal static class Done
{
    /// <summary>The result of a task that must have finished successfully by now.</summary>
    public static T Result<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"task is {task.Status}: {task.Exception?.InnerException?.Message}");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the task is done (loads read files on a worker), then its result.</summary>
    public static T After<T>(TestApp app, Task<T> task)
    {
        app.StepUntilDone(task);
        return Result(task);
    }
}
