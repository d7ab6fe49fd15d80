/*
 * Drives the login panel and the lobby's popups through simulated key presses and typed text, then
 * checks the focus, the open popup, the sounds and the saved preferences. A test builds its own
 * LobbyRun and passes the splash before it touches the panel; TabTo moves the focus, and WaitFor
 * steps frames wherever a server reply must arrive first. Login state, preferences and the sound
 * manager are static, so the shared collection, which keeps its tests from running in parallel,
 * matters here.
 */
using Nestling.Engine;
using static Vexa.Nestling.NeWindow_Lobby;

namespace Vexa.Nestling.Tests.screens;

/// <summary>The login panel and the lobby's popups with the keyboard alone, against the stand-in school server.</summary>
[Collection("nestling")]
public sealed class NeWindow_LobbyKeyboardTests
{
    /// <summary>
    /// Presses Tab only until the target has the focus, so a target focused already costs no press.
    /// The limit of 12 turns an unreachable control into a failed assertion instead of an endless
    /// loop.
    /// </summary>
    private static void TabTo(LobbyRun run, GameObject root, Selectable target)
    {
        for (int i = 0; i < 12 && VKeyboardFocus.Focused(root) != target; i++) run.Host.PressKey(Key.Tab);
        Assert.Same(target, VKeyboardFocus.Focused(root));
    }

    [Fact]
    public void A_pupil_logs_in_with_tab_typing_and_enter()
    {
        using var run = new LobbyRun();
        run.PassSplash();
        var panel = run.Panel;

        TabTo(run, panel.GameObject, panel.idInput!);
        run.Host.TypeText(LobbyRun.PupilId);
        run.Host.PressKey(Key.Enter); // on to the password
        Assert.Same(panel.passwordInput, VKeyboardFocus.Focused(panel.GameObject));
        run.Host.TypeText(LobbyRun.PupilPassword);
        // Read after the password was typed: the id must be unchanged, which shows that Enter
        // moved the typing to the other field and left nothing behind in the first.
        Assert.Equal(LobbyRun.PupilId, panel.idInput!.Text);
        run.Host.PressKey(Key.Enter); // logs in

        // The reply takes some frames, and the panel hiding itself is the sign that the login went
        // through.
        run.WaitFor(() => !panel.GameObject.ActiveSelf, "the login by Enter");
        Assert.False(NetworkManager.isGuestLogin);
        Assert.False(string.IsNullOrEmpty(NetworkManager.uuid)); // the account's login key
    }

    [Fact]
    public void The_guest_button_is_reached_with_tab_and_pressed_with_enter()
    {
        using var run = new LobbyRun();
        run.PassSplash();
        var panel = run.Panel;
        TabTo(run, panel.GameObject, panel.guestButton!);
        run.Host.PressKey(Key.Enter);
        run.WaitFor(() => !panel.GameObject.ActiveSelf, "the guest login by Enter");
    }

    [Fact]
    public void In_the_lobby_enter_starts_and_the_popups_answer_tab_enter_and_escape()
    {
        using var run = new LobbyRun();
        // The recorder goes in before the splash is passed, so it is in place when the lobby's
        // background sound starts; a count of 1 below also rules out a second copy playing.
        var device = new RecordingAudioOutput(run.Host.World);
        run.Host.World.Audio.Device = device;
        run.PassSplash();
        run.GuestLogin();
        Assert.Equal(1, device.Sounding("Env_Breeze"));

        // With no popup open, Enter acts as the start button. This first press signs the guest in,
        // and the question follows with the reply, hence the wait.
        run.Host.PressKey(Key.Enter); // the game start
        run.WaitFor(() => run.Lobby.OpenedPopup == ePopupType.Tutorial, "the tutorial question after Enter");
        // the question wants an answer: Escape leaves it open
        run.Host.PressKey(Key.Escape);
        Assert.Equal(ePopupType.Tutorial, run.Lobby.OpenedPopup);
        var tutorial = run.Find("Canvas/Popups/Tutorial");
        TabTo(run, tutorial, run.Find("Canvas/Popups/Tutorial/Panel/No").GetComponent<Button>()!);
        run.Host.PressKey(Key.Enter);
        Assert.Null(run.Lobby.OpenedPopup);

        run.Host.PressKey(Key.Enter); // the start again: the menu
        run.WaitFor(() => run.Lobby.OpenedPopup == ePopupType.Main, "the menu after Enter");
        var menu = run.Find("Canvas/Popups/Main");
        TabTo(run, menu, run.Find("Canvas/Popups/Main/Panel/Stage").GetComponent<Button>()!);
        run.Host.StepSeconds(VSoundManager.EffectSpacing); // the menu's own popup sound is spaced apart
        // Forgets the sounds so far, so the count of 1 below belongs to the Stage popup alone.
        device.Clear();
        run.Host.PressKey(Key.Enter);
        Assert.Equal(ePopupType.Stage, run.Lobby.OpenedPopup);
        Assert.Equal(1, device.Count("PopupOpen"));

        // Escape leaves no popup open at all; it does not step back to the menu the Stage popup
        // came from.
        run.Host.PressKey(Key.Escape);
        Assert.Null(run.Lobby.OpenedPopup);
        Assert.Equal(1, device.Count("PopupClose"));
    }

