using System.Globalization;

namespace Nestling.App.Tests;

/// <summary>What the window benches read from the app, in the real window.</summary>
public sealed class BenchHooksWindowTests
{
    [WindowTheory]
    [InlineData("1280x720")]
    [InlineData("800x600")]
    public void The_start_stamps_the_splash_picture_then_its_full_alpha_then_the_login(string size)
    {
        WindowRun.RequireDisplay();
        // scripted frames at 1/60 s: 400 of them outlast the splash
        var r = WindowRun.RunApp(new Dictionary<string, string> { ["NESTLING_STARTUP_STAMPS"] = "1" }, "--size", size, "--frames", "400");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var stamps = r.Stdout.Split('\n').Select(l => l.Trim().Split(' ')).Where(l => l[0] == "stamp").ToArray();
        Assert.Equal(["first-picture", "picture-full", "login-usable"], stamps.Select(s => s[1]));
        // the frames they were seen in, in order: the fade-in (0.8 s, 48 frames of 1/60 s) lies between the
        // first two, the hold and the fade-out (2 s) between the last two
        var frames = stamps.Select(s => int.Parse(s[3], CultureInfo.InvariantCulture)).ToArray();
        Assert.True(frames[0] >= 1 && frames[1] - frames[0] >= 40 && frames[2] - frames[1] >= 110, string.Join(", ", frames));
    }

    [WindowTheory]
    [InlineData("1-1")]
    public void Play_mode_plays_the_answer_to_its_result_and_reports_every_frame_and_the_area_drawn(string level)
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.RunApp(new Dictionary<string, string> { ["NESTLING_WINDOW_BENCH"] = "play" }, "--level", level, "--size", "1280x720", "--frames", "100000");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var lines = r.Stdout.Split('\n').Select(l => l.Trim()).ToArray();
        var played = Assert.Single(lines, l => l.StartsWith("play-frames ", StringComparison.Ordinal)).Split(' ');
        Assert.Equal("Result", played[3]);
        var frames = Assert.Single(lines, l => l.StartsWith("frame-ms ", StringComparison.Ordinal)).Split(' ')[1..];
        Assert.Equal(int.Parse(played[1], CultureInfo.InvariantCulture), frames.Length);
        Assert.All(frames, f => Assert.True(double.Parse(f, CultureInfo.InvariantCulture) > 0, f));
        // the board's background alone covers the window; a frame draws it and more over it
        double area = double.Parse(Assert.Single(lines, l => l.StartsWith("area-per-frame ", StringComparison.Ordinal)).Split(' ')[1], CultureInfo.InvariantCulture);
        Assert.InRange(area, 1.0, 20.0);
    }

    [WindowTheory]
    [InlineData("soak:0")]
    [InlineData("fly")]
    public void A_wrong_bench_mode_is_named_and_the_window_closes(string mode)
    {
        var r = WindowRun.RunApp(new Dictionary<string, string> { ["NESTLING_WINDOW_BENCH"] = mode }, "--level", "1-1", "--size", "640x360", "--frames", "100000");
        Assert.Contains($"NESTLING_WINDOW_BENCH={mode}", r.Stderr);
    }
}
