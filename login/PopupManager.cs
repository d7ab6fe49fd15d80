using Nestling.Engine;

/// <summary>
/// One message popup with a confirm button and an optional cancel button, for the server's fatal
/// messages. Its parts are set on the template in the content ("01. Gui/PopupManager"); a popup made
/// from nothing has none, and a message it is asked to show is written to the log instead.
/// </summary>
[TemplateComponent]
public class PopupManager : SingletonDonDestoryMono<PopupManager>
{
    public GameObject? popupBox;
    public GameObject? cancelButton;
    /// <summary>The confirm button: beside the cancel button when that shows, in the middle of the popup when alone.</summary>
    public GameObject? confirmButton;
    public Label? message;
    public Action? confirm;
    public Action? cancel;

    /// <summary>True while the popup shows.</summary>
    public bool IsOpen => popupBox is not null && IsAlive(popupBox) && popupBox.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        if (popupBox is not null) popupBox.SetActive(false);
    }

    /// <summary>Opens the popup; a request while one is showing is dropped. An action not given keeps the one stored before.</summary>
    public void PopupOpen(bool isCancel, string msg, Action? confirmAction = null, Action? cancelAction = null)
    {
        if (IsOpen) return;
        if (popupBox is null || !IsAlive(popupBox))
        {
            Vexa.VLogger.WriteError("[PopupManager] no popup in the scene to show: {0}", msg);
            return;
        }
        if (cancelButton is not null) cancelButton.SetActive(isCancel);
        PlaceConfirm(isCancel);
        if (message is not null) message.Text = msg;
        if (confirmAction is not null) confirm = confirmAction;
        if (cancelAction is not null) cancel = cancelAction;
        popupBox.SetActive(true);
    }

    // where the template put the confirm button, beside the cancel button
    private float? _confirmBesideX;

    private void PlaceConfirm(bool besideCancel)
    {
        if (confirmButton is null || !IsAlive(confirmButton)) return;
        var rect = RectTransform.Of(confirmButton);
        _confirmBesideX ??= rect.AnchoredPosition.X;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = besideCancel ? _confirmBesideX.Value : 0 };
    }

    public void ConfirmButton() => confirm?.Invoke();

    public void CancelButton() => cancel?.Invoke();

    public void ClosePopup()
    {
        if (popupBox is not null && IsAlive(popupBox)) popupBox.SetActive(false);
        confirm = null;
        cancel = null;
    }
}
