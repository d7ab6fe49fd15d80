/*
 * Checks InputAxes, which turns keys, the gamepad stick and pad buttons into named axes and
 * buttons. Each test sets raw input on the host, steps a frame so that the input is taken in, and
 * then reads the axes. GetAxisRaw gives the target at once, while GetAxis moves towards it over
 * frames, so the fixed frame time decides the expected values.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.InputAxis;

[Collection("engine")]
public sealed class InputAxesTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.05f);
    public void Dispose() => _host.Dispose();

    private InputAxes Axes => _host.World.GetSystem<InputAxes>();

    [Theory]
    [InlineData(new[] { Key.D }, "Horizontal", 1f)]
    [InlineData(new[] { Key.Left }, "Horizontal", -1f)]
    [InlineData(new[] { Key.A, Key.D }, "Horizontal", 0f)]
    [InlineData(new[] { Key.W }, "Vertical", 1f)]
    [InlineData(new[] { Key.Down }, "Vertical", -1f)]
    [InlineData(new[] { Key.D }, "Vertical", 0f)]
    [InlineData(new Key[0], "Horizontal", 0f)]
    public void Keys_give_the_raw_axis(Key[] keys, string axis, float expected)
    {
        // Keys pulling opposite ways add up, so A with D gives 0.
        foreach (var k in keys) _host.KeyDown(k);
        _host.Step();
        Assert.Equal(expected, Axes.GetAxisRaw(axis));
    }

    [Fact]
    public void The_axis_glides_to_the_keys_snaps_through_zero_and_glides_back_to_rest()
    {
        _host.KeyDown(Key.D);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _host.Step();
            seen.Add(Axes.GetAxis("Horizontal"));
        }
        // 3 units a second at 0.05 s a frame: 0.15 a frame up to 1
        Assert.Equal([0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1f, 1f], seen.Select(v => MathF.Round(v, 3)));
        _host.KeyUp(Key.D);
        _host.KeyDown(Key.A);
        // The value does not travel down from 1: changing direction drops it to 0 first, and the
        // same frame then moves it 0.15 the other way.
        _host.Step();
        Assert.Equal(-0.15f, Axes.GetAxis("Horizontal"), 3);
        _host.KeyUp(Key.A);
        // With no key held, one frame's glide covers the 0.15 back to 0 and stops there.
        _host.Step();
        Assert.Equal(0f, Axes.GetAxis("Horizontal"), 3);
        // asked twice in one frame, the same value
        Assert.Equal(Axes.GetAxis("Horizontal"), Axes.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_stick_counts_when_pushed_further_than_the_keys()
    {
        // The vertical 2 is out of range and has to read as 1. The stick skips the glide: -0.4 is
        // there after one frame, where a key would have reached only -0.15.
        _host.Input.RawGamepadStick = new Vector2(-0.4f, 2f);
        _host.Step();
        Assert.Equal(-0.4f, Axes.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, Axes.GetAxisRaw("Vertical"));
        // The key's 1 is further from zero than the stick's -0.4, so the key wins; the two are not
        // added.
        _host.KeyDown(Key.D);
        _host.Step();
        Assert.Equal(1f, Axes.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jump_is_Space_or_the_pads_south_button_down_held_and_up(bool pad)
    {
        // Lets the same steps run against either device, so key and pad button must behave alike.
        void Set(bool on)
        {
            if (pad) _host.Input.SetGamepadButton(GamepadButton.South, on);
            else _host.Input.SetKey(Key.Space, on);
        }
        Set(true);
        _host.Step();
        Assert.True(Axes.GetButtonDown("Jump") && Axes.GetButton("Jump"));
        _host.Step();
        Assert.True(!Axes.GetButtonDown("Jump") && Axes.GetButton("Jump"));
        Set(false);
        _host.Step();
        Assert.True(Axes.GetButtonUp("Jump") && !Axes.GetButton("Jump"));
        _host.Step();
        Assert.False(Axes.GetButtonUp("Jump"));
        // pressed and let go between two frames: down and up in the next
        Set(true);
        // Both changes come before the step, so the press has to be remembered as an event;
        // comparing only the held state between frames would miss it.
        Set(false);
        _host.Step();
        Assert.True(Axes.GetButtonDown("Jump") && Axes.GetButtonUp("Jump"));
        _host.Step();
        Assert.False(Axes.GetButtonDown("Jump") || Axes.GetButtonUp("Jump"));
    }

    [Fact]
    public void Unknown_names_read_as_nothing_with_one_warning_each()
    {
        var lines = new List<string>();
        void Capture(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        // The event is static, so the handler is taken off in the finally block even when an
        // assertion fails.
        EngineLog.MessageLogged += Capture;
        try
        {
            // Space is held, so an unknown button that fell back to Jump would read true.
            _host.KeyDown(Key.Space);
            _host.Step();
            Assert.Equal(0, Axes.GetAxis("Sideways"));
            // Asking again adds no line: three reads of two unknown names leave two warnings.
            Assert.Equal(0, Axes.GetAxis("Sideways"));
            Assert.False(Axes.GetButton("Fire"));
        }
        finally { EngineLog.MessageLogged -= Capture; }
        Assert.Equal(2, lines.Count);
        Assert.Contains("Sideways", lines[0]);
        Assert.Contains("Fire", lines[1]);
    }
}
