namespace Vexa.Nestling;

/// <summary>Owned items of the player.</summary>
public enum eItemType
{
    Item01 = 0,
    Max = 1,
}
