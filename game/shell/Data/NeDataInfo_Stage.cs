using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>Designer's description of one stage, shown in the lobby.</summary>
public class NeDataInfo_Stage
{
    public int Stage = 1;
    public Sprite? ScreenShot;
    public int LevelCount;
}
