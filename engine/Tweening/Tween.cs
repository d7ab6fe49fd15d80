namespace Nestling.Engine;

/// <summary>
/// Something that changes over time: a value, a text being typed, or a sequence of other tweens.
///
/// A tween's timeline is its delay followed by its loops; it is made by <see cref="Tweens"/> and plays
/// from the frame it is made, advanced by the world's <see cref="TweenSystem"/> in scaled time (or unscaled
/// time after SetUnscaled). The start value is read when the delay has passed, not when the tween is made,
/// so a tween queued behind another starts from where that one left off.
///
/// Settings are chained through the extension methods of <see cref="TweenSetters"/>
/// (SetEase, SetDelay, SetLoops, OnComplete, ...). A tween added to a <see cref="Sequence"/> belongs to it:
/// control the sequence, not the tween.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? System;
    internal Sequence? Parent;
    /// <summary>Place on the tween's own timeline, 0 .. <see cref="FullDuration"/>.</summary>
    internal double Position;
    internal bool Started;
    internal bool Killed;
    internal bool Paused;
    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback;

    private float _duration;
    private float _delay;
    private int _loops = 1;
    private TaskCompletionSource<bool>? _completion;

    private protected Tween(float duration, Ease ease)
    {
        if (float.IsNaN(duration) || duration < 0 || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        _duration = duration;
        Ease = ease;
    }

    /// <summary>Seconds of one loop (for a sequence: up to the end of its last item).</summary>
    public float Duration => _duration;
    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay => _delay;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>The curve given to SetEase in place of <see cref="Ease"/>, if any.</summary>
    public Func<float, float>? CustomEase { get; internal set; }
    /// <summary>The object this tween animates, for <see cref="Tweens.Kill"/>; a destroyed engine object stops the tween.</summary>
    public object? Target { get; internal set; }
    /// <summary>Killed (and forgotten) once complete; true unless SetAutoKill(false).</summary>
    public bool AutoKill { get; internal set; } = true;
    /// <summary>Runs in unscaled time: goes on while the time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0, Position - _delay);
    public bool IsComplete { get; private set; }
    /// <summary>Not killed: it may still play, be restarted or completed.</summary>
    public bool IsActive => !Killed;
    /// <summary>Active, not paused and not yet complete (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => !Killed && !IsComplete && (Parent is { } p ? p.IsPlaying : !Paused);

    public int CompletedLoops
    {
        get
        {
            if (IsComplete && _loops > 0) return _loops;
            if (!Started) return 0;
            Locate(Position, out int loop, out _);
            return loop;
        }
    }

    /// <summary>Delay plus all loops; infinite when looping forever.</summary>
    internal double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + (double)_duration * _loops;

    // ---- control ----

    public void Pause()
    {
        ThrowIfNested(nameof(Pause));
        Paused = true;
    }

    public void Play()
    {
        ThrowIfNested(nameof(Play));
        Paused = false;
    }

    /// <summary>Back to the start value and the start of the delay, playing. Does nothing once killed.</summary>
    public void Restart()
    {
        ThrowIfNested(nameof(Restart));
        if (Killed) return;
        Rewind();
        Paused = false;
    }

    /// <summary>
    /// Jumps to the end: the end value is set and OnComplete runs (then the tween is killed unless
    /// SetAutoKill(false)). A tween that loops forever ends its current loop.
    /// </summary>
    public void Complete()
    {
        ThrowIfNested(nameof(Complete));
        if (Killed || IsComplete) return;
        JumpToEnd();
        if (AutoKill && IsComplete) Kill();
    }

    /// <summary>Stops the tween for good where it is (or at its end with <paramref name="complete"/>); OnKill runs.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !IsComplete && Parent is null) JumpToEnd();
        if (Killed) return; // a callback of the jump killed it already
        Killed = true;
        System?.MarkDirty();
        _completion?.TrySetResult(IsComplete);
        KillCallback?.Invoke();
    }

    /// <summary>For routines: yield it to wait until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenCompletion(this);

    /// <summary>Completes with true when the tween completes, false when it is killed first.</summary>
    public Task<bool> AsTask()
    {
        if (Killed || IsComplete) return Task.FromResult(IsComplete);
        _completion ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    // ---- settings (through TweenSetters) ----

    internal void SetDelayInternal(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0 || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        ThrowIfTimingLocked("SetDelay");
        if (Started) throw new InvalidOperationException("SetDelay: the tween has already started");
        _delay = seconds;
    }

    internal void SetLoopsInternal(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be 1 or more, or -1 for forever");
        ThrowIfTimingLocked("SetLoops");
        _loops = loops;
        LoopType = type;
    }

    private protected void SetDuration(float seconds) => _duration = seconds;

    private void ThrowIfTimingLocked(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{what}: set a tween's timing before adding it to a sequence");
    }

    private void ThrowIfNested(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{what}: this tween belongs to a sequence; control the sequence");
    }

    // ---- the timeline ----

    /// <summary>A top-level tween's frame step.</summary>
    internal void Advance(double dt)
    {
        if (Killed || Paused || IsComplete) return;
        GoTo(Position + dt, forward: true);
    }

    /// <summary>
    /// Moves to <paramref name="time"/> on this tween's timeline and shows the state there. Start and update
    /// callbacks run on the way; OnComplete only when moving forward onto the end.
    /// </summary>
    internal void GoTo(double time, bool forward)
    {
        double full = FullDuration;
        if (time > full) time = full;
        if (time < 0) time = 0;
        double previous = Position;
        Position = time;

        if (time < _delay)
        {
            IsComplete = false;
            // moved back into the delay: show the start state once
            if (Started && previous >= _delay) Render(0, 0f);
            return;
        }

        if (!Started)
        {
            Started = true;
            OnStarted();
            StartCallback?.Invoke();
            if (Killed) return;
            previous = _delay;
        }

        Locate(time, out int loop, out float t);
        Locate(Math.Max(previous, _delay), out int previousLoop, out _);
        if (loop != previousLoop) LoopChanged(previousLoop, loop);
        Render(loop, t);
        UpdateCallback?.Invoke();
        if (Killed) return;

        if (time >= full)
        {
            if (!IsComplete && forward) Completed();
        }
        else IsComplete = false;
    }

    /// <summary>The loop index and the progress 0..1 within it at a timeline time past the delay.</summary>
    private void Locate(double time, out int loop, out float t)
    {
        double local = time - _delay;
        if (_duration <= 0)
        {
            loop = _loops > 0 ? _loops - 1 : 0;
            t = 1f;
            return;
        }
        if (_loops > 0 && local >= (double)_duration * _loops)
        {
            loop = _loops - 1;
            t = 1f;
            return;
        }
        if (local < 0) local = 0;
        loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(local / _duration));
        t = (float)((local - (double)loop * _duration) / _duration);
    }

    private void JumpToEnd()
    {
        if (!Started) GoTo(_delay, forward: true);
        if (Killed || IsComplete) return;
        if (_loops > 0)
        {
            GoTo(FullDuration, forward: true);
            return;
        }
        // Looping forever: finish the loop under way.
        Locate(Position, out int loop, out _);
        Render(loop, 1f);
        UpdateCallback?.Invoke();
        if (!Killed) Completed();
    }

    private void Completed()
    {
        IsComplete = true;
        CompleteCallback?.Invoke();
        if (Parent is null) _completion?.TrySetResult(true);
    }

    /// <summary>Back to the start without callbacks, showing the start state if anything was shown.</summary>
    internal void Rewind()
    {
        if (Started) ShowStart();
        Position = 0;
        IsComplete = false;
    }

    /// <summary>A destroyed engine object is the target: the tween stops showing anything.</summary>
    internal bool TargetGone => Target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Shows the state before the first loop (used when rewinding).</summary>
    private protected virtual void ShowStart() => Render(0, 0f);

    /// <summary>Progress within loop <paramref name="loop"/> after the loop type and ease are applied.</summary>
    private protected float EasedProgress(int loop, float t)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return CustomEase is { } curve ? curve(t) : EaseCurves.Evaluate(Ease, t);
    }

    /// <summary>Once, when the delay has passed for the first time: read start values here.</summary>
    private protected virtual void OnStarted() { }

    /// <summary>Called before <see cref="Render"/> when the timeline crossed into another loop.</summary>
    private protected virtual void LoopChanged(int fromLoop, int toLoop) { }

    /// <summary>Shows the state at progress <paramref name="t"/> (0..1, before easing) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, float t);
}
