using System.Numerics;

namespace Nestling.Engine;

/// <summary>One touch point as the platform reports it.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>
/// The input of one frame. A host (window or script) writes the raw state between frames; <see cref="Sample"/>
/// at the frame's start turns it into pressed / held / released-this-frame values.
/// Screen coordinates are pixels with the origin at the bottom left, y up.
/// </summary>
public sealed partial class InputState
{
    private const int Buttons = 3;
    private readonly bool[] _rawButtons = new bool[Buttons];
    private readonly bool[] _held = new bool[Buttons];
    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _up = new bool[Buttons];
    private readonly int[] _pressCount = new int[Buttons];
    private readonly int[] _releaseCount = new int[Buttons];
    private readonly HashSet<Key> _rawKeys = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysUp = new();
    private readonly HashSet<Key> _keyPresses = new();
    private readonly System.Text.StringBuilder _rawText = new();
    private readonly List<Touch> _rawTouches = new();
    private readonly List<Touch> _touches = new();
    private Vector2 _rawScroll;

    // ---- raw side (written by the host) ----

    public Vector2 RawPointerPosition { get; set; }

    public void SetButton(int button, bool pressed)
    {
        if ((uint)button >= Buttons) return;
        if (pressed && !_rawButtons[button]) _pressCount[button]++;
        if (!pressed && _rawButtons[button]) _releaseCount[button]++;
        _rawButtons[button] = pressed;
    }

    public void SetKey(Key key, bool pressed)
    {
        if (pressed) { if (_rawKeys.Add(key)) _keyPresses.Add(key); }
        else _rawKeys.Remove(key);
    }

    public void AddText(string text) => _rawText.Append(text);
    public void AddText(char c) => _rawText.Append(c);
    public void AddScroll(Vector2 delta) => _rawScroll += delta;
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _rawTouches.Clear();
        _rawTouches.AddRange(touches);
    }

    // ---- sampled side (read by the frame) ----

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TextInput { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetButton(int b) => (uint)b < Buttons && _held[b];
    public bool GetButtonDown(int b) => (uint)b < Buttons && _down[b];
    public bool GetButtonUp(int b) => (uint)b < Buttons && _up[b];
    public bool GetKey(Key k) => _keys.Contains(k);
    public bool GetKeyDown(Key k) => _keysDown.Contains(k);
    public bool GetKeyUp(Key k) => _keysUp.Contains(k);
    public bool AnyKeyDown => _keysDown.Count > 0 || _down[0] || _down[1] || _down[2];

    /// <summary>Turns the raw state into this frame's values. A press and release between two frames shows as both.</summary>
    public void Sample()
    {
        PointerDelta = RawPointerPosition - PointerPosition;
        PointerPosition = RawPointerPosition;
        for (int b = 0; b < Buttons; b++)
        {
            _down[b] = _pressCount[b] > 0;
            _up[b] = _releaseCount[b] > 0;
            _held[b] = _rawButtons[b] || _down[b];
            _pressCount[b] = _releaseCount[b] = 0;
        }
        _keysDown.Clear();
        _keysUp.Clear();
        foreach (var k in _keyPresses) _keysDown.Add(k);
        foreach (var k in _keys) if (!_rawKeys.Contains(k)) _keysUp.Add(k);
        foreach (var k in _keyPresses) if (!_rawKeys.Contains(k)) _keysUp.Add(k);
        _keys.Clear();
        foreach (var k in _rawKeys) _keys.Add(k);
        _keyPresses.Clear();
        ScrollDelta = _rawScroll;
        _rawScroll = default;
        TextInput = _rawText.Length == 0 ? "" : _rawText.ToString();
        _rawText.Clear();
        _touches.Clear();
        _touches.AddRange(_rawTouches);
        SampleGamepad();
    }
}
