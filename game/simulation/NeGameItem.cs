using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>A gem the egg collects.</summary>
[TemplateComponent]
public class NeGameItem : NeStageUnit
{
    public enum eItemType
    {
        None = -1,
        BlueGem = 0,
        RedGem = 1,
        Max = 2,
    }

    public eItemType ItemType = eItemType.None;
}
