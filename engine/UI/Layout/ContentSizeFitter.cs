/*
 * Drives this rectangle's size delta, per axis, to what its layout elements report. UiLayout.Place
 * calls Apply after the parent's layout group has set this child and before ComputeAxis reads the
 * fields, so the fitter's size replaces the group's.
 */
namespace Nestling.Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (text, a layout group).</summary>
[TemplateComponent]
public sealed class ContentSizeFitter : UiBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [SerializeField] private FitMode _horizontalFit;
    [SerializeField] private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => SetLayoutField(ref _horizontalFit, value); }
    public FitMode VerticalFit { get => _verticalFit; set => SetLayoutField(ref _verticalFit, value); }

    internal void Apply(int axis, float parentSize)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The delta leaves out the anchors' span: content of 120 with anchors 0 to 1 in a parent
        // of 300 stores -180.
        rt.DriveSize(axis, size, parentSize);
    }
}
