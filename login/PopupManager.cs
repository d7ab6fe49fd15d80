using Nestling.Engine;

/// <summary>
/// One message popup with a confirm button and an optional cancel button, for the server's fatal
/// messages. Its parts are set on the template in the content; a popup made from nothing has none and
/// shows nothing.
/// </summary>
public class PopupManager : SingletonDonDestoryMono<PopupManager>
{
    public GameObject? popupBox;
    public GameObject? cancelButton;
    public Label? message;
    public Action? confirm;
    public Action? cancel;

    protected override void Awake()
    {
        base.Awake();
        popupBox?.SetActive(false);
    }

    /// <summary>Opens the popup; a request while one is showing is dropped. An action not given keeps the one stored before.</summary>
    public void PopupOpen(bool isCancel, string msg, Action? confirmAction = null, Action? cancelAction = null)
    {
        if (popupBox is { ActiveSelf: true }) return;
        cancelButton?.SetActive(isCancel);
        if (message is not null) message.Text = msg;
        if (confirmAction is not null) confirm = confirmAction;
        if (cancelAction is not null) cancel = cancelAction;
        popupBox?.SetActive(true);
    }

    public void ConfirmButton() => confirm?.Invoke();

    public void CancelButton() => cancel?.Invoke();

    public void ClosePopup()
    {
        popupBox?.SetActive(false);
        confirm = null;
        cancel = null;
    }
}
