namespace Vexa.Nestling;

/// <summary>Progress of one stage.</summary>
public class NeNetData_StageInfo : NeNetData
{
    public NeNetData_LevelInfo[] LevelInfos = new NeNetData_LevelInfo[NeNetDataCenter.MaxLevel];
}
