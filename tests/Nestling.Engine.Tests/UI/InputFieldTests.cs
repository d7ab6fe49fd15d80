/*
 * Drives a text field through simulated clicks, typed text and key presses, and checks its text,
 * caret, shown label, focus and events. Field builds the tree and must run first in a test, since
 * it fills the fields that the others read; Focus then clicks the field so that typing reaches it.
 * The listeners write into one list, _events, so the order between change, end and submit events
 * can be compared as well as their content.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Null until Field has run; the null-forgiving initialisers only quiet the compiler.
    /// </summary>
    private InputField _field = null!;
    private Label _text = null!, _placeholder = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A limit of 0 means no limit. The listeners are attached after type and limit are set, so
    /// _events records only what the test itself causes.
    /// </summary>
    private InputField Field(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var canvas = UiFixture.Canvas();
        _field = UiFixture.Add<InputField>(canvas, "Field", size: new Vector2(400, 60));
        _field.GameObject.AddComponent<Image>();
        _text = UiFixture.Add<Label>(_field, "Text", size: new Vector2(380, 50));
        _placeholder = UiFixture.Add<Label>(_field, "Placeholder", size: new Vector2(380, 50));
        _placeholder.Text = "아이디를 입력하세요";
        _field.TextComponent = _text;
        _field.Placeholder = _placeholder;
        _field.ContentType = type;
        _field.CharacterLimit = limit;
        _field.OnValueChanged.AddListener(t => _events.Add($"changed:{t}"));
        _field.OnEndEdit.AddListener(t => _events.Add($"end:{t}"));
        _field.OnSubmit.AddListener(t => _events.Add($"submit:{t}"));
        // A frame has to pass before the first click, so that the rectangles are laid out when the
        // pointer is tested against them.
        _host.Step();
        return _field;
    }

    /// <summary>
    /// The field sits at the centre of the screen, so this hits it. Focusing a field that already
    /// has text leaves the caret at its end: later tests type on after "kim".
    /// </summary>
    private void Focus() => _host.Click(UiFixture.Screen(0, 0));

    /// <summary>
    /// Text typed before the focus is dropped, not kept for later. Each TypeText call raises one
    /// change event with the whole new text, however many characters it adds.
    /// </summary>
    [Fact]
    public void A_click_focuses_and_typed_hangul_is_appended()
    {
        Field();
        Assert.True(_placeholder.Enabled);
        _host.TypeText("무시");  // not focused yet
        Assert.Equal("", _field.Text);

        Focus();
        Assert.True(_field.IsFocused);
        Assert.Same(_field.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        _host.TypeText("안녕");
        _host.TypeText("하세요");
        Assert.Equal("안녕하세요", _field.Text);
        Assert.Equal("안녕하세요", _text.Text);
        Assert.False(_placeholder.Enabled);
        Assert.Equal(["changed:안녕", "changed:안녕하세요"], _events);
    }

    /// <summary>
    /// The limit counts UTF-16 units, and an emoji takes two: with a limit of 3 the second one
    /// would need a fourth unit, so it is left out whole instead of being split. The password mask
    /// counts characters, so that emoji shows a single star. Tabs, line breaks and other control
    /// characters are dropped.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "abc한글", "abc한글", "abc한글")]
    [InlineData(InputContentType.Password, 0, "pw한글1", "pw한글1", "*****")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd", "abcd")]
    [InlineData(InputContentType.Password, 3, "가나다라", "가나다", "***")]
    [InlineData(InputContentType.Standard, 0, "a\tb\u0001c\r\n", "abc", "abc")]
    [InlineData(InputContentType.Standard, 2, "😀x", "😀", "😀")]
    [InlineData(InputContentType.Password, 3, "😀😀", "😀", "*")]
    public void Typing_respects_the_limit_and_passwords_show_one_mask_per_character(InputContentType type, int limit,
        string typed, string expectedText, string expectedShown)
    {
        Field(type, limit);
        Focus();
        _host.TypeText(typed);
        Assert.Equal(expectedText, _field.Text);
        Assert.Equal(expectedShown, _text.Text);
    }

    /// <summary>
    /// No step lies between a switch and its check, so setting ContentType must refresh the label
    /// itself. Only the label changes; Text keeps the real characters.
    /// </summary>
    [Fact]
    public void Switching_to_password_masks_the_shown_text_at_once()
    {
        Field(InputContentType.Password);
        Focus();
        _host.TypeText("비밀pw");
        Assert.Equal("****", _text.Text);
        _field.ContentType = InputContentType.Standard;
        Assert.Equal("비밀pw", _text.Text);
        _field.ContentType = InputContentType.Password;
        Assert.Equal("****", _text.Text);
        Assert.Equal("비밀pw", _field.Text);
    }

    /// <summary>
    /// The caret goes from 4 to 2, and Backspace removes the b before it, leaving it at 1. Home and
    /// Delete then remove the a after it.
    /// </summary>
    [Fact]
    public void Editing_keys_move_the_caret_and_delete_around_it()
    {
        Field();
        Focus();
        _host.TypeText("abcd");
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Left);
        _host.PressKey(Key.Backspace);
        Assert.Equal("acd", _field.Text);
        Assert.Equal(1, _field.CaretPosition);
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Delete);
        Assert.Equal("cd", _field.Text);
        _host.TypeText("x");
        Assert.Equal("xcd", _field.Text);
        _host.PressKey(Key.End);
        // The caret is already at the end, so Right must leave it there; the next character is
        // appended.
        _host.PressKey(Key.Right);
        _host.TypeText("가");
        Assert.Equal("xcd가", _field.Text);
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Backspace);
        Assert.Equal("xc", _field.Text);
    }

    /// <summary>
    /// The first deletion comes with the press itself. Repeating has to start later than 0.4 and no
    /// later than about 0.7 seconds of holding; the test leaves the exact delay and rate open.
    /// </summary>
    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        Field();
        Focus();
        _host.TypeText("abcdefghij");
        _host.KeyDown(Key.Backspace);
        _host.Step();
        Assert.Equal("abcdefghi", _field.Text);
        _host.StepSeconds(0.4f);
        Assert.Equal("abcdefghi", _field.Text);
        _host.StepSeconds(0.3f);
        Assert.True(_field.Text.Length < 9, _field.Text);
        _host.KeyUp(Key.Backspace);
        _host.Step();
        // Read only after the step that sees the release, so a repeat in that frame cannot upset
        // the comparison.
        int left = _field.Text.Length;
        _host.StepSeconds(0.5f);
        Assert.Equal(left, _field.Text.Length);
    }

    /// <summary>
    /// Enter raises end before submit. Escape goes back to the text at the time of focus, which
    /// raises a change event of its own, then end, but no submit. A click elsewhere keeps the text
    /// and ends without submitting.
    /// </summary>
    [Fact]
    public void Enter_ends_and_submits_escape_restores_and_a_press_elsewhere_ends_the_edit()
    {
        Field();
        Focus();
        _host.TypeText("kim");
        _host.PressKey(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["changed:kim", "end:kim", "submit:kim"], _events);
        _host.TypeText("zzz");
        Assert.Equal("kim", _field.Text);

        _events.Clear();
        Focus();
        _host.TypeText("lee");
        _host.PressKey(Key.Escape);
        Assert.Equal("kim", _field.Text);
        Assert.Equal(["changed:kimlee", "changed:kim", "end:kim"], _events);

        _events.Clear();
        Focus();
        _host.TypeText("!");
        // 400 units above the centre is far outside the field, which is 60 high; nothing lies
        // there, so the selection is cleared as well.
        _host.Click(UiFixture.Screen(0, 400));
        Assert.False(_field.IsFocused);
        Assert.Null(EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal(["changed:kim!", "end:kim!"], _events);
    }

    [Fact]
    public void A_field_that_is_not_interactable_cannot_be_focused()
    {
        Field();
        _field.Interactable = false;
        Focus();
        _host.TypeText("abc");
        Assert.False(_field.IsFocused);
        Assert.Equal("", _field.Text);
    }
}
