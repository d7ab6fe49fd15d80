using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Runs delayed and repeating calls on the main thread, advancing them once per frame by the frame's
/// game time (so nothing advances while the time scale is 0), and calls per-frame callbacks. One
/// instance serves the app, on a scene object of its own that survives scene loads.
///
/// Removals during a tick are queued and applied at the start of the next one, and the lists are
/// walked from the end by index, so a callback may schedule, stop or cancel anything safely.
/// </summary>
public sealed class VScheduler : Component
{
    private readonly List<VScheduledEvent> _active_events = new();
    private readonly List<VScheduledEvent> _remove_events = new();
    private readonly List<Action> _updateObjects = new();
    private readonly List<Action> _removeObjects = new();
    private float _delta_time;
    private float _global_time_scale = 1f;

    private static VScheduler? _instance;
    private static readonly object _syncobj = new();

    /// <summary>
    /// The current world's scheduler: the active one in it, or a new one on an object "VScheduler".
    /// Each world has its own; a world that is shutting down makes none.
    /// </summary>
    public static VScheduler Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException(
                "VScheduler.Instance: no world runs on this thread; the scheduler lives in the scene and is reached from the main thread");
            lock (_syncobj)
            {
                if (!IsAlive(_instance) || _instance!.GameObject.World != world)
                {
                    _instance = world.FindObjectOfType<VScheduler>();
                    if (_instance is null && world.IsQuitting)
                        throw new InvalidOperationException("VScheduler.Instance: the world is shutting down; nothing more can be scheduled");
                    if (_instance is null)
                    {
                        var go = new GameObject(nameof(VScheduler));
                        _instance = go.AddComponent<VScheduler>();
                    }
                    DontDestroyOnLoad(_instance.GameObject);
                }
                return _instance!;
            }
        }
    }

    public List<VScheduledEvent> ActiveEvents => _active_events;
    public List<VScheduledEvent> RemoveEvents => _remove_events;
    public float DeltaTime => _delta_time;

    /// <summary>Stored only: the tick follows the engine's time scale, not this value.</summary>
    public float TimeScale
    {
        get => _global_time_scale;
        set => _global_time_scale = value;
    }

    // ---- scheduling ----

    public VScheduledEvent Schedule(float delay, Action? callback)
        => Start(new VScheduledEventInst(this, delay, callback), repeat: false)!;

    public VScheduledEvent Schedule<T1>(float delay, Action<T1>? callback, T1 arg1)
        => Start(new VScheduledEventInst<T1>(this, delay, callback, arg1), repeat: false)!;

    public VScheduledEvent Schedule<T1, T2>(float delay, Action<T1, T2>? callback, T1 arg1, T2 arg2)
        => Start(new VScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2), repeat: false)!;

    public VScheduledEvent Schedule<T1, T2, T3>(float delay, Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
        => Start(new VScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3), repeat: false)!;

    public VScheduledEvent Schedule<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        => Start(new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4), repeat: false)!;

    public VScheduledEvent Schedule<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        => Start(new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5), repeat: false)!;

    public VScheduledEvent Schedule<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
        => Start(new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6), repeat: false)!;

    public VScheduledEvent Schedule<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        => Start(new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7), repeat: false)!;

    public VScheduledEvent? Repeat(float delay, Action? callback)
    {
        if (delay > 0) return Start(new VScheduledEventInst(this, delay, callback), repeat: true);
        RepeatOnce();
        callback?.Invoke();
        return null;
    }

    public VScheduledEvent? Repeat<T1>(float delay, Action<T1>? callback, T1 arg1)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1>(this, delay, callback, arg1), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1);
        return null;
    }

    public VScheduledEvent? Repeat<T1, T2>(float delay, Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1, arg2);
        return null;
    }

    public VScheduledEvent? Repeat<T1, T2, T3>(float delay, Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1, arg2, arg3);
        return null;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1, arg2, arg3, arg4);
        return null;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1, arg2, arg3, arg4, arg5);
        return null;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6);
        return null;
    }

    public VScheduledEvent? Repeat<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        if (delay > 0) return Start(new VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7), repeat: true);
        RepeatOnce();
        callback?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        return null;
    }
    private VScheduledEvent? Start(VScheduledEvent e, bool repeat)
    {
        if (repeat) e.Repeat(); else e.Play();
        return e;
    }

    private static void RepeatOnce()
        => VLogger.WriteWarning("[Warning] Repeat Delay is Zero. Function Call Just Once.");

    /// <summary>Takes a running event out at the next tick (its play flag is left as it is) and empties the reference.</summary>
    public static void Cancel(ref VScheduledEvent? scheduledEvent)
    {
        // Only a scheduler that exists can hold the event; none is made just to look.
        var scheduler = scheduledEvent?.Scheduler;
        if (scheduledEvent is not null && IsAlive(scheduler) && scheduler!._active_events.Contains(scheduledEvent))
            scheduler._remove_events.Add(scheduledEvent);
        scheduledEvent = null;
    }

    // ---- per-frame callbacks ----

    public void AddUpdatable(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _updateObjects.Add(callback);
    }

    public void CancelUpdatable(Action callback)
    {
        if (callback is not null) _removeObjects.Add(callback);
    }

    // ---- the main thread ----

    /// <summary>An awaitable that resumes on the main thread after <paramref name="duration"/> seconds of game time.</summary>
    public static WaitForMainThread Wait(float duration) => new(duration);

    /// <summary>An awaitable that resumes on the main thread (at once when already there).</summary>
    public static WaitForMainThread WaitMainThread()
    {
        // The scheduler is made in the scene, which only the main thread may touch; from a worker the
        // wait goes through the main thread's queue, which needs no scheduler.
        if (VEngineContextUtil.IsEngineThread && World.Current is { IsQuitting: false }) _ = Instance;
        return new WaitForMainThread();
    }

    public void AddMainThreadCommand(Action callback) => RunOnEngineScheduler(callback);

    /// <summary>Runs at once on the main thread's context; from anywhere else, posts to it.</summary>
    public static void RunOnEngineScheduler(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var context = VEngineContextUtil.EngineSynchronizationContext ?? throw new InvalidOperationException(
            "RunOnEngineScheduler: no main thread is recorded; a host (window or headless) records it when it starts");
        if (SynchronizationContext.Current == context) callback();
        else context.Post(static c => ((Action)c!)(), callback);
    }

    // ---- the tick ----

    protected override void Update() => Tick(World.Clock.DeltaTime);

    /// <summary>One tick: <paramref name="deltaTime"/> is the frame's scaled game time.</summary>
    internal void Tick(float deltaTime)
    {
        _delta_time = deltaTime;

        if (_remove_events.Count > 0)
        {
            foreach (var e in _remove_events) _active_events.Remove(e);
            _remove_events.Clear();
        }
        // One failing call is logged and the tick goes on: an action that throws every time must not
        // starve the events walked after it and the per-frame callbacks.
        for (int i = _active_events.Count - 1; i >= 0; i--)
        {
            if (i >= _active_events.Count) continue; // an action cleared the list
            try { _active_events[i].Update(_delta_time); }
            catch (Exception e) { World.ReportComponentError(e, "scheduled action of VScheduler"); }
        }

        if (_removeObjects.Count > 0)
        {
            foreach (var c in _removeObjects) _updateObjects.Remove(c);
            _removeObjects.Clear();
        }
        for (int i = _updateObjects.Count - 1; i >= 0; i--)
        {
            if (i >= _updateObjects.Count) continue;
            try { _updateObjects[i](); }
            catch (Exception e) { World.ReportComponentError(e, "per-frame callback of VScheduler"); }
        }
    }
}
