namespace Vexa.Nestling;

/// <summary>User record; created empty and not filled by the game.</summary>
public class NeNetData_User : NeNetData
{
    public string UserID = "";
    public string Password = "";
}
