/*
 * Checks that the message box shows the right text and buttons and passes its answer to the
 * callback of the showing that asked. Show asks the manager for a box and then waits for the
 * window to be found, and the tests press buttons or keys through the fixture. Answers are
 * collected in lists, so a missing, doubled or misdirected answer shows as a wrong list. The
 * manager reuses one box, which is why several tests show it twice.
 */
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>The message box from its template in "01. Gui/", pressed with the scripted pointer.</summary>
[Collection("framework")]
public sealed class VWindow_MessageBoxTests : IDisposable
{
    private readonly WindowFixture _f = new();
    /// <summary>
    /// Collects the answers in order. The test class is created anew for each case, so the list
    /// starts out empty.
    /// </summary>
    private readonly List<eMessageBoxButton> _answers = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// ShowMessageBox gives no task to wait on here, so the box is fetched with FindWindowAsync,
    /// which completes once the window exists.
    /// </summary>
    private VWindow_MessageBox Show(eMessageBoxType type, string text, Action<eMessageBoxButton>? result = null)
    {
        _f.Manager.ShowMessageBox(type, text, result);
        return _f.Await(_f.Manager.FindWindowAsync<VWindow_MessageBox>());
    }

    /// <summary>
    /// The path follows the object names in the template. Renaming the panel or a button there
    /// makes the lookup fail.
    /// </summary>
    private static GameObject Button(VWindow_MessageBox box, string name) => box.Transform.Find("Panel/Buttons/" + name)!.GameObject;

