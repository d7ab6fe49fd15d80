namespace Vexa;

/// <summary>
/// One delayed or repeating action of a <see cref="VScheduler"/>. It is paused when made; playing puts it
/// in the scheduler's active list, and pausing queues its removal for the start of the next tick, so a
/// stop and a play within one frame cancel out.
/// </summary>
public abstract class VScheduledEvent : IPlayable
{
    protected VScheduler _scheduler = null!;
    protected bool _pause = true;
    protected float _duration;
    protected float _currentTime;
    protected float _deltaTime;
    protected float _timeScale = 1f;
    protected bool _repeat;

    /// <summary>The scheduler that runs it.</summary>
    public VScheduler Scheduler => _scheduler;

    public bool IsPlay => !_pause;
    public bool IsPause => _pause;

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public float CurrentTime => _currentTime;
    public float DeltaTime => _deltaTime;
    public float TimeScale => _timeScale;
    public float RemainingTime => _pause ? 0f : _duration - _currentTime;

    /// <summary>Back to a paused one-shot at time 0; the scheduler's lists are not touched.</summary>
    public void Reset()
    {
        _repeat = false;
        _currentTime = 0;
        _deltaTime = 0;
        _pause = true;
        _timeScale = 1f;
    }

    public void Reset(float length)
    {
        Reset();
        _duration = length;
    }

    public void ResetTime() => _currentTime = 0;

    public void SetTime(float time) => _currentTime = Math.Min(time, _duration);

    public void SetPlaySpeed(float speed) => _timeScale = speed;

    public void Play()
    {
        _repeat = false;
        updateScheduler(false);
    }

    public void Repeat()
    {
        _repeat = true;
        updateScheduler(false);
    }

    public void Pause() => updateScheduler(true);

    public void Resume() => updateScheduler(false);

    public void Stop()
    {
        updateScheduler(true);
        _currentTime = 0;
    }

    public void Finish()
    {
        updateScheduler(true);
        _currentTime = 0;
        _deltaTime = 0;
        Execute();
    }

    /// <summary>Performs the action.</summary>
    public abstract void Execute();

    /// <summary>Advances by <paramref name="add_time"/> seconds (times this event's speed) and runs the action when due.</summary>
    public void Update(float add_time)
    {
        if (_pause) return;
        _deltaTime = _timeScale * add_time;
        _currentTime += _deltaTime;

        if (!_repeat)
        {
            if (_currentTime < _duration) return;
            updateScheduler(true);
            _currentTime = 0;
            _deltaTime = 0;
            Execute();
            return;
        }

        if (_duration <= 0)
        {
            Execute();
            return;
        }

        // Catch up after a long frame; the action may change the period or the time, so both are read
        // again each round. The loop ends when the action stops the event, or when the period is too
        // small to make progress against the running time (it would never end otherwise).
        while (!_pause && _duration > 0 && _currentTime >= _duration)
        {
            float left = _currentTime - _duration;
            if (!(left < _currentTime))
            {
                _currentTime = 0;
                Execute();
                break;
            }
            _currentTime = left;
            Execute();
        }
    }

    /// <summary>The one place where the play state and the scheduler's lists meet.</summary>
    public void updateScheduler(bool pause)
    {
        if (pause == _pause) return;
        _pause = pause;
        if (pause)
        {
            _scheduler.RemoveEvents.Add(this);
            return;
        }
        // Every queued removal goes, also one queued by Cancel earlier in the frame.
        _scheduler.RemoveEvents.RemoveAll(e => ReferenceEquals(e, this));
        if (!_scheduler.ActiveEvents.Contains(this)) _scheduler.ActiveEvents.Add(this);
    }
}
