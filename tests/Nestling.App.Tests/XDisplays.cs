using System.Collections.Concurrent;
using System.Diagnostics;

namespace Nestling.App.Tests;

/// <summary>
/// The virtual X servers the window tests draw on. Each run of the app takes a display of its own for as
/// long as it runs, so window tests run side by side without seeing each other's windows, keys or screen.
/// The displays are Xvfb servers started by this test run on demand and kept for the next run that needs
/// one; Xvfb picks a free display number itself and reports it (-displayfd), so the number cannot clash
/// with one already open on the machine. Each server ends with the test run: it is started under a shell
/// that waits on a pipe from this process and ends the server once the pipe closes, however this
/// process ends.
/// Without Xvfb, a display named in DISPLAY is used, by one run at a time. On CI (CI=true) Xvfb is required.
/// </summary>
public static class XDisplays
{
    private static readonly ConcurrentBag<Server> s_free = new();
    private static readonly ConcurrentBag<Server> s_all = new();
    private static readonly AsyncLocal<string?> s_current = new();
    private static readonly SemaphoreSlim s_shared = new(1, 1);
    private static readonly Lazy<bool> s_hasXvfb = new(() => OnPath("Xvfb"));

    static XDisplays()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var s in s_all) s.Dispose();
        };
    }

    public static bool HasXvfb => s_hasXvfb.Value;

    private static string? Named => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>Whether a window can be opened here: Xvfb can be started (required on CI), or DISPLAY names a display.</summary>
    public static bool Available => HasXvfb || (!WindowRun.IsCi && Named is not null);

    /// <summary>Why no window can be opened, for a skip or a failure.</summary>
    public static string Missing => WindowRun.IsCi
        ? "Xvfb is not installed: the window tests start their own virtual displays with it (see .ci/run)"
        : "no Xvfb and no DISPLAY: install xvfb (the window tests start their own displays) or set DISPLAY";

    /// <summary>
    /// The display the X tools of this test talk to: the one its live app took, else DISPLAY.
    /// </summary>
    public static string? Current => s_current.Value ?? Named;

    /// <summary>Makes <paramref name="display"/> the one the X tools of the calling test talk to (null: none of its own).</summary>
    internal static void Bind(string? display) => s_current.Value = display;

    /// <summary>A display for one run of the app; disposing gives it back.</summary>
    public static Lease Take()
    {
        if (!HasXvfb)
        {
            if (WindowRun.IsCi || Named is null) throw new InvalidOperationException(Missing);
            s_shared.Wait();
            return new Lease(Named, null);
        }
        if (!s_free.TryTake(out var server))
        {
            server = Server.Start();
            s_all.Add(server);
        }
        return new Lease(server.Display, server);
    }

    public sealed class Lease : IDisposable
    {
        private readonly Server? _server;
        private int _done;

        internal Lease(string display, Server? server)
        {
            Display = display;
            _server = server;
        }

        /// <summary>The display's name, as in DISPLAY (":N").</summary>
        public string Display { get; }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            if (_server is null) s_shared.Release();
            else if (_server.Alive) s_free.Add(_server);
        }
    }

    internal sealed class Server : IDisposable
    {
        private readonly Process _shell;

        private Server(Process shell, string display)
        {
            _shell = shell;
            Display = display;
        }

        public string Display { get; }
        public bool Alive => !_shell.HasExited;

        public static Server Start()
        {
            // Xvfb writes its display number on fd 3 (the pipe read here) once it takes connections; its own
            // output goes to the shell's error stream. The shell then waits for its input to close.
            var psi = new ProcessStartInfo("sh")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>&1 1>&2 & x=$!; read -r _; kill $x; wait $x");
            var shell = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
            var errors = shell.StandardError.ReadToEndAsync();
            var line = shell.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result?.Trim(), out var number))
            {
                try { shell.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                shell.WaitForExit(5000);
                throw new InvalidOperationException($"Xvfb did not report a display: {(errors.IsCompleted ? errors.Result : "(still running)")}");
            }
            return new Server(shell, $":{number}");
        }

        public void Dispose()
        {
            try
            {
                _shell.StandardInput.Close();
                _shell.WaitForExit(5000);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException) { }
        }
    }

    private static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// Building a scene in this process goes one at a time: the game's screens and the engine's log are
/// reached through statics, and the window tests now run side by side.
/// </summary>
public static class InProcessScene
{
    private static readonly SemaphoreSlim s_gate = new(1, 1);
    // how deep the calling test is inside already: a helper that enters again within the test goes on
    private static readonly AsyncLocal<int> s_depth = new();

    public static IDisposable Enter()
    {
        if (s_depth.Value == 0) s_gate.Wait();
        s_depth.Value++;
        return new Exit();
    }

    private sealed class Exit : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            if (--s_depth.Value == 0) s_gate.Release();
        }
    }
}
