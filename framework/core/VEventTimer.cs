using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Raises the entity event <see cref="EventName"/> on its own scene object <see cref="Duration"/>
/// seconds of game time after the object becomes active; deactivation stops it.
/// </summary>
[TemplateComponent]
public class VEventTimer : Component, IPlayable
{
    public float Duration = 1f;
    public string EventName = "OnEventTimerEnd";

    protected VScheduledEvent? _scheduledEvent;

    public bool IsPlay => _scheduledEvent is { IsPlay: true };

    protected override void OnEnable() => Play();
    protected override void OnDisable() => Stop();

    public virtual void Play()
    {
        if (_scheduledEvent is not null)
        {
            _scheduledEvent.Reset(Duration);
            _scheduledEvent.updateScheduler(false);
        }
        else _scheduledEvent = VScheduler.Instance.Schedule(Duration, Finish);
    }

    public virtual void Pause() => _scheduledEvent?.updateScheduler(true);

    public virtual void Resume() => _scheduledEvent?.updateScheduler(false);

    public virtual void Finish()
    {
        Stop();
        VEventHandler.ExecuteEvent(GameObject, EventName);
    }

    public virtual void Stop()
    {
        if (_scheduledEvent is null) return;
        _scheduledEvent.updateScheduler(true);
        _scheduledEvent.ResetTime();
    }
}
