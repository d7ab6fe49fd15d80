/*
 * Supplies fixed layout sizes from serialized fields, which LayoutUtility weighs against the
 * object's other layout elements by priority. Each value competes separately, so setting only the
 * preferred width leaves the minimum to the others. IgnoreLayout is read apart from these, when a
 * LayoutGroup collects its children.
 */
namespace Nestling.Engine;

/// <summary>Overrides the layout sizes of its object (values below 0 leave them to the other components).</summary>
[TemplateComponent]
public sealed class LayoutElement : UiBehaviour, ILayoutElement
{
    [SerializeField] private bool _ignoreLayout;
    [SerializeField] private float _minWidth = -1;
    [SerializeField] private float _minHeight = -1;
    [SerializeField] private float _preferredWidth = -1;
    [SerializeField] private float _preferredHeight = -1;
    [SerializeField] private float _flexibleWidth = -1;
    [SerializeField] private float _flexibleHeight = -1;
    /// <summary>
    /// Above the 0 that LayoutGroup reports by default, so a value set here beats a group on the
    /// same object, even a larger one.
    /// </summary>
    [SerializeField] private int _layoutPriority = 1;

    /// <summary>Layout groups leave this object where it is.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => SetLayoutField(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => SetLayoutField(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => SetLayoutField(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => SetLayoutField(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => SetLayoutField(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => SetLayoutField(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => SetLayoutField(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _layoutPriority; set => SetLayoutField(ref _layoutPriority, value); }

    /// <summary>
    /// The sizes are plain fields, so there is nothing to compute before they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
