using System.Globalization;
using Nestling.Engine;

/// <summary>
/// The account login form: id and password fields, a login button, a guest button, an eye button that
/// shows or masks the password, and the error area the login manager fills when a login is refused.
/// The typed texts go to the server as they stand; <see cref="CheckString"/> is the rule check a form
/// may use before sending.
/// </summary>
[TemplateComponent]
public class LogInPanel : BaseBehaviour
{
    public const string TooShortOrLongText = "해당 문자는 너무 작습니다.(큽니다)";
    public const string HasBlankText = "해당 문자는 공백을 포함하고 있습니다.";
    public const string HasSpecialText = "특수문자는 사용할 수 없습니다.";
    public const string HasDigitText = "숫자는 사용할 수 없습니다.";
    public const string HasKoreanText = "한국어는 사용할 수 없습니다.";
    /// <summary>Shown while a login waits for its answer longer than <see cref="ConnectingDelay"/>.</summary>
    public const string ConnectingText = "서버에 연결하고 있습니다. 잠시만 기다려 주세요.";
    /// <summary>Seconds a login may wait before the panel says it is still trying (retries to a busy or absent server take minutes).</summary>
    public const float ConnectingDelay = 2f;

    public InputField? idInput;
    public InputField? passwordInput;
    public Label? errorText;
    public GameObject? errorObject;
    public Button? loginButton;
    public Button? guestButton;
    public Button? viewPassword;
    /// <summary>In the error area: sends the last login again, offered when the server could not be reached.</summary>
    public Button? retryButton;
    /// <summary>The argument of the next press of the eye button.</summary>
    public bool isViewPW;
    /// <summary>The eye button's picture: an open eye while the password is masked, a closed one while it shows.</summary>
    public Image? viewPasswordIcon;
    public Sprite? showPasswordSprite;
    public Sprite? hidePasswordSprite;

    protected override void Awake()
    {
        // the keyboard: Enter in the id goes on to the password, Enter in the password logs in
        idInput?.OnSubmit.AddListener(_ => { if (passwordInput is not null) Vexa.VKeyboardFocus.Focus(passwordInput); });
        passwordInput?.OnSubmit.AddListener(_ => loginButton?.Press());
        loginButton?.OnClick.AddListener(static () => NetworkManager.AndroidLogin(false));
        guestButton?.OnClick.AddListener(static () => NetworkManager.AndroidLogin(true));
        viewPassword?.OnClick.AddListener(() => ViewPassWord(isViewPW));
        retryButton?.OnClick.AddListener(Retry);
        OfferRetry(false);
    }

    /// <summary>Sends the last login again (the typed account or the guest's).</summary>
    public void Retry()
    {
        OfferRetry(false);
        NetworkManager.AndroidLogin(NetworkManager.LastLoginWasGuest);
    }

    /// <summary>Shows or hides the retry button of the error area.</summary>
    public void OfferRetry(bool offered)
    {
        if (retryButton is not null && retryButton.GameObject.ActiveSelf != offered) retryButton.GameObject.SetActive(offered);
    }

    protected override void OnEnable()
    {
        if (passwordInput is not null) passwordInput.Text = "";
        if (idInput is not null) idInput.Text = "";
    }

    // Tab steps through the fields and buttons, Enter presses the focused button.
    protected override void Update()
    {
        if (!Vexa.VWindowManager.IsMessageBoxShown) Vexa.VKeyboardFocus.HandleKeys(GameObject);
        ShowWaiting();
    }

    private float _waited;
    private bool _saysConnecting;

    // A pupil who pressed a button sees that the login is under way: the buttons rest, and past a moment
    // the error area says the server is being reached; an answer or the end of the tries replaces it.
    private void ShowWaiting()
    {
        bool waiting = NetworkManager.isLoginning;
        if (loginButton is not null) loginButton.Interactable = !waiting;
        if (guestButton is not null) guestButton.Interactable = !waiting;
        if (!waiting)
        {
            if (_saysConnecting && errorText?.Text == ConnectingText) errorObject?.SetActive(false);
            _waited = 0;
            _saysConnecting = false;
            return;
        }
        _waited += Time.UnscaledDeltaTime;
        if (_saysConnecting || _waited < ConnectingDelay) return;
        ErrorPopup(ConnectingText);
        _saysConnecting = true;
    }

