using Nestling.Engine;

namespace Vexa.Nestling;

// The settings in the lobby too (its button, or Escape with no popup open): the same preferences as in a
// level, master, music and effect volumes, the sound switch, full screen and the window's size, shown as
// they are now and written when the popup closes.
public partial class NeWindow_Lobby
{
    /// <summary>The settings popup of the lobby; it stands beside the eight popups, and opening any of them closes it.</summary>
    public class NSettingsPopup : NPopupBase
    {
        public Slider? MasterVolume;
        public Slider? MusicVolume;
        public Slider? EffectVolume;
        public Label? MasterVolumeText;
        public Label? MusicVolumeText;
        public Label? EffectVolumeText;
        public Button? SoundButton;
        public Button? FullscreenButton;
        public Button? WindowSizeButton;
    }

    public NSettingsPopup SettingsPopup = new();

    public const string SoundOnText = "소리: 켜짐";
    public const string SoundOffText = "소리: 꺼짐";
    public const string FullscreenOnText = "전체 화면: 켜짐";
    public const string FullscreenOffText = "전체 화면: 꺼짐";
    public const string WindowSizeFormat = "창 크기: {0} × {1}";

    /// <summary>True while the settings popup shows.</summary>
    public bool IsSettingsOpen => SettingsPopup.Root is { } root && IsAlive(root) && root.ActiveSelf;

    private void WireSettings()
    {
        var s = SettingsPopup;
        s.MasterVolume?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.MasterVolume = x, (m, x) => m._volume = x));
        s.MusicVolume?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.MusicVolume = x, (m, x) => m.MusicVolume = x));
        s.EffectVolume?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.EffectVolume = x, (m, x) => m.EffectVolume = x));
    }

    /// <summary>Opens the settings over the lobby, in place of any popup.</summary>
    public void OnClickLobby_Settings()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        CloseAllPopup();
        ShowSettings();
        ShowObject(SettingsPopup.Root, true);
        NeSound.Play(NeBase.Sound_PopupOpen);
    }

    /// <summary>Closes the settings; what was changed is kept for the next start.</summary>
    public void OnClickSettings_Close()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        CloseSettings();
    }

    private void CloseSettings()
    {
        if (!IsSettingsOpen) return;
        ShowObject(SettingsPopup.Root, false);
        NeSound.Play(NeBase.Sound_PopupClose);
        VPreferences.SaveCurrent();
    }

    public void OnClickSettings_Sound()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        var p = VPreferences.Current;
        p.SoundOn = !p.SoundOn;
        if (VSoundManager.Instance is { } sound && IsAlive(sound)) sound.SetSoundOn(p.SoundOn);
        if (p.SoundOn) NeSound.ResumeScene();
        ShowSettings();
    }

    public void OnClickSettings_Fullscreen()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        if (World.Current?.Window is not { } window) return;
        VPreferences.ToggleFullscreen(window);
        ShowSettings();
    }

    public void OnClickSettings_WindowSize()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        if (World.Current?.Window is not { } window || window.Fullscreen) return;
        VPreferences.NextWindowSize(window);
        ShowSettings();
    }

    private void SetVolume(float value, Action<VPreferences, float> keep, Action<VSoundManager, float> apply)
    {
        keep(VPreferences.Current, MathF.Round(value, 2));
        if (VSoundManager.Instance is { } sound && IsAlive(sound)) apply(sound, value);
        ShowVolumes();
    }

    /// <summary>The controls show the preferences as they are, the window's state read from the window itself.</summary>
    private void ShowSettings()
    {
        var s = SettingsPopup;
        var p = VPreferences.Current;
        var window = World.Current?.Window;
        if (window is not null) p.TakeFrom(window);
        s.MasterVolume?.SetValueWithoutNotify(p.MasterVolume);
        s.MusicVolume?.SetValueWithoutNotify(p.MusicVolume);
        s.EffectVolume?.SetValueWithoutNotify(p.EffectVolume);
        ShowVolumes();
        SetCaption(s.SoundButton, p.SoundOn ? SoundOnText : SoundOffText);
        SetCaption(s.FullscreenButton, p.Fullscreen ? FullscreenOnText : FullscreenOffText);
        SetCaption(s.WindowSizeButton, string.Format(System.Globalization.CultureInfo.InvariantCulture, WindowSizeFormat, p.WindowWidth, p.WindowHeight));
        // without a window (a headless run) there is nothing to change; in full screen the size waits
        if (s.FullscreenButton is not null) s.FullscreenButton.Interactable = window is not null;
        if (s.WindowSizeButton is not null) s.WindowSizeButton.Interactable = window is not null && !p.Fullscreen;
    }

    private void ShowVolumes()
    {
        var s = SettingsPopup;
        var p = VPreferences.Current;
        if (s.MasterVolumeText is not null) s.MasterVolumeText.Text = Percent(p.MasterVolume);
        if (s.MusicVolumeText is not null) s.MusicVolumeText.Text = Percent(p.MusicVolume);
        if (s.EffectVolumeText is not null) s.EffectVolumeText.Text = Percent(p.EffectVolume);
    }

    private static string Percent(float v) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} %", (int)MathF.Round(v * 100f));

    private static void SetCaption(Button? button, string text)
    {
        // filled before the popup shows: a caption under a hidden popup counts all the same
        if (button?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = text;
    }
}
