/*
 * Checks how anchors, pivot, anchored position and size delta become screen rectangles, and how
 * canvas scale, rotation, reparenting and copying affect them. The tests build small trees with
 * UiFixture on a 1920 x 1080 screen whose centre is (960, 540), with y growing upwards. Many read
 * a rectangle both before and after a host step, because the step runs layout and the values must
 * agree with what was written. Rectangles are compared through AssertRect, which allows for float
 * rounding.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Vector2 V(float x, float y) => new(x, y);

    // The panel is 400 x 200 at the screen centre: screen x 760..1160, y 440..640.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta -> screen rectangle
        { V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(100, 50), new Rect(910, 515, 100, 50) },
        { V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-20, -40), new Rect(770, 460, 380, 160) },
        { V(1, 1), V(1, 1), V(1, 1), V(-10, -5), V(50, 30), new Rect(1100, 605, 50, 30) },
        { V(0, 0), V(0, 0), V(0, 0), V(5, 5), V(20, 20), new Rect(765, 445, 20, 20) },
        { V(0, 0.5f), V(1, 0.5f), V(0.5f, 0), V(0, 10), V(-100, 40), new Rect(810, 550, 300, 40) },
        { V(0.25f, 0.25f), V(0.75f, 0.75f), V(0, 1), V(0, 0), V(0, 0), new Rect(860, 490, 200, 100) },
        { V(0, 1), V(0, 1), V(0.5f, 0.5f), V(30, -20), V(40, 20), new Rect(770, 610, 40, 20) },
    };

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot sits at the anchored position
    /// from the anchors. Second row: the anchors span all 400 x 200, so (-20, -40) leaves 380 x
    /// 160, centred at (960, 540), starting at (770, 460). Third row: the anchor is the corner
    /// (1160, 640), the pivot lands on (1150, 635), and 50 x 30 back from there starts at (1100,
    /// 605).
    /// </summary>
    [Theory, MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect(canvas, "Panel", size: V(400, 200));
        var child = UiFixture.Rect(panel, "Child", position, sizeDelta, anchorMin, anchorMax, pivot);
        // The transform's position is the pivot point, not the corner or centre: for the third
        // row, (1100, 605) + (1, 1) * (50, 30) = (1150, 635).
        var expectedPivot = expected.Min + pivot * expected.Size;

        // Runs on both sides of the step, so the rectangle has to be right as soon as it is set
        // and layout must not shift it.
        void Check(string when)
        {
            AssertRect(expected, child.GetScreenRect(), when);
            // RectInParent counts from the panel's pivot, which lies at the screen centre, hence
            // the subtraction of (960, 540).
            AssertRect(new Rect(expected.X - 960, expected.Y - 540, expected.Width, expected.Height), child.RectInParent, when);
            Assert.True(Vector2.Distance(expectedPivot, child.Transform.Position.XY()) < 1e-3f, $"{when}: pivot at {child.Transform.Position}");
        }
        Check("before layout");
        _host.Step();
        Check("after layout");
    }

    [Fact]
    public void Parent_resize_moves_anchored_children_at_the_next_layout()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect(canvas, "Panel", size: V(400, 200));
        var corner = UiFixture.Rect(panel, "Corner", V(-10, -10), V(20, 20), V(1, 1), V(1, 1), V(1, 1));
        _host.Step();
        panel.SizeDelta = V(600, 200);
        _host.Step();
        // The widened panel ends at x 1260 and y 640. The corner's pivot sits 10 inside both edges
        // and its 20 units reach back from there, so it starts 30 inside, at (1230, 610).
        AssertRect(new Rect(960 + 300 - 30, 540 + 100 - 30, 20, 20), corner.GetScreenRect(), "after resize");
        // With the pivot at (1, 1) the position is the rectangle's far corner, 1250, not its start
        // at 1230.
        Assert.Equal(1260 - 10, corner.Transform.Position.X, 3);
    }

    [Fact]
    public void Writing_the_transform_moves_the_anchored_position_and_layout_keeps_it()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect(canvas, "Panel", size: V(400, 200));
        var item = UiFixture.Rect(panel, "Item", V(0, 0), V(50, 50), V(0, 0), V(0, 0));
        _host.Step();
        item.Transform.Position = new Vector3(800, 500, 0);
        // The item is anchored to the panel's minimum corner at (760, 440), so (800, 500) becomes
        // (40, 60). It is read before the step: the write itself has to update the anchored
        // position, or the next layout would pull the item back.
        Assert.Equal(V(40, 60), item.AnchoredPosition);
        _host.Step();
        Assert.Equal(new Vector3(800, 500, 0), item.Transform.Position);

        // re-parented keeping the world placement: stays where it is on screen
        var other = UiFixture.Rect(canvas, "Other", V(-300, 0), V(100, 100));
        // Other's minimum corner is at (610, 490), so an item anchored there needs the anchored
        // position (190, 10) to stay at (800, 500). The step that follows would expose a stale
        // one.
        item.Transform.SetParent(other.Transform, true);
        _host.Step();
        Assert.True(Vector2.Distance(V(800, 500), item.Transform.Position.XY()) < 1e-3f);
    }

    [Fact]
    public void Zero_offsets_fill_the_anchors_and_offsets_read_back()
    {
        var canvas = UiFixture.Canvas();
        var window = UiFixture.Rect(canvas, "Window", V(123, 45), V(300, 300), V(0, 0), V(1, 1));
        // With stretched anchors, OffsetMin is the distance from the lower anchor corner to the
        // rectangle's minimum, and OffsetMax from the upper anchor corner to its maximum. Setting
        // both to zero replaces the position and the 300 x 300 size delta given above.
        window.OffsetMin = Vector2.Zero;
        window.OffsetMax = Vector2.Zero;
        AssertRect(new Rect(0, 0, 1920, 1080), window.GetScreenRect(), "full screen");

        window.OffsetMin = V(10, 20);
        // Negative values move the maximum inwards: it ends at (1890, 1040), so the size is 1890 -
        // 10 = 1880 by 1040 - 20 = 1020.
        window.OffsetMax = V(-30, -40);
        Assert.Equal(V(10, 20), window.OffsetMin);
        Assert.Equal(V(-30, -40), window.OffsetMax);
        AssertRect(new Rect(10, 20, 1880, 1020), window.GetScreenRect(), "inset");
    }

    /// <summary>
    /// The scale comes from the ratios of the screen to 1920 x 1080. A 960 x 1080 screen has ratios
    /// 0.5 and 1: match 0 takes the width's, match 1 the height's, and 0.5 their geometric mean,
    /// sqrt(0.5 * 1) = 0.7071, not the average 0.75. Expand takes the smaller ratio and Shrink the
    /// larger. ConstantPixelSize ignores the screen and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(3840, 2160, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2f)]
    [InlineData(960, 1080, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    [InlineData(960, 1080, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(960, 1080, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(960, 1080, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0.5f, 0.5f)]
    [InlineData(960, 1080, CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0.5f, 1f)]
    [InlineData(960, 540, CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    public void Canvas_scales_from_the_reference_resolution(float w, float h, CanvasScaleMode mode, ScreenMatchMode match, float matchValue, float expected)
    {
        var canvas = UiFixture.Canvas();
        _host.Step();
        _host.World.ScreenSize = V(w, h);   // the window resized after the canvas was made
        canvas.ScaleMode = mode;
        canvas.ScreenMatchMode = match;
        canvas.MatchWidthOrHeight = matchValue;
        // Read without a step, so the factor must follow the new screen size and settings at once.
        Assert.Equal(expected, canvas.ScaleFactor, 4);

        // a centred 100-unit square is 100 * scale pixels on screen, and the canvas covers the screen
        var square = UiFixture.Rect(canvas, "Square");
        _host.Step();
        var r = square.GetScreenRect();
        Assert.Equal(100 * expected, r.Width, 2);
        Assert.Equal(new Vector2(w / 2, h / 2), r.Center);
        AssertRect(new Rect(0, 0, w, h), canvas.RectTransform.GetScreenRect(), "canvas");
    }

    /// <summary>
    /// The unturned bar covers x 900..1020 and y 520..560. Turned by 90 degrees its half length of
    /// 60 lies along y, so 590 (50 from the centre) is inside, while 1010 (50 away on the now
    /// 20-deep side) is not. Doubled, it reaches 120 from the centre, so 1050 is inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1010, 540, true)]
    [InlineData(0f, 1f, 960, 600, false)]
    [InlineData(90f, 1f, 960, 590, true)]    // turned a quarter: the tall side is now vertical
    [InlineData(90f, 1f, 1010, 540, false)]
    [InlineData(0f, 2f, 1050, 540, true)]    // doubled in scale
    public void Screen_points_map_into_turned_and_scaled_rectangles(float degrees, float scale, float sx, float sy, bool inside)
    {
        var canvas = UiFixture.Canvas();
        var bar = UiFixture.Rect(canvas, "Bar", size: V(120, 40));
        bar.Transform.LocalRotation = MathX.RotationZ(degrees);
        bar.Transform.LocalScale = new Vector3(scale, scale, 1);
        _host.Step();
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(bar, V(sx, sy)));
        // The conversion succeeds for points outside the rectangle too; it maps onto the
        // rectangle's plane and does not test for a hit.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(bar, V(sx, sy), out var local));
        // Taking the local point back through the transform must return the screen point, which
        // checks rotation and scale together.
        var back = bar.Transform.TransformPoint(new Vector3(local, 0)).XY();
        Assert.True(Vector2.Distance(V(sx, sy), back) < 1e-3f);
    }

    [Fact]
    public void A_world_point_shown_on_the_canvas_is_the_camera_screen_point()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Tag = "MainCamera";
        var canvas = UiFixture.Canvas();
        var marker = UiFixture.Rect(canvas, "Marker", size: V(10, 10));
        var world = new Vector3(2.5f, -1f, 0);
        // At scale 1 the canvas shares its units with screen pixels, so a screen point can be
        // written as a position. Z is cleared to keep the marker in the canvas plane.
        marker.Transform.Position = cam.WorldToScreenPoint(world) with { Z = 0 };
        _host.Step();
        // 1 world unit is 100 px at the reference size, the camera centred on the origin
        Assert.Equal(new Vector2(960 + 250, 540 - 100), marker.GetScreenRect().Center);
    }

    /// <summary>
    /// Counts its own closes, so the test can tell whether the template or its copy received the
    /// click.
    /// </summary>
    private sealed class Popup : Component
    {
        public int Closed;
        public void OnClick_Close() => Closed++;
    }

    [Fact]
    public void A_detached_template_copied_onto_a_canvas_keeps_its_rectangles_texts_and_bindings()
    {
        var template = GameObject.CreateDetached("Popup");
        var root = RectTransform.Of(template);
        root.AnchorMin = V(0, 0);
        root.AnchorMax = V(1, 1);
        // With anchors on the full parent, these offsets leave a margin of 100 on each side,
        // whatever the size of the canvas the copy lands on.
        root.OffsetMin = V(100, 100);
        root.OffsetMax = V(-100, -100);
        var popup = template.AddComponent<Popup>();
        template.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
        var close = GameObject.CreateDetached("Close");
        close.Transform.SetParent(template.Transform, false);
        var closeRect = RectTransform.Of(close);
        closeRect.AnchorMin = closeRect.AnchorMax = closeRect.Pivot = V(1, 1);
        closeRect.SizeDelta = V(80, 80);
        closeRect.AnchoredPosition = V(-10, -10);
        close.AddComponent<Image>();
        var button = close.AddComponent<Button>();
        // The target is the template's own component. Copying has to redirect it to the copy's
        // Popup, which the last two assertions check.
        button.OnClick.PersistentCalls.Add(new UiPersistentCall { Target = popup, Method = nameof(Popup.OnClick_Close) });
        var text = GameObject.CreateDetached("Text");
        text.Transform.SetParent(close.Transform, false);
        // The result is dropped: the call is made to give the object its RectTransform.
        RectTransform.Of(text);
        text.AddComponent<Label>().Text = "닫기";

        var canvas = UiFixture.Canvas();
        var copy = EngineObject.Instantiate(template, canvas.Transform);
        _host.Step();

        AssertRect(new Rect(100, 100, 1720, 880), copy.GetComponent<RectTransform>()!.GetScreenRect(), "popup");
        var copiedClose = copy.Transform.Find("Close")!.GameObject.GetComponent<RectTransform>()!;
        // The popup's maximum corner is (1820, 980). The button's pivot sits 10 inside it and its
        // 80 units reach back, so it starts at (1730, 890).
        AssertRect(new Rect(1820 - 10 - 80, 980 - 10 - 80, 80, 80), copiedClose.GetScreenRect(), "close button");
        Assert.Equal("닫기", copy.GetComponentInChildren<Label>()!.Text);
        // The click goes in at the button's screen position, so hit testing, the button and the
        // binding all have to work on the copy.
        _host.Click(copiedClose.GetScreenRect().Center);
        Assert.Equal(1, copy.GetComponent<Popup>()!.Closed);
        Assert.Equal(0, popup.Closed);
    }

    /// <summary>
    /// Compares position and size within 0.001 each, as scaled and rotated layouts do not give
    /// exact floats; the label tells which stage failed.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, string when)
    {
        bool close = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
                     && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(close, $"{when}: expected {expected}, got {actual}");
    }
}
