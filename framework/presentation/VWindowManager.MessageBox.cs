namespace Vexa;

public partial class VWindowManager
{
    /// <summary>Event raised on the message box's object, with the pressed button, when the box closes.</summary>
    public const string CloseWindowEvent = "CloseWindow";

    private Action<eMessageBoxButton>? _messageBoxResult;
    private int _messageBoxShowings;

    public VWindow_MessageBox? MessageBox => IsAlive(_messageBox) ? _messageBox : null;

    /// <summary>The message box is on the screen: it takes the keys, the windows under it leave them.</summary>
    public static bool IsMessageBoxShown => Instance?.MessageBox is { } box && box.GameObject.ActiveInHierarchy;

    /// <summary>Shows the message box (loading it on first use) with this layout and text; started without waiting.</summary>
    public void ShowMessageBox(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null)
        => ShowMessageBoxAsync(mbtype, text, fun_res).LogFault("ShowMessageBox");

    /// <summary>
    /// Shows the box with this layout, text and answer. Showings asked for while the box still loads
    /// share that one box, and the latest one's layout, text and answer are what it shows.
    /// </summary>
    public async Task<VWindow_MessageBox?> ShowMessageBoxAsync(eMessageBoxType mbtype, string text, Action<eMessageBoxButton>? fun_res = null)
    {
        int showing = ++_messageBoxShowings;
        if (MessageBox is null)
        {
            var loaded = await OpenWindowAsync<VWindow_MessageBox>(false);
            if (!IsAlive(_messageBox)) _messageBox = loaded;
        }
        var box = MessageBox;
        if (box is null) return null;
        if (showing != _messageBoxShowings) return box; // a later showing owns the box now
        box.GameObject.SetActive(true);
        box.SetType(mbtype);
        box.Text = text;
        // The result callback belongs to this showing: one left from an earlier box would answer this one too.
        if (_messageBoxResult is not null) VEventHandler.UnregisterEvent(box.GameObject, CloseWindowEvent, _messageBoxResult);
        _messageBoxResult = fun_res;
        if (fun_res is not null) VEventHandler.RegisterEvent(box.GameObject, CloseWindowEvent, fun_res);
        return box;
    }

    /// <summary>Hides the message box, then raises "CloseWindow" with the button on its object.</summary>
    public void CloseMessageBox(eMessageBoxButton btnType = eMessageBoxButton.OK)
    {
        var box = MessageBox;
        if (box is null) return;
        box.GameObject.SetActive(false);
        VEventHandler.ExecuteEvent(box.GameObject, CloseWindowEvent, btnType);
    }

    public void ShowErrorMessage(string text, Action<eMessageBoxButton>? fun_res = null)
        => ShowMessageBox(eMessageBoxType.None, text, fun_res);

    public void SetMessageBox(VWindow_MessageBox? msgbox) => _messageBox = msgbox;
}
