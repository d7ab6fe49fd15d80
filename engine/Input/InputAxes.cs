using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Named axes and buttons over the keys and the gamepad: "Horizontal" (A/D, arrows, stick x), "Vertical"
/// (W/S, arrows, stick y) and the button "Jump" (Space, the pad's South button). <see cref="GetAxis"/>
/// glides toward the keys' value at <see cref="Sensitivity"/> units a second and back to rest at
/// <see cref="Gravity"/>, snapping through zero when the direction turns; the stick is taken as it stands.
/// </summary>
public sealed class InputAxes : WorldSystem
{
    public const float Sensitivity = 3f;
    public const float Gravity = 3f;

    private readonly float[] _value = new float[2];
    private readonly int[] _frame = new int[2];
    private readonly HashSet<string> _warned = new();

    /// <summary>-1, 0 or 1 from the keys, or the stick's value when it is pushed further.</summary>
    public float GetAxisRaw(string name)
    {
        int axis = AxisIndex(name);
        return axis < 0 ? 0 : Raw(axis);
    }

    public float GetAxis(string name)
    {
        int axis = AxisIndex(name);
        if (axis < 0) return 0;
        int now = World.Clock.FrameCount;
        int frames = now - _frame[axis];
        if (frames <= 0) return _value[axis];
        _frame[axis] = now;
        float stick = StickAt(axis);
        float keys = KeysAt(axis);
        if (MathF.Abs(stick) > MathF.Abs(keys)) return _value[axis] = stick;
        float v = _value[axis];
        float dt = World.Clock.UnscaledDeltaTime * Math.Min(frames, 1);
        if (keys != 0)
        {
            if (MathF.Sign(v) == -MathF.Sign(keys)) v = 0;
            v = MoveTowards(v, keys, Sensitivity * dt);
        }
        else v = MoveTowards(v, 0, Gravity * dt);
        return _value[axis] = v;
    }

    public bool GetButton(string name) => ButtonKnown(name) && (World.Input.GetKey(Key.Space) || World.Input.GetGamepadButton(GamepadButton.South));
    public bool GetButtonDown(string name) => ButtonKnown(name) && (World.Input.GetKeyDown(Key.Space) || World.Input.GetGamepadButtonDown(GamepadButton.South));
    public bool GetButtonUp(string name) => ButtonKnown(name) && (World.Input.GetKeyUp(Key.Space) || World.Input.GetGamepadButtonUp(GamepadButton.South));

    private float Raw(int axis)
    {
        float stick = StickAt(axis), keys = KeysAt(axis);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    private float StickAt(int axis) => axis == 0 ? World.Input.GamepadStick.X : World.Input.GamepadStick.Y;

    private float KeysAt(int axis)
    {
        var i = World.Input;
        bool neg = axis == 0 ? i.GetKey(Key.A) || i.GetKey(Key.Left) : i.GetKey(Key.S) || i.GetKey(Key.Down);
        bool pos = axis == 0 ? i.GetKey(Key.D) || i.GetKey(Key.Right) : i.GetKey(Key.W) || i.GetKey(Key.Up);
        return (pos ? 1 : 0) - (neg ? 1 : 0);
    }

    private int AxisIndex(string name)
    {
        switch (name)
        {
            case "Horizontal": return 0;
            case "Vertical": return 1;
        }
        if (_warned.Add(name)) EngineLog.Warning($"input axis '{name}' is not known (there are \"Horizontal\" and \"Vertical\")");
        return -1;
    }

    private bool ButtonKnown(string name)
    {
        if (name == "Jump") return true;
        if (_warned.Add(name)) EngineLog.Warning($"input button '{name}' is not known (there is \"Jump\")");
        return false;
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
