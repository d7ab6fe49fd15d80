/*
 * Drives a vertical `ScrollRect` through simulated dragging, wheel input and direct property
 * changes. `Build` must run first in a test: it creates the view, its masked viewport and ten
 * button rows, and fills the fields that the test then reads. Input goes through the host and
 * takes effect over its steps, after which the test looks at the content's anchored y, the raycast
 * hits or the draw commands. The content hangs from the top of the view, so that y is the distance
 * scrolled, from 0 to 1000 - 300 = 700.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class ScrollRectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    /// <summary>
    /// Shared by the rows' buttons, so it shows a click on any of them.
    /// </summary>
    private int _clicks;

    public void Dispose() => _host.Dispose();

    // A 300 x 300 view at the screen centre (y 390..690) over a list of ten 100-unit rows.
    private void Build(ScrollRect.MovementType movement)
    {
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Rect(canvas, "Scroll", size: new Vector2(300, 300));
        view.GameObject.AddComponent<Image>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _scroll.Movement = movement;
        // Without inertia the content does not glide on after a release, so the position after a
        // drag can be compared exactly.
        _scroll.Inertia = false;
        // The viewport stretches with the view, so resizing the view also changes the scroll
        // range.
        var viewport = UiFixture.Stretch(view, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored along the top edge with its pivot there: a width delta of 0 takes the
        // viewport's width, and a positive anchored y moves the list up.
        _content = UiFixture.Rect(viewport, "Content", size: new Vector2(0, 1000), anchorMin: new Vector2(0, 1), anchorMax: new Vector2(1, 1), pivot: new Vector2(0.5f, 1));
        _scroll.Viewport = viewport;
        _scroll.Content = _content;
        for (int i = 0; i < 10; i++)
        {
            // The row's pivot is its centre, hence the 50: row 0 lies at -50 and row 9 at -950. On
            // screen row 1 starts out at y 490..590.
            var row = UiFixture.Rect(_content, $"Row{i}", new Vector2(0, -50 - 100 * i), new Vector2(300, 100), new Vector2(0.5f, 1));
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        }
        _host.Step();
    }

    /// <summary>
    /// Names the first hit at the horizontal centre of the screen, or gives null when nothing is
    /// hit there, the scroll background included.
    /// </summary>
    private string? TopAt(float screenY)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current!.RaycastAll(new Vector2(960, screenY), hits);
        return hits.Count > 0 ? hits[0].GameObject!.Name : null;
    }

    [Fact]
    public void Rows_outside_the_view_are_neither_hit_nor_drawn_until_scrolled_in()
    {
        Build(ScrollRect.MovementType.Clamped);
        Assert.Equal("Row1", TopAt(540));
        Assert.Null(TopAt(140));     // Row 5 is below the view

        var queue = new RenderQueue();
        UiSystem.CollectScreen(_host.World, queue);
        var clip = Assert.Single(queue.Screen, c => c.Kind == DrawKind.PushClip).Clip;
        // The mask clips to the view: 960 - 150 = 810 and 540 - 150 = 390.
        Assert.Equal(new Rect(810, 390, 300, 300), clip);
        int rowQuads = queue.Screen.Count(c => c.Kind == DrawKind.Quad) - 1;   // minus the scroll background
        Assert.Equal(3, rowQuads);    // rows 0..2 fill the view; row 3 only touches its edge

        // a drag that starts on a row scrolls the list and does not click the row
        _host.Drag(new Vector2(960, 500), new Vector2(960, 900));
        Assert.Equal(0, _clicks);
        Assert.Equal(400, _content.AnchoredPosition.Y, 3);
        // Row 5 began at y 90..190, so after 400 units of scrolling it covers 490..590 and is
        // found at 540.
        Assert.Equal("Row5", TopAt(140 + 400));
        Assert.Null(TopAt(300 + 400 + 400));   // above the view
    }

    [Theory]
    [InlineData(400f, 400f)]
    [InlineData(2000f, 700f)]
    [InlineData(-300f, 0f)]
    public void Clamped_dragging_stops_at_the_ends(float dy, float expected)
    {
        Build(ScrollRect.MovementType.Clamped);
        _host.Drag(new Vector2(960, 540), new Vector2(960, 540 + dy), steps: 20);
        Assert.Equal(expected, _content.AnchoredPosition.Y, 3);
        // The normalized position runs from 1 at the top to 0 at the bottom: 400 of 700 scrolled
        // gives about 0.43.
        Assert.Equal(1 - expected / 700, _scroll.VerticalNormalizedPosition, 3);
    }

    // A list standing still at its end is not looked at again until something moves: whatever moves, the
    // next frame must bring the content back inside the view.
    [Theory]
    [InlineData("content shrunk", 200f)]
    [InlineData("view grown", 400f)]
    [InlineData("content moved past the end by code", 700f)]
    [InlineData("movement clamped", 700f)]
    public void A_resting_list_is_clamped_again_when_its_content_view_or_movement_changes(string change, float expected)
    {
        // The last case needs free movement first, since a clamped list could not rest at 900,
        // past its end.
        Build(change == "movement clamped" ? ScrollRect.MovementType.Unrestricted : ScrollRect.MovementType.Clamped);
        _content.AnchoredPosition = new Vector2(0, change == "movement clamped" ? 900 : 700);
        // Lets the list come to rest, so that the change below is what has to wake it.
        _host.Step(3);
        switch (change)
        {
            case "content shrunk": _content.SizeDelta = new Vector2(0, 500); break;
            case "view grown": _scroll.RectTransform.SizeDelta = new Vector2(300, 600); break;
            case "content moved past the end by code": _content.AnchoredPosition = new Vector2(0, 900); break;
            case "movement clamped": _scroll.Movement = ScrollRect.MovementType.Clamped; break;
        }
        // One frame is all the list gets. The expected end is content height less view height: 500
        // - 300 = 200 after shrinking, 1000 - 600 = 400 after growing the view, and 700 otherwise.
        _host.Step();
        Assert.Equal(expected, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_stretches_past_the_top_and_springs_back()
    {
        Build(ScrollRect.MovementType.Elastic);
        var start = new Vector2(960, 600);
        _host.PointerDown(start);
        _host.Step();
        // One step per move lets the drag build up over ten frames, 30 px down each time and 300
        // in total.
        for (int i = 1; i <= 10; i++)
        {
            _host.PointerMove(start - new Vector2(0, 30 * i));
            _host.Step();
        }
        float stretched = _content.AnchoredPosition.Y;
        Assert.InRange(stretched, -299, -1);   // pulled down less than the pointer moved
        _host.PointerUp(start - new Vector2(0, 300));
        // The return takes time, so the test runs 1.5 seconds and then compares to one decimal.
        _host.StepSeconds(1.5f);
        Assert.Equal(0, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_scroll_wheel_moves_the_list_under_the_pointer()
    {
        Build(ScrollRect.MovementType.Clamped);
        // The pointer is placed and a frame run before the wheel turns, so the list is already
        // under it.
        _host.PointerMove(new Vector2(960, 540));
        _host.Step();
        _host.Input.AddScroll(new Vector2(0, -2));
        _host.Step();
        Assert.Equal(2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 3);
        _host.Input.AddScroll(new Vector2(0, 5));
        _host.Step();
        // Five units back would pass the top by three, so the clamp holds the list at 0.
        Assert.Equal(0, _content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(false, true)]  // a slot that answers drags only: the wheel still scrolls the list
    [InlineData(true, false)]  // a slot that answers the wheel itself keeps it
    public void The_wheel_over_a_row_with_an_event_trigger_scrolls_the_list_unless_the_trigger_takes_the_wheel(bool takesWheel, bool scrolls)
    {
        Build(ScrollRect.MovementType.Clamped);
        int wheeled = 0;
        foreach (var row in _content.Transform.Children)
        {
            var trigger = row.GameObject.AddComponent<EventTrigger>();
            // This listener makes the trigger answer drags, which must not make it swallow the
            // wheel as well.
            trigger.BeginDrag.AddListener(_ => { });
            if (takesWheel) trigger.Scroll.AddListener(_ => wheeled++);
        }
        _host.PointerMove(new Vector2(960, 540));
        _host.Step();
        _host.Input.AddScroll(new Vector2(0, -2));
        _host.Step();
        Assert.Equal(scrolls ? 2 * _scroll.ScrollSensitivity : 0, _content.AnchoredPosition.Y, 3);
        // Ten rows carry a trigger, but the pointer is over row 1 alone, so one call is expected,
        // even for a scroll of 2.
        Assert.Equal(takesWheel ? 1 : 0, wheeled);
    }
}
