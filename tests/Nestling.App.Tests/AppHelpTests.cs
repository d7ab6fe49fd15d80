/*
 * Runs the app through WindowRun.RunApp to check that its help names the scenes in the app's own
 * list, and that two samples run headless.
 */
namespace Nestling.App.Tests;

public sealed class AppHelpTests
{
    [Fact]
    public void Help_lists_every_scene_the_command_line_takes_and_starts_nothing()
    {
        var r = WindowRun.RunApp("--help");

        Assert.Equal(0, r.ExitCode);
        foreach (var (name, _, _) in Vexa.DragDrop.DDSamples.Scenes) Assert.Contains(name, r.Stdout);
        foreach (var word in new[] { "--scene", "--screenshot", "--headless", "--help", "LobbyScene", "GameScene", AppScene.ShowcaseName })
            Assert.Contains(word, r.Stdout);
        // An ordinary run leaves a log file, so having none shows that help answered before the
        // app started up.
        Assert.Empty(r.LogFiles);
    }

    [Theory]
    [InlineData("CardGameSolitaire")]
    [InlineData("Kanban")]
    public void A_sample_runs_headless_without_a_school_server(string scene)
    {
        var r = WindowRun.RunApp("--headless", "--frames", "30", "--scene", scene);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("ran 30 frames", r.Stdout);
        Assert.DoesNotContain("[Error]", r.Log);
    }
}
