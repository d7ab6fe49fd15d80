/*
 * Tests the message popup: which request it keeps, how long its stored actions live, and how its
 * single instance is chosen. Most tests instantiate the GUI template and drive PopupOpen, the two
 * button methods and ClosePopup, noting in a list which actions ran. The last one takes Instance
 * with no popup in the scene. The run state is reset before each test, as the instance is shared
 * through a static property.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.login;

/// <summary>The message popup from its template: what a request while it shows keeps, and its one instance.</summary>
[Collection("nestling")]
public sealed class PopupManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _log = new();

    public PopupManagerTests()
    {
        NeStartup.ResetRunState();
        _host = new HeadlessHost(1f / 60f);
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.MessageLogged -= OnLog;
    }

    private void OnLog(LogLevel level, string text) => _log.Add($"[{level}] {text}");

    private static PopupManager FromTemplate()
    {
        var template = Resources.Load<GameObject>("01. Gui/PopupManager") ?? throw new InvalidOperationException("no popup template");
        return EngineObject.Instantiate(template).GetComponent<PopupManager>()!;
    }

    [Fact]
    public void The_popup_starts_hidden_and_a_request_while_it_shows_changes_nothing()
    {
        var popup = FromTemplate();
        Assert.Same(popup, PopupManager.Instance);
        Assert.False(popup.popupBox!.ActiveSelf);

        var calls = new List<string>();
        popup.PopupOpen(true, "첫 번째", () => calls.Add("confirm 1"), () => calls.Add("cancel 1"));
        // The second request differs in message, cancel button and actions, so the checks below
        // would reveal any part of it that got through.
        popup.PopupOpen(false, "두 번째", () => calls.Add("confirm 2"), () => calls.Add("cancel 2"));
        Assert.True(popup.popupBox.ActiveSelf);
        Assert.Equal("첫 번째", popup.message!.Text);
        Assert.True(popup.cancelButton!.ActiveSelf);

        // the template's buttons call the stored actions
        popup.popupBox.Transform.Find("Panel/Confirm")!.GameObject.GetComponent<Button>()!.Press();
        popup.cancelButton.GetComponent<Button>()!.Press();
        Assert.Equal(["confirm 1", "cancel 1"], calls);
    }

    [Fact]
    public void An_action_not_given_keeps_the_one_before_until_the_popup_is_closed()
    {
        var popup = FromTemplate();
        var calls = new List<string>();
        popup.PopupOpen(true, "a", () => calls.Add("confirm a"), () => calls.Add("cancel a"));
        popup.popupBox!.SetActive(false); // hidden without ClosePopup
        // The box is hidden, so this request is accepted. It gives no cancel action, and the one
        // from "a" therefore stays stored and runs on CancelButton even though the cancel button
        // is hidden.
        popup.PopupOpen(false, "b", () => calls.Add("confirm b"));
        Assert.False(popup.cancelButton!.ActiveSelf);
        popup.ConfirmButton();
        popup.CancelButton();
        Assert.Equal(["confirm b", "cancel a"], calls);

        // Closing drops both actions, unlike hiding the box, so the two calls after it add nothing
        // and the count stays 2.
        popup.ClosePopup();
        Assert.False(popup.popupBox.ActiveSelf);
        popup.ConfirmButton();
        popup.CancelButton();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_second_popup_object_removes_itself_and_the_first_stays()
    {
        var first = FromTemplate();
        var second = FromTemplate();
        // The extra object is checked after a frame has run, by which time its removal must have
        // taken effect.
        _host.Step();
        Assert.True(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, PopupManager.Instance);
    }

    [Fact]
    public void A_popup_made_from_nothing_writes_the_message_to_the_log_instead_of_failing()
    {
        // With no popup in the scene the getter creates one that has no box or label, so PopupOpen
        // has the error log as its one way to deliver the message.
        var made = PopupManager.Instance;
        Assert.Equal("PopupManager", made.Name);
        made.PopupOpen(false, "종료시간이 되어 게임이 종료됩니다.", () => { });
        Assert.Contains(_log, l => l.StartsWith("[Error]") && l.Contains("종료시간이 되어 게임이 종료됩니다."));
    }
}
