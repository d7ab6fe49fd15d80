/*
 * Runs the app with different sources for its school server's address and checks whether it
 * refuses, uses the address, or starts a server of its own. The file school.db in the data folder
 * is the telltale: it appears when the built-in server has run and must be missing otherwise. Most
 * tests go through Run, which makes a short headless run on the test's own folder; the teacher's
 * page needs an app that stays alive, so that test uses LiveApp.
 */
namespace Nestling.App.Tests;

/// <summary>Where the app finds its school server: the command line, the environment, the settings file, or its own.</summary>
public sealed class AppServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-app-server-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A null argument leaves that source out: no settings file is written, or no server variable
    /// is passed. The folder outlives the call, so a second Run in one test meets what the first
    /// left.
    /// </summary>
    private WindowRun.Result Run(string? settingsJson, string? serverVariable, params string[] args)
    {
        if (settingsJson is not null) File.WriteAllText(Path.Combine(_folder, AppSettings.UserFile), settingsJson);
        var env = new Dictionary<string, string> { [AppSettings.DataDirVariable] = _folder };
        if (serverVariable is not null) env[AppSettings.ServerVariable] = serverVariable;
        return WindowRun.RunApp(env, ["--headless", "--frames", "3", .. args]);
    }

    /// <summary>
    /// Each row sets one source: command line, variable or settings file. Plain http to another
    /// host is refused from all three; the last two rows are a file cut short and a setting with an
    /// unknown name.
    /// </summary>
    [Theory]
    [InlineData(null, null, "plain http to 'example.com'", "--server", "http://example.com")]
    [InlineData(null, null, "is not an http or https URL", "--server", "ftp://school.example")]
    [InlineData(null, null, "scheme, host and port only", "--server", "https://school.example/api")]
    [InlineData(null, "http://example.com:5080", "plain http to 'example.com'")]
    [InlineData("{ \"ServerUrl\": \"http://192.0.2.7:5080\" }", null, "plain http to '192.0.2.7'")]
    [InlineData("{ \"ServerUrl\": ", null, "settings.json' cannot be read")]
    [InlineData("{ \"Server\": \"https://x\" }", null, "unknown setting \"Server\"")]
    public void An_origin_that_would_expose_passwords_or_a_broken_settings_file_stops_the_app_with_the_reason(
        string? settings, string? variable, string message, params string[] args)
    {
        var r = Run(settings, variable, args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.False(File.Exists(Path.Combine(_folder, "school.db")));
    }

    /// <summary>
    /// The first row is the address refused above, now let through by AllowPlainHttp. The others
    /// need no such leave: one is https, the other plain http to loopback.
    /// </summary>
    [Theory]
    [InlineData("{ \"ServerUrl\": \"http://192.0.2.7:5080\", \"AllowPlainHttp\": true }", null)]
    [InlineData(null, "https://school.example")]
    [InlineData(null, "http://127.0.0.1:5080")]
    public void A_set_origin_is_used_and_no_server_of_its_own_starts(string? settings, string? variable)
    {
        var r = Run(settings, variable);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.False(File.Exists(Path.Combine(_folder, "school.db")));
    }

    [Fact]
    public void Its_own_server_that_cannot_start_stops_the_app_with_the_reason()
    {
        // the scene is built while the server starts; the failure still ends the run with the reason
        var blocker = Path.Combine(_folder, "a file");
        // A plain file where a folder is needed: no data folder can be made beneath it, so the
        // server's start must fail.
        File.WriteAllText(blocker, "");
        var r = WindowRun.RunApp(new Dictionary<string, string> { [AppSettings.DataDirVariable] = Path.Combine(blocker, "data") },
            ["--headless", "--frames", "600"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("the built-in school server cannot start", r.Stderr);
        // Without this line, a run that went through all its frames and failed only at the end
        // would pass too.
        Assert.DoesNotContain("ran 600 frames", r.Stdout);
    }

    [Fact]
    public void With_no_origin_the_app_runs_its_own_server_with_its_data_in_the_data_folder()
    {
        var r = Run(null, null);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(Path.Combine(_folder, "school.db")));
    }

    [WindowFact]
    public async Task Its_own_server_serves_the_teachers_page_on_loopback_and_the_log_says_where()
    {
        using var app = LiveApp.Start("--size", "640x360");
        string? page = null;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // Polls the log, since the port is only known from there. The loop also ends when the app
        // exits, so a crash fails the test at once instead of after 60 seconds.
        while (page is null && DateTime.UtcNow < until && !app.Process.HasExited)
        {
            var logs = Directory.Exists(app.DataFolder) ? Directory.GetFiles(app.DataFolder, "*.log", SearchOption.AllDirectories) : [];
            foreach (var log in logs)
            {
                string text;
                // The app may be writing the log at this moment; the file is tried again on the
                // next round.
                try { text = File.ReadAllText(log); } catch (IOException) { continue; }
                var m = System.Text.RegularExpressions.Regex.Match(text, @"the teacher's page is (http://127\.0\.0\.1:\d+/teacher)");
                if (m.Success) page = m.Groups[1].Value;
            }
            if (page is null) Thread.Sleep(200);
        }
        Assert.True(page is not null, $"the log named no teacher's page: {app.Stderr}");
        using var http = new HttpClient();
        var login = await http.GetStringAsync(page + "/login");
        Assert.Contains("선생님 로그인", login);
    }

    [Fact]
    public void A_broken_school_database_stops_the_app_naming_it_and_is_set_aside_only_when_asked()
    {
        var db = Path.Combine(_folder, "school.db");
        File.WriteAllText(db, "not a database");
        var r = Run(null, null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"the school database '{db}' cannot be used", r.Stderr);
        Assert.Contains("--set-aside-broken-db", r.Stderr);
        // Without the option the broken file must stay as it was, with no copy set aside.
        Assert.Equal("not a database", File.ReadAllText(db));
        Assert.Empty(Directory.GetFiles(_folder, "school.db.broken-*"));

        // Same folder, same broken file; only the option differs from the first run.
        r = Run(null, null, "--set-aside-broken-db");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var kept = Assert.Single(Directory.GetFiles(_folder, "school.db.broken-*"));
        Assert.Equal("not a database", File.ReadAllText(kept));
        // An SQLite database file begins with these 15 characters, so this tells a real database
        // from the text written above.
        Assert.StartsWith("SQLite format 3", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(db)[..15]));   // a new one in its place
    }
}
