namespace Vexa.Nestling;

/// <summary>Progress of one level.</summary>
public class NeNetData_LevelInfo : NeNetData
{
    public bool IsUnlock;
    public int StarCount;
    /// <summary>Not used by the game.</summary>
    public int HighScore;
}
