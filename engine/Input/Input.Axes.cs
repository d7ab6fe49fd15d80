/*
 * Forwards named axis and button queries to the current world's InputAxes system, which is looked
 * up on each call and holds the smoothing state.
 */
namespace Nestling.Engine;

// Named axes and buttons of the current world (see InputAxes).
public static partial class Input
{
    /// <summary>
    /// Callers pass their own name, so Require receives "Input.GetAxis", for example.
    /// </summary>
    private static InputAxes Axes(string what) => World.Require("Input." + what).GetSystem<InputAxes>();

    public static float GetAxis(string axisName) => Axes(nameof(GetAxis)).GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => Axes(nameof(GetAxisRaw)).GetAxisRaw(axisName);
    public static bool GetButton(string buttonName) => Axes(nameof(GetButton)).GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => Axes(nameof(GetButtonDown)).GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => Axes(nameof(GetButtonUp)).GetButtonUp(buttonName);
}
