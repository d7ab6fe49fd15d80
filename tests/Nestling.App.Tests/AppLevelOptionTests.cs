namespace Nestling.App.Tests;

/// <summary>--level names a level the content does not have: a clear line and exit code 2, no window, no empty board.</summary>
public sealed class AppLevelOptionTests : IDisposable
{
    // content with one level only, so that the missing ones surely are missing
    private readonly string _content = Path.Combine(Path.GetTempPath(), "nestling-levels-" + Guid.NewGuid().ToString("N"));

    public AppLevelOptionTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "02. Level"));
        File.WriteAllText(Path.Combine(_content, "02. Level", "Level01_01.json"), "{ \"name\": \"Level01_01\" }");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("2-1", "--headless", "--frames", "1")]
    [InlineData("1-4", "--headless", "--frames", "1")]
    [InlineData("6-5", "--screenshot", "{content}/never-written.png")]
    public void A_level_that_does_not_exist_is_refused_with_a_clear_line(string level, params string[] rest)
    {
        var env = new Dictionary<string, string> { ["NESTLING_CONTENT"] = _content };
        var args = rest.Select(a => a.Replace("{content}", _content)).ToArray();
        var r = WindowRun.RunApp(env, [.. args, "--level", level]);

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            l => l.StartsWith("nestling:", StringComparison.Ordinal));
        Assert.Contains($"there is no level {level}", line);
        Assert.Contains("02. Level/Level", line);
        Assert.DoesNotContain("   at ", r.Stderr);
        Assert.False(File.Exists(Path.Combine(_content, "never-written.png")));
    }
}
