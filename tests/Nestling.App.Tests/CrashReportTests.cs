/*
 * Follows an error from the frame loop to the user. CrashReport.Guard runs a body, turns an
 * escaping exception into exit code 70 and writes a scrubbed report into the given folder, or the
 * error to the console when there is none. TakePending then hands that report to the next start
 * once. The last test does the same through the real app, with a report written beforehand.
 */
using Nestling.Engine;

namespace Nestling.App.Tests;

/// <summary>An error escaping the frame loop: the report beside the log, the console's word, the next start's mention.</summary>
[Collection("app")]
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own folder and finds no
    /// other test's reports.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-crash-").FullName;
    private static readonly AppVersion s_version = AppVersion.Parse("1.2.3+0123456789abcdef0123456789abcdef01234567", "2027-01-04T03:00Z");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void Fail(string message) => throw new InvalidOperationException(message);

    [Fact]
    public void An_escaping_error_leaves_a_report_with_the_build_the_stack_and_the_last_lines_and_no_secrets()
    {
        var console = new StringWriter();
        int code;
        // no scene of another test logs into this one's last lines meanwhile
        using (InProcessScene.Enter())
        using (var crash = new CrashReport())
        {
            // The body logs first and fails after, since the report takes its last lines from what
            // was logged while this CrashReport was alive. The return after Fail is never reached;
            // it only gives the lambda its int result.
            code = crash.Guard(() =>
            {
                for (int i = 0; i < 250; i++) EngineLog.Info($"line {i:000}");
                EngineLog.Info("opened nestling://login?uuid=5e3f0c0ffee000000000000000000aa1 for the pupil");
                Fail("the frame broke on https://school.example/api?uuid=5e3f0c0ffee000000000000000000aa1&x=1 with password=hunter2");
                return 0;
            }, _folder, s_version, console);
        }

        // 70 comes from Guard, not from the body.
        Assert.Equal(70, code);
        var report = Assert.Single(Directory.GetFiles(_folder, "crash-*.txt"));
        Assert.Contains(report, console.ToString());
        var text = File.ReadAllText(report);
        Assert.Contains("version: 1.2.3\n", text);
        Assert.Contains("commit: 0123456789abcdef0123456789abcdef01234567\n", text);
        Assert.Contains("built: 2027-01-04T03:00Z\n", text);
        Assert.Contains("System.InvalidOperationException: the frame broke", text);
        Assert.Contains(nameof(Fail), text); // the stack
        // the last 200 lines logged: the report's own error line, the link, and lines 052 to 249
        Assert.Contains("line 249", text);
        // 250 numbered lines, the link line and the error line make 252; keeping 200 drops the
        // first 52, which are 000 to 051.
        Assert.Contains("line 052", text);
        Assert.DoesNotContain("line 051", text);
        // The same key stands in the logged link and in the exception's message, so this covers
        // both ways into the report.
        Assert.DoesNotContain("5e3f0c0ffee", text);
        Assert.DoesNotContain("hunter2", text);
        Assert.Contains("uuid=(hidden)", text);

        // the next start hears of it once
        Assert.Equal(report, CrashReport.TakePending(_folder));
        // Taking a report uses up its mention.
        Assert.Null(CrashReport.TakePending(_folder));
    }

    [Theory]
    [InlineData("Authorization: Bearer abc.def-ghi", "Authorization: Bearer (hidden)")]
    [InlineData("{\"password\": \"s3cret\", \"loginId\": \"pupil1\"}", "{\"password\": \"(hidden)\", \"loginId\": \"pupil1\"}")]
    [InlineData("nestling://login?uuid=KEY", "nestling://login?uuid=(hidden)")]
    [InlineData("level 1-2 failed at frame 30", "level 1-2 failed at frame 30")]
    public void Secrets_are_hidden_and_the_rest_kept(string text, string scrubbed) => Assert.Equal(scrubbed, CrashReport.Scrub(text));

    [Fact]
    public void Without_a_folder_the_console_gets_the_error_itself()
    {
        var console = new StringWriter();
        using var crash = new CrashReport();
        // The console path must scrub too: the message stays readable while the password goes.
        Assert.Equal(70, crash.Guard(() => { Fail("no folder password=hunter2"); return 0; }, null, s_version, console));
        Assert.Contains("no folder", console.ToString());
        Assert.DoesNotContain("hunter2", console.ToString());
    }

    [Fact]
    public void The_app_s_next_start_mentions_a_left_report_once()
    {
        // The app must look for its logs in this same place, so the path has to match
        // Nestling/logs under the data folder set through the two variables below, one for Linux
        // and one for Windows.
        var logs = Path.Combine(_folder, "Nestling", "logs");
        string report;
        using (var crash = new CrashReport()) report = crash.Write(logs, s_version, new InvalidOperationException("earlier"));
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = _folder, ["LOCALAPPDATA"] = _folder };

        var first = WindowRun.RunApp(env, "--headless", "--frames", "2", "--scene", "Kanban");
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Contains($"the last run stopped on an error; its report is {report}", first.Stderr);
        var second = WindowRun.RunApp(env, "--headless", "--frames", "2", "--scene", "Kanban");
        Assert.DoesNotContain("the last run stopped", second.Stderr);
        // Only the mention is used up; the file stays for the user to read or send.
        Assert.True(File.Exists(report), "the report was removed");
    }
}
