using System.Globalization;
using Nestling.Engine;

namespace Vexa.Nestling;

// What the lobby's and the level's settings popups share: the three volume sliders and their figures, the
// sound switch, and the full-screen and window-size buttons, read from and written to the preferences.
internal static class NeSettingsControls
{
    public const string FullscreenOnText = "전체 화면: 켜짐";
    public const string FullscreenOffText = "전체 화면: 꺼짐";
    public const string WindowSizeFormat = "창 크기: {0} × {1}";

    /// <summary>Each slider keeps its volume in the preferences, applies it at once, then <paramref name="showVolumes"/> runs.</summary>
    public static void WireVolumes(Slider? master, Slider? music, Slider? effect, Action showVolumes)
    {
        master?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.MasterVolume = x, (m, x) => m._volume = x, showVolumes));
        music?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.MusicVolume = x, (m, x) => m.MusicVolume = x, showVolumes));
        effect?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.EffectVolume = x, (m, x) => m.EffectVolume = x, showVolumes));
    }

    private static void SetVolume(float value, Action<VPreferences, float> keep, Action<VSoundManager, float> apply, Action showVolumes)
    {
        // a slider's steps add up to 0.70000005; the file keeps what the popup shows
        keep(VPreferences.Current, MathF.Round(value, 2));
        if (VSoundManager.Instance is { } sound && EngineObject.IsAlive(sound)) apply(sound, value);
        showVolumes();
    }

    /// <summary>Turns all sound on or off.</summary>
    public static void ToggleSound()
    {
        var p = VPreferences.Current;
        p.SoundOn = !p.SoundOn;
        if (VSoundManager.Instance is { } sound && EngineObject.IsAlive(sound)) sound.SetSoundOn(p.SoundOn);
        if (p.SoundOn) NeSound.ResumeScene();
    }

    public static void ShowSliders(Slider? master, Slider? music, Slider? effect)
    {
        var p = VPreferences.Current;
        master?.SetValueWithoutNotify(p.MasterVolume);
        music?.SetValueWithoutNotify(p.MusicVolume);
        effect?.SetValueWithoutNotify(p.EffectVolume);
    }

    public static void ShowVolumeTexts(Label? master, Label? music, Label? effect)
    {
        var p = VPreferences.Current;
        if (master is not null) master.Text = Percent(p.MasterVolume);
        if (music is not null) music.Text = Percent(p.MusicVolume);
        if (effect is not null) effect.Text = Percent(p.EffectVolume);
    }

    /// <summary>The window's buttons as the window is now (its state read from the window itself).</summary>
    public static void ShowWindowButtons(Button? fullscreen, Button? windowSize)
    {
        var p = VPreferences.Current;
        var window = World.Current?.Window;
        if (window is not null) p.TakeFrom(window);
        SetCaption(fullscreen, p.Fullscreen ? FullscreenOnText : FullscreenOffText);
        SetCaption(windowSize, string.Format(CultureInfo.InvariantCulture, WindowSizeFormat, p.WindowWidth, p.WindowHeight));
        // without a window (a headless run) there is nothing to change; in full screen the size waits
        if (fullscreen is not null) fullscreen.Interactable = window is not null;
        if (windowSize is not null) windowSize.Interactable = window is not null && !p.Fullscreen;
    }

    /// <summary>Between the full screen and a window; false with no window to change.</summary>
    public static bool ToggleFullscreen()
    {
        if (World.Current?.Window is not { } window) return false;
        VPreferences.ToggleFullscreen(window);
        return true;
    }

    /// <summary>The next of the offered window sizes; false with no window, or in full screen.</summary>
    public static bool NextWindowSize()
    {
        if (World.Current?.Window is not { } window || window.Fullscreen) return false;
        VPreferences.NextWindowSize(window);
        return true;
    }

    private static string Percent(float v) => string.Format(CultureInfo.InvariantCulture, "{0} %", (int)MathF.Round(v * 100f));

    public static void SetCaption(Button? button, string text)
    {
        // the popup may still be hidden (it is filled before it shows): its captions count all the same
        if (button?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = text;
    }
}
