using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Nestling.Engine;
using EngineTouch = Nestling.Engine.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Nestling.Backend;

/// <summary>
/// Reads mouse, keyboard, touch and typed text from the devices into a world's raw <see cref="InputState"/>,
/// in the engine's screen pixels (bottom-left origin, back-buffer size).
/// </summary>
internal sealed class DeviceInput
{
    private const float WheelNotch = 120f;

    private readonly PrimaryPointer _pointer = new();
    private readonly HashSet<Key> _keysNow = new();
    private readonly List<EngineTouch> _touches = new();
    private readonly List<char> _typed = new();
    private readonly List<(int Button, bool Pressed)> _buttonEvents = new();
    private readonly KeySampler _keys = new();
    private Keys[] _pressed = new Keys[16];
    private int _wheel, _hWheel;
    private bool _wheelKnown;

    /// <summary>Keeps typed characters until the next sample (the window raises them between frames).</summary>
    public void OnTextInput(char c)
    {
        if (TextInputFilter.IsText(c)) _typed.Add(c);
    }

    /// <summary>
    /// Keeps key presses and releases as the window layer reports them (between frames, in order). The
    /// polled keyboard state alone loses a tap whose press and release both fall between two frames.
    /// </summary>
    public void OnKey(Keys key, bool pressed) => _keys.OnKey(KeyMap.Map(key), pressed);

    public void Sample(InputState input, GameWindow window, NVector2 backBuffer, bool active)
    {
        var client = window.ClientBounds;
        var windowSize = new NVector2(client.Width, client.Height);
        SampleTouches(backBuffer);
        SampleMouse(input, backBuffer, windowSize, active);
        SampleKeys(input, active);
        GamepadInput.Sample(input, active);

        if (_typed.Count > 0)
        {
            if (active) input.AddText(new string(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_typed)));
            _typed.Clear();
        }
        input.SetTouches(_touches);
    }

    private int _motionVersion;
    private readonly MousePosition _mouse = new();

    private void SampleMouse(InputState input, NVector2 backBuffer, NVector2 windowSize, bool active)
    {
        var m = Mouse.GetState();
        NVector2? motion = SdlButtonEvents.TryGetMotion(ref _motionVersion, out int mx, out int my) ? new NVector2(mx, my) : null;
        var window = _mouse.Update(new NVector2(m.X, m.Y), motion);
        var device = ScreenMath.WindowToBackBuffer(window, windowSize, backBuffer);
        var screen = ScreenMath.DeviceToScreen(device.X, device.Y, backBuffer.Y);

        bool left = active && m.LeftButton == ButtonState.Pressed;
        _pointer.Update(screen, left, active ? _touches : []);
        input.RawPointerPosition = _pointer.Position;

        // Presses and releases in the order they happened, so a click shorter than a frame still
        // counts; the polled state below then settles what is held now.
        _buttonEvents.Clear();
        SdlButtonEvents.Drain(_buttonEvents);
        if (active)
            foreach (var (button, pressed) in _buttonEvents)
                if (button != 0 || !_pointer.TouchDriving) input.SetButton(button, pressed);

        input.SetButton(0, _pointer.Pressed);
        input.SetButton(1, active && m.RightButton == ButtonState.Pressed);
        input.SetButton(2, active && m.MiddleButton == ButtonState.Pressed);

        if (_wheelKnown && active)
        {
            float dx = (m.HorizontalScrollWheelValue - _hWheel) / WheelNotch;
            float dy = (m.ScrollWheelValue - _wheel) / WheelNotch;
            if (dx != 0 || dy != 0) input.AddScroll(new NVector2(dx, dy));
        }
        _wheel = m.ScrollWheelValue;
        _hWheel = m.HorizontalScrollWheelValue;
        _wheelKnown = true;
    }

    private void SampleKeys(InputState input, bool active)
    {
        _keysNow.Clear();
        if (active)
        {
            var k = Keyboard.GetState();
            int n = k.GetPressedKeyCount();
            if (_pressed.Length < n) _pressed = new Keys[n * 2];
            k.GetPressedKeys(_pressed);
            for (int i = 0; i < n; i++)
            {
                var key = KeyMap.Map(_pressed[i]);
                if (key != Key.None) _keysNow.Add(key);
            }
        }
        _keys.Sample(input, _keysNow, active);
    }

    private void SampleTouches(NVector2 backBuffer)
    {
        _touches.Clear();
        if (TouchPanel.DisplayWidth != (int)backBuffer.X) TouchPanel.DisplayWidth = (int)backBuffer.X;
        if (TouchPanel.DisplayHeight != (int)backBuffer.Y) TouchPanel.DisplayHeight = (int)backBuffer.Y;
        foreach (var t in TouchPanel.GetState())
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => t.TryGetPreviousLocation(out var prev) && prev.Position == t.Position ? TouchPhase.Stationary : TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => (TouchPhase?)null,
            };
            if (phase is null) continue;
            _touches.Add(new EngineTouch(t.Id, ScreenMath.DeviceToScreen(t.Position.X, t.Position.Y, backBuffer.Y), phase.Value));
        }
    }
}
