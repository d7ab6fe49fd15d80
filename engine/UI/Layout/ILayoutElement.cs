namespace Nestling.Engine;

/// <summary>
/// A component that tells layout groups and size fitters how big its object wants to be. Values below 0
/// mean "no opinion". When several components on one object answer, the highest priority wins, and among
/// equal priorities the largest value.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called children first, before the widths are read.</summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>Called children first, after all widths are set, before the heights are read.</summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
