namespace Nestling.App.Tests;

/// <summary>The command line as a user meets it: in its own process, reading what it prints and its exit code.</summary>
[Collection("app")]
public sealed class AppMainTests
{
    [Theory]
    [InlineData(2, "unknown option '--fly'", "--fly")]
    [InlineData(2, "--frames needs a whole number", "--headless", "--frames", "many")]
    [InlineData(2, "--size needs WIDTHxHEIGHT", "--size", "1280by720")]
    [InlineData(2, "--size needs WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData(2, "leave out --headless", "--headless", "--screenshot", "x.png")]
    [InlineData(2, "--check-level needs stage-level", "--check-level", "7-1")]
    [InlineData(2, "--check-level needs stage-level", "--check-level")]
    [InlineData(1, "cannot write the screenshot", "--screenshot", "/nonexistent-folder/deeper/shot.png", "--frames", "1")]
    public void Bad_command_lines_fail_with_a_clear_message_and_no_stack_trace(int exitCode, string message, params string[] args)
    {
        var r = WindowRun.RunApp(args);
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for()
    {
        var r = WindowRun.RunApp("--headless", "--frames", "7", "--size", "1000x800");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("ran 7 frames", r.Stdout);
    }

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
