/*
 * Translates a framework key code to the engine's key without keeping state: contiguous runs
 * (letters, digits, number pad, function keys) are shifted by their offset, and the remaining keys
 * go through a one-to-one switch.
 */
using Nestling.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Nestling.Backend;

/// <summary>Device keys to the engine's <see cref="Key"/>; keys the program never reads map to <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    public static Key Map(Keys key)
    {
        // The offset arithmetic needs Key to list A to Z consecutively in the same order as Keys:
        // Keys.C is 2 past Keys.A, giving Key.A + 2. The digit and function key runs below rely on
        // the same rule.
        if (key is >= Keys.A and <= Keys.Z) return Key.A + (key - Keys.A);
        if (key is >= Keys.D0 and <= Keys.D9) return Key.D0 + (key - Keys.D0);
        // The number pad types digits too; the program has no separate pad keys.
        if (key is >= Keys.NumPad0 and <= Keys.NumPad9) return Key.D0 + (key - Keys.NumPad0);
        // F5 gives Key.F1 + 4; F13 and above fall through to None.
        if (key is >= Keys.F1 and <= Keys.F12) return Key.F1 + (key - Keys.F1);
        return key switch
        {
            Keys.Escape => Key.Escape,
            Keys.Enter => Key.Enter,
            Keys.Space => Key.Space,
            Keys.Back => Key.Backspace,
            Keys.Tab => Key.Tab,
            Keys.Delete => Key.Delete,
            Keys.Insert => Key.Insert,
            Keys.Home => Key.Home,
            Keys.End => Key.End,
            Keys.PageUp => Key.PageUp,
            Keys.PageDown => Key.PageDown,
            Keys.Left => Key.Left,
            Keys.Right => Key.Right,
            Keys.Up => Key.Up,
            Keys.Down => Key.Down,
            Keys.LeftShift => Key.LeftShift,
            Keys.RightShift => Key.RightShift,
            Keys.LeftControl => Key.LeftControl,
            Keys.RightControl => Key.RightControl,
            Keys.LeftAlt => Key.LeftAlt,
            Keys.RightAlt => Key.RightAlt,
            _ => Key.None,
        };
    }
}
