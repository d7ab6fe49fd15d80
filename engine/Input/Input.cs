/*
 * Gives static access to the current world's InputState, keeping no state of its own. Members
 * fetch the world through State on each read, so none may be used where Require finds no world.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nestling.Engine;

/// <summary>The current world's input. Button 0 is the primary pointer (mouse left or first touch).</summary>
public static partial class Input
{
    /// <summary>
    /// The compiler fills in the calling member's name, so a read of MousePosition hands
    /// "MousePosition" to Require.
    /// </summary>
    private static InputState State([CallerMemberName] string what = "") => World.Require("Input", what).Input;

    public static Vector2 MousePosition => State().PointerPosition;
    public static Vector2 MouseScrollDelta => State().ScrollDelta;
    public static bool GetMouseButton(int button) => State().GetButton(button);
    public static bool GetMouseButtonDown(int button) => State().GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State().GetButtonUp(button);
    public static bool GetKey(Key key) => State().GetKey(key);
    public static bool GetKeyDown(Key key) => State().GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State().GetKeyUp(key);
    public static bool AnyKeyDown => State().AnyKeyDown;
    public static string InputString => State().TextInput;
    public static int TouchCount => State().Touches.Count;
    /// <summary>
    /// The index runs from 0 to TouchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => State().Touches[index];
}
