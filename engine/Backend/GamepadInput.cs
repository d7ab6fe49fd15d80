/*
 * Polls the pad in player one's slot and overwrites the stick and six buttons in the input on each
 * call, keeping no state of its own.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Nestling.Engine;

namespace Nestling.Backend;

/// <summary>Writes the first connected gamepad's left stick and face buttons into a world's raw input.</summary>
internal static class GamepadInput
{
    public static void Sample(InputState input, bool active)
    {
        GamePadState pad;
        // A failed read leaves a default state, whose IsConnected is false, so it is handled like
        // an unplugged pad.
        try { pad = GamePad.GetState(PlayerIndex.One); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { pad = default; }
        // Without focus or a pad, zero and false are still written below, so a button held at that
        // moment is released instead of sticking.
        bool on = active && pad.IsConnected;
        var stick = on ? pad.ThumbSticks.Left : Vector2.Zero;
        input.RawGamepadStick = new System.Numerics.Vector2(stick.X, stick.Y);
        input.SetGamepadButton(GamepadButton.South, on && pad.Buttons.A == ButtonState.Pressed);
        input.SetGamepadButton(GamepadButton.East, on && pad.Buttons.B == ButtonState.Pressed);
        input.SetGamepadButton(GamepadButton.West, on && pad.Buttons.X == ButtonState.Pressed);
        input.SetGamepadButton(GamepadButton.North, on && pad.Buttons.Y == ButtonState.Pressed);
        input.SetGamepadButton(GamepadButton.Start, on && pad.Buttons.Start == ButtonState.Pressed);
        input.SetGamepadButton(GamepadButton.Back, on && pad.Buttons.Back == ButtonState.Pressed);
    }
}
