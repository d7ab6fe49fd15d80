using Nestling.Engine;

/// <summary>
/// The account login form: id and password fields, whose texts the login manager sends, and the error
/// area it fills when a login is refused.
/// </summary>
public class LogInPanel : BaseBehaviour
{
    public InputField? idInput;
    public InputField? passwordInput;
    public Label? errorText;
    public GameObject? errorObject;

    /// <summary>Shows the error area with the message of the last refused login.</summary>
    public void ErrorPopup(string error)
    {
        if (errorText is not null) errorText.Text = error;
        if (errorObject is { ActiveSelf: false }) errorObject.SetActive(true);
    }
}
