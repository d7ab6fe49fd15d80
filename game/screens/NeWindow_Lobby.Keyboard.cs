using Nestling.Engine;

namespace Vexa.Nestling;

// The lobby with the keyboard: in an open popup Tab steps through its buttons and Enter presses the
// focused one; Escape closes a popup that only shows something (not the question about the tutorial,
// which wants an answer) and the settings. With no popup open, Escape opens the settings; Tab steps through the lobby's own buttons and Enter
// presses the focused one, or the game start.
public partial class NeWindow_Lobby
{
    protected override void Update() => UpdateKeyboard();

    private LogInPanel? _loginPanel;
    private bool _loginPanelLooked;

    private bool LoginPanelShown()
    {
        if (!_loginPanelLooked)
        {
            _loginPanel = World.FindObjectOfType<LogInPanel>(includeInactive: true);
            _loginPanelLooked = true;
        }
        return _loginPanel is { } panel && IsAlive(panel) && panel.GameObject.ActiveInHierarchy;
    }

    private void UpdateKeyboard()
    {
        // the login panel over the lobby takes the keys while it shows
        if (LoginPanelShown() || VWindowManager.IsMessageBoxShown) return;
        if (IsSettingsOpen && SettingsPopup.Root is { } settings)
        {
            if (Input.GetKeyDown(Key.Escape)) OnClickSettings_Close();
            else VKeyboardFocus.HandleKeys(settings);
            return;
        }
        if (OpenedPopup is { } type && _popups[(int)type].Root is { } root)
        {
            if (Input.GetKeyDown(Key.Escape) && type != ePopupType.Tutorial)
            {
                VSoundManager.Instance?.PlayEffectSync(NeBase.Sound_ButtonClick);
                CloseAllPopup();
            }
            else VKeyboardFocus.HandleKeys(root);
            return;
        }
        // with nothing open, Escape opens the settings, as it does in a level
        if (Input.GetKeyDown(Key.Escape))
        {
            OnClickLobby_Settings();
            return;
        }
        if (VKeyboardFocus.Focused(GameObject) is null && Input.GetKeyDown(Key.Enter)
            && BaseSetting.StartButton?.GetComponent<Button>() is { } start && start.GameObject.ActiveInHierarchy)
        {
            start.Press();
            return;
        }
        VKeyboardFocus.HandleKeys(GameObject);
    }
}
