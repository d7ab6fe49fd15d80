/*
 * Puts a preferences file in a temporary folder, points the app at it through environment
 * variables, runs a few headless frames, then checks stderr and the files left behind. xUnit makes
 * a new instance for each case, so no two share a folder.
 */
namespace Nestling.App.Tests;

/// <summary>The player's preferences file as the app reads it at start, in a temporary settings folder.</summary>
public sealed class AppPreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-app-prefs-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows are JSON cut short, well-formed JSON with a volume that is refused, and a good
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{ \"MasterVolume\": ", true)]
    [InlineData("{ \"EffectVolume\": 7 }", true)]
    [InlineData("{ \"MasterVolume\": 0.2, \"SoundOn\": false }", false)]
    public void A_broken_preferences_file_is_reported_once_and_the_game_goes_on_with_the_defaults(string text, bool broken)
    {
        var file = Path.Combine(_folder, "preferences.json");
        File.WriteAllText(file, text);

        var r = WindowRun.RunApp(new Dictionary<string, string> { [AppSettings.DataDirVariable] = _folder }, "--headless", "--frames", "3");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Counting lines, not just finding one, catches a report made twice.
        int reports = r.Stderr.Split('\n').Count(l => l.Contains("preferences.json' cannot be read"));
        Assert.Equal(broken ? 1 : 0, reports);
        Assert.Equal(broken, File.Exists(file + ".broken"));
        if (broken) Assert.Equal(text, File.ReadAllText(file + ".broken"));
        else Assert.Equal(text, File.ReadAllText(file)); // a good file is read, not rewritten
    }

    // Without the one-folder override the file is the user's config folder's, as the XDG rules place it.
    [Fact]
    public void The_preferences_are_read_from_the_config_folder_the_xdg_variable_names()
    {
        var config = Path.Combine(_folder, "config");
        var file = Path.Combine(config, "Nestling", "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Broken on purpose: the complaint names the path, which proves which file was read.
        File.WriteAllText(file, "not json");

        // The empty value switches the one-folder override off, so the XDG variables decide.
        var r = WindowRun.RunApp(new Dictionary<string, string>
        {
            [AppSettings.DataDirVariable] = "",
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_DATA_HOME"] = Path.Combine(_folder, "data"),
        }, "--headless", "--frames", "3");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains($"'{file}' cannot be read", r.Stderr);
        Assert.True(File.Exists(file + ".broken"));
    }
}
