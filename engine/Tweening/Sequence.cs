namespace Nestling.Engine;

/// <summary>
/// Tweens, pauses and calls laid out on one timeline. <see cref="Append"/> puts an item after everything
/// so far, <see cref="Join"/> starts it with the item added last, <see cref="Insert"/> at a given second.
/// Items keep their own delay, loops and ease inside the sequence; the sequence's own loops and ease apply
/// to the whole. Build it before it starts: once it plays (or sits in another sequence) it is fixed.
/// Calls run when the timeline passes them going forward, in timeline order.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item(Tween tween, double start)
    {
        public readonly Tween Tween = tween;
        public readonly double Start = start;
        public readonly double End = start + tween.FullDuration;
    }

    private readonly List<Item> _items = new();
    private double _end;
    private double _lastStart;
    /// <summary>Time shown on the sequence's inner timeline; -1 before anything is shown.</summary>
    private double _inner = -1;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Number of tweens and calls in the sequence.</summary>
    public int Count => _items.Count;

    public Sequence Append(Tween tween) => Add(tween, _end);

    /// <summary>Starts <paramref name="tween"/> together with the item added last.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds, nameof(atSeconds));
        return Add(tween, atSeconds);
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        ThrowIfFixed();
        _end += seconds;
        SetDuration((float)_end);
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        ThrowIfFixed();
        for (int i = 0; i < _items.Count; i++) _items[i] = new Item(_items[i].Tween, _items[i].Start + seconds);
        _end += seconds;
        _lastStart += seconds;
        SetDuration((float)_end);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Add(new CallbackStep(callback), _end);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        CheckTime(atSeconds, nameof(atSeconds));
        return Add(new CallbackStep(callback), atSeconds);
    }

    private Sequence Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfFixed();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Killed) throw new ArgumentException("the tween was killed", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.Started) throw new ArgumentException("the tween has already started; add tweens in the frame they are made", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("a tween that loops forever cannot be part of a sequence", nameof(tween));

        tween.Parent = this;
        tween.System?.MarkDirty(); // the system lets go of it; the sequence plays it from now on
        tween.System = null;
        var item = new Item(tween, at);
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > at) index--;
        _items.Insert(index, item);
        _lastStart = at;
        _end = Math.Max(_end, item.End);
        SetDuration((float)_end);
        return this;
    }

    private void ThrowIfFixed()
    {
        if (Started) throw new InvalidOperationException("the sequence has started and can no longer change");
        if (Parent is not null) throw new InvalidOperationException("the sequence is part of another sequence and can no longer change");
    }

    private static void CheckTime(float seconds, string name)
    {
        if (float.IsNaN(seconds) || seconds < 0 || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "must be 0 or more seconds");
    }

    // ---- playing ----

    private protected override void Render(int loop, float t)
        => MoveInner(Math.Clamp(EasedProgress(loop, t), 0f, 1f) * _end);

    private protected override void LoopChanged(int fromLoop, int toLoop)
    {
        if (toLoop < fromLoop) { RewindItems(); return; }
        if (LoopType == LoopType.Yoyo)
        {
            // the next loop runs the other way from where this one ends
            MoveInner((fromLoop & 1) == 0 ? _end : 0);
            return;
        }
        MoveInner(_end);
        RewindItems();
    }

    private protected override void ShowStart() => RewindItems();

    private void RewindItems()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].Tween;
            if (tw.Started && !tw.TargetGone) tw.Rewind();
        }
        _inner = -1;
    }

    private void MoveInner(double to)
    {
        double from = _inner;
        if (to == from) return;
        _inner = to;
        if (to > from)
        {
            // forward: items in start order, so later items win where they overlap
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Start > to) break;
                if (from >= it.End) continue;
                var tw = it.Tween;
                if (tw.Killed || tw.TargetGone) continue;
                tw.GoTo(to - it.Start, forward: true);
                if (Killed || _inner != to) return; // a call killed or moved the sequence
            }
        }
        else
        {
            // backward: items in reverse, so earlier items are shown last
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                if (to >= it.End || from <= it.Start) continue;
                var tw = it.Tween;
                if (tw.Killed || tw.TargetGone || !tw.Started) continue;
                if (to < it.Start) tw.Rewind();
                else tw.GoTo(to - it.Start, forward: false);
                if (Killed || _inner != to) return;
            }
        }
    }
}
