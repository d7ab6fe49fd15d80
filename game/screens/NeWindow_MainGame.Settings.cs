using Nestling.Engine;

namespace Vexa.Nestling;

// The player's preferences in the settings popup: master, music and effect volumes, the sound switch,
// full screen and the window's size. They apply at once and are written when the popup closes (or at
// once for the window, which may not come back to this popup).
public partial class NeWindow_MainGame
{
    private void WireSettings()
    {
        var s = Popup_Setting;
        s.MasterVolume?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.MasterVolume = x, (m, x) => m._volume = x));
        s.MusicVolume?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.MusicVolume = x, (m, x) => m.MusicVolume = x));
        s.EffectVolume?.OnValueChanged.AddListener(v => SetVolume(v, (p, x) => p.EffectVolume = x, (m, x) => m.EffectVolume = x));
    }

    private void SetVolume(float value, Action<VPreferences, float> keep, Action<VSoundManager, float> apply)
    {
        // a slider's steps add up to 0.70000005; the file keeps what the popup shows
        keep(VPreferences.Current, MathF.Round(value, 2));
        if (VSoundManager.Instance is { } sound && IsAlive(sound)) apply(sound, value);
        Popup_Setting.ShowVolumes();
    }

    /// <summary>Turns all sound on or off.</summary>
    public void OnClick_SoundOnOff()
    {
        var p = VPreferences.Current;
        p.SoundOn = !p.SoundOn;
        if (VSoundManager.Instance is { } sound && IsAlive(sound)) sound.SetSoundOn(p.SoundOn);
        if (p.SoundOn) NeSound.ResumeScene();
        PlayClickSound();
        Popup_Setting.ShowPreferences();
    }

    /// <summary>Between the full screen and a window.</summary>
    public void OnClick_Fullscreen()
    {
        PlayClickSound();
        if (World.Current?.Window is not { } window) return;
        VPreferences.ToggleFullscreen(window);
        Popup_Setting.ShowPreferences();
    }

    /// <summary>The next of the offered window sizes, after the largest the smallest.</summary>
    public void OnClick_WindowSize()
    {
        PlayClickSound();
        if (World.Current?.Window is not { } window || window.Fullscreen) return;
        VPreferences.NextWindowSize(window);
        Popup_Setting.ShowPreferences();
    }
}
