/*
 * Checks loading, validating and saving the preferences, using real files in a temporary folder
 * that each test gets for itself. Tests either pass a path to Load and Save directly, or set the
 * static VPreferences.FilePath and go through Current and SaveCurrent. That static state outlives
 * a test, so VRunState.Reset runs before and after each one.
 */
namespace Vexa.Tests.presentation;

/// <summary>The player's preferences file, in a temporary settings folder.</summary>
[Collection("framework")]
public sealed class VPreferencesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-prefs-").FullName;
    private string FilePath => VPreferences.PathIn(_folder);

    public VPreferencesTests() => VRunState.Reset();

    public void Dispose()
    {
        VRunState.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void What_is_saved_is_read_back_and_a_missing_file_gives_the_defaults()
    {
        var none = VPreferences.Load(FilePath, out var error);
        Assert.Null(error);
        // Comparing the JSON text covers every setting that is written out, without listing them
        // here.
        Assert.Equal(new VPreferences().ToJson(), none.ToJson());

        var p = new VPreferences { MasterVolume = 0.25f, MusicVolume = 0f, EffectVolume = 0.8f, SoundOn = false, Fullscreen = true, WindowWidth = 1600, WindowHeight = 900 };
        // The folder "deeper" does not exist yet, so Save has to create it.
        Assert.True(p.Save(Path.Combine(_folder, "deeper", VPreferences.FileName), out error), error);
        Assert.True(p.Save(FilePath, out error), error);

        var back = VPreferences.Load(FilePath, out error);
        Assert.Null(error);
        Assert.Equal((0.25f, 0f, 0.8f, false, true, 1600, 900),
            (back.MasterVolume, back.MusicVolume, back.EffectVolume, back.SoundOn, back.Fullscreen, back.WindowWidth, back.WindowHeight));
        // No ".new" file may remain beside the preferences after a successful save.
        Assert.False(File.Exists(FilePath + ".new"));
    }

    /// <summary>
    /// A value of the right type can still be refused for its range: a volume of 3 lies outside 0
    /// to 1, and a width of 20 is below 320. One bad value makes Load return the defaults for the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"MasterVolume\": ", "")]                       // cut short
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ \"SoundOn\": \"yes\" }", "")]                   // wrong type
    [InlineData("{ \"MasterVolume\": 3 }", "between 0 and 1")]
    [InlineData("{ \"WindowWidth\": 20 }", "between 320 and 7680")]
    public void A_broken_file_is_reported_with_its_place_and_kept_while_the_defaults_go_on(string text, string reason)
    {
        File.WriteAllText(FilePath, text);

        var p = VPreferences.Load(FilePath, out var error);

        Assert.NotNull(error);
        Assert.Contains(FilePath, error);
        Assert.Contains(reason, error);
        Assert.Equal(new VPreferences().ToJson(), p.ToJson());
        // nothing the player wrote is lost, and the next start reads no broken file again
        Assert.Equal(text, File.ReadAllText(FilePath + ".broken"));
        Assert.False(File.Exists(FilePath));
        // The broken file has been moved aside, so this second load finds no file, which counts as
        // a normal first start and gives no error.
        VPreferences.Load(FilePath, out var again);
        Assert.Null(again);
    }

    [Fact]
    public void A_setting_of_a_later_version_is_left_alone()
    {
        // Language is no known setting. It must neither raise an error nor stop MusicVolume from
        // being read.
        File.WriteAllText(FilePath, "{ \"MusicVolume\": 0.5, \"Language\": \"ko\" }");
        var p = VPreferences.Load(FilePath, out var error);
        Assert.Null(error);
        Assert.Equal(0.5f, p.MusicVolume);
    }

    [Fact]
    public void Saving_the_run_preferences_writes_only_where_the_app_said_and_reports_a_failure_once()
    {
        VPreferences.Current.MasterVolume = 0.7f;
        VPreferences.SaveCurrent(); // no file given: nothing written anywhere
        Assert.Empty(Directory.GetFiles(_folder));

        VPreferences.FilePath = FilePath;
        VPreferences.SaveCurrent();
        Assert.Equal(0.7f, VPreferences.Load(FilePath, out _).MasterVolume);

        // a folder where the file should be: it cannot be written
        var blocked = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, VPreferences.FileName));
        VPreferences.FilePath = VPreferences.PathIn(blocked);
        var errors = new List<string>();
        void OnLog(Nestling.Engine.LogLevel level, string text) { if (level == Nestling.Engine.LogLevel.Error) errors.Add(text); }
        // The log event is static, so the handler is taken off in the finally block even if a save
        // throws.
        Nestling.Engine.EngineLog.MessageLogged += OnLog;
        try
        {
            VPreferences.SaveCurrent();
            // This save fails for the same reason as the one before, but must not log again.
            // SaveCurrent also must not throw, since it would end the test here.
            VPreferences.SaveCurrent();
        }
        finally { Nestling.Engine.EngineLog.MessageLogged -= OnLog; }
        Assert.Single(errors, e => e.Contains("cannot be written"));
    }
}
