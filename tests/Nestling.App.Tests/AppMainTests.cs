/*
 * Checks the command line in two ways: most tests run the whole app through WindowRun.RunApp and
 * judge its exit code, output and log, while the last two call AppOptions.Parse directly. In the
 * cases here, exit code 2 means the arguments were refused and 1 that the run itself failed, as
 * with a screenshot that cannot be written.
 */
namespace Nestling.App.Tests;

/// <summary>The command line as a user meets it: in its own process, reading what it prints and its exit code.</summary>
public sealed class AppMainTests
{
    /// <summary>
    /// Each row gives the exit code, a piece of the expected message, then the arguments.
    /// "--check-level" stands once with a bad level and once with none, and both must give the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option '--fly'", "--fly")]
    [InlineData(2, "--frames needs a whole number", "--headless", "--frames", "many")]
    [InlineData(2, "--size needs WIDTHxHEIGHT", "--size", "1280by720")]
    [InlineData(2, "--size needs WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData(2, "leave out --headless", "--headless", "--screenshot", "x.png")]
    [InlineData(2, "--check-level needs stage-level", "--check-level", "7-1")]
    [InlineData(2, "--check-level needs stage-level", "--check-level")]
    [InlineData(2, "--lesson-seed needs a seed", "--check-level", "5-4", "--lesson-seed", "-3")]
    [InlineData(2, "--lesson-budget needs a number of plays", "--check-level", "5-4", "--lesson-budget", "0")]
    [InlineData(2, "go with --check-level", "--lesson-seed", "4")]
    [InlineData(2, "--tutorial runs on level 1-1", "--level", "2-3", "--tutorial")]
    [InlineData(1, "cannot write the screenshot", "--screenshot", "/nonexistent-folder/deeper/shot.png", "--frames", "1")]
    public void Bad_command_lines_fail_with_a_clear_message_and_no_stack_trace(int exitCode, string message, params string[] args)
    {
        var r = WindowRun.RunApp(args);
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // "   at " opens each line of a .NET stack trace, so its absence shows the error was
        // reported rather than left to crash the app.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for()
    {
        var r = WindowRun.RunApp("--headless", "--frames", "7", "--size", "1000x800");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("ran 7 frames", r.Stdout);
    }

    [Fact]
    public void A_run_writes_its_log_into_the_data_folder_made_when_missing_with_info_lines_kept_off_the_console()
    {
        // the run's data folder does not exist yet (as a fresh account's ~/.local/share)
        var r = WindowRun.RunApp("--headless", "--frames", "3");
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Exactly one log per run; its path is compared relative to the data folder.
        var file = Assert.Single(r.LogFiles);
        Assert.StartsWith(Path.Combine("Nestling", "logs", "nestling-"), file);
        Assert.Contains("[Info]", r.Log);
        Assert.DoesNotContain("[Info]", r.Stderr);
    }

    [Fact]
    public void Verbose_shows_info_lines_on_the_console()
    {
        var r = WindowRun.RunApp("--headless", "--frames", "3", "--verbose");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("[Info]", r.Stderr);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits()
    {
        // Emptying all three variables hides any display the test machine has; otherwise a window
        // could open and the run succeed.
        var r = WindowRun.RunApp(new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "", ["SDL_VIDEODRIVER"] = "" }, "--frames", "5");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot open the window", r.Stderr);
        Assert.Contains("--headless runs without one", r.Stderr);
    }

    /// <summary>
    /// "--tutorial" alone implies level 1-1 and the order of the options does not matter. The last
    /// row shows the reverse does not hold: naming level 1-1 leaves the tutorial off.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--tutorial" }, true)]
    [InlineData(new[] { "--level", "1-1", "--tutorial" }, true)]
    [InlineData(new[] { "--tutorial", "--level", "1-1" }, true)]
    [InlineData(new[] { "--level", "1-1" }, false)]
    public void The_tutorial_opens_level_1_1(string[] args, bool tutorial)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(("1-1", tutorial), (o.Level, o.Tutorial));
    }

    /// <summary>
    /// The second row also shows that a capital X is accepted between width and height.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "1000x800" }, 1000, 800)]
    [InlineData(new[] { "--size", "640X480", "--scene", "LobbyScene" }, 640, 480)]
    public void Size_and_scene_are_read(string[] args, int w, int h)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((w, h), o.Size);
        if (args.Contains("--scene")) Assert.Equal("LobbyScene", o.Scene);
    }
}
