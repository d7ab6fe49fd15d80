/*
 * Drives the UI event system through a headless host and checks which objects it hits and which
 * pointer events it sends. A test builds canvases and boxes, feeds pointer input to the host and
 * calls Step so that a frame handles it; then it casts directly or compares the order of events.
 * The nested probe components write those events as "name.event" strings into one static list,
 * which the constructor empties before each test case. Positions are measured from the middle of
 * the canvas, and UiFixture.Screen turns them into screen points.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// Static because the nested probes hold no reference to the test instance. xUnit creates a new
    /// instance for each case and runs the cases of one collection one after another, so clearing
    /// the list in the constructor keeps their entries apart.
    /// </summary>
    private static readonly List<string> Log = new();
    private readonly HeadlessHost _host = new();

    public EventSystemTests() => Log.Clear();
    public void Dispose() => _host.Dispose();

    private sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}.down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}.up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.click");
        public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}.enter");
        public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}.exit");
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Records where the button went down, not where the pointer is when the drag begins, so
        /// the drag test can tell the two apart.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}.begin@{e.PressPosition.X}");
        public void OnDrag(PointerEventData e) => Log.Add($"{Name}.drag");
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}.end");
    }

    private sealed class DropProbe : Component, IDropHandler
    {
        /// <summary>
        /// The name after the colon shows that the drop target is told which object was dragged
        /// onto it; with no dragged object it would stay empty.
        /// </summary>
        public void OnDrop(PointerEventData e) => Log.Add($"{Name}.drop:{e.PointerDrag?.Name}");
    }

    private static Image Box(Component parent, string name, float x, float y, float size)
        => UiFixture.Add<Image>(parent, name, new Vector2(x, y), new Vector2(size, size));

    /// <summary>
    /// Casts afresh at the given point, independent of the pointer's own position, and returns the
    /// hits with the topmost first. It needs a live host, since EventSystem.Current must not be
    /// null.
    /// </summary>
    private List<RaycastResult> HitsAt(Vector2 p)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(p, hits);
        return hits;
    }

    [Fact]
    public void Raycast_lists_the_topmost_first_by_canvas_order_then_drawing_order()
    {
        var high = UiFixture.Canvas("High", sortOrder: 5);
        var low = UiFixture.Canvas("Low", sortOrder: 0);
        Box(high, "Top", 0, 0, 50);
        var panel = Box(low, "Panel", 0, 0, 400);
        var first = Box(panel, "First", 0, 0, 100);
        // Centred at 20, Second spans x -30..70 and its child Icon x 10..30, so the point x = 15
        // used below lies on both as well as on First (-50..50) and Top (-25..25).
        var second = Box(panel, "Second", 20, 0, 100);
        Box(second, "Icon", 0, 0, 20);
        var label = UiFixture.Add<Label>(panel, "Caption", size: new Vector2(400, 400));
        // The caption covers the whole panel and is its last child, so it would be hit before Icon
        // if it were still a raycast target.
        label.RaycastTarget = false;
        _host.Step();

        var p = UiFixture.Screen(15, 0);
        Assert.Equal(["Top", "Icon", "Second", "First", "Panel"], UiFixture.Names(HitsAt(p)));

        // No Step follows these changes: the cast has to see a new group, a deactivated object and
        // a new sibling order at once.
        high.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        first.GameObject.SetActive(false);
        Assert.Equal(["Icon", "Second", "Panel"], UiFixture.Names(HitsAt(p)));

        // drawing order follows sibling order: moved first, Second is now under First
        second.Transform.SetAsFirstSibling();
        first.GameObject.SetActive(true);
        Assert.Equal(["First", "Icon", "Second", "Panel"], UiFixture.Names(HitsAt(p)));
    }

    /// <summary>
    /// The label on top takes the hit but handles no click, so the click has to climb from Text to
    /// the Button that is its parent.
    /// </summary>
    [Fact]
    public void A_click_goes_to_the_nearest_handler_above_the_hit_object()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Add<Button>(canvas, "Button", size: new Vector2(200, 80));
        button.GameObject.AddComponent<Image>();
        UiFixture.Add<Label>(button, "Text", size: new Vector2(180, 60)).Text = "시작";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        Assert.Equal("Text", HitsAt(UiFixture.Screen(0, 0))[0].GameObject!.Name);
        _host.Click(UiFixture.Screen(0, 0));
        Assert.Equal(1, clicks);
        // The button reaches 100 x 40 from its centre and the text only 90 x 30, so (95, 35) hits
        // the button's own image.
        _host.Click(UiFixture.Screen(95, 35));   // on the button outside its text
        Assert.Equal(2, clicks);
        _host.Click(UiFixture.Screen(0, 100));   // beside the button
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Each row gives the scenario, whether the button gets the click, and the name of the topmost
    /// hit. The last two are separate because a button that is not interactable still takes the
    /// hit: the click is swallowed rather than passed on.
    /// </summary>
    [Theory]
    [InlineData("blocker", false, "Blocker")]
    [InlineData("blocker group does not block", true, "Button")]
    [InlineData("blocker inactive", true, "Button")]
    [InlineData("button group not interactable", false, "Button")]
    [InlineData("button not interactable", false, "Button")]
    [InlineData("blocker under a non-blocking group, itself in a group that ignores it", false, "Blocker")]
    public void Blockers_and_canvas_groups_decide_what_a_click_reaches(string scenario, bool clicked, string top)
    {
        var canvas = UiFixture.Canvas("Game");
        var holder = UiFixture.Rect(canvas, "Holder", size: new Vector2(300, 300));
        var button = UiFixture.Add<Button>(holder, "Button", size: new Vector2(200, 80));
        button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var overlay = UiFixture.Canvas("Overlay", sortOrder: 10);
        var layer = UiFixture.Stretch(overlay, "Layer");
        var blocker = UiFixture.Stretch(layer, "Blocker").GameObject.AddComponent<Image>();
        // Fully transparent, yet it still has to block: what can be hit does not depend on the
        // colour's alpha.
        blocker.Color = Color.Clear;

        // The plain "blocker" scenario matches no case and keeps the setup as built, with the
        // overlay covering the button.
        switch (scenario)
        {
            case "blocker group does not block": blocker.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "blocker inactive": blocker.GameObject.SetActive(false); break;
            case "button group not interactable":
                blocker.GameObject.SetActive(false);
                holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "button not interactable":
                blocker.GameObject.SetActive(false);
                button.Interactable = false;
                break;
            case "blocker under a non-blocking group, itself in a group that ignores it":
                layer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                var own = blocker.GameObject.AddComponent<CanvasGroup>();
                // Ignoring parent groups cancels the non-blocking setting inherited from Layer, so
                // the blocker's own group, left at its defaults, blocks again.
                own.IgnoreParentGroups = true;
                break;
        }
        _host.Step();

        Assert.Equal(top, HitsAt(UiFixture.Screen(0, 0))[0].GameObject!.Name);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject(UiFixture.Screen(0, 0)));
        _host.Click(UiFixture.Screen(0, 0));
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    /// <summary>
    /// The path lists the spots visited after the press, one character per frame, and the release
    /// happens at the last one. For "BA" the pointer goes to B, returns to A and is released there,
    /// which still counts as a click on A.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "A.down A.up A.click")]
    [InlineData("A", "B", "A.down A.up")]
    [InlineData("A", "-", "A.down A.up")]
    [InlineData("B", "B", "B.down B.up B.click")]
    [InlineData("A", "BA", "A.down A.up A.click")]   // out to B and back before the release
    public void A_click_needs_the_release_over_the_pressed_object(string press, string path, string expected)
    {
        var canvas = UiFixture.Canvas();
        // The boxes span 50 to each side of x = -200 and x = 200, so '-' at (0, 400) is over
        // neither.
        var spots = new Dictionary<char, Vector2> { ['A'] = UiFixture.Screen(-200, 0), ['B'] = UiFixture.Screen(200, 0), ['-'] = UiFixture.Screen(0, 400) };
        Box(canvas, "A", -200, 0, 100).GameObject.AddComponent<PointerProbe>();
        Box(canvas, "B", 200, 0, 100).GameObject.AddComponent<PointerProbe>();
        // The pointer arrives a frame before the press, so hovering and pressing are handled in
        // separate frames.
        _host.PointerMove(spots[press[0]]);
        _host.Step();
        _host.PointerDown(spots[press[0]]);
        _host.Step();
        foreach (var c in path)
        {
            _host.PointerMove(spots[c]);
            _host.Step();
        }
        _host.PointerUp(spots[path[^1]]);
        _host.Step();
        // Enter and exit entries are filtered out because they depend on the path; in what
        // remains, the up event goes to the pressed object even when the release is elsewhere.
        Assert.Equal(expected, string.Join(" ", Log.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit"))));
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_with_a_drop_on_the_target()
    {
        var canvas = UiFixture.Canvas();
        var card = Box(canvas, "Card", -300, 0, 100);
        card.GameObject.AddComponent<DragProbe>();
        card.GameObject.AddComponent<PointerProbe>();
        Box(canvas, "Slot", 300, 0, 150).GameObject.AddComponent<DropProbe>();
        var start = UiFixture.Screen(-300, 0);

        _host.PointerDown(start);
        _host.Step();
        // Six pixels must stay below the drag threshold and the later sixteen must pass it; both
        // points are still on the card, so only the distance differs.
        _host.PointerMove(start + new Vector2(6, 0));
        _host.Step();
        Assert.DoesNotContain(Log, l => l.Contains("begin"));
        _host.PointerMove(start + new Vector2(16, 0));
        _host.Step();
        _host.PointerMove(UiFixture.Screen(300, 10));
        _host.Step();
        _host.PointerUp(UiFixture.Screen(300, 10));
        _host.Step();

        var drags = Log.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit")).ToArray();
        // The two drag entries come from the move that starts the drag and the move to the slot.
        // The up event goes to the card although the pointer is over the slot, and the drop comes
        // before the end, so a handler of the end event can already see the result of the drop.
        Assert.Equal(["Card.down", $"Card.begin@{start.X}", "Card.drag", "Card.drag", "Card.up", "Slot.drop:Card", "Card.end"], drags);
        // A press that turned into a drag must not also count as a click.
        Assert.DoesNotContain("Card.click", Log);
    }

    /// <summary>
    /// The four stops are on C inside A, on A beside C, on B, and on nothing. Entering C also
    /// enters its parent A, child first; moving from C to A's bare part sends only C.exit, because
    /// the pointer has not left A.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_parents_and_children()
    {
        var canvas = UiFixture.Canvas();
        var a = Box(canvas, "A", -200, 0, 200);
        a.GameObject.AddComponent<PointerProbe>();
        Box(a, "C", 0, 0, 50).GameObject.AddComponent<PointerProbe>();
        Box(canvas, "B", 200, 0, 100).GameObject.AddComponent<PointerProbe>();
        foreach (var p in new[] { UiFixture.Screen(-200, 0), UiFixture.Screen(-250, 0), UiFixture.Screen(200, 0), UiFixture.Screen(0, 450) })
        {
            _host.PointerMove(p);
            _host.Step();
        }
        Assert.Equal(["C.enter", "A.enter", "C.exit", "A.exit", "B.enter", "B.exit"], Log);
    }

    /// <summary>
    /// Slot lies over the middle of the panel, so the tagged panel must be found although it is not
    /// the topmost hit.
    /// </summary>
    [Fact]
    public void Tagged_elements_under_the_pointer_can_be_asked_for()
    {
        var canvas = UiFixture.Canvas();
        var inventory = Box(canvas, "InventoryPanel", -700, 0, 300);
        inventory.Tag = "Inventory";
        Box(inventory, "Slot", 0, 0, 80);
        Box(canvas, "Board", 300, 0, 300);
        _host.Step();

        var es = EventSystem.Current!;
        Assert.Same(inventory.GameObject, es.FindTaggedUnder(UiFixture.Screen(-700, 0), "Inventory"));
        Assert.Contains(HitsAt(UiFixture.Screen(-700, 0)), h => h.GameObject!.CompareTag("Inventory"));
        Assert.Null(es.FindTaggedUnder(UiFixture.Screen(300, 0), "Inventory"));
        Assert.False(es.IsPointerOverGameObject(UiFixture.Screen(0, 450)));
        _host.PointerMove(UiFixture.Screen(300, 0));
        _host.Step();
        // Without an argument the answer comes from the pointer itself, which is why it has to be
        // moved and a frame run first.
        Assert.True(es.IsPointerOverGameObject());
    }
    // The pointer standing still is not cast again while the interface stands still: whatever changes
    // under it, the next frame's hit must be what a fresh cast finds, with the exit and enter that go with it.
    [Theory]
    [InlineData("panel shown over it")]
    [InlineData("moved away")]
    [InlineData("no longer a raycast target")]
    [InlineData("group stops blocking")]
    [InlineData("destroyed")]
    [InlineData("canvas above added")]
    public void A_change_under_a_still_pointer_moves_the_hit_as_a_fresh_cast_finds_it(string change)
    {
        var canvas = UiFixture.Canvas();
        var group = UiFixture.Stretch(canvas, "Group").GameObject.AddComponent<CanvasGroup>();
        var box = Box(group, "Box", 0, 0, 100);
        box.GameObject.AddComponent<PointerProbe>();
        // Panel comes after Group among the canvas's children, so once shown it is drawn over Box
        // and takes the hit.
        var panel = Box(canvas, "Panel", 0, 0, 300);
        panel.GameObject.AddComponent<PointerProbe>();
        panel.GameObject.SetActive(false);
        var at = UiFixture.Screen(0, 0);
        _host.PointerMove(at);
        // Several frames with an unmoved pointer let it come to rest on Box before anything
        // changes; the log is then cleared so that only events caused by the change remain.
        _host.Step(3);
        Assert.Same(box.GameObject, EventSystem.Current!.Pointer.PointerCurrentRaycast.GameObject);
        Log.Clear();

        switch (change)
        {
            case "panel shown over it": panel.GameObject.SetActive(true); break;
            case "moved away": box.Transform.LocalPosition += new Vector3(400, 0, 0); break;
            case "no longer a raycast target": box.RaycastTarget = false; break;
            case "group stops blocking": group.BlocksRaycasts = false; break;
            case "destroyed": EngineObject.Destroy(box.GameObject); break;
            case "canvas above added": Box(UiFixture.Canvas("Above", sortOrder: 3), "Cover", 0, 0, 300); break;
        }
        _host.Step(2);

        var fresh = HitsAt(at);
        // The expected hit is computed rather than listed per case: it is null where nothing is
        // left under the pointer, as when Box moves 400 away, and Panel or Cover where one now
        // lies on top.
        Assert.Equal(fresh.Count > 0 ? fresh[0].GameObject : null, EventSystem.Current!.Pointer.PointerCurrentRaycast.GameObject);
        // A destroyed box is left out, so this test makes no demand about an exit event reaching
        // it.
        if (change != "destroyed") Assert.Contains("Box.exit", Log);
        if (change == "panel shown over it") Assert.Contains("Panel.enter", Log);
    }
}
