/*
 * Reduces the layout elements on one object to a single size per axis and kind. The public methods
 * all end in Get, which reads values the elements already hold, so results are current only after
 * the gather step of the layout pass has run for that axis.
 */
namespace Nestling.Engine;

/// <summary>Reads the layout sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);

    /// <summary>Never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Get(rect, axis, 0), Get(rect, axis, 1));

    /// <summary>
    /// A result of 0 means the object claims no share of surplus room.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>
    /// Kind 0 is minimum, 1 preferred and 2 flexible. Returns 0 when no element has an opinion.
    /// </summary>
    private static float Get(RectTransform rect, int axis, int kind)
    {
        rect.RefreshParts();
        var elements = rect.PartLayoutElements;
        float best = 0;
        int bestPriority = int.MinValue;
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            float v = (axis, kind) switch
            {
                (0, 0) => e.MinWidth,
                (0, 1) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, 0) => e.MinHeight,
                (_, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before its priority is looked at, so an element without an opinion cannot
            // hide a lower one that has one.
            if (v < 0 || float.IsNaN(v)) continue;
            int p = e.LayoutPriority;
            // A higher priority wins even with a smaller value: 200 at priority 0 loses to 50 at
            // priority 1, and a further 80 at priority 1 then replaces the 50.
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }
}
