using System.Diagnostics;

namespace Nestling.App.Tests;

/// <summary>
/// A signal to the window app ends it the way its quit button does: at its next frame, with exit code 0,
/// its world shut down and its log written to the end, rather than ignored (the built-in school server
/// used to take SIGTERM and Ctrl+C for itself and stop, leaving the game running) or cut off.
/// </summary>
[Collection("app")]
public sealed class QuitSignalWindowTests
{
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_the_game_cleanly(string signal)
    {
        WindowRun.RequireDisplay();
        var data = Path.Combine(Path.GetTempPath(), $"nestling-app-data-{Guid.NewGuid():N}");
        var psi = new ProcessStartInfo(Dotnet()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(AppMain).Assembly.Location);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["XDG_CONFIG_HOME"] = data;
        psi.Environment["NESTLING_DATA_DIR"] = data;
        psi.Environment.Remove("NESTLING_SERVER");
        using var app = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            // the game runs (its built-in server started, its window drawing) before the signal comes
            Assert.True(WaitForWindow(app), "the app opened no window");
            Thread.Sleep(1500);
            Assert.False(app.HasExited, "the app ended by itself");
            Kill(signal, app.Id);
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), $"SIG{signal} did not end the app");
            Assert.True(app.ExitCode == 0, $"SIG{signal}: the app exited {app.ExitCode}: {stderr.Result}");
            // the signal was seen, and the host ran to its end after the world shut down
            var log = Directory.GetFiles(Path.Combine(data, "Nestling", "logs"), "*.log").Single();
            var lines = File.ReadAllLines(log);
            int seen = Array.FindIndex(lines, l => l.Contains($"SIG{signal}: the game quits", StringComparison.Ordinal));
            int ended = Array.FindIndex(lines, l => l.Contains("the game ended (exit code 0)", StringComparison.Ordinal));
            Assert.True(seen >= 0 && ended > seen, $"the log does not show SIG{signal} and then the end of the game:\n{string.Join('\n', lines)}");
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(10000);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static string Dotnet()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet;
    }

    // The window is mapped once the game loop runs; the signal handlers are in place by then.
    private static bool WaitForWindow(Process app)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until && !app.HasExited)
        {
            if (Run("xdotool", "search", "--pid", app.Id.ToString()).Trim().Length > 0) return true;
            Thread.Sleep(250);
        }
        return false;
    }

    private static void Kill(string signal, int pid) => Run("kill", $"-{signal}", pid.ToString());

    private static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {tool}");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