    [Theory]
    [InlineData(eMessageBoxType.OK, "Button_OK", eMessageBoxButton.OK)]
    [InlineData(eMessageBoxType.YESNO, "Button_Yes", eMessageBoxButton.YES)]
    [InlineData(eMessageBoxType.YESNO, "Button_No", eMessageBoxButton.NO)]
    public void Pressing_a_button_closes_the_box_and_answers_through_CloseWindow(eMessageBoxType type, string button, eMessageBoxButton answer)
    {
        var box = Show(type, "저장할까요?", _answers.Add);
        _f.Host.Step();
        Assert.True(box.GameObject.ActiveInHierarchy);
        Assert.Equal("저장할까요?", box.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("저장할까요?", box.Text);

        _f.Click(Button(box, button));

        Assert.False(box.GameObject.ActiveSelf);
        // The whole list is compared, so an answer given twice for one press would fail as well.
        Assert.Equal([answer], _answers);
    }

    /// <summary>
    /// Escape picks the only answer of an OK box and NO on a YESNO box. Enter alone gives YES, but
    /// two Tabs first move the choice to the No button. A box of type None ignores both keys and
    /// stays open.
    /// </summary>
    [Theory]
    [InlineData(eMessageBoxType.OK, "Enter", eMessageBoxButton.OK)]
    [InlineData(eMessageBoxType.OK, "Escape", eMessageBoxButton.OK)]
    [InlineData(eMessageBoxType.YESNO, "Enter", eMessageBoxButton.YES)]
    [InlineData(eMessageBoxType.YESNO, "Tab Tab Enter", eMessageBoxButton.NO)]
    [InlineData(eMessageBoxType.YESNO, "Escape", eMessageBoxButton.NO)]
    [InlineData(eMessageBoxType.None, "Enter Escape", null)]
    public void The_keys_answer_the_box(eMessageBoxType type, string keys, eMessageBoxButton? answer)
    {
        var box = Show(type, "저장할까요?", _answers.Add);
        _f.Host.Step();
        Assert.True(VWindowManager.IsMessageBoxShown);

        // The keys are separated by spaces and pressed one after the other, so "Tab Tab Enter" is
        // three presses. Each part must be a name of the Key enum.
        foreach (var key in keys.Split(' ')) _f.Host.PressKey(Enum.Parse<Key>(key));

        // A case without an answer expects the box to be still showing and the list to be empty.
        // The other cases expect a hidden box and exactly one answer.
        Assert.Equal(answer is null, box.GameObject.ActiveSelf);
        Assert.Equal(answer is { } a ? [a] : [], _answers);
    }

    [Theory]
    [InlineData(eMessageBoxType.None, false, false)]
    [InlineData(eMessageBoxType.OK, true, false)]
    [InlineData(eMessageBoxType.YESNO, false, true)]
    public void The_type_decides_which_buttons_show(eMessageBoxType type, bool ok, bool yesNo)
    {
        var box = Show(type, "안내");

        Assert.Equal(type, box.Type);
        Assert.Equal(ok, Button(box, "Button_OK").ActiveSelf);
        Assert.Equal(yesNo, Button(box, "Button_Yes").ActiveSelf);
        Assert.Equal(yesNo, Button(box, "Button_No").ActiveSelf);
    }

    [Fact]
    public void A_box_without_buttons_closes_only_from_code()
    {
        _f.Manager.ShowErrorMessage("연결이 끊어졌습니다.", _answers.Add);
        var box = _f.Await(_f.Manager.FindWindowAsync<VWindow_MessageBox>());
        Assert.Equal(eMessageBoxType.None, box.Type);
        // A press on the panel itself must not close the box, as this type has no button for the
        // user to press.
        _f.Click(box.Transform.Find("Panel")!.GameObject);
        Assert.True(box.GameObject.ActiveSelf);

        // Closing from code takes the answer as an argument and passes it to the callback, just as
        // a button would.
        _f.Manager.CloseMessageBox(eMessageBoxButton.NO);

        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal([eMessageBoxButton.NO], _answers);
    }

    [Fact]
    public void The_box_is_loaded_once_and_an_answer_goes_only_to_the_showing_that_asked()
    {
        var first = Show(eMessageBoxType.OK, "하나", _answers.Add);
        _f.Click(Button(first, "Button_OK"));
        var later = new List<eMessageBoxButton>();

        // The same box is shown again with a new callback. The first list must still hold only its
        // OK afterwards, so the new callback replaces the old one and is not added to it.
        var second = Show(eMessageBoxType.YESNO, "둘", later.Add);
        _f.Host.Step();
        _f.Click(Button(second, "Button_No"));

        Assert.Same(first, second);
        Assert.Single(_f.Manager.Windows);
        Assert.Equal([eMessageBoxButton.OK], _answers);
        Assert.Equal([eMessageBoxButton.NO], later);
    }

    [Fact]
    public void Two_showings_in_one_frame_load_one_box_which_shows_the_latest_and_answers_only_it()
    {
        var later = new List<eMessageBoxButton>();
        _f.App.EnterMainThread();
        var first = _f.Manager.ShowMessageBoxAsync(eMessageBoxType.OK, "하나", _answers.Add);
        // The second showing is requested while the box is still loading for the first. Both tasks
        // give the same box, but it carries only the later text, type and callback.
        var second = _f.Manager.ShowMessageBoxAsync(eMessageBoxType.YESNO, "둘", later.Add);
        var box = _f.Await(second)!;
        Assert.Same(box, _f.Await(first));
        _f.Host.Step(3);

        Assert.Single(_f.Manager.Windows);
        Assert.Single(_f.App.World.FindObjectsOfType<VWindow_MessageBox>(includeInactive: true));
        Assert.Equal("둘", box.Text);
        _f.Click(Button(box, "Button_Yes"));
        Assert.False(box.GameObject.ActiveSelf);
        // The first showing was overtaken before anyone could answer it, so its callback is never
        // called, not even with a default answer.
        Assert.Empty(_answers);
        Assert.Equal([eMessageBoxButton.YES], later);
    }

    [Fact]
    public void The_static_open_forwards_to_the_window_manager()
    {
        VWindow_MessageBox.Open(eMessageBoxType.OK, "열기");
        var box = _f.Await(_f.Manager.FindWindowAsync<VWindow_MessageBox>());

        // The static call needs no reference to a manager, yet the box has to be the one that the
        // manager holds as its message box.
        Assert.Same(box, _f.Manager.MessageBox);
        Assert.Equal("열기", box.Text);
    }
}
