namespace Nestling.Engine;

/// <summary>Children one below the other, top to bottom.</summary>
[TemplateComponent]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}
