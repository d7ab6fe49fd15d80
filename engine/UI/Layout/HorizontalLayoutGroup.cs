namespace Nestling.Engine;

/// <summary>Children side by side, left to right.</summary>
[TemplateComponent]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}
