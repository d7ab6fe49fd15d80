/*
 * Pairs a callback and its arguments with the timing that VScheduledEvent provides, so that
 * VScheduler can hold events of different signatures in one list. Construction only fills in the
 * scheduler, delay, callback and arguments; the event stays paused and outside the active list
 * until Play, Repeat or Resume is called, which the scheduler's Schedule and Repeat methods do at
 * once. From then on each tick calls the base Update, which calls Execute here when the time is
 * due. The classes share only that base and do not derive from one another, so a change of
 * behaviour in one has to be repeated in the others.
 */
namespace Vexa;

// The scheduled-event family: one class per number of bound arguments (0 to 7). Each calls its
// callback with the arguments bound when it was made.

public class VScheduledEventInst : VScheduledEvent
{
    /// <summary>An event of the app's scheduler with nothing to call yet.</summary>
    public VScheduledEventInst() => _scheduler = VScheduler.Instance;

    public VScheduledEventInst(VScheduler scheduler, float delay, Action? action)
    {
        // Rejects null here, at the faulty call; otherwise it would surface only when Play or
        // Pause reaches for the scheduler's lists.
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        // The delay is not checked. With 0.5 and frames of 0.2 s, a one-shot fires on the third
        // tick (0.6); with zero or less it fires on the first. A repeating event with zero or less
        // runs once per tick, unlike VScheduler.Repeat, which calls once and makes no event.
        _duration = delay;
        _currentTime = 0;
        Action = action;
    }

    /// <summary>
    /// Reading VScheduler.Instance may create the scheduler's scene object, and throws when no
    /// world runs on this thread.
    /// </summary>
    public VScheduledEventInst(float delay, Action? action)
        : this(VScheduler.Instance, delay, action) { }

    /// <summary>
    /// Null is allowed: the event still runs its time and then does nothing.
    /// </summary>
    public Action? Action { get; }

    /// <summary>
    /// Leaves time and play state alone; Update and Finish settle those before calling it.
    /// </summary>
    public override void Execute() => Action?.Invoke();
}

/// <summary>
/// Schedule and Repeat return the base type, so reading Action or Arg1 from their result needs a
/// cast to this exact generic type.
/// </summary>
public class VScheduledEventInst<T1> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1>? action, T1 arg1)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        // A value type is copied now, while a reference type is shared, so changes made to the
        // object before the event fires are seen by the callback.
        Arg1 = arg1;
    }

    public VScheduledEventInst(float delay, Action<T1>? action, T1 arg1)
        : this(VScheduler.Instance, delay, action, arg1) { }

    public Action<T1>? Action { get; }
    public T1 Arg1 { get; }

    public override void Execute() => Action?.Invoke(Arg1);
}

public class VScheduledEventInst<T1, T2> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2>? action, T1 arg1, T2 arg2)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
    }

    public VScheduledEventInst(float delay, Action<T1, T2>? action, T1 arg1, T2 arg2)
        : this(VScheduler.Instance, delay, action, arg1, arg2) { }

    public Action<T1, T2>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }

    /// <summary>
    /// Keep the order: when T1 and T2 are the same type, the compiler cannot catch a swap.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2);
}

public class VScheduledEventInst<T1, T2, T3> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
    }

    public VScheduledEventInst(float delay, Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3)
        : this(VScheduler.Instance, delay, action, arg1, arg2, arg3) { }

    public Action<T1, T2, T3>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }

    /// <summary>
    /// A repeating event may come here several times in one tick: with a period of 0.5 and a frame
    /// of 1.2 s it runs twice and carries about 0.2 over.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3);
}

public class VScheduledEventInst<T1, T2, T3, T4> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3, T4>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
    }

    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        : this(VScheduler.Instance, delay, action, arg1, arg2, arg3, arg4) { }

    public Action<T1, T2, T3, T4>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }

    /// <summary>
    /// An exception from the callback passes through Update to the scheduler's Tick, which reports
    /// it and goes on with the other events.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4);
}

public class VScheduledEventInst<T1, T2, T3, T4, T5> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3, T4, T5>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
    }

    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        : this(VScheduler.Instance, delay, action, arg1, arg2, arg3, arg4, arg5) { }

    public Action<T1, T2, T3, T4, T5>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }
    public T5 Arg5 { get; }

    /// <summary>
    /// A one-shot is already paused and back at time 0 here, so its callback may call Play on it to
    /// run again.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5);
}

public class VScheduledEventInst<T1, T2, T3, T4, T5, T6> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3, T4, T5, T6>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
        Arg6 = arg6;
    }

    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
        : this(VScheduler.Instance, delay, action, arg1, arg2, arg3, arg4, arg5, arg6) { }

    public Action<T1, T2, T3, T4, T5, T6>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }
    public T5 Arg5 { get; }
    public T6 Arg6 { get; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6);
}

/// <summary>
/// The largest form; an action needing more values can capture them in a lambda and use the class
/// without arguments.
/// </summary>
public class VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7> : VScheduledEvent
{
    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3, T4, T5, T6, T7>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
        _currentTime = 0;
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
        Arg6 = arg6;
        Arg7 = arg7;
    }

    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        : this(VScheduler.Instance, delay, action, arg1, arg2, arg3, arg4, arg5, arg6, arg7) { }

    /// <summary>
    /// Callback and arguments have no setters and are not cleared after firing, so a replay uses
    /// the same ones and they stay reachable while the event is referenced.
    /// </summary>
    public Action<T1, T2, T3, T4, T5, T6, T7>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }
    public T5 Arg5 { get; }
    public T6 Arg6 { get; }
    public T7 Arg7 { get; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6, Arg7);
}
