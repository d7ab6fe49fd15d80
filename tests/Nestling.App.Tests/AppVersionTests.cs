/*
 * Checks the build's identity line twice: AppVersion.Parse on literal strings, then the started
 * app, whose --version output and first log line must both carry AppVersion.Current.Line.
 */
namespace Nestling.App.Tests;

/// <summary>What a build says of itself: --version, the log's first line.</summary>
public sealed class AppVersionTests
{
    /// <summary>
    /// The text after the plus sign becomes the commit, cut to 12 characters; local.build has 11
    /// and stays whole. An empty date counts as unknown, just like null.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+0123456789abcdef0123456789abcdef01234567", "2027-01-04T03:07Z", "Nestling 1.2.0 (commit 0123456789ab, built 2027-01-04T03:07Z)")]
    [InlineData("1.2.0-rc.1", null, "Nestling 1.2.0-rc.1 (commit unknown, built unknown)")]
    [InlineData("0.0.0-dev+local.build", "2027-01-04", "Nestling 0.0.0-dev (commit local.build, built 2027-01-04)")]
    [InlineData(null, "", "Nestling unknown (commit unknown, built unknown)")]
    public void The_version_line_names_version_commit_and_build_date(string? informational, string? date, string line)
        => Assert.Equal(line, AppVersion.Parse(informational, date).Line);

    [Fact]
    public void Version_prints_the_build_s_line_and_the_log_starts_with_it()
    {
        var r = WindowRun.RunApp("--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(AppVersion.Current.Line, r.Stdout.Trim());
        // this build comes from a git checkout: the commit and the day are known
        Assert.Matches(@"^Nestling \S+ \(commit [0-9a-f]{12}, built \d{4}-\d{2}-\d{2}", r.Stdout);
        Assert.Empty(r.LogFiles);

        // The --version run leaves no log file, so the log's first line needs a second, headless
        // run.
        r = WindowRun.RunApp("--headless", "--frames", "2", "--scene", "Kanban");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.EndsWith("[Info] " + AppVersion.Current.Line, r.Log.Split('\n')[0]);
    }
}