    [Fact]
    public void In_the_lobby_escape_and_the_settings_button_open_the_settings_which_show_and_keep_the_preferences()
    {
        var folder = Directory.CreateTempSubdirectory("nestling-lobby-settings-").FullName;
        try
        {
            // Scoped to the try block, so the run is disposed before the finally block clears the
            // path and deletes the folder.
            using var run = new LobbyRun();
            VPreferences.FilePath = VPreferences.PathIn(folder);
            run.PassSplash();
            run.GuestLogin();
            var settings = run.Lobby.SettingsPopup;

            // nothing open: Escape opens the settings, and closes them again
            run.Host.PressKey(Key.Escape);
            Assert.True(run.Lobby.IsSettingsOpen);
            Assert.True(settings.Root!.ActiveInHierarchy);
            Assert.Equal("50 %", settings.MasterVolumeText!.Text);
            // Moving the slider must reach both the label and the sound manager at once, while the
            // settings are still open.
            settings.MasterVolume!.Value = 0.3f;
            Assert.Equal("30 %", settings.MasterVolumeText.Text);
            Assert.Equal(0.3f, VSoundManager.Instance!._volume, 3);
            run.Host.PressKey(Key.Escape);
            Assert.False(run.Lobby.IsSettingsOpen);
            // Loads from the file instead of looking at the values in memory, so it shows that the
            // volume was written by the time the settings closed.
            Assert.Equal(0.3f, VPreferences.Load(VPreferences.FilePath!, out _).MasterVolume, 3);

            // the lobby's own button does the same; headless there is no window to switch, and the button says so
            run.Click(run.Find("Canvas/SettingsButton"));
            Assert.True(run.Lobby.IsSettingsOpen);
            Assert.False(settings.FullscreenButton!.Interactable);
            run.Lobby.OnClickSettings_Sound();
            Assert.False(VPreferences.Current.SoundOn);
            Assert.Equal(NeWindow_Lobby.SoundOffText, settings.SoundButton!.GetComponentInChildren<Label>()!.Text);
            run.Click(run.Find("Canvas/Popups/Settings/Panel/Close"));
            Assert.False(run.Lobby.IsSettingsOpen);

            // with a window, the first opening after a start in full screen says so
            run.Host.World.Window = new NeWindow_MainGameSettingsTests.FakeWindow { Fullscreen = true };
            run.Lobby.OnClickLobby_Settings();
            Assert.Equal(NeWindow_Lobby.FullscreenOnText, settings.FullscreenButton.GetComponentInChildren<Label>()!.Text);
            Assert.False(settings.WindowSizeButton!.Interactable);
            // The fake window starts in full screen, so one press must turn it off and change the
            // label with it.
            run.Lobby.OnClickSettings_Fullscreen();
            Assert.Equal(NeWindow_Lobby.FullscreenOffText, settings.FullscreenButton.GetComponentInChildren<Label>()!.Text);
            run.Lobby.OnClickSettings_Close();
            run.Host.World.Window = null;

            // a popup of the lobby takes the settings' place; Escape then closes the popup, not opens the settings
            run.Lobby.OnClickLobby_Settings();
            run.Lobby.OpenPopup(ePopupType.Rank);
            Assert.False(run.Lobby.IsSettingsOpen);
            run.Host.PressKey(Key.Escape);
            Assert.Null(run.Lobby.OpenedPopup);
            Assert.False(run.Lobby.IsSettingsOpen);
        }
        finally
        {
            // The path is static: left set, it would point later tests at a deleted folder.
            VPreferences.FilePath = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