    /// <summary>Quits the app; for a button of the panel.</summary>
    public void GameExit() => World.RequestQuit();

    /// <summary>Characters of a message kept at most; a longer one is cut with an ellipsis before it is laid out.</summary>
    public const int MaxErrorLength = 200;

    /// <summary>
    /// Shows the error area with the message of the last refused login, clipped to the area: what does not
    /// fit in its lines ends in an ellipsis.
    /// </summary>
    public void ErrorPopup(string error)
    {
        OfferRetry(false);
        if (errorObject is { ActiveSelf: false }) errorObject.SetActive(true);
        if (errorText is not null) errorText.Text = Clip(errorText, error ?? "");
    }

    private const string Ellipsis = "…";

    private static string Clip(Label label, string text)
    {
        text = text.Replace('\r', ' ').Trim();
        if (text.Length > MaxErrorLength) text = text[..(MaxErrorLength - 1)].TrimEnd() + Ellipsis;
        label.Text = text;
        // the area may just have been shown: its size must be known before its lines are counted
        if (label.GameObject.World is not null) Canvas.ForceUpdateCanvases();
        // drop what the area's lines cannot hold, a little at a time, until the rest and the ellipsis fit
        for (int guard = 0; label.IsTruncated && guard < MaxErrorLength; guard++)
        {
            var shown = string.Join(" ", label.GetLines());
            int keep = Math.Min(shown.Length, text.Length) - 1 - guard;
            if (keep <= 0) break;
            label.Text = text[..keep].TrimEnd() + Ellipsis;
        }
        return label.Text;
    }

    /// <summary>Masks the password (<paramref name="isView"/> true) or shows it in clear; nothing on an empty field.</summary>
    public void ViewPassWord(bool isView)
    {
        if (passwordInput is null || string.IsNullOrEmpty(passwordInput.Text)) return;
        passwordInput.ContentType = isView ? InputContentType.Password : InputContentType.Standard;
        passwordInput.ForceLabelUpdate();
        isViewPW = !isView;
        if (viewPasswordIcon is not null)
            viewPasswordIcon.Sprite = passwordInput.ContentType == InputContentType.Password ? showPasswordSprite ?? viewPasswordIcon.Sprite : hidePasswordSprite ?? viewPasswordIcon.Sprite;
    }

    /// <summary>
    /// Whether <paramref name="text"/> keeps the rules: a length (UTF-16 units) from <paramref name="min"/> to
    /// <paramref name="max"/>, and only the kinds of character allowed by the four flags. Stops at the first
    /// rule broken and writes its message to the log.
    /// </summary>
    public static bool CheckString(bool number, bool space, bool specialCharacters, bool koreaLanguage, string? text, int min, int max)
    {
        text ??= "";
        if (text.Length < min || text.Length > max) return Refuse(TooShortOrLongText);
        if (!space)
            foreach (char c in text)
                if (char.IsWhiteSpace(c)) return Refuse(HasBlankText);
        if (!specialCharacters && ContainsSpecialCharacter(text)) return Refuse(HasSpecialText);
        if (!number)
            for (int d = 0; d <= 9; d++)
                if (text.Contains(d.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)) return Refuse(HasDigitText);
        if (koreaLanguage) return true;
        foreach (char c in text)
            if (char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter) return Refuse(HasKoreanText);
        return true;
    }

    /// <summary>True at the first character that is neither a letter, a decimal digit nor white space.</summary>
    public static bool ContainsSpecialCharacter(string? input)
    {
        foreach (char c in input ?? "")
            if (!char.IsLetterOrDigit(c) && !char.IsWhiteSpace(c)) return true;
        return false;
    }

    private static bool Refuse(string message)
    {
        Vexa.VLogger.Write(message);
        return false;
    }
}
