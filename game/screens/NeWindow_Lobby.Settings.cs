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
    public const string FullscreenOnText = NeSettingsControls.FullscreenOnText;
    public const string FullscreenOffText = NeSettingsControls.FullscreenOffText;
    public const string WindowSizeFormat = NeSettingsControls.WindowSizeFormat;

    /// <summary>True while the settings popup shows.</summary>
    public bool IsSettingsOpen => SettingsPopup.Root is { } root && IsAlive(root) && root.ActiveSelf;

    private void WireSettings()
    {
        var s = SettingsPopup;
        NeSettingsControls.WireVolumes(s.MasterVolume, s.MusicVolume, s.EffectVolume, ShowVolumes);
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
        NeSettingsControls.ToggleSound();
        ShowSettings();
    }

    public void OnClickSettings_Fullscreen()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        if (NeSettingsControls.ToggleFullscreen()) ShowSettings();
    }

    public void OnClickSettings_WindowSize()
    {
        VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
        if (NeSettingsControls.NextWindowSize()) ShowSettings();
    }

    /// <summary>The controls show the preferences as they are, the window's state read from the window itself.</summary>
    private void ShowSettings()
    {
        var s = SettingsPopup;
        NeSettingsControls.ShowSliders(s.MasterVolume, s.MusicVolume, s.EffectVolume);
        ShowVolumes();
        NeSettingsControls.SetCaption(s.SoundButton, VPreferences.Current.SoundOn ? SoundOnText : SoundOffText);
        NeSettingsControls.ShowWindowButtons(s.FullscreenButton, s.WindowSizeButton);
    }

    private void ShowVolumes()
    {
        var s = SettingsPopup;
        NeSettingsControls.ShowVolumeTexts(s.MasterVolumeText, s.MusicVolumeText, s.EffectVolumeText);
    }
}
