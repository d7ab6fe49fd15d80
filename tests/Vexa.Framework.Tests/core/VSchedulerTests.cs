/*
 * Checks VScheduler and what runs on it: scheduled and repeating events, per-frame callbacks,
 * delayed hub events and VEventTimer. Each test sets up events whose callbacks write to _calls,
 * then advances the host frame by frame; CallsPerFrame turns the growth of that list into one
 * count for each frame. A frame lasts 0.4 s unless a test changes FrameTime, and the expected
 * counts follow from that number. Stopping or cancelling only queues an event for removal, and the
 * next tick takes it out, so many tests look at the state both before and after a step.
 */
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VSchedulerTests : IDisposable
{
    private readonly TestApp _app;
    private readonly List<string> _calls = new();

    public VSchedulerTests() => _app = new TestApp(frameTime: 0.4f);
    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Looked up at each use because the instance belongs to the current world, and each test has a
    /// new one.
    /// </summary>
    private VScheduler Scheduler => VScheduler.Instance;

    /// <summary>
    /// Steps the host itself, so the result starts with the frame after the call. It counts entries
    /// from all callbacks together, not from one event.
    /// </summary>
    private int[] CallsPerFrame(int frames)
    {
        var counts = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            int before = _calls.Count;
            _app.Host.Step();
            counts[i] = _calls.Count - before;
        }
        return counts;
    }

    /// <summary>
    /// An event fires once its accumulated time reaches the delay: 1 s takes 0.4, 0.8, 1.2 and so
    /// the third frame, while 0.8 s is met exactly by the second. A repeat keeps the remainder:
    /// after 0.8 - 0.5 = 0.3 the next frames reach 0.7, 0.6 and 0.5 and fire each time, then 0.4
    /// does not. With frames of 1.6 s the time reaches 1.6, 1.7, 1.8 and 1.9, each good for three
    /// runs of 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.4f, new[] { 0, 0, 1, 0, 0 })]
    [InlineData(0f, false, 0.4f, new[] { 1, 0, 0 })]
    [InlineData(0.5f, true, 0.4f, new[] { 0, 1, 1, 1, 1, 0 })]
    [InlineData(0.5f, true, 1.6f, new[] { 3, 3, 3, 3 })]
    [InlineData(0.8f, false, 0.4f, new[] { 0, 1, 0 })]
    public void Events_fire_by_accumulated_game_time(float delay, bool repeat, float frame, int[] expected)
    {
        _app.Host.FrameTime = frame;
        if (repeat) Scheduler.Repeat(delay, () => _calls.Add("f"));
        else Scheduler.Schedule(delay, () => _calls.Add("f"));
        Assert.Equal(expected, CallsPerFrame(expected.Length));
    }

    [Fact]
    public void A_long_frame_catches_a_repeat_up_and_carries_the_rest_over()
    {
        _app.Host.FrameTime = 1.6f;
        // Three periods use 1.5 of the 1.6 s. The 0.1 left over counts towards the next run, which
        // is then 0.4 away.
        var e = Scheduler.Repeat(0.5f, () => _calls.Add("f"))!;
        _app.Host.Step();
        Assert.Equal(3, _calls.Count);
        Assert.Equal(0.1f, e.CurrentTime, 4);
        Assert.Equal(0.4f, e.RemainingTime, 4);
        Assert.True(e.IsPlay);
    }

    /// <summary>
    /// Without this rule an action that schedules itself with no delay could keep a single tick
    /// running forever.
    /// </summary>
    [Fact]
    public void An_event_scheduled_by_an_action_waits_for_the_next_tick_even_with_no_delay()
    {
        Scheduler.Schedule(0f, () =>
        {
            _calls.Add("outer");
            Scheduler.Schedule(0f, () => _calls.Add("inner"));
        });
        Assert.Equal([1, 1, 0], CallsPerFrame(3));
        Assert.Equal(["outer", "inner"], _calls);
    }

    [Fact]
    public void Repeat_without_a_delay_calls_once_at_once_and_schedules_nothing()
    {
        using var log = new LogCapture();
        // The call happens inside Repeat, before any frame, and the result is null, so callers
        // that keep the handle must allow for that.
        var e = Scheduler.Repeat(0f, (int n, string s) => _calls.Add($"{n}{s}"), 4, "x");
        Assert.Null(e);
        Assert.Equal(["4x"], _calls);
        Assert.Equal([(LogLevel.Warning, "[Warning] Repeat Delay is Zero. Function Call Just Once.")], log.Lines);
        Assert.Empty(Scheduler.ActiveEvents);
        Assert.Equal([0, 0], CallsPerFrame(2));
    }

    [Fact]
    public void Bound_arguments_reach_the_callback()
    {
        Scheduler.Schedule(0f, (a, b, c, d, e, f, g) => _calls.Add($"{a}{b}{c}{d}{e}{f}{g}"), 1, "2", 3L, '4', 5.5f, true, 7.0);
        _app.Host.Step();
        Assert.Equal(["12345.5True7"], _calls);
    }

    [Fact]
    public void Stop_and_play_in_one_frame_keep_one_active_entry()
    {
        var e = Scheduler.Repeat(0.4f, () => _calls.Add("f"))!;
        // The first frame already fires once. Each Stop queues the event for removal and each Play
        // or Repeat withdraws it, so the event is neither dropped nor listed twice; a second entry
        // would show as two calls in a frame.
        _app.Host.Step();
        e.Stop();
        e.Play();
        e.Stop();
        e.Repeat();
        Assert.Single(Scheduler.ActiveEvents, e);
        Assert.Empty(Scheduler.RemoveEvents);
        Assert.Equal([1, 1, 1], CallsPerFrame(3));
        Assert.Single(Scheduler.ActiveEvents, e);
    }

    [Fact]
    public void A_stopped_event_leaves_the_list_at_the_next_tick_and_comes_back_when_played()
    {
        var e = Scheduler.Schedule(1f, () => _calls.Add("f"));
        _app.Host.Step();
        // Stop zeroes the time at once, but the list entry waits for the tick. RemainingTime is 0
        // for an event that is not playing, not the full duration.
        e.Stop();
        Assert.Equal(0, e.CurrentTime);
        Assert.Contains(e, Scheduler.ActiveEvents);
        _app.Host.Step();
        Assert.DoesNotContain(e, Scheduler.ActiveEvents);
        Assert.Equal(0, e.RemainingTime);

        // Playing starts from zero, so 1 s again needs three frames; the fourth shows that the
        // event has left the list after firing.
        e.Play();
        Assert.Equal([0, 0, 1, 0], CallsPerFrame(4));
        Assert.DoesNotContain(e, Scheduler.ActiveEvents);
    }

    [Fact]
    public void Pause_keeps_the_running_time_and_resume_goes_on_from_it()
    {
        var e = Scheduler.Schedule(1f, () => _calls.Add("f"));
        _app.Host.Step(2);
        // The time stands at 0.8 and the three paused frames add nothing. RemainingTime reads 0
        // during the pause although 0.2 s are left, so it cannot tell whether an event is
        // finished. The first frame after Resume reaches 1.2 and fires.
        e.Pause();
        Assert.Equal(0, e.RemainingTime);
        _app.Host.Step(3);
        Assert.Equal(0.8f, e.CurrentTime, 4);
        e.Resume();
        Assert.Equal([1, 0], CallsPerFrame(2));
    }

    [Fact]
    public void Times_and_speed_of_an_event()
    {
        var e = Scheduler.Schedule(1f, () => _calls.Add("f"));
        // A time beyond the duration is cut to it, here from 5 to 1.
        e.SetTime(5f);
        Assert.Equal(1f, e.CurrentTime);
        e.SetTime(0.2f);
        e.SetPlaySpeed(2f);
        Assert.Equal([1], CallsPerFrame(1)); // 0.2 + 2 x 0.4
        e.Reset(3f);
        Assert.Equal((3f, 0f, 1f, false), (e.Duration, e.CurrentTime, e.TimeScale, e.IsPlay));
        Assert.Contains(e, Scheduler.ActiveEvents); // reset leaves the lists alone
    }

    [Fact]
    public void Finish_runs_the_action_now_and_takes_the_event_out()
    {
        var e = Scheduler.Schedule(10f, () => _calls.Add("f"));
        // The action runs inside Finish, long before the 10 s are up, and the frames after it must
        // not run it a second time.
        e.Finish();
        Assert.Equal(["f"], _calls);
        Assert.False(e.IsPlay);
        Assert.Equal([0, 0], CallsPerFrame(2));
        Assert.DoesNotContain(e, Scheduler.ActiveEvents);
    }

    /// <summary>
    /// Game time adds 0 per frame, so a delay of 0.1 is never reached while a delay of 0 is already
    /// met. Per-frame callbacks do not depend on elapsed time, and in the first frame they come
    /// after the events.
    /// </summary>
    [Fact]
    public void With_the_time_scale_at_zero_only_zero_delays_fire_and_per_frame_callbacks_go_on()
    {
        _app.World.Clock.TimeScale = 0f;
        Scheduler.Schedule(0.1f, () => _calls.Add("delayed"));
        Scheduler.Repeat(0.1f, () => _calls.Add("repeat"));
        Scheduler.Schedule(0f, () => _calls.Add("zero"));
        Scheduler.AddUpdatable(() => _calls.Add("frame"));
        _app.Host.Step(3);
        Assert.Equal(["zero", "frame", "frame", "frame"], _calls);
        Assert.Equal(0f, Scheduler.DeltaTime);
    }

    [Fact]
    public void Per_frame_callbacks_run_once_per_registration_until_cancelled()
    {
        // Callbacks run newest first, so b comes before both entries of a. CancelUpdatable takes
        // out one registration and not all equal ones; code that adds a callback twice must cancel
        // it twice.
        Action a = () => _calls.Add("a");
        Scheduler.AddUpdatable(a);
        Scheduler.AddUpdatable(a);
        Scheduler.AddUpdatable(() => _calls.Add("b"));
        _app.Host.Step();
        Assert.Equal(["b", "a", "a"], _calls);

        _calls.Clear();
        Scheduler.CancelUpdatable(a);
        _app.Host.Step();
        Assert.Equal(["b", "a"], _calls);
    }

    [Fact]
    public void Cancel_empties_the_reference_and_queues_a_running_event_out()
    {
        // An event that was never scheduled can be cancelled too: the reference is cleared all the
        // same.
        VScheduledEvent? idle = new VScheduledEventInst(Scheduler, 1f, () => _calls.Add("idle"));
        VScheduler.Cancel(ref idle);
        Assert.Null(idle);

        // Cancel leaves IsPlay true, and the event is out before the tick would have run it at 0.4
        // s.
        var e = Scheduler.Schedule(0.4f, () => _calls.Add("f"));
        VScheduledEvent? handle = e;
        VScheduler.Cancel(ref handle);
        Assert.Null(handle);
        _app.Host.Step();
        Assert.Empty(_calls);
        Assert.True(e.IsPlay);

        // Because IsPlay is still true, Play and Resume do nothing here. Stop has to clear it
        // first; only then does Play list the event again.
        e.Play();
        e.Resume();
        _app.Host.Step();
        Assert.Empty(_calls);

        e.Stop();
        e.Play();
        Assert.Equal([1, 0], CallsPerFrame(2));
    }

    /// <summary>
    /// The removal queued by Cancel is still pending when Play withdraws it, so the event fires on
    /// time and is not lost.
    /// </summary>
    [Fact]
    public void Cancel_then_stop_and_play_in_the_same_frame_keeps_the_event()
    {
        var e = Scheduler.Schedule(0.4f, () => _calls.Add("f"));
        VScheduledEvent? handle = e;
        VScheduler.Cancel(ref handle);
        e.Stop();
        e.Play();
        Assert.Equal([1], CallsPerFrame(1));
    }

    /// <summary>
    /// Events are walked newest first, so the failing one runs before the earlier repeat, and both
    /// that repeat and the per-frame callback must still be reached. A one-shot that throws is
    /// removed like any other and fails once; a repeat stays and fails in each of the three frames.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_action_is_logged_and_the_tick_goes_on(bool repeating)
    {
        using var log = new LogCapture();
        _app.Host.ExpectComponentErrors = true;
        Scheduler.Repeat(0.4f, () => _calls.Add("earlier"));                 // walked after the failing one
        if (repeating) Scheduler.Repeat(0.4f, () => throw new InvalidOperationException("action broke"));
        else Scheduler.Schedule(0f, () => throw new InvalidOperationException("action broke"));
        Scheduler.AddUpdatable(() => _calls.Add("frame"));
        for (int frame = 0; frame < 3; frame++)
        {
            _calls.Clear();
            _app.Host.Step();
            Assert.Equal(["earlier", "frame"], _calls);
        }
        int failures = log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("action broke"));
        Assert.Equal(repeating ? 3 : 1, failures);
        Assert.Equal(repeating ? 3 : 1, _app.Host.ComponentErrors.Count);
    }

    public static TheoryData<string, int> CatchUpChanges => new()
    {
        { "pause", 1 },
        { "stop", 1 },
        { "zero period", 1 },
        { "tiny period", 2 }, // one more run that resets the time instead of looping forever
    };

    [Theory]
    [MemberData(nameof(CatchUpChanges))]
    public void An_action_that_changes_its_event_during_catch_up_ends_the_catch_up(string change, int expectedRuns)
    {
        _app.Host.FrameTime = 1.6f;
        // Declared before the assignment so that the lambda can capture it. The action first runs
        // in the Step below, when e is already set.
        VScheduledEvent? e = null;
        e = Scheduler.Repeat(0.5f, () =>
        {
            _calls.Add("f");
            switch (change)
            {
                case "pause": e!.Pause(); break;
                case "stop": e!.Stop(); break;
                case "zero period": e!.Duration = 0f; break;
                // After the first run 1.1 s are left. Taking 1e-9 from that changes nothing in
                // float precision, so a loop that only subtracts the period would not end.
                case "tiny period": e!.Duration = 1e-9f; break;
            }
        });
        _app.Host.Step();
        Assert.Equal(expectedRuns, _calls.Count);
    }

    [Fact]
    public void Instance_takes_the_active_scheduler_of_the_scene_or_makes_one_that_survives_scene_loads()
    {
        var placed = new GameObject("placed").AddComponent<VScheduler>();
        Assert.Same(placed, VScheduler.Instance);
        // The destroyed scheduler must not be handed out again, so the next read creates one.
        EngineObject.DestroyImmediate(placed.GameObject);

        var made = VScheduler.Instance;
        Assert.NotSame(placed, made);
        Assert.Equal("VScheduler", made.GameObject.Name);
        _app.World.LoadScene();
        Assert.True(EngineObject.IsAlive(made));
        Assert.Same(made, VScheduler.Instance);
    }

    // ---- delayed hub events ----

    [Fact]
    public void A_delayed_hub_event_looks_its_handlers_up_when_the_tick_runs_it()
    {
        var name = "delayed-" + Guid.NewGuid().ToString("N");
        Action gone = () => _calls.Add("gone");
        VEventHandler.RegisterEvent(name, gone);
        // Handlers are matched by name and signature when the tick runs. The call with 3 finds no
        // handler that takes an int and does nothing, gone is already unregistered, and late and
        // the entity handler count although they were registered after the request.
        VEventHandler.ExecuteDelayedEvent(name, 3);       // other signature now, same later
        VEventHandler.ExecuteDelayedEvent(name);
        VEventHandler.UnregisterEvent(name, gone);
        VEventHandler.RegisterEvent(name, () => _calls.Add("late"));
        var go = new GameObject("target");
        VEventHandler.ExecuteDelayedEvent(go, name, "entity");
        VEventHandler.RegisterEvent<string>(go, name, s => _calls.Add(s));
        Assert.Empty(_calls);

        _app.Host.Step();
        // The entity event was requested last and runs first, in line with the newest-first walk
        // of the scheduler.
        Assert.Equal(["entity", "late"], _calls);
        VEventHandler.UnregisterEvent(name);
    }

    // ---- timers ----

    [Fact]
    public void A_timer_raises_its_event_on_its_object_a_second_after_activation()
    {
        _app.Host.FrameTime = 0.25f;
        var go = new GameObject("timed");
        // The object is inactive while the timer is added and the handler registered, because
        // activation is what starts the timer. The default duration of 1 s takes four frames of
        // 0.25 s.
        go.SetActive(false);
        var timer = go.AddComponent<VEventTimer>();
        VEventHandler.RegisterEvent(go, "OnEventTimerEnd", () => _calls.Add("end"));
        go.SetActive(true);
        Assert.True(timer.IsPlay);

        Assert.Equal([0, 0, 0, 1, 0, 0], CallsPerFrame(6));
        Assert.False(timer.IsPlay);
    }

    [Fact]
    public void Deactivating_a_timer_s_object_prevents_the_event_and_reactivating_starts_it_over()
    {
        _app.Host.FrameTime = 0.25f;
        var go = new GameObject("timed");
        go.SetActive(false);
        var timer = go.AddComponent<VEventTimer>();
        timer.Duration = 0.5f;
        timer.EventName = "Rang";
        VEventHandler.RegisterEvent(go, "Rang", () => _calls.Add("rang"));

        go.SetActive(true);
        _app.Host.Step();
        // Half of the 0.5 s has passed here. If that time were kept, the event would come in the
        // first frame after reactivation and not in the second.
        go.SetActive(false);
        Assert.Equal([0, 0, 0], CallsPerFrame(3));

        go.SetActive(true);
        Assert.Equal([0, 1, 0], CallsPerFrame(3));
    }

    /// <summary>
    /// The object is never activated, so the timer has no scheduled event yet, and the three calls
    /// must cope with that.
    /// </summary>
    [Fact]
    public void Pausing_a_timer_that_never_played_does_nothing()
    {
        var go = new GameObject("timed");
        go.SetActive(false);
        var timer = go.AddComponent<VEventTimer>();
        timer.Pause();
        timer.Resume();
        timer.Stop();
        Assert.False(timer.IsPlay);
        Assert.Empty(Scheduler.ActiveEvents);
    }
}
