/*
 * Checks the common window base: timed button locks, button groups, focus reports, list items and,
 * at the end, the manager's screen fade. The constructor builds a window with buttons A and B in
 * one row and C in another, and Interactable turns the state of the buttons into a short string to
 * compare. Locks and fades are driven by stepping frames of 0.1 s. The list tests reuse the rows
 * as list parents, so the buttons in them also serve as children that are not list items.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>A list item of a test list.</summary>
public sealed class StageItem : VListItem_base
{
    /// <summary>
    /// Marks each item so that the tests can check their order and choose which ones to remove.
    /// </summary>
    public int Stage;
}

/// <summary>A window built in code on the base canvas: two rows of buttons over a pressable background.</summary>
[Collection("framework")]
public sealed class VWindow_baseTests : IDisposable
{
    /// <summary>
    /// The expected figures below rest on this frame length. Three frames are 0.3 s of a lock, and
    /// one frame is a third of the 0.3 s fade.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly WindowFixture _f = new(Frame);
    private readonly VWindow_base _window;
    /// <summary>
    /// Filled in the order A, B, C, and the expected strings rely on the buttons being listed in
    /// that order.
    /// </summary>
    private readonly Dictionary<string, Button> _buttons = new();

    public VWindow_baseTests()
    {
        var go = new GameObject("Window");
        go.Transform.SetParent(_f.Canvas.Transform, false);
        RectTransform.Of(go).SizeDelta = new Vector2(800, 600);
        go.AddComponent<Image>();
        _window = go.AddComponent<VWindow_base>();
        // The rows are 100 high and centred 150 above and below the middle. This leaves a band of
        // 200 between them where a press reaches the background and no button.
        AddRow("Row1", 150, "A", "B");
        AddRow("Row2", -150, "C");
    }

    private void AddRow(string name, float y, params string[] buttons)
    {
        var row = new GameObject(name);
        row.Transform.SetParent(_window.Transform, false);
        var rowRect = RectTransform.Of(row);
        rowRect.SizeDelta = new Vector2(800, 100);
        rowRect.AnchoredPosition = new Vector2(0, y);
        float x = -200;
        foreach (var b in buttons)
        {
            var go = new GameObject(b);
            go.Transform.SetParent(row.Transform, false);
            var rect = RectTransform.Of(go);
            rect.SizeDelta = new Vector2(150, 80);
            rect.AnchoredPosition = new Vector2(x, 0);
            // Buttons are 150 wide and placed 200 apart, which leaves a gap of 50, so a click on
            // the centre of one cannot touch its neighbour.
            x += 200;
            go.AddComponent<Image>();
            _buttons[b] = go.AddComponent<Button>();
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Lists the names of the buttons that can be pressed, separated by spaces. It gives an empty
    /// string while all of them are locked.
    /// </summary>
    private string Interactable() => string.Join(' ', _buttons.Where(b => b.Value.Interactable).Select(b => b.Key));

    [Fact]
    public void A_lock_that_runs_out_frees_the_buttons_and_reports_the_timeout()
    {
        int timedOut = 0;
        long id = _window.ButtonLock(0.5f, () => timedOut++);
        Assert.Equal("", Interactable());

        // Only 0.3 s of the 0.5 s have passed, so the lock must still hold. The next step brings
        // the total to 0.8 s, well past its end.
        _f.Host.Step(3);
        Assert.Equal("", Interactable());
        Assert.True(_window.IsLocked(id));
        _f.Host.StepSeconds(0.5f);

        Assert.Equal("A B C", Interactable());
        Assert.Equal(1, timedOut);
        // The result tells whether the lock had already ended. It is true here after the timeout,
        // and false when the unlock comes in time.
        Assert.True(_window.ButtonUnlock(id));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("hidden and shown again")]
    public void A_lock_ends_when_its_time_is_up_whatever_happened_to_the_window(string meanwhile)
    {
        int timedOut = 0;
        long id = _window.ButtonLock(0.5f, () => timedOut++);
        _f.Host.Step();
        // The window is hidden after 0.1 s of the lock. Its time has to go on regardless, so the
        // 0.8 s run in total are enough to end it in both cases.
        _window.GameObject.SetActive(false);
        _f.Host.Step();
        if (meanwhile.EndsWith("again", StringComparison.Ordinal)) _window.GameObject.SetActive(true);
        _f.Host.StepSeconds(0.6f);

        Assert.False(_window.IsLocked(id));
        Assert.Equal(1, timedOut);
        // Showing the window again must find the buttons free and not bring the old lock back. In
        // the second case it is already showing, so this changes nothing.
        _window.GameObject.SetActive(true);
        Assert.Equal("A B C", Interactable());
    }

    [Theory]
    [InlineData(true, "A B C")]
    [InlineData(false, "")]
    public void Unlocking_in_time_stops_the_lock_before_it_fires(bool enable, string afterUnlock)
    {
        int timedOut = 0;
        long id = _window.ButtonLock(() => timedOut++);
        _f.Host.Step(2);

        // The second argument decides whether the buttons are freed. With false the lock ends but
        // they stay disabled, and nothing later in the test turns them on.
        Assert.False(_window.ButtonUnlock(id, enable));
        Assert.Equal(afterUnlock, Interactable());
        // A long run of frames gives the timeout every chance to fire. It must not, since the lock
        // was ended in time.
        _f.Host.StepSeconds(11);

        Assert.Equal(0, timedOut);
        Assert.Equal(afterUnlock, Interactable());
        Assert.True(_window.ButtonUnlock(id));
    }

    [Fact]
    public void The_pressed_buttons_group_is_the_row_it_sits_in()
    {
        // The click leaves A selected, and the group is then found from the selected object: its
        // row holds A and B, so only C stays usable.
        _f.Click(_buttons["A"].GameObject);
        Assert.Same(_buttons["A"].GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        _window.DisableGroupButton();
        Assert.Equal("C", Interactable());

        _window.EnableGroupButton();
        Assert.Equal("A B C", Interactable());
        // A second call finds no disabled group and must leave the buttons as they are.
        _window.EnableGroupButton();
        Assert.Equal("A B C", Interactable());
    }

    [Fact]
    public void Without_a_selected_object_no_group_is_disabled()
    {
        EventSystem.Current?.SetSelectedGameObject(null);
        _window.DisableGroupButton();
        Assert.Equal("A B C", Interactable());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_press_on_the_window_reports_it_as_focused_when_it_asks_to(bool usingFocus, bool reported)
    {
        VWindow_base? focused = null;
        VWindow_base.OnFocusWindow = w => focused = w;
        // The callback is set in both cases, so this flag alone decides whether a press is
        // reported.
        _window.UsingFocusWindow = usingFocus;

        _f.Host.Click(new Vector2(960, 540)); // the background, between the rows

        Assert.Equal(reported, focused == _window);
    }

    [Fact]
    public void Toggling_gives_the_new_state_for_the_window_and_the_old_one_for_an_object()
    {
        _window.GameObject.SetActive(false);
        Assert.True(_window.ToggleOpenClose());
        Assert.True(_window.GameObject.ActiveSelf);

        var hidden = _buttons["C"].GameObject;
        hidden.SetActive(false);
        // The two overloads answer differently. The window form returned true for the state after
        // the toggle, while this one returns false for the state before it, although the object is
        // now active.
        Assert.False(_window.ToggleOpenClose(hidden));
        Assert.True(hidden.ActiveSelf);
    }

    [Fact]
    public void Close_hides_the_window_through_the_manager_and_Open_shows_it()
    {
        _window.Close();
        Assert.False(_window.GameObject.ActiveSelf);
        _f.Host.Step();
        Assert.True(EngineObject.IsAlive(_window));

        _window.Open();
        // Only x and y reach the anchored position. The depth of 9 has no place in it.
        _window.SetPosition(new Vector3(25, -35, 9));
        Assert.True(_window.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(25, -35), _window.RectTransform!.AnchoredPosition);
    }

    // ---- list items ----

    private GameObject ItemTemplate()
    {
        var template = new GameObject("StageItem");
        template.SetActive(false);
        template.Transform.LocalPosition = new Vector3(40, 40, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        template.AddComponent<StageItem>();
        return template;
    }

    [Fact]
    public void Clearing_and_adding_in_one_frame_leaves_exactly_the_new_items()
    {
        var list = _buttons["A"].Transform.Parent!; // Row1 holds A and B
        var template = ItemTemplate();

        VWindow_base.ClearListItem(list);
        // ToArray makes the items here and once. Without it, each later use of the query would run
        // the selection again and add three more items.
        var items = Enumerable.Range(1, 3).Select(i =>
        {
            var item = VWindow_base.AddListItem<StageItem>(template, list)!;
            item.Stage = i;
            return item;
        }).ToArray();

        // Checked before the frame ends, when the cleared buttons may not be gone yet. The list
        // must already give just the new items, and the check after the step shows that clearing
        // did not take them along.
        Assert.Equal(items, VWindow_base.GetListItems<StageItem>(list));
        _f.Host.Step();
        Assert.Equal(items, VWindow_base.GetListItems<StageItem>(list));
        Assert.Equal(3, list.ChildCount);
        Assert.All(items, i => Assert.True(i.GameObject.ActiveInHierarchy));
        Assert.All(items, i => Assert.Equal(Vector3.Zero, i.Transform.LocalPosition));
        Assert.All(items, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        Assert.False(EngineObject.IsAlive(_buttons["A"]));
    }

    [Fact]
    public void Items_added_without_reset_stay_where_they_were_made_at_the_origin()
    {
        var list = _buttons["C"].Transform.Parent!;
        var item = VWindow_base.AddListItem<StageItem>(ItemTemplate(), list, resetTM: false)!;

        Assert.Same(list, item.Transform.Parent);
        // Without the reset the item keeps its place in the world, the origin, and not the
        // template's offset of 40. The row lies elsewhere, so the position relative to it cannot
        // be zero.
        Assert.Equal(Vector3.Zero, item.Transform.Position);
        Assert.NotEqual(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void Listing_skips_children_without_the_item_and_removal_picks_by_predicate_last_first()
    {
        var list = _buttons["C"].Transform.Parent!; // C is a button, not an item
        var template = ItemTemplate();
        for (int i = 1; i <= 4; i++) VWindow_base.AddListItem<StageItem>(template, list)!.Stage = i;

        Assert.Equal([1, 2, 3, 4], VWindow_base.GetListItems<StageItem>(list).Select(i => i.Stage));

        // The predicate picks stages 2 and 4. C has no StageItem and therefore has to survive,
        // whatever the predicate says.
        VWindow_base.RemoveListItem<StageItem>(list, i => i.Stage % 2 == 0);
        _f.Host.Step();

        Assert.Equal([1, 3], VWindow_base.GetListItems<StageItem>(list).Select(i => i.Stage));
        Assert.True(EngineObject.IsAlive(_buttons["C"]));
    }

    [Fact]
    public void A_template_without_the_item_is_reported_and_adds_nothing()
    {
        var list = _buttons["C"].Transform.Parent!;
        using var log = new LogCapture();

        Assert.Null(VWindow_base.AddListItem<StageItem>(new GameObject("NotAnItem"), list));

        // The one child is button C. The rejected object must not be left behind in the list, not
        // even until the end of the frame.
        Assert.Equal(1, list.ChildCount);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NotAnItem"));
    }

    // ---- the manager's fade ----

    [Fact]
    public void A_fade_covers_the_screen_calls_next_and_uncovers_it()
    {
        var fade = new GameObject("Fade");
        fade.Transform.SetParent(_f.Canvas.Transform, false);
        var image = fade.AddComponent<Image>();
        fade.SetActive(false);
        // The image is assigned by the field's name as text, so renaming that field breaks this
        // test only when it runs.
        EditorSetup.Set(_f.Manager, "fade_image", image);
        var alphas = new List<float>();
        bool called = false;

        _f.Manager.FadeOutIn(0.3f, () => called = true);
        // The alpha is noted before each step, so the list starts with the value at the call. The
        // limit of 20 entries ends the loop if the action is never called.
        while (!called && alphas.Count < 20)
        {
            alphas.Add(image.Color.A);
            _f.Host.Step();
        }

        // Opaque in steps of frame time over duration, and only then the next step.
        Assert.True(called);
        // Each frame adds 0.1 / 0.3, a third. Distinct drops repeated values, so it does not
        // matter for how many frames the image stays opaque before the action is called.
        Assert.Equal([0f, 0.333f, 0.667f, 1f], alphas.Select(a => MathF.Round(a, 3)).Distinct());
        Assert.True(fade.ActiveSelf);
        Assert.True(_f.Host.StepUntil(() => !fade.ActiveSelf, 40));
        // The image may be hidden with up to one step of a third left, so the check allows for
        // that instead of asking for exactly zero.
        Assert.True(image.Color.A < 0.34f);
    }

    [Fact]
    public void A_fade_without_duration_calls_next_at_once_and_shows_nothing()
    {
        var fade = new GameObject("Fade").AddComponent<Image>();
        fade.GameObject.SetActive(false);
        EditorSetup.Set(_f.Manager, "fade_image", fade);
        bool called = false;

        // With a duration of zero there are no steps to spread over time, so the action has to be
        // called without the image being left on the screen.
        _f.Manager.FadeOutIn(0, () => called = true);
        _f.Host.Step();

        Assert.True(called);
        Assert.False(fade.GameObject.ActiveSelf);
    }
}
