using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>The settings popup's preferences, kept in a temporary settings file.</summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nestling-settings-").FullName;
    private readonly GameRun _run;

    public NeWindow_MainGameSettingsTests()
    {
        _run = new GameRun(1, 1, testLevels: true);
        // as the app does at start, after the reset: the file the popup writes to
        VPreferences.FilePath = VPreferences.PathIn(_folder);
    }

    public void Dispose()
    {
        _run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private NeWindow_MainGame.NPopup_Setting Popup => _run.Window.Popup_Setting;
    private VSoundManager Sound => VSoundManager.Instance!;

    [Fact]
    public void The_volumes_apply_at_once_and_are_written_when_the_popup_closes()
    {
        _run.Window.OnClick_OpenSetting();
        _run.Host.Step();
        Assert.Equal("50 %", Popup.MasterVolumeText!.Text);

        Popup.MasterVolume!.Value = 0.3f;
        Popup.MusicVolume!.Value = 0.6f;
        Popup.EffectVolume!.Value = 0f;
        Assert.Equal((0.3f, 0.6f, 0f), (Sound._volume, Sound.MusicVolume, Sound.EffectVolume));
        Assert.Equal(("30 %", "60 %", "0 %"), (Popup.MasterVolumeText.Text, Popup.MusicVolumeText!.Text, Popup.EffectVolumeText!.Text));
        Assert.Equal(0.3f * 0.6f, Sound.BGMAudio.Volume, 3);
        Assert.False(File.Exists(VPreferences.FilePath));

        _run.Window.OnClick_CloseSetting();
        var saved = VPreferences.Load(VPreferences.FilePath!, out var error);
        Assert.Null(error);
        Assert.Equal((0.3f, 0.6f, 0f), (saved.MasterVolume, saved.MusicVolume, saved.EffectVolume));

        // steps of the arrow keys add up to a float's noise; the file says what the popup shows
        _run.Window.OnClick_OpenSetting();
        Popup.MasterVolume.Value = 0.5f + 0.1f + 0.1f;
        _run.Window.OnClick_CloseSetting();
        Assert.Contains("\"MasterVolume\": 0.7,", File.ReadAllText(VPreferences.FilePath!));
    }

    [Fact]
    public void The_sound_switch_turns_everything_off_and_on_and_shows_which()
    {
        _run.Window.OnClick_OpenSetting();
        _run.Host.Step();
        var icon = Popup.SoundButton!.GameObject.GetComponent<Image>()!;
        Assert.Same(Popup.SoundOnSprite, icon.Sprite);

        _run.Window.OnClick_SoundOnOff();
        Assert.False(VEngineBase.Sound);
        Assert.True(Sound.BGMAudio.Mute);
        Assert.Same(Popup.SoundOffSprite, icon.Sprite);
        Assert.Equal("소리 꺼짐", Popup.SoundText!.Text);

        _run.Window.OnClick_CloseSetting();
        Assert.False(VPreferences.Load(VPreferences.FilePath!, out _).SoundOn);
        _run.Window.OnClick_OpenSetting();
        _run.Window.OnClick_SoundOnOff();
        Assert.True(VEngineBase.Sound);
        Assert.False(Sound.BGMAudio.Mute);
    }

    [Fact]
    public void The_popup_names_the_build_in_small_type_in_its_corner_clear_of_the_options()
    {
        NeWindow_MainGame.NPopup_Setting.BuildText = "버전 1.2.3 (0123456789ab)";
        try
        {
            _run.Window.OnClick_OpenSetting();
            _run.Host.Step();
            var version = Popup.VersionText!;
            Assert.Equal("버전 1.2.3 (0123456789ab)", version.Text);
            Assert.True(version.GameObject.ActiveInHierarchy);
            Assert.True(version.FontSize < Popup.SoundText!.FontSize, "the version is not in smaller type than the options");

            Rect Of(GameObject go) => RectTransform.Of(go).GetScreenRect();
            var panel = Of(Popup._root!.Transform.Find("Panel")!.GameObject);
            var line = Of(version.GameObject);
            Assert.True(panel.Contains(line.Min) && panel.Contains(line.Max), $"the version {line} is outside the panel {panel}");
            // a corner line: at the right, within a tenth of the panel's height of its top or bottom edge
            float edge = MathF.Min(line.YMin - panel.YMin, panel.YMax - line.YMax);
            Assert.True(line.XMax > panel.Center.X + panel.Width / 4 && edge < panel.Height / 10, $"the version {line} is not in a corner of the panel {panel}");
            var options = Popup._root.Transform.Find("Panel")!.GameObject.GetComponentsInChildren<Button>();
            Assert.DoesNotContain(options, b => Of(b.GameObject).Overlaps(line));
        }
        finally
        {
            NeWindow_MainGame.NPopup_Setting.BuildText = "";
        }
    }

    // headless there is no window to change: the two buttons take no press
    [Fact]
    public void Without_a_window_full_screen_and_size_look_disabled()
    {
        _run.Window.OnClick_OpenSetting();
        _run.Host.Step();
        Assert.False(Popup.FullscreenButton!.Interactable);
        Assert.False(Popup.WindowSizeButton!.Interactable);
    }

    [Fact]
    public void The_window_buttons_switch_full_screen_and_step_through_the_sizes()
    {
        var window = new FakeWindow();
        _run.Host.World.Window = window;
        _run.Window.OnClick_OpenSetting();
        _run.Host.Step();
        Assert.True(Popup.WindowSizeButton!.Interactable);

        _run.Window.OnClick_WindowSize();
        Assert.Equal((1600, 900), window.WindowedSize);
        _run.Window.OnClick_WindowSize();
        _run.Window.OnClick_WindowSize();
        Assert.Equal((1280, 720), window.WindowedSize); // after the largest the smallest

        _run.Window.OnClick_Fullscreen();
        Assert.True(window.Fullscreen);
        Assert.False(Popup.WindowSizeButton.Interactable);
        var saved = VPreferences.Load(VPreferences.FilePath!, out _);
        Assert.Equal((true, 1280, 720), (saved.Fullscreen, saved.WindowWidth, saved.WindowHeight));
    }

    // after a restart in full screen the popup is filled, for the first time, while still hidden
    [Theory]
    [InlineData(true, "전체 화면: 켜짐")]
    [InlineData(false, "전체 화면: 꺼짐")]
    public void The_first_opening_names_the_state_the_window_is_in(bool fullscreen, string caption)
    {
        _run.Host.World.Window = new FakeWindow { Fullscreen = fullscreen };
        VPreferences.Current.Fullscreen = !fullscreen; // what the file said before the window changed
        _run.Window.OnClick_OpenSetting();
        _run.Host.Step();
        Assert.Equal(caption, Popup.FullscreenButton!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(!fullscreen, Popup.WindowSizeButton!.Interactable);
    }

    /// <summary>A window as the settings see it, without a display.</summary>
    internal sealed class FakeWindow : IWindowControl
    {
        public bool Fullscreen { get; set; }
        public (int Width, int Height) WindowedSize { get; private set; } = (1280, 720);
        public void SetWindowedSize(int width, int height) => WindowedSize = (width, height);
        public event Action? Changed { add { } remove { } }
    }
}

/// <summary>A level begun with the sound switched off in the preferences.</summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameSilentStartTests
{
    // The sound manager plays nothing while the sound is off; a level begun so still gets its music.
    [Fact]
    public void Sound_switched_on_in_a_level_begun_silent_starts_its_music_and_ambience()
    {
        using var silent = new GameRun(1, 1, testLevels: true, preferences: new VPreferences { SoundOn = false });
        var device = new RecordingAudioOutput(silent.Host.World);
        silent.Host.World.Audio.Device = device;
        silent.Host.Step();
        Assert.False(VSoundManager.Instance!.BGMAudio.IsPlaying);

        silent.Window.OnClick_OpenSetting();
        silent.Window.OnClick_SoundOnOff();
        silent.Host.Step();
        Assert.Equal((1, 1), (device.Sounding("MainGameBGM"), device.Sounding("Env_Garden")));

        // off and on again: the same voices go on, nothing starts anew
        silent.Window.OnClick_SoundOnOff();
        silent.Window.OnClick_SoundOnOff();
        silent.Host.Step();
        Assert.Equal((1, 1), (device.Count("MainGameBGM"), device.Count("Env_Garden")));
    }
}
