using System.Numerics;

namespace Nestling.Engine;

// The first gamepad, when the backend finds one: its left stick and face buttons, sampled with the rest.
public sealed partial class InputState
{
    private const int PadButtons = 6;
    private readonly bool[] _rawPad = new bool[PadButtons];
    private readonly bool[] _padHeld = new bool[PadButtons];
    private readonly bool[] _padDown = new bool[PadButtons];
    private readonly bool[] _padUp = new bool[PadButtons];
    private readonly bool[] _padPressed = new bool[PadButtons];
    private readonly bool[] _padWasRaw = new bool[PadButtons];
    private Vector2 _rawStick;

    /// <summary>The left stick, each axis -1 to 1, y up (raw side, written by the host).</summary>
    public Vector2 RawGamepadStick
    {
        get => _rawStick;
        set => _rawStick = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }

    public void SetGamepadButton(GamepadButton button, bool pressed)
    {
        int b = (int)button;
        if ((uint)b >= PadButtons) return;
        if (pressed && !_rawPad[b]) _padPressed[b] = true;
        _rawPad[b] = pressed;
    }

    public Vector2 GamepadStick { get; private set; }
    public bool GetGamepadButton(GamepadButton b) => (uint)b < PadButtons && _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => (uint)b < PadButtons && _padDown[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => (uint)b < PadButtons && _padUp[(int)b];

    private void SampleGamepad()
    {
        GamepadStick = _rawStick;
        for (int b = 0; b < PadButtons; b++)
        {
            _padDown[b] = _padPressed[b];
            _padHeld[b] = _rawPad[b] || _padPressed[b];
            // a press and release between two frames shows as both, as with the pointer
            _padUp[b] = (_padWasRaw[b] || _padPressed[b]) && !_rawPad[b];
            _padWasRaw[b] = _rawPad[b];
            _padPressed[b] = false;
        }
    }
}
