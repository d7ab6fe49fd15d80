namespace Nestling.App.Tests;

/// <summary>The command line of the way in, and the desktop entry that opens the app's links, in temporary folders.</summary>
public sealed class LinkHandlerTests
{
    [Theory]
    [InlineData(new[] { "--developer" }, true, null, false)]
    [InlineData(new[] { "--link", "nestling://login?uuid=ab" }, false, "nestling://login?uuid=ab", false)]
    [InlineData(new[] { "--install-link-handler" }, false, null, true)]
    public void The_way_in_options_are_read(string[] args, bool developer, string? link, bool install)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((developer, link, install), (o.Developer, o.Link, o.InstallLinkHandler));
    }

    [Theory]
    [InlineData("--link needs the link", "--link")]
    [InlineData("cannot go together", "--install-link-handler", "--remove-link-handler")]
    public void Bad_way_in_options_are_refused(string message, params string[] args)
    {
        AppOptions.Parse(args, out var error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_link_s_login_key_stays_out_of_the_log()
    {
        const string key = "5e3f0c0ffee0000000000000000000aa";
        var r = WindowRun.RunApp("--headless", "--frames", "3", "--link", $"nestling://login?uuid={key}");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("started with", r.Log);
        Assert.Contains("--link", r.Log);
        Assert.DoesNotContain(key, r.Log + r.Stdout + r.Stderr);
    }

    [Theory]
    [InlineData("/tmp/x", null, "/tmp/x/applications")]
    [InlineData(null, "/home/pupil", "/home/pupil/.local/share/applications")]
    [InlineData("", "/home/pupil", "/home/pupil/.local/share/applications")]
    public void The_entry_goes_to_the_user_s_applications_folder(string? dataHome, string? home, string expected)
        => Assert.Equal(expected, LinkHandler.ApplicationsFolder(k => k switch { "XDG_DATA_HOME" => dataHome, "HOME" => home, _ => null }));

    [Fact]
    public void The_entry_runs_the_app_with_the_link_and_quotes_what_needs_it()
    {
        var entry = LinkHandler.Entry(["/opt/my games/dotnet", "/opt/Nestling.dll", "100%$x"]);
        var exec = entry.Split('\n').Single(l => l.StartsWith("Exec="));
        Assert.Equal("Exec=\"/opt/my games/dotnet\" /opt/Nestling.dll \"100%%\\$x\" --link %u", exec);
        Assert.Contains("MimeType=x-scheme-handler/nestling;\n", entry);
        Assert.StartsWith("[Desktop Entry]\n", entry);
    }

    [Fact]
    public void The_install_command_writes_the_entry_and_the_remove_command_takes_it_away()
    {
        var home = Directory.CreateTempSubdirectory("nestling-desktop-").FullName;
        try
        {
            var env = new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
                ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
                ["HOME"] = home,
            };
            var entry = Path.Combine(home, "data", "applications", LinkHandler.EntryName);

            var r = WindowRun.RunApp(env, "--install-link-handler");
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Contains(entry, r.Stdout);
            var text = File.ReadAllText(entry);
            Assert.Contains("--link %u", text);
            Assert.Contains("Nestling.dll", text);

            r = WindowRun.RunApp(env, "--remove-link-handler");
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.False(File.Exists(entry));
            Assert.Contains("removed", r.Stdout);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
