namespace Vexa.Nestling;

/// <summary>Base of the game's network data records.</summary>
public class NeNetData : VNetData
{
}
