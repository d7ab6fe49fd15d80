/*
 * Checks how the app takes a login link and how the desktop is told to open such links with it.
 * The first tests parse options or run the app with a link, and one hands dropped items to AppMain
 * within the test process. The rest cover the handler: a desktop entry, whose folder and text are
 * tested apart from the commands that write and remove it, and the Windows registry values.
 * RunWindows takes its registry as a parameter, so FakeRegistry can record the writes in memory.
 */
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

    /// <summary>
    /// The first value is the expected part of the message and the rest are collected into args:
    /// one row gives --link no value, the other asks to install and remove at once.
    /// </summary>
    [Theory]
    [InlineData("--link needs the link", "--link")]
    [InlineData("cannot go together", "--install-link-handler", "--remove-link-handler")]
    public void Bad_way_in_options_are_refused(string message, params string[] args)
    {
        AppOptions.Parse(args, out var error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_link_longer_than_a_login_link_can_be_is_refused_at_once_with_its_length()
    {
        // The part before the a's has 22 characters, so the whole is 22 + 100,000 = 100,022, the
        // number the message must show. The accepted link further down has 22 + 32 = 54.
        var o = AppOptions.Parse(["--link", "nestling://login?uuid=" + new string('a', 100_000)], out var error);
        Assert.Contains("100022 characters", error);
        Assert.Null(o.Link);
        // one of the usual length goes through
        Assert.Equal("nestling://login?uuid=" + new string('a', 32), AppOptions.Parse(["--link", "nestling://login?uuid=" + new string('a', 32)], out var none).Link);
        Assert.Null(none);
    }

    [Fact]
    public void The_link_s_login_key_stays_out_of_the_log()
    {
        const string key = "5e3f0c0ffee0000000000000000000aa";
        var r = WindowRun.RunApp("--headless", "--frames", "3", "--link", $"nestling://login?uuid={key}");
        Assert.True(r.ExitCode == 0, r.Stderr);
        // These two show that the log was written and names the option; without them an empty log
        // would let the key check pass.
        Assert.Contains("started with", r.Log);
        Assert.Contains("--link", r.Log);
        Assert.DoesNotContain(key, r.Log + r.Stdout + r.Stderr);
    }

    [Fact]
    public void A_link_handed_to_the_running_window_signs_in_and_dropped_files_are_left_alone()
    {
        using var inProcess = InProcessScene.Enter();
        Vexa.Nestling.NeStartup.ResetRunState();
        try
        {
            // The result counts the items taken as links. The web address also carries a uuid, so
            // a match on the query alone would sign in as other.
            Assert.Equal(0, AppMain.TakeDroppedLinks(["/home/pupil/nestling-notes.txt", "https://school.example/?uuid=other"]));
            Assert.NotEqual("other", NetworkManager.uuid);
            Assert.Equal(1, AppMain.TakeDroppedLinks(["/home/pupil/a.png", "nestling://login?uuid=0f0e0d0c"]));
            Assert.Equal("0f0e0d0c", NetworkManager.uuid);
        }
        finally
        {
            Vexa.Nestling.NeStartup.ResetRunState();
        }
    }

    /// <summary>
    /// XDG_DATA_HOME wins when it holds a path; otherwise the folder is built under HOME. The
    /// lookup is passed in as a function, so the rows need not change the process's environment.
    /// </summary>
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
        // The path with a space and the part with special characters are quoted, and the plain
        // path is left bare. A percent sign is doubled and a dollar sign gets a backslash, so
        // 100%$x becomes 100%%\$x in quotes, while the %u field code stays single for the desktop
        // to replace with the link.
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

    // Windows: the entry the install would write under HKEY_CURRENT_USER, against a registry of the test's own.
    private sealed class FakeRegistry : LinkHandler.IUserRegistry
    {
        public readonly Dictionary<(string Key, string Name), string> Values = new();
        /// <summary>
        /// When set, both operations throw it before touching Values.
        /// </summary>
        public Exception? Refuse;

        public void Set(string key, string name, string value)
        {
            if (Refuse is not null) throw Refuse;
            Values[(key, name)] = value;
        }

        public bool DeleteTree(string key)
        {
            if (Refuse is not null) throw Refuse;
            // The added backslash limits the match to subkeys: nestling\shell goes, but a sibling
            // such as nestling2 would stay. ToList is needed because the query reads Values; left
            // lazy, it would be counted after the removals and give zero.
            var under = Values.Keys.Where(k => k.Key == key || k.Key.StartsWith(key + "\\", StringComparison.OrdinalIgnoreCase)).ToList();
            foreach (var k in under) Values.Remove(k);
            return under.Count > 0;
        }
    }

    [Theory]
    [InlineData(new[] { @"C:\Program Files\Nestling\Nestling.exe" }, "\"C:\\Program Files\\Nestling\\Nestling.exe\" --link \"%1\"")]
    [InlineData(new[] { @"C:\Program Files\dotnet\dotnet.exe", @"C:\Users\pupil\Nestling\Nestling.dll" },
        "\"C:\\Program Files\\dotnet\\dotnet.exe\" \"C:\\Users\\pupil\\Nestling\\Nestling.dll\" --link \"%1\"")]
    public void On_Windows_the_install_writes_the_scheme_s_key_for_the_user_and_the_remove_takes_it_all(string[] command, string open)
    {
        var registry = new FakeRegistry();
        var output = new StringWriter();
        Assert.Equal(0, LinkHandler.RunWindows(true, registry, command, output, TextWriter.Null));

        // Equality covers the whole dictionary in any order, so an extra value fails as much as a
        // missing one. The icon comes from the first part of the command, which is dotnet.exe in
        // the second row.
        Assert.Equal(new Dictionary<(string, string), string>
        {
            [(@"Software\Classes\nestling", "")] = "URL:Nestling",
            [(@"Software\Classes\nestling", "URL Protocol")] = "",
            [(@"Software\Classes\nestling\DefaultIcon", "")] = $"\"{command[0]}\",0",
            [(@"Software\Classes\nestling\shell\open\command", "")] = open,
        }, registry.Values);
        Assert.Contains(@"HKEY_CURRENT_USER\Software\Classes\nestling", output.ToString());

        Assert.Equal(0, LinkHandler.RunWindows(false, registry, command, output, TextWriter.Null));
        Assert.Empty(registry.Values);
        Assert.Contains("removed", output.ToString());
        // Emptied so that StartsWith sees only the next message: removing what is not there still
        // returns 0 but says so.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, LinkHandler.RunWindows(false, registry, command, output, TextWriter.Null));
        Assert.StartsWith("no ", output.ToString());
    }

    [Fact]
    public void On_Windows_a_registry_that_refuses_is_reported_and_the_command_fails()
    {
        var registry = new FakeRegistry { Refuse = new UnauthorizedAccessException("Access is denied.") };
        var error = new StringWriter();
        // The exception must not escape: RunWindows turns it into exit code 1 and puts its message
        // after the key's path.
        Assert.Equal(1, LinkHandler.RunWindows(true, registry, [@"C:\N\Nestling.exe"], TextWriter.Null, error));
        Assert.Contains(@"cannot write HKEY_CURRENT_USER\Software\Classes\nestling: Access is denied.", error.ToString());
    }
}
