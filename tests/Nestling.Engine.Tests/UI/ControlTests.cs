/*
 * Drives sliders, toggles and buttons with simulated pointer input and checks their values, events
 * and visuals. Each test builds its own canvas through UiFixture, steps the host so that the UI is
 * processed, then clicks or moves the pointer and reads the result. Slider tests give raw screen
 * pixels, worked out from a track centred at (960, 540); the others convert canvas offsets with
 * UiFixture.Screen.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, as UiSystem is reached
/// statically.
/// </summary>
[Collection("engine")]
public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private (Slider slider, RectTransform fill, RectTransform handle) MakeSlider(Slider.Direction direction, bool whole)
    {
        // track 200 wide at the centre: screen x 860..1060
        var canvas = UiFixture.Canvas();
        var slider = UiFixture.Add<Slider>(canvas, "Slider", size: new Vector2(200, 20));
        slider.GameObject.AddComponent<Image>().Color = Color.Gray;
        var fillArea = UiFixture.Stretch(slider, "Fill Area");
        var fill = UiFixture.Stretch(fillArea, "Fill");
        fill.GameObject.AddComponent<Image>();
        var handleArea = UiFixture.Stretch(slider, "Handle Area");
        // Both anchors have x 0, so the handle stays 20 wide while the slider moves it along the
        // area; the y anchors 0 and 1 stretch it to full height.
        var handle = UiFixture.Rect(handleArea, "Handle", size: new Vector2(20, 0), anchorMin: Vector2.Zero, anchorMax: new Vector2(0, 1));
        handle.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SliderDirection = direction;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = whole;
        _host.Step();
        return (slider, fill, handle);
    }

    /// <summary>
    /// The range is 0 to 10. 0.3 along the track is x 920 and gives 3, or 7 from the right; 0.87
    /// gives 8.7, which whole numbers round to 9.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, false, 0.3f, 3f)]
    [InlineData(Slider.Direction.LeftToRight, true, 0.87f, 9f)]
    [InlineData(Slider.Direction.RightToLeft, false, 0.3f, 7f)]
    public void Pressing_the_track_sets_the_value_and_the_fill_follows(Slider.Direction direction, bool whole, float along, float expected)
    {
        var (slider, fill, handle) = MakeSlider(direction, whole);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        _host.Click(new Vector2(860 + 200 * along, 540));
        Assert.Equal(expected, slider.Value, 3);
        // One click must raise the event exactly once, with the final value.
        Assert.Equal([expected], values);
        float n = expected / 10;
        // From right to left the fill keeps its right edge and moves its left one: value 7 puts
        // AnchorMin.X at 0.3.
        if (direction == Slider.Direction.RightToLeft) Assert.Equal(1 - n, fill.AnchorMin.X, 3);
        else Assert.Equal(n, fill.AnchorMax.X, 3);
        // The handle sits at the stored value, not at the pointer: the rounded 9 puts it at x 1040
        // although the click was at 1034.
        Assert.Equal(860 + 200 * (direction == Slider.Direction.RightToLeft ? 1 - n : n), handle.GetScreenRect().Center.X, 2);
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grab_offset_and_follows_at_once()
    {
        var (slider, _, _) = MakeSlider(Slider.Direction.LeftToRight, false);
        slider.Value = 5;                        // handle centred at x 960
        _host.Step();
        // The handle covers x 950 to 970, so this press grabs it. The value must stay 5 and not
        // jump to the 5.25 under the pointer.
        _host.PointerDown(new Vector2(965, 540));   // 5 px right of the handle centre
        _host.Step();
        Assert.Equal(5, slider.Value, 3);
        // 4 px of a 200 px track is 4 / 200 * 10 = 0.2.
        _host.PointerMove(new Vector2(969, 540));   // below the drag threshold, still a drag for sliders
        _host.Step();
        Assert.Equal(5.2f, slider.Value, 3);
        // Less the grab offset of 5, the handle centre is at 1000: 140 / 200 * 10 = 7.
        _host.PointerMove(new Vector2(1005, 540));
        _host.Step();
        Assert.Equal(7, slider.Value, 3);
        // The centre would be at 1295, so the value is clamped to the maximum.
        _host.PointerMove(new Vector2(1300, 540));   // past the end
        _host.Step();
        _host.PointerUp();
        _host.Step();
        Assert.Equal(10, slider.Value, 3);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        var canvas = UiFixture.Canvas();
        var group = UiFixture.Rect(canvas, "Group", size: new Vector2(600, 100)).GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var marks = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = UiFixture.Add<Toggle>(group, $"T{i}", new Vector2(-200 + 200 * i, 0));
            toggles[i].GameObject.AddComponent<Image>();
            marks[i] = UiFixture.Add<Image>(toggles[i], "Check", size: new Vector2(50, 50));
            toggles[i].Graphic = marks[i];
            // The state is set before the toggle joins the group, so the group takes them in with
            // just the first one on.
            toggles[i].IsOn = i == 0;
            toggles[i].Group = group;
        }
        _host.Step();
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        // Canvas offset (0, 0) is the place of the middle toggle. Its check mark lies on top, so
        // the click also has to get past the mark to the toggle.
        _host.Click(UiFixture.Screen(0, 0));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal([0f, 1f, 0f], marks.Select(m => m.RuntimeAlpha));
        _host.Click(UiFixture.Screen(0, 0));     // cannot switch the last one off
        Assert.True(toggles[1].IsOn);
        // With this set, the same click that was refused before may leave the group with nothing
        // on.
        group.AllowSwitchOff = true;
        _host.Click(UiFixture.Screen(0, 0));
        Assert.Equal([false, false, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Add<Button>(canvas, "Button");
        var image = button.GameObject.AddComponent<Image>();
        var colors = button.Colors;
        // The test walks the pointer through hover, press, release and leaving, and expects each
        // tint after a single frame.
        _host.PointerMove(UiFixture.Screen(0, 0));
        _host.Step();
        Assert.Equal(colors.HighlightedColor, image.TintColor);
        _host.PointerDown(UiFixture.Screen(0, 0));
        _host.Step();
        Assert.Equal(colors.PressedColor, image.TintColor);
        _host.PointerUp(UiFixture.Screen(0, 0));
        _host.Step();
        // The press has left the button selected, so moving away gives the selected colour and not
        // the normal one.
        _host.PointerMove(UiFixture.Screen(0, 300));
        _host.Step();
        Assert.Equal(colors.SelectedColor, image.TintColor);
        // No frame runs after this change, so collecting the screen must itself bring the tint up
        // to date before it queues the image.
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        var queue = new RenderQueue();
        UiSystem.CollectScreen(_host.World, queue);
        Assert.Equal(colors.DisabledColor, image.TintColor);
        Assert.Equal(colors.DisabledColor, queue.Screen[0].Color);
    }
}
