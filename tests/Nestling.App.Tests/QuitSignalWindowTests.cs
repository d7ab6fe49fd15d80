namespace Nestling.App.Tests;

/// <summary>
/// A signal to the window app ends it the way its quit button does: at its next frame, with exit code 0,
/// its world shut down and its log written to the end, rather than ignored (the built-in school server
/// used to take SIGTERM and Ctrl+C for itself and stop, leaving the game running) or cut off.
/// </summary>
public sealed class QuitSignalWindowTests
{
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_ends_the_game_cleanly(string signal)
    {
        using var app = LiveApp.Start();
        // the game runs (its built-in server started, its window drawing) before the signal comes
        _ = app.Window;
        Thread.Sleep(1500);
        Assert.False(app.Process.HasExited, $"the app ended by itself: {app.Stderr}");
        XTools.Run("kill", $"-{signal}", app.Process.Id.ToString());
        Assert.True(app.Process.WaitForExit(TimeSpan.FromSeconds(30)), $"SIG{signal} did not end the app");
        Assert.True(app.Process.ExitCode == 0, $"SIG{signal}: the app exited {app.Process.ExitCode}: {app.Stderr}");

        // the signal was seen, and the host ran to its end after the world shut down
        var lines = app.LogLines();
        int seen = Array.FindIndex(lines, l => l.Contains($"SIG{signal}: the game quits", StringComparison.Ordinal));
        int ended = Array.FindIndex(lines, l => l.Contains("the game ended (exit code 0)", StringComparison.Ordinal));
        Assert.True(seen >= 0 && ended > seen, $"the log does not show SIG{signal} and then the end of the game:\n{string.Join('\n', lines)}");
    }
}
