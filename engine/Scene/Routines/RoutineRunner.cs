namespace Nestling.Engine;

/// <summary>Resumes a world's routines once per frame, after the Update callbacks.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private List<Coroutine> _active = new();
    private List<Coroutine> _next = new();
    private readonly List<Coroutine> _started = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _active.Count + _started.Count;

    internal void Start(Coroutine co)
    {
        if (co.Step(_world.Clock)) _started.Add(co);
    }

    internal void AfterFixedStep()
    {
        foreach (var co in _active) co.WaitFixed = false;
        foreach (var co in _started) co.WaitFixed = false;
    }

    internal void ResumeAll()
    {
        var clock = _world.Clock;
        _next.Clear();
        foreach (var co in _active)
        {
            if (co.IsDone) { Forget(co); continue; }
            if (!co.Ready(clock)) { _next.Add(co); continue; }
            if (co.Step(clock)) _next.Add(co);
            else Forget(co);
        }
        (_active, _next) = (_next, _active);
        _next.Clear();
        // Routines started this frame (in callbacks or in this pass) first resume next frame.
        _active.AddRange(_started);
        _started.Clear();
    }

    private static void Forget(Coroutine co) => co.Owner._coroutines?.Remove(co);
}
