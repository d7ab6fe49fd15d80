using System.Collections;
using Nestling.Engine;

namespace Vexa;

// Blocking waits.
public static partial class VUtil
{
    /// <summary>
    /// Blocks a worker thread until the operation is done or the predicate holds, checking every
    /// <paramref name="sleepTimeout"/> ms, for at most <paramref name="maxWaitMilliseconds"/>. True when
    /// it ended that way, false when the time ran out. On the main thread it is an error: the operation
    /// finishes on the main thread's queue, so blocking there would wait forever.
    /// </summary>
    public static bool WaitSync(Task operation, Func<bool>? Pred = null, int sleepTimeout = 50, int maxWaitMilliseconds = 30000)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (VEngineContextUtil.IsEngineThread || (World.Current is { } w && SynchronizationContext.Current == w.MainThreadContext))
            throw new InvalidOperationException("WaitSync would block the main thread, which the operation needs to finish; await it instead");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!operation.IsCompleted && (Pred is null || !Pred()))
        {
            if (clock.ElapsedMilliseconds >= maxWaitMilliseconds) return false;
            Thread.Sleep(Math.Max(1, sleepTimeout));
        }
        return true;
    }

    /// <summary>
    /// Runs a routine to its end at once: nested routines run in place; a wait of seconds cannot be
    /// honoured synchronously, so it is logged and the run stops there, as does any other yield value.
    /// </summary>
    public static void WaitRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        RunToEnd(routine);
    }

    // False when the run stopped early.
    private static bool RunToEnd(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            switch (routine.Current)
            {
                case null:
                    continue;
                case IEnumerator nested:
                    if (!RunToEnd(nested)) return false;
                    continue;
                case WaitForSeconds wait:
                    VLogger.WriteFormat("WaitRoutine skipped a wait of {0} s: a synchronous run cannot wait in game time; wait in real time instead", wait.Seconds);
                    return false;
                default:
                    return false;
            }
        }
        return true;
    }
}
