/*
 * Checks how pointer input on a headless host becomes touch events and the static readings of
 * VInputSystem. The constructor registers a recorder for each touch event and then creates the
 * component. Tests feed the host pointer or scroll input, step it and compare what was recorded or
 * what the static properties report. Event registrations and those properties outlive a test
 * instance, so handlers are removed in Dispose and the class shares the framework collection.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

[Collection("framework")]
public sealed class VInputSystemTests : IDisposable
{
    /// <summary>
    /// The names must keep the OnTouch prefix, because the recorder cuts it off: OnTouchDown is
    /// recorded as Down.
    /// </summary>
    private static readonly string[] s_events = ["OnTouchDown", "OnTouchDrag", "OnTouchUp", "OnTouchClick"];
    private readonly HeadlessHost _host = new();
    private readonly List<string> _raised = new();
    private readonly VInputSystem _input;

    public VInputSystemTests()
    {
        foreach (var name in s_events)
        {
            // Clears handlers an earlier test may have left under this name, which would otherwise
            // run next to the recorder.
            VEventHandler.UnregisterEvent(name);
            VEventHandler.RegisterEvent(name, () => _raised.Add(name["OnTouch".Length..]));
        }
        _input = new GameObject("Input").AddComponent<VInputSystem>();
    }

    public void Dispose()
    {
        foreach (var name in s_events) VEventHandler.UnregisterEvent(name);
        _host.Dispose();
    }

    /// <summary>
    /// Plays a pointer script: "d x y" presses, "m x y" moves, "u x y" releases (at screen pixels),
    /// "s" runs one frame.
    /// </summary>
    private void Play(string script)
    {
        var tokens = script.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            // Pointer commands only hand input to the host. Events come out when a frame runs, so
            // a script needs an s after the input it wants seen.
            if (tokens[i] == "s") { _host.Step(); continue; }
            var at = new Vector2(float.Parse(tokens[i + 1]), float.Parse(tokens[i + 2]));
            switch (tokens[i])
            {
                case "d": _host.PointerDown(at); break;
                case "m": _host.PointerMove(at); break;
                case "u": _host.PointerUp(at); break;
                default: throw new ArgumentException(tokens[i]);
            }
            // Skips the two coordinates; the loop's own increment then moves to the next command.
            // In "d 100 100 s", i goes from 0 to 3.
            i += 2;
        }
    }

    /// <summary>
    /// A click depends on where the pointer is released, not on whether it was dragged: going to
    /// 140 and back to 100 still clicks, while ending one pixel away does not. A frame without
    /// movement raises no Drag, so three moves over four frames give three. A press at x = -5 or y
    /// = 1081 is off the 1920x1080 screen and starts nothing.
    /// </summary>
    [Theory]
    [InlineData("d 100 100 s u 100 100 s", "Down Up Click")]
    [InlineData("d 100 100 s m 101 100 s u 101 100 s", "Down Drag Up")]
    [InlineData("d 100 100 u 100 100 s", "Down Up Click")]
    [InlineData("d 100 100 s m 110 100 s m 120 100 s s m 130 100 s u 130 100 s", "Down Drag Drag Drag Up")]
    [InlineData("d 100 100 s m 140 100 s m 100 100 s u 100 100 s", "Down Drag Drag Up Click")]
    [InlineData("m 100 100 s m 150 100 s", "")]
    [InlineData("d -5 100 s u -5 100 s", "")]
    [InlineData("d 500 1081 s m 500 1100 s u 500 1100 s", "")]
    public void Pointer_scripts_raise_the_touch_events_in_order(string script, string expected)
    {
        Play(script);
        Assert.Equal(expected, string.Join(' ', _raised));
    }

    [Fact]
    public void Movement_is_the_change_since_the_last_frame_and_zero_off_the_screen()
    {
        Play("m 100 100 s m 130 90 s");
        Assert.Equal(new Vector3(130, 90, 0), VInputSystem.MousePosition);
        Assert.Equal(new Vector3(30, -10, 0), VInputSystem.MouseMovement);
        Assert.True(VInputSystem.IsMouseMoved);

        Play("s");
        Assert.False(VInputSystem.IsMouseMoved);

        // The jump from 200 to -40 would be a movement of -240. Because the pointer ends off the
        // screen, the movement reads zero, while the position is still reported as it is.
        Play("m 200 200 s m -40 200 s");
        Assert.Equal(Vector3.Zero, VInputSystem.MouseMovement);
        Assert.Equal(new Vector3(-40, 200, 0), VInputSystem.MousePosition);
    }

    [Fact]
    public void Scroll_reads_zero_while_the_component_is_disabled()
    {
        _host.Input.AddScroll(new Vector2(0, 2));
        _host.Step();
        Assert.True(VInputSystem.IsActive);
        Assert.Equal(2, VInputSystem.MouseScroll);

        // Disabling takes effect on the static readings at once: no frame runs before the scroll
        // of 2 reads as 0.
        _input.Enabled = false;
        Assert.False(VInputSystem.IsActive);
        Assert.Equal(0, VInputSystem.MouseScroll);
    }

    [Theory]
    [InlineData(960, 540, true)]   // the panel's centre
    [InlineData(1059, 639, true)]  // just inside its corner
    [InlineData(1200, 540, false)]
    [InlineData(10, 10, false)]
    public void Pointer_over_UI_asks_the_event_system_at_the_pointer(float x, float y, bool over)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        // Centred on the screen, the panel covers x from 860 to 1060 and y from 440 to 640, so
        // (1059, 639) is one pixel inside the corner.
        RectTransform.Of(panel).SizeDelta = new Vector2(200, 200);
        panel.AddComponent<Image>();

        _host.PointerMove(new Vector2(x, y));
        _host.Step();

        Assert.Equal(over, VInputSystem.IsPointerOverUI);
        Assert.Equal(over, VInputSystem.IsPointerOverUIObject(new Vector2(x, y)));
    }
}
