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
        NeSettingsControls.WireVolumes(s.MasterVolume, s.MusicVolume, s.EffectVolume, s.ShowVolumes);
    }

    /// <summary>Turns all sound on or off.</summary>
    public void OnClick_SoundOnOff()
    {
        NeSettingsControls.ToggleSound();
        PlayClickSound();
        Popup_Setting.ShowPreferences();
    }

    /// <summary>Between the full screen and a window.</summary>
    public void OnClick_Fullscreen()
    {
        PlayClickSound();
        if (NeSettingsControls.ToggleFullscreen()) Popup_Setting.ShowPreferences();
    }

    /// <summary>The next of the offered window sizes, after the largest the smallest.</summary>
    public void OnClick_WindowSize()
    {
        PlayClickSound();
        if (NeSettingsControls.NextWindowSize()) Popup_Setting.ShowPreferences();
    }
}
