using Nestling.Engine;

namespace Vexa;

/// <summary>A message with OK, or Yes and No, or no button at all.</summary>
[TemplateComponent]
public class VWindow_MessageBox : VWindow_base
{
    /// <summary>Effect played on every button press; empty is silent.</summary>
    [SerializeField] private string _sound_button = "Sfx_Button_Touch";
    [SerializeField] private eMessageBoxType _type;
    [SerializeField] private Label? _message = null;
    [SerializeField] private GameObject? _button_yes = null;
    [SerializeField] private GameObject? _button_no = null;
    [SerializeField] private GameObject? _button_ok = null;

    public eMessageBoxType Type => _type;

    public string Text
    {
        get => _message?.Text ?? "";
        set
        {
            if (_message is null) VLogger.WriteError("[VWindow_MessageBox] no message label to show \"{0}\"", value);
            else _message.Text = value;
        }
    }

    /// <summary>Shows the buttons of the layout: Yes and No only for YESNO, OK only for OK, none for None.</summary>
    public void SetType(eMessageBoxType type)
    {
        _type = type;
        _button_yes?.SetActive(type == eMessageBoxType.YESNO);
        _button_no?.SetActive(type == eMessageBoxType.YESNO);
        _button_ok?.SetActive(type == eMessageBoxType.OK);
    }

    /// <summary>Shows the app's message box through the window manager.</summary>
    public static void Open(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null)
        => VWindowManager.Instance?.ShowMessageBox(mbtype, text, fun_res);

    public static void OpenErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null)
        => Open(eMessageBoxType.None, text, fun_res);

    // The keys while it shows: Tab steps between Yes and No, Enter presses the focused button (with none
    // focused, the first), Escape answers No or OK. A box without buttons waits for the program.
    protected override void Update()
    {
        if (_type != eMessageBoxType.None && Input.GetKeyDown(Key.Escape))
            Press(_type == eMessageBoxType.YESNO ? eMessageBoxButton.NO : eMessageBoxButton.OK);
        else VKeyboardFocus.HandleKeys(GameObject);
    }

    public void OnClick_OK() => Press(eMessageBoxButton.OK);
    public void OnClick_Yes() => Press(eMessageBoxButton.YES);
    public void OnClick_No() => Press(eMessageBoxButton.NO);

    private void Press(eMessageBoxButton button)
    {
        if (!string.IsNullOrEmpty(_sound_button)) VSoundManager.Instance?.PlayEffect(_sound_button);
        VWindowManager.Instance?.CloseMessageBox(button);
    }
}
