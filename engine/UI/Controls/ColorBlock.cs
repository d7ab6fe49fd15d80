/*
 * Holds one colour per selection state and a shared multiplier, and resolves a state to the final
 * tint through For. A default(ColorBlock) has a multiplier of 0, which takes each channel to 0, so
 * build new blocks from Default.
 */
namespace Nestling.Engine;

/// <summary>Tints of a control's target graphic by state, times <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };

    /// <summary>
    /// A state without its own case falls back to NormalColor.
    /// </summary>
    public readonly Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        float k = ColorMultiplier;
        // The multiplier scales alpha too: with 2, the default disabled alpha 0.5 becomes 1, and
        // red 0.78 is cut from 1.56 to 1.
        return new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), Math.Clamp(c.A * k, 0, 1));
    }
}
