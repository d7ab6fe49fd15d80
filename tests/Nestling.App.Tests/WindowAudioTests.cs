namespace Nestling.App.Tests;

/// <summary>The window plays the showcase's chime; a machine without a sound device still runs, silently.</summary>
public sealed class WindowAudioTests
{
    [WindowTheory]
    // the null driver is a working device that plays to nowhere: the chime's voice runs without complaint
    [InlineData("null", 0)]
    // a driver that does not exist is a machine without sound: one warning, then silence, no crash
    [InlineData("no-such-driver", 1)]
    public void Sound_device_or_none_the_window_runs_and_exits_cleanly(string driver, int soundWarnings)
    {
        WindowRun.RequireDisplay();
        var path = Path.Combine(Path.GetTempPath(), $"nestling-audio-{Guid.NewGuid():N}.png");
        try
        {
            // long enough for the chime to start, play out and be released
            var r = WindowRun.RunApp(new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = driver },
                "--screenshot", path, "--frames", "40", "--size", "320x180", "--scene", AppScene.ShowcaseName);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            var lines = r.Stderr.Split('\n');
            Assert.Equal(soundWarnings, lines.Count(l => l.Contains("[Warning]") && l.Contains("sound is off")));
            Assert.DoesNotContain(lines, l => l.Contains("[Error]") || (l.Contains("[Warning]") && !l.Contains("sound is off")));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
