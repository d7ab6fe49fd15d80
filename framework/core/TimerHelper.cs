namespace Vexa;

/// <summary>Says "now" once per interval of the time it is fed; the overshoot carries over.</summary>
public class TimerHelper
{
    private float _time;
    private readonly float _interval;

    public TimerHelper(float interval) => _interval = interval;

    public bool Update(float dt)
    {
        _time += dt;
        if (!(_time > _interval)) return false;
        // No interval: every update with time passed fires (a remainder by 0 would stick at NaN).
        _time = _interval > 0f ? _time % _interval : 0f;
        return true;
    }
}
