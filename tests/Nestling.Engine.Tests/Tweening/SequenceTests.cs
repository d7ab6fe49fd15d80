/*
 * Checks how a sequence lays tweens, gaps, callbacks and other sequences on one timeline and plays
 * it forwards, in loops and backwards. Most tests build a sequence over local variables, step the
 * host by whole frames of 0.1 s, and compare the values and the _log of callbacks with what the
 * timeline gives at that moment. Others pin what is refused, both while a sequence is being built
 * and once it has started to play.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Tweening;

[Collection("engine")]
public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// Step(n) advances n * 0.1 s. Such sums are not exact in floating point, hence the rounding in
    /// many of the comparisons.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new(Frame);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With linear easing the value is the elapsed share of the way, so expected numbers can be
    /// read straight off the timeline.
    /// </summary>
    private static ValueTween<float> Linear(Func<float> get, Action<float> set, float end, float duration)
        => Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_interval_and_callbacks_lay_out_one_timeline()
    {
        float a = 0, b = 0, c = 0;
        // The timeline is: "begin" at 0, a over 0..1, b joined to a's start over 0..0.5, a gap
        // over 1..1.5, "after gap" at 1.5, and c over 1.5..2.5. That makes the duration 2.5.
        var seq = Tweens.Sequence()
            .AppendCallback(() => _log.Add("begin"))
            .Append(Linear(() => a, v => a = v, 1, 1).OnStart(() => _log.Add("a start")).OnComplete(() => _log.Add("a end")))
            .Join(Linear(() => b, v => b = v, 1, 0.5f).OnComplete(() => _log.Add("b end")))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("after gap"))
            .Append(Linear(() => c, v => c = v, 1, 1))
            .OnComplete(() => _log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);

        _host.Step(5); // 0.5 s
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        _host.Step(9); // 1.4 s: in the interval
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        // The log follows time, not the order of building: b ends at 0.5 and so comes before a,
        // which ends at 1.
        Assert.Equal(["begin", "a start", "b end", "a end"], _log);
        _host.Step(6); // 2.0 s
        Assert.Equal(0.5f, c, 3);
        _host.Step(5);
        Assert.Equal(["begin", "a start", "b end", "a end", "after gap", "done"], _log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Items_appended_one_after_another_start_from_where_the_last_left_off()
    {
        var go = new GameObject("hop");
        var t = go.Transform;
        // The second move must read its start when its turn comes. At 1.5 s it is halfway from
        // (1,0,0) to (1,2,0), which is (1,1,0); a start read while building would be the origin
        // and give (0.5,1,0).
        Tweens.Sequence()
            .Append(t.TweenLocalMove(new Vector3(1, 0, 0), 1).SetEase(Ease.Linear))
            .Append(t.TweenLocalMove(new Vector3(1, 2, 0), 1).SetEase(Ease.Linear));
        _host.Step(15);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition, new VecComparer());
    }

    [Fact]
    public void Insert_places_items_by_time_and_complete_runs_calls_in_timeline_order()
    {
        // The items are added out of time order on purpose. AppendCallback goes to the end of the
        // timeline, here 2, not after the tween added just before it, which ends at 1.5; at the
        // shared time 2 the callback added first runs first.
        var seq = Tweens.Sequence()
            .InsertCallback(2, () => _log.Add("at 2"))
            .InsertCallback(0.5f, () => _log.Add("at 0.5"))
            .Insert(1, Tweens.To(() => 0f, _ => { }, 1, 0.5f).OnComplete(() => _log.Add("tween 1..1.5")))
            .AppendCallback(() => _log.Add("end"));
        // Complete plays the whole timeline within this call, so the callbacks must run without a
        // single frame.
        seq.Complete();
        Assert.Equal(["at 0.5", "tween 1..1.5", "at 2", "end"], _log);
    }

    [Fact]
    public void PrependInterval_moves_everything_later()
    {
        float a = 0;
        // The tween moves from 0..1 to 0.5..1.5, so it is untouched at 0.4 s and halfway at 1.0 s.
        var seq = Tweens.Sequence().Append(Linear(() => a, v => a = v, 1, 1)).PrependInterval(0.5f);
        _host.Step(4);
        Assert.Equal(0f, a);
        _host.Step(6);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1.5f, seq.Duration, 4);
    }

    [Fact]
    public void Stars_punch_in_a_fifth_of_a_second_apart()
    {
        // three stars, each starting 0.2 s after the last, fading and growing together over 0.5 s
        var alpha = new float[3];
        var scale = new float[3];
        var seq = Tweens.Sequence();
        for (int i = 0; i < 3; i++)
        {
            // The lambdas run long after the loop has ended and would all see the final i, 3,
            // which is past the end of the arrays; the copy gives each star its own index.
            int k = i;
            var star = Tweens.Sequence()
                .Append(Linear(() => alpha[k], v => alpha[k] = v, 1, 0.5f))
                .Join(Linear(() => scale[k], v => scale[k] = v, 1, 0.5f));
            seq.Insert(0.2f * i, star);
        }
        // The stars start at 0, 0.2 and 0.4. At 0.3 s the first is at 0.3 / 0.5 = 0.6, the second
        // at 0.1 / 0.5 = 0.2, and the third has not begun. The last one ends at 0.9, before the
        // next check.
        _host.Step(3); // 0.3 s
        Assert.Equal([0.6f, 0.2f, 0f], alpha, new FloatComparer());
        Assert.Equal(alpha, scale);
        _host.Step(7); // 1.0 s
        Assert.Equal([1f, 1f, 1f], alpha, new FloatComparer());
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Looping_sequence_restarts_its_items_and_fires_calls_every_loop()
    {
        float a = 0;
        var seq = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 2, 1))
            .AppendCallback(() => _log.Add("loop end"))
            .SetLoops(3);
        // At 1.5 s the second loop is halfway from 0 to 2, so a is 1. This needs the start value
        // kept from the first loop; reading it again would start from 2 and leave a at 2.
        _host.Step(15);
        Assert.Equal(1f, a, 3);
        Assert.Equal(["loop end"], _log);
        _host.Step(20);
        Assert.Equal(2f, a, 3);
        Assert.Equal(3, _log.Count);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_plays_items_backwards_in_reverse_order()
    {
        // two moves of the same value: going back, the earlier one must be shown last
        float x = 0;
        Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1, 1))
            .Append(Linear(() => x, v => x = v, 3, 1))
            .SetLoops(2, LoopType.Yoyo);
        _host.Step(20);
        Assert.Equal(3f, x, 3);
        // The second move began at 1, so halfway back it shows 1 + (3 - 1) / 2 = 2. Both moves
        // write x, and whichever is applied last decides what is seen.
        _host.Step(5); // 2.5 s: halfway back through the second move
        Assert.Equal(2f, x, 3);
        _host.Step(10); // 3.5 s: halfway back through the first
        Assert.Equal(0.5f, x, 3);
        _host.Step(10);
        Assert.Equal(0f, x, 3);
    }

    [Fact]
    public void A_backward_jump_over_several_items_shows_the_earliest_last()
    {
        // the sequence's own curve runs to the end at once, then jumps back to a quarter
        float x = 0;
        Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 1, 1))
            .Append(Linear(() => x, v => x = v, 3, 1))
            .SetEase(p => p < 0.5f ? 1f : 0.25f);
        // At 0.2 s of 2 s, p is 0.1 and the curve returns 1, so x is at the very end of the
        // timeline, 3.
        _host.Step(2);
        Assert.Equal(3f, x, 3);
        // Once p reaches 0.5 the curve returns 0.25, which is 0.5 s into the timeline and halfway
        // through the first move. If the second move were rewound last, x would stay at its start,
        // 1.
        _host.Step(8);
        Assert.Equal(0.5f, x, 3);
    }

    [Fact]
    public void Nested_sequences_and_a_killed_item_inside()
    {
        float a = 0, b = 0;
        var tb = Linear(() => b, v => b = v, 1, 1);
        var inner = Tweens.Sequence().Append(Linear(() => a, v => a = v, 1, 1)).Join(tb);
        var outer = Tweens.Sequence().AppendInterval(1).Append(inner);
        Assert.Equal(1, Tweens.System.ActiveCount); // only the outer one is played by the system
        _host.Step(12);
        Assert.Equal(0.2f, a, 3);
        // Killing one item freezes b at the 0.2 it had reached, while its neighbour goes on to 0.7
        // at 1.7 s. The outer sequence, 2 s long, keeps playing.
        tb.Kill();
        _host.Step(5);
        Assert.Equal(0.7f, a, 3);
        Assert.Equal(0.2f, b, 3);
        Assert.True(outer.IsPlaying);
    }

    [Fact]
    public void A_sequence_is_fixed_once_it_plays_and_refuses_bad_items()
    {
        var running = Tweens.To(() => 0f, _ => { }, 1, 1);
        // This frame starts the tween, and one that has already played cannot be given a place on
        // a timeline. An endless tween is refused as well, since nothing could follow it, and so
        // is the sequence itself.
        _host.Step();
        var seq = Tweens.Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(running));
        Assert.Throws<ArgumentException>(() => seq.Append(Tweens.To(() => 0f, _ => { }, 1, 1).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        var item = Tweens.To(() => 0f, _ => { }, 1, 1);
        // From here the sequence drives the item, so delaying or completing the item on its own is
        // refused; either would break the timeline.
        seq.Append(item);
        Assert.Throws<InvalidOperationException>(() => item.SetDelay(1));
        Assert.Throws<InvalidOperationException>(() => item.Complete());
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));
    }

    [Fact]
    public void A_call_that_kills_the_sequence_stops_it_there()
    {
        float a = 0;
        // Declared apart from its assignment because the callback captures the variable; it is
        // filled by the time the first frame runs the callback.
        Sequence? seq = null;
        seq = Tweens.Sequence()
            .AppendCallback(() => seq!.Kill())
            .Append(Linear(() => a, v => a = v, 1, 1));
        _host.Step(5);
        // Exactly 0: after the kill, the tween next on the timeline is not applied even once, not
        // even in that same frame.
        Assert.Equal(0f, a);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Allows for frame rounding when whole arrays are compared. Values that count as equal must
    /// share a hash code, and with a tolerance only a constant guarantees that.
    /// </summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= 1e-3f;
        public int GetHashCode(float obj) => 0;
    }

    private sealed class VecComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= 1e-3f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
