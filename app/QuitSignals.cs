using System.Runtime.InteropServices;
using Nestling.Engine;

namespace Nestling.App;

/// <summary>
/// SIGTERM, Ctrl+C (SIGINT) and the closing of the terminal it runs in (SIGHUP) end the game the way its
/// quit button does: the world is asked to quit, so the host ends it at its next frame (the world's quit,
/// the last play report, the log) before the process exits, rather than cutting it off. A second signal
/// is not held back, for a game that no longer answers.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly object _gate = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private World? _world;
    private bool _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                EngineLog.Info($"{signal} is not watched here ({e.Message})");
            }
        }
    }

    /// <summary>The world a signal ends; a signal that came before it existed ends it at once.</summary>
    public void Watch(World world)
    {
        lock (_gate)
        {
            _world = world;
            if (_received) world.RequestQuit();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_gate)
        {
            if (_received) return;
            _received = true;
            context.Cancel = true;
            EngineLog.Info($"{context.Signal}: the game quits");
            _world?.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
