namespace Vexa.Nestling;

/// <summary>An owned item.</summary>
public class NeNetData_Item : NeNetData
{
    public eItemType ItemType;
    public bool Using;
    public float Count = 1;

    /// <summary>The editor description of this item.</summary>
    public NeDataInfo_Item DataInfo => NeRoot.Instance!.GetItemInfo(ItemType);
}
