/*
 * Drives one iterator, and the iterators nested in it, from wait to wait. RoutineRunner calls Step
 * once at the start, then once per frame asks Ready and, when it is true, calls Step again. Step
 * runs on until something other than an iterator is yielded, and SetWait records what Ready must
 * then test.
 */
using System.Collections;

namespace Nestling.Engine;

/// <summary>A routine started by a component. Yield another routine or this to wait for it.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost iterator is on top; the ones below resume when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool WaitUnscaled;
    /// <summary>
    /// Set by SetWait and cleared by RoutineRunner.AfterFixedStep, which lets Ready pass.
    /// </summary>
    internal bool WaitFixed;

    internal void Finish()
    {
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Advances to the next wait; false when the routine has ended.</summary>
    internal bool Step(GameClock clock)
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                World.ReportComponentError(e, $"routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}'");
                // Ends the outer iterators too, not just the one that threw.
                Finish();
                return false;
            }
            // Finish has cleared the stack by now, so going on to Pop would throw.
            if (IsDone) return false; // stopped from inside
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            SetWait(y, clock);
            return true;
        }
        Finish();
        return false;
    }

    private void SetWait(object? y, GameClock clock)
    {
        Waiting = y;
        WaitFixed = false;
        switch (y)
        {
            // With GameTime at 2 and 0.5 seconds to wait, Ready passes once GameTime reaches 2.5,
            // less a rounding margin of 1e-9.
            case WaitForSeconds s: WaitUnscaled = false; WaitUntilTime = clock.GameTime + s.Seconds; break;
            case WaitForSecondsRealtime r: WaitUnscaled = true; WaitUntilTime = clock.UnscaledTime + r.Seconds; break;
            case WaitForFixedUpdate: WaitFixed = true; break;
        }
    }

    /// <summary>True when the current wait is over (checked once per frame).</summary>
    internal bool Ready(GameClock clock) => Waiting switch
    {
        null => true,
        WaitForSeconds => clock.GameTime >= WaitUntilTime - 1e-9,
        WaitForSecondsRealtime => clock.UnscaledTime >= WaitUntilTime - 1e-9,
        WaitForFixedUpdate => !WaitFixed,
        Coroutine other => other.IsDone,
        Task task => task.IsCompleted,
        CustomYieldInstruction custom => !custom.KeepWaiting,
        _ => true,
    };
}
