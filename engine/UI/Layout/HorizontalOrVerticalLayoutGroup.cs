/*
 * Shares the line-up logic of the horizontal and vertical groups, with IsVertical choosing the
 * main axis. On each axis CalculateInput stores totals gathered from the children, and SetLayout
 * later divides the group's placed size using those totals, so it must run second. Along the main
 * axis sizes add up; across it the largest child decides. Both steps go through ChildSizes, which
 * keeps the totals and the final placement in agreement.
 */
namespace Nestling.Engine;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. With child size control on an
/// axis, children get sizes between their minimum and preferred sizes, plus a share of the room left
/// over by their flexible sizes (force expand counts every child as flexible).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _childForceExpandWidth = true;
    [SerializeField] private bool _childForceExpandHeight = true;
    [SerializeField] private bool _childControlWidth = true;
    [SerializeField] private bool _childControlHeight = true;

    public float Spacing { get => _spacing; set => SetLayoutField(ref _spacing, value); }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => SetLayoutField(ref _childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => SetLayoutField(ref _childForceExpandHeight, value); }
    public bool ChildControlWidth { get => _childControlWidth; set => SetLayoutField(ref _childControlWidth, value); }
    public bool ChildControlHeight { get => _childControlHeight; set => SetLayoutField(ref _childControlHeight, value); }

    private protected abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>
    /// Without size control the child's own size delta serves as both minimum and preferred size.
    /// It equals the full size once SetChildAlongAxis has collapsed the anchors to one point.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = preferred = RectTransform.At(child.RawSizeDelta, axis);
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows while their size stays, and
        // alignment places them inside it.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    private protected override void CalculateInput(int axis)
    {
        float padding = PaddingOn(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when this axis is not the one children are lined up on: width for a vertical group,
        // height for a horizontal one.
        bool across = IsVertical ^ (axis == 1);
        for (int i = 0; i < Children.Count; i++)
        {
            ChildSizes(Children[i], axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, so the last one is taken off. With no
        // children the totals stay at the padding.
        if (!across && Children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    internal override void SetLayout(int axis)
    {
        float size = OwnSize(axis);
        bool control = Controls(axis);
        float alignment = AlignmentOn(axis);
        bool across = IsVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - PaddingOn(axis);
            for (int i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner size; others stop at their preferred size.
                // With 180 inside and a preferred size of 100, the slot is 180 or 100. The minimum
                // wins over the room available, so a child can overflow.
                float max = flexible > 0 ? size : preferred;
                float required = inner < min ? min : inner > max ? max : inner;
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // Splits the unused part of the slot by alignment: a child of 60 centred in
                    // 180 moves by 60.
                    float inCell = (required - RectTransform.At(child.RawSizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + inCell, null);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        // Both values include the padding, so the difference is room no child asked for.
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole line is shifted by alignment. Padding is
            // subtracted because StartOffset adds it again.
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - PaddingOn(axis));
            else flexibleMultiplier = surplus / TotalFlexible(axis);
        }
        float minToPreferred = 0;
        // Equal totals would divide by zero. With a minimum of 100, a preferred total of 300 and a
        // size of 150 the fraction is 0.25, so a child ranging from 40 to 120 gets 60.
        if (TotalMin(axis) != TotalPreferred(axis))
            minToPreferred = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1);

        for (int i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            float childSize = float.Lerp(min, preferred, minToPreferred) + flexible * flexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float inCell = (childSize - RectTransform.At(child.RawSizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + inCell, null);
            }
            // Advances by the slot, not the child's own size, so uncontrolled children keep their
            // expanded share.
            pos += childSize + _spacing;
        }
    }
}
