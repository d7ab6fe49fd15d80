/*
 * Exercises the login panel on instances of its real template, so the wiring of buttons, fields
 * and sprites is tested along with the code. The text rules are static methods and are called
 * without a panel; their messages are caught through the engine log, which the constructor
 * subscribes to. xUnit makes a new instance of the class for each case, so the log starts empty
 * each time. The panel tests press buttons and set texts directly, then read back what the fields
 * and labels show.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.login;

/// <summary>The login panel's rule check, its password toggle and its fields, on the panel's template.</summary>
[Collection("nestling")]
public sealed class LogInPanelTests : IDisposable
{
    private readonly List<string> _log = new();
    private readonly HeadlessHost _host;

    public LogInPanelTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        _host.Dispose();
        // MessageLogged is static, so a handler left on it would outlive this test and go on
        // collecting the messages of later ones.
        EngineLog.MessageLogged -= OnLog;
    }

    private void OnLog(LogLevel level, string text) => _log.Add(text);

    /// <summary>
    /// Gives a fresh copy of the template for each call, and stops with a clear message if the
    /// template cannot be loaded.
    /// </summary>
    private static LogInPanel Panel()
    {
        var template = Resources.Load<GameObject>("01. Gui/LogInPanel") ?? throw new InvalidOperationException("no login panel template");
        return EngineObject.Instantiate(template).GetComponent<LogInPanel>()!;
    }

    // number, space, special, korean, text, min, max → result, message (null: none)
    public static TheoryData<bool, bool, bool, bool, string, int, int, bool, string?> Cases => new()
    {
        { true, true, true, true, "abc", 4, 10, false, LogInPanel.TooShortOrLongText },    // too short whatever the flags
        { true, true, true, true, "abc", 3, 3, true, null },                               // both bounds included
        { true, true, true, true, "abcdefghijk", 1, 10, false, LogInPanel.TooShortOrLongText },
        { true, false, true, true, "ab c", 1, 10, false, LogInPanel.HasBlankText },
        { true, false, true, true, "ab\tc", 1, 10, false, LogInPanel.HasBlankText },
        { true, true, false, true, "ab c", 1, 10, true, null },                            // a blank is not special
        { false, true, true, true, "ab7", 1, 10, false, LogInPanel.HasDigitText },
        { false, true, false, true, "abc!", 1, 10, false, LogInPanel.HasSpecialText },      // special before digits
        { false, true, false, true, "ab!7", 1, 10, false, LogInPanel.HasSpecialText },
        { false, true, false, true, "ab٣", 1, 10, true, null },                             // a non-ASCII digit passes both
        { true, true, true, false, "하늘ab", 1, 10, false, LogInPanel.HasKoreanText },
        { true, true, true, true, "하늘ab", 1, 10, true, null },
        { true, true, true, false, "漢字", 1, 10, false, LogInPanel.HasKoreanText },         // other letters without case too
        { true, true, true, false, "Ab1", 1, 10, true, null },
    };

    /// <summary>
    /// The four flags are permissions: true lets that kind of character through. "ab!7" with digits
    /// and special characters both forbidden breaks two rules, yet only the special-character
    /// message may appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void CheckString_stops_at_the_first_rule_broken_and_logs_its_message(bool number, bool space, bool special, bool korean,
        string text, int min, int max, bool expected, string? message)
    {
        Assert.Equal(expected, LogInPanel.CheckString(number, space, special, korean, text, min, max));
        // The log is checked along with the result: an accepted text logs nothing, and a refused
        // one logs exactly one message, so the check has to stop at the first broken rule.
        if (message is null) Assert.Empty(_log);
        else Assert.Equal([message], _log);
    }

    /// <summary>
    /// The underscore counts as special, so a test built on the regex class \w, which accepts it,
    /// would fail here. Control characters and symbols count too, while Hangul letters do not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("가나 다 abc 123", false)]
    [InlineData("a.b", true)]
    [InlineData("a_b", true)]
    [InlineData("a\u0001", true)]
    [InlineData("♥", true)]
    public void Special_characters_are_whatever_is_no_letter_digit_or_blank(string text, bool special)
        => Assert.Equal(special, LogInPanel.ContainsSpecialCharacter(text));

    [Fact]
    public void The_eye_does_nothing_on_an_empty_password_and_then_shows_and_masks_it_in_turn()
    {
        var panel = Panel();
        var field = panel.passwordInput!;
        Assert.Equal(InputContentType.Password, field.ContentType);

        panel.viewPassword!.Press();
        Assert.Equal(InputContentType.Password, field.ContentType);
        Assert.False(panel.isViewPW);

        field.Text = "nest42";
        Assert.Equal("******", field.DisplayText);
        panel.viewPassword.Press();
        Assert.Equal("nest42", field.DisplayText);
        // DisplayText is what the field means to show and TextComponent holds what is drawn;
        // checking both catches a toggle that does not refresh the label.
        Assert.Equal("nest42", field.TextComponent!.Text);
        // The icon stands for what the next press will do: while the password is readable it is
        // the hide sprite.
        Assert.Equal(panel.hidePasswordSprite, panel.viewPasswordIcon!.Sprite);
        panel.viewPassword.Press();
        Assert.Equal("******", field.TextComponent.Text);
        Assert.Equal(panel.showPasswordSprite, panel.viewPasswordIcon.Sprite);
    }

    [Fact]
    public void Each_showing_empties_the_fields_and_an_error_stays_with_the_latest_message()
    {
        var panel = Panel();
        // The template starts with the error hidden, so its being active later is the work of
        // ErrorPopup.
        Assert.False(panel.errorObject!.ActiveSelf);
        panel.idInput!.Text = "pupil";
        panel.passwordInput!.Text = "secret";
        panel.ErrorPopup("아이디 또는 비밀번호가 틀렸습니다.");
        panel.ErrorPopup("다시 해 보세요.");
        Assert.True(panel.errorObject.ActiveSelf);
        Assert.Equal("다시 해 보세요.", panel.errorText!.Text);

        // Switching the object off and on is what counts as a new showing: it clears both inputs
        // but leaves the error up.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        Assert.Equal(("", ""), (panel.idInput.Text, panel.passwordInput.Text));
        Assert.True(panel.errorObject.ActiveSelf);
    }

    [Fact]
    public void A_second_press_of_login_while_the_first_is_under_way_sends_nothing()
    {
        // The pause of 30 s before a retry keeps the first login under way even if the connection
        // fails at once, so the later presses meet a login in progress.
        NetworkManager.Configure(new NetworkSettings { ServerUrl = "http://127.0.0.1:9", RetryFirstPause = TimeSpan.FromSeconds(30) });
        var panel = Panel();
        panel.loginButton!.Press();
        Assert.True(NetworkManager.isLoginning);
        // A login or guest sign-in that got through would start another coroutine, so an unchanged
        // count shows that both presses were ignored.
        int routines = _host.World.Routines.Count;
        panel.loginButton.Press();
        panel.guestButton!.Press();
        Assert.Equal(routines, _host.World.Routines.Count);
    }

    [Fact]
    public void The_panel_tells_a_guest_that_a_guest_s_progress_is_not_kept()
    {
        var panel = Panel();
        // Only labels active in the hierarchy count, since a notice on a hidden object would not
        // reach the pupil.
        var notice = panel.GetComponentsInChildren<Label>().Where(l => l.GameObject.ActiveInHierarchy && l.Text.Contains("손님")).ToList();
        Assert.Contains(notice, l => l.Text.Contains("저장되지 않아요"));
    }

    [Theory]
    [InlineData(100_000, false)] // one word of 100,000 characters
    [InlineData(3_000, true)]    // many short words
    [InlineData(30, false)]
    public void A_long_error_is_clipped_to_the_error_area_with_an_ellipsis(int length, bool words)
    {
        var panel = Panel();
        _host.Step();
        // Each word has four characters plus a space, hence the division by 5: a length of 3,000
        // gives 600 words.
        string error = words ? string.Join(" ", Enumerable.Repeat("서버오류", length / 5)) : new string('가', length);
        panel.ErrorPopup(error);
        var label = panel.errorText!;
        Assert.True(panel.errorObject!.ActiveSelf);
        // The text must be shortened before the label lays it out. The label itself then has
        // nothing to cut, and the ellipsis is part of its Text.
        Assert.False(label.IsTruncated, "lines run past the error area");
        var lines = label.GetLines();
        Assert.InRange(lines.Length, 1, 2);
        var area = RectTransform.Of(label.GameObject).Rect;
        Assert.True(lines.Length * label.FontSize * 1.2f <= area.Height + 1, "the lines are taller than the area");
        // Spaces are taken out on both sides because wrapping can drop them at line ends, which
        // would otherwise look like clipped text.
        bool clipped = string.Concat(lines).Replace(" ", "").Length < error.Replace(" ", "").Length;
        Assert.Equal(clipped, label.Text.EndsWith('…'));
        // 60 only separates the cases: 30 characters must fit whole, while 3,000 and 100,000 must
        // be clipped.
        Assert.Equal(length > 60, clipped);
    }
}
