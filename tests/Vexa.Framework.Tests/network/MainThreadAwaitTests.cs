/*
 * Tests how VScheduler brings awaiting code back to the main thread, and when. The test's own
 * thread plays the main thread and runs frames by stepping the host, so work posted by a worker is
 * served only while the test steps. Each test gets a fresh TestApp with 0.2 s frames; some dispose
 * it early to see what happens when no host runs. Coroutine resumption and the layer mask helpers
 * are covered as well.
 */
using System.Collections;
using Nestling.Engine;

namespace Vexa.Tests.network;

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters here because the scheduler
/// instance and the recorded main-thread context are static.
/// </summary>
[Collection("framework")]
public sealed class MainThreadAwaitTests : IDisposable
{
    private readonly TestApp _app = new(frameTime: 0.2f);
    private readonly List<string> _steps = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Run executes on the caller's stack until an await really suspends, so "after" ahead of
    /// "returned" proves that this await did not suspend.
    /// </summary>
    [Fact]
    public void No_delay_on_the_main_thread_continues_before_the_await_returns()
    {
        _app.EnterMainThread();
        async Task Run()
        {
            _steps.Add("before");
            await VScheduler.WaitMainThread();
            _steps.Add("after");
        }
        var task = Run();
        _steps.Add("returned");
        Assert.Equal(["before", "after", "returned"], _steps);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The test must step frames here and not block on the task: the continuation runs inside a
    /// frame, and this same thread runs the frames.
    /// </summary>
    [Fact]
    public void No_delay_on_a_worker_continues_on_the_main_thread_inside_a_frame()
    {
        _app.EnterMainThread();
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        World? worldThere = null;
        var task = Task.Run(async () =>
        {
            await VScheduler.WaitMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
            worldThere = World.Current;
        });
        // The worker posts at a moment of its own; frames run until the post has been served.
        _app.StepUntilDone(task);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Same(_app.World, worldThere);
    }

    [Fact]
    public void A_worker_that_awaits_before_any_scheduler_exists_resumes_on_the_main_thread()
    {
        // started as the app starts: a bare host, nothing in the scene, nobody installing anything
        _app.Dispose();
        using var host = new HeadlessHost(0.2f);
        int mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = new List<int>();
        var task = Task.Run(async () =>
        {
            await VScheduler.WaitMainThread();
            resumedOn.Add(Environment.CurrentManagedThreadId);
            await Task.Run(() => { });
            await VScheduler.Wait(0.3f);
            resumedOn.Add(Environment.CurrentManagedThreadId);
        });
        // Steps on this thread until the worker is done; the sleep gives the worker time to post,
        // and the 20 s limit turns a hang into a failed assertion.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20);)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "the worker did not resume");
        Assert.Equal([mainThread, mainThread], resumedOn);
    }

    [Fact]
    public void Awaiting_the_main_thread_with_no_host_running_is_a_clear_error_at_the_await()
    {
        _app.Dispose();
        var task = Task.Run(async () => await VScheduler.WaitMainThread());
        // Wait wraps the worker's exception in an AggregateException. On a timeout it would return
        // false without throwing, and Assert.Throws would fail.
        var e = Assert.Throws<AggregateException>(() => task.Wait(TimeSpan.FromSeconds(20)));
        var refused = Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Contains("awaiting the main thread", refused.Message);
    }

    [Fact]
    public void An_awaiter_whose_main_thread_went_away_meanwhile_does_not_throw_and_still_resumes()
    {
        var awaiter = VScheduler.WaitMainThread().GetAwaiter(); // made while the host runs
        _app.Dispose();                                           // the record goes with it
        // Capturing starts before OnCompleted so that its error line is not missed. The log is
        // read as soon as the continuation has run, so the error has to be logged before resuming.
        using var log = new LogCapture();
        using var resumed = new ManualResetEventSlim();
        awaiter.OnCompleted(resumed.Set);                         // an exception here would end the process
        Assert.True(resumed.Wait(TimeSpan.FromSeconds(20)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("awaiting the main thread"));
    }

    /// <summary>
    /// Two frames of 0.2 s reach 0.4 s, short of 0.5. Five frames at time scale 0 add nothing, and
    /// the next one reaches 0.6 s. That is frame 2 + 5 + 1 = 8; FramesRun still reads 7 while it
    /// runs, hence the + 1.
    /// </summary>
    [Fact]
    public void A_delay_continues_in_the_first_tick_that_reaches_it_in_game_time()
    {
        _app.EnterMainThread();
        async Task Run()
        {
            await VScheduler.Wait(0.5f);
            _steps.Add($"after frame {_app.Host.FramesRun + 1}");
        }
        var task = Run();
        _app.Host.Step(2);
        Assert.False(task.IsCompleted);
        _app.World.Clock.TimeScale = 0f;
        _app.Host.Step(5);
        Assert.False(task.IsCompleted);
        _app.World.Clock.TimeScale = 1f;
        _app.Host.Step();
        Assert.Equal(["after frame 8"], _steps);
    }

    [Fact]
    public void A_routine_that_yields_WaitForUpdate_resumes_in_the_next_frame()
    {
        var frames = new List<int>();
        var go = new GameObject("routine");
        var part = go.AddComponent<Part>();
        _app.Host.Step();
        // One frame has already run, so a delay of 0 starts the routine in frame 2. It records 2
        // before its first yield, then 3 and 4; the fourth step only lets the loop end.
        Scheduler.Schedule(0f, () => part.StartCoroutine(Routine())); // started inside a frame
        IEnumerator Routine()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(Time.FrameCount);
                yield return new WaitForUpdate();
            }
        }
        _app.Host.Step(4);
        Assert.Equal([2, 3, 4], frames);
    }

    private sealed class Part : Component;

    private static VScheduler Scheduler => VScheduler.Instance;

    [Fact]
    public void Posting_without_a_recorded_main_thread_is_refused()
    {
        var recorded = VEngineContextUtil.EngineSynchronizationContext;
        // The context is static, so the finally block must put it back or later tests would find
        // no main thread.
        VEngineContextUtil.EngineSynchronizationContext = null;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(() => VScheduler.RunOnEngineScheduler(() => { }));
            Assert.Contains("no main thread is recorded", e.Message);
        }
        finally { VEngineContextUtil.EngineSynchronizationContext = recorded; }
    }

    /// <summary>
    /// Mask 10 is binary 1010, layers 1 and 3. C# uses only the low five bits of an int's shift
    /// count, so 33 acts as layer 1 and 34 as layer 2. Layer 31 is the sign bit, where a test for
    /// "greater than zero" would fail.
    /// </summary>
    [Theory]
    [InlineData(10, 1, true)]
    [InlineData(10, 2, false)]
    [InlineData(10, 3, true)]
    [InlineData(10, 33, true)]
    [InlineData(10, 34, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 31, true)]
    public void Layer_masks_test_the_layer_s_bit(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, mask.Contains(layer));
        Assert.Equal(expected, EngineExtensions.Contains(new LayerMask(mask), layer));
    }
}
