using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vexa.Nestling;

// How the run over every level keeps its worker processes tied to it: each worker holds a pipe from the
// run as its standard input and ends when that pipe closes (the run ended, was killed, or crashed), and a
// SIGTERM, SIGINT or SIGHUP to the run ends every worker at once; the run then says so and ends (a second
// signal ends it straight away).
public sealed partial class NeLevelChecker
{
    /// <summary>
    /// Set in a worker's environment by the run: the worker ends when its standard input closes. A worker
    /// started by hand (a terminal, or no input at all) does not watch it.
    /// </summary>
    public const string ParentPipeVariable = "NESTLING_CHECK_PARENT_PIPE";

    private static readonly HashSet<Process> s_workers = new();
    private static readonly object s_workersGate = new();
    private static bool s_stopping;
    private static PosixSignal? s_stoppedBy;

    /// <summary>The signal that stopped the run under way, if one did.</summary>
    private static PosixSignal? StoppedBy
    {
        get { lock (s_workersGate) return s_stoppedBy; }
    }

    /// <summary>The exit code of a run ended by a signal: 128 and the signal's number, as shells report it.</summary>
    private static int ExitCodeOf(PosixSignal signal) => 128 + signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    /// <summary>
    /// In a worker started by the run: ends this process as soon as the run's end of its standard input
    /// closes. Does nothing unless the run asked for it.
    /// </summary>
    public static void EndWithParentWhenAsked()
    {
        if (Environment.GetEnvironmentVariable(ParentPipeVariable) != "1") return;
        var watch = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0) { }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // a broken pipe is the parent gone, the same as its end
            }
            Environment.Exit(3);
        })
        { IsBackground = true, Name = "level check: parent watch" };
        watch.Start();
    }

    private static void PrepareWorker(ProcessStartInfo start)
    {
        start.RedirectStandardInput = true;
        start.Environment[ParentPipeVariable] = "1";
    }

    /// <summary>Starts a worker unless the run is stopping; the run knows it until it has ended.</summary>
    private static bool StartWorker(Process process)
    {
        lock (s_workersGate)
        {
            if (s_stopping) return false;
            if (!process.Start()) return false;
            s_workers.Add(process);
            return true;
        }
    }

    private static void WorkerEnded(Process process)
    {
        lock (s_workersGate) s_workers.Remove(process);
    }

    /// <summary>Watches the stop signals for one run; disposing stops watching.</summary>
    private static StopSignalWatch WatchStopSignals()
    {
        lock (s_workersGate)
        {
            s_stopping = false;
            s_stoppedBy = null;
        }
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnStopSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // without signals here, the workers still end with their standard input
            }
        }
        return new StopSignalWatch(registrations);
    }

    private sealed class StopSignalWatch(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    /// <summary>Ends every running worker and starts no more; the run then ends by itself at once.</summary>
    private static void OnStopSignal(PosixSignalContext context)
    {
        List<Process> running;
        lock (s_workersGate)
        {
            // a second signal is not held back
            if (s_stopping) return;
            s_stopping = true;
            s_stoppedBy = context.Signal;
            context.Cancel = true;
            running = s_workers.ToList();
        }
        foreach (var p in running)
        {
            try { p.Kill(); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
            {
                // already gone
            }
        }
    }
}
