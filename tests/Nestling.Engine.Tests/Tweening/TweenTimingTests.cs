/*
 * Checks tween timing by stepping a headless engine in fixed 0.1 s frames, so that expected values
 * follow from frame counts. Linear builds a tween over the shared _value field; a test steps the
 * host and compares _value, the tween's state or a callback log with a result worked out by hand.
 * xUnit makes a new instance for each test, so _value starts at 0 and the host is disposed
 * afterwards. Tests that listen to the static engine log must detach their handler before they
 * end.
 */
using System.Collections;
using System.Numerics;

namespace Nestling.Engine.Tests.Tweening;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because Tweens and
/// EngineLog are reached statically.
/// </summary>
[Collection("engine")]
public sealed class TweenTimingTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new(Frame);
    private float _value;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With a linear ease the value is start + (end - start) * elapsed / duration, so results can
    /// be worked out by hand. The start is whatever _value holds when the tween begins.
    /// </summary>
    private ValueTween<float> Linear(float end, float duration)
        => Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(false, 0f)] // scaled time stands still at time scale 0
    [InlineData(true, 0.5f)] // unscaled time goes on
    public void Time_scale_zero_freezes_scaled_tweens_only(bool unscaled, float expected)
    {
        // Five frames are 0.5 s of unscaled time but 0 s of scaled time. The tween counts as
        // playing in both cases: a frozen clock is not a pause.
        _host.World.Clock.TimeScale = 0;
        var tween = Linear(1, 1).SetUnscaled(unscaled);
        _host.Step(5);
        Assert.Equal(expected, _value, 3);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Time_scale_stretches_scaled_tweens()
    {
        _host.World.Clock.TimeScale = 0.5f;
        Linear(1, 1);
        // 4 frames * 0.1 s * 0.5 gives 0.2 s of scaled time, a fifth of the 1 s tween.
        _host.Step(4);
        Assert.Equal(0.2f, _value, 3);
    }

    [Fact]
    public void Delay_holds_the_start_and_reads_the_start_value_when_it_ends()
    {
        var started = 0;
        var tween = Linear(10, 1).SetDelay(0.5f).OnStart(() => started++);
        _host.Step(2);
        _value = 4; // changed during the delay: the tween must start from here
        // Frames 3 to 5 use up the rest of the 0.5 s delay; the start value must be read then, not
        // when the tween was created.
        _host.Step(3);
        Assert.Equal(1, started);
        Assert.Equal(4f, tween.StartValue);
        // Halfway from 4 to 10 is 4 + 6 * 0.5 = 7. Elapsed reads 0.5, not 1.0, because it leaves
        // the delay out.
        _host.Step(5); // 0.5 s into the tween
        Assert.Equal(7f, _value, 3);
        Assert.Equal(0.5f, tween.Elapsed, 3);
    }

    /// <summary>
    /// The first three samples fall on loop midpoints, where Restart and Yoyo read the same 0.5;
    /// Yoyo_runs_back_on_odd_loops tells them apart. Incremental adds the range 1 on each loop, so
    /// the middle of the second loop reads 1 + 0.5.
    /// </summary>
    public static TheoryData<LoopType, float[]> LoopCases => new()
    {
        // value after 0.5 s, 1.5 s, 2.5 s, 3.5 s of a 0→1 tween of 1 s with 3 loops (ends at 3 s)
        { LoopType.Restart, [0.5f, 0.5f, 0.5f, 1f] },
        { LoopType.Yoyo, [0.5f, 0.5f, 0.5f, 1f] },
        { LoopType.Incremental, [0.5f, 1.5f, 2.5f, 3f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_follow_their_type(LoopType type, float[] expected)
    {
        var tween = Linear(1, 1).SetLoops(3, type);
        var seen = new List<float>();
        _host.Step(5); seen.Add(_value);
        _host.Step(10); seen.Add(_value);
        _host.Step(10); seen.Add(_value);
        // Steps past the end at 3 s, so the last sample is the value the finished tween left
        // behind.
        _host.Step(10); seen.Add(_value);
        Assert.Equal(expected, seen.ToArray(), new FloatComparer(1e-3f));
        Assert.False(tween.IsActive);
        Assert.Equal(3, tween.CompletedLoops);
    }

    /// <summary>
    /// Counted from 0, the second loop is odd: at 1.3 s it has run back 0.3 from 1, which gives
    /// 0.7. An even number of loops ends at the start value, 0.
    /// </summary>
    [Fact]
    public void Yoyo_runs_back_on_odd_loops()
    {
        Linear(1, 1).SetLoops(2, LoopType.Yoyo);
        _host.Step(13);
        Assert.Equal(0.7f, _value, 3);
        _host.Step(7);
        Assert.Equal(0f, _value, 3);
    }

    [Fact]
    public void Forever_loops_never_complete_until_told()
    {
        var completed = 0;
        var tween = Linear(1, 1).SetLoops(-1).OnComplete(() => completed++);
        // 10.5 s is ten full loops and half of the next. The ten loop ends must not fire
        // OnComplete, as the count of 1 after Complete shows.
        _host.Step(105);
        Assert.Equal(0.5f, _value, 3);
        Assert.Equal(10, tween.CompletedLoops);
        Assert.True(tween.IsPlaying);
        tween.Complete();
        Assert.Equal(1f, _value, 3);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_and_kill_end_a_tween_where_they_say()
    {
        var log = new List<string>();
        var a = Linear(1, 2).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        float b = 0;
        var tb = Tweens.To(() => b, v => b = v, 1, 2).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        _host.Step(5);
        // Complete writes the end value and fires OnComplete before OnKill. Kill leaves the value
        // where it is and fires OnKill alone.
        a.Complete();
        tb.Kill();
        float frozen = b;
        _host.Step(5);
        Assert.Equal(1f, _value);
        Assert.Equal(frozen, b);
        // The second tween keeps the default ease, so its value after 0.5 s of 2 s is checked as a
        // range only.
        Assert.True(frozen is > 0 and < 1);
        Assert.Equal(["a done", "a killed", "b killed"], log);
        Assert.True(a.IsComplete);
        Assert.False(tb.IsComplete);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void Kill_with_complete_sets_the_end_first()
    {
        var done = false;
        var tween = Linear(3, 1).OnComplete(() => done = true);
        // No frame has run, so the end value and the callback must both come from this call
        // itself.
        tween.Kill(complete: true);
        Assert.Equal(3f, _value);
        Assert.True(done);
    }

    [Fact]
    public void CompleteAll_finishes_paused_delayed_and_playing_tweens()
    {
        float a = 0, b = 0, c = 0;
        Tweens.To(() => a, v => a = v, 1, 5);
        Tweens.To(() => b, v => b = v, 2, 5).SetDelay(3);
        Tweens.To(() => c, v => c = v, 3, 5).Pause();
        _host.Step();
        Assert.Equal(3, Tweens.System.ActiveCount);
        // A delayed tween counts as playing and a paused one does not, while ActiveCount takes in
        // all three.
        Assert.Equal(2, Tweens.PlayingCount);
        Tweens.CompleteAll();
        Assert.Equal((1f, 2f, 3f), (a, b, c));
        Assert.Equal(0, Tweens.System.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_and_KillAll()
    {
        var target = new object();
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 1, 1).SetTarget(target);
        Tweens.To(() => b, v => b = v, 1, 1);
        // Returns the number of tweens killed. It runs before the first frame, so a stays at 0
        // while the tween without a target moves on.
        Assert.Equal(1, Tweens.Kill(target));
        _host.Step(3);
        Assert.Equal(0f, a);
        Assert.True(b > 0);
        Tweens.KillAll();
        Assert.Equal(0, Tweens.System.ActiveCount);
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        var tween = Linear(1, 1).SetAutoKill(false);
        _host.Step(3);
        tween.Pause();
        _host.Step(3);
        Assert.Equal(0.3f, _value, 3);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // 0.3 s before the pause plus 1 s passes the end of the 1 s tween; the paused frames add
        // nothing.
        _host.Step(10);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive); // kept without auto-kill
        // Rewinds a finished tween that SetAutoKill(false) has kept active. The start value is
        // written back at once, before any frame runs.
        tween.Restart();
        Assert.Equal(0f, _value);
        _host.Step(2);
        Assert.Equal(0.2f, _value, 3);
    }

    [Fact]
    public void Destroyed_target_stops_the_tween_quietly()
    {
        var errors = new List<string>();
        // Any level but Info is collected, so "quietly" means that nothing else was logged.
        void Sink(LogLevel level, string m) { if (level != LogLevel.Info) errors.Add(m); }
        // The event is static: without the removal in the finally block the handler would go on
        // collecting messages after this test.
        EngineLog.MessageLogged += Sink;
        try
        {
            var go = new GameObject("mover");
            var tween = go.Transform.TweenMove(new Vector3(10, 0, 0), 1);
            _host.Step(2);
            EngineObject.Destroy(go);
            _host.Step(2);
            Assert.False(tween.IsActive);
            Assert.False(tween.IsComplete);
            Assert.Empty(errors);
        }
        finally { EngineLog.MessageLogged -= Sink; }
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_killed_while_others_go_on()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string m) { if (level == LogLevel.Error) errors.Add(m); }
        EngineLog.MessageLogged += Sink;
        try
        {
            _host.ExpectComponentErrors = true;
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1, 1);
            Linear(1, 1);
            _host.Step(5);
            // A single error over five frames shows that the tween was killed at its first throw
            // and not tried again each frame.
            Assert.Single(errors);
            Assert.Equal("boom", Assert.Single(_host.ComponentErrors).Error.Message);
            Assert.Contains("boom", errors[0]);
            Assert.False(bad.IsActive);
            Assert.Equal(0.5f, _value, 3);
        }
        finally { EngineLog.MessageLogged -= Sink; }
    }

    /// <summary>
    /// Yields on a tween inside a coroutine. The second entry carries the game time, which shows in
    /// which frame the routine woke up.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Run(Tween tween)
        {
            Log.Add("wait");
            yield return tween.WaitForCompletion();
            Log.Add($"done at {Time.GameTime:0.0}");
        }
    }

    [Fact]
    public async Task A_routine_waits_for_completion_and_a_task_reports_it()
    {
        var waiter = new GameObject("w").AddComponent<Waiter>();
        var tween = Linear(1, 0.5f);
        var task = tween.AsTask();
        waiter.StartCoroutine(waiter.Run(tween));
        _host.Step(4);
        Assert.Equal(["wait"], waiter.Log);
        Assert.False(task.IsCompleted);
        // Four frames stopped short of the 0.5 s end. The routine is expected to wake in frame 6,
        // at 0.6, so two more are needed.
        _host.Step(2);
        Assert.Equal(["wait", "done at 0.6"], waiter.Log);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(await task);

        // A killed tween also finishes its task, with false as the result and not as a
        // cancellation, so awaiting it does not throw.
        var killed = Linear(0, 1).AsTask();
        Tweens.KillAll();
        Assert.True(killed.IsCompletedSuccessfully);
        Assert.False(await killed);
    }

    /// <summary>
    /// -1 is accepted and means forever, so 0 and -2 are the values on either side of it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Bad_loop_counts_are_refused(int loops)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, 1).SetLoops(loops));

    [Fact]
    public void Bad_durations_and_delays_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, -1));
        // NaN compares false with every number, so a plain "less than zero" test would let it
        // pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1, 1).SetDelay(-0.1f));
    }

    /// <summary>
    /// At zero length elapsed / duration has no usable value, so the tween has to land on its end
    /// exactly and fire OnComplete once.
    /// </summary>
    [Fact]
    public void Zero_duration_tween_completes_in_its_first_frame()
    {
        var done = 0;
        Linear(5, 0).OnComplete(() => done++);
        _host.Step();
        Assert.Equal(5f, _value);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Absorbs the rounding that builds up when up to 35 frames of 0.1f are added together.
    /// </summary>
    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
