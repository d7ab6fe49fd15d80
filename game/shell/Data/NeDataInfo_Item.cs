using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>Designer's description of one item.</summary>
public class NeDataInfo_Item
{
    public eItemType ItemType;
    public string ItemName = "";
    public GameObject? MapItemTemplate;
    public Texture2D? Icon;
}
