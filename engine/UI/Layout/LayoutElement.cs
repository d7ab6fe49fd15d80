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
    [SerializeField] private int _layoutPriority = 1;

    /// <summary>Layout groups leave this object where it is.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => _ignoreLayout = value; }
    public float MinWidth { get => _minWidth; set => _minWidth = value; }
    public float MinHeight { get => _minHeight; set => _minHeight = value; }
    public float PreferredWidth { get => _preferredWidth; set => _preferredWidth = value; }
    public float PreferredHeight { get => _preferredHeight; set => _preferredHeight = value; }
    public float FlexibleWidth { get => _flexibleWidth; set => _flexibleWidth = value; }
    public float FlexibleHeight { get => _flexibleHeight; set => _flexibleHeight = value; }
    public int LayoutPriority { get => _layoutPriority; set => _layoutPriority = value; }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
