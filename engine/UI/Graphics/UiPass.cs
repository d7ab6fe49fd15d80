namespace Nestling.Engine;

/// <summary>Settings of the canvas being laid out or drawn on this thread.</summary>
internal static class UiPass
{
    [ThreadStatic] private static float t_referencePixelsPerUnit;

    /// <summary>The current canvas's reference pixels per unit (100 outside a pass).</summary>
    public static float ReferencePixelsPerUnit
    {
        get => t_referencePixelsPerUnit > 0 ? t_referencePixelsPerUnit : 100f;
        set => t_referencePixelsPerUnit = value;
    }
}
