namespace Vexa.Nestling;

/// <summary>The selected stage and level.</summary>
public class NeNetData_GameState : NeNetData
{
    public int Stage;
    public int GameLevel;
    /// <summary>Not used by the game.</summary>
    public int GameScore;
}
