using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>Every level's egg markers stand on the board, below the window's top bar, wherever its eggs start.</summary>
[Collection("nestling")]
public sealed class EggMarkerPlaceTests
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (int s = 1; s <= NeNetDataCenter.MaxStage; s++)
            for (int l = 1; l <= (s == 6 ? 3 : NeNetDataCenter.MaxLevel); l++) data.Add(s, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_egg_markers_stay_clear_of_the_top_bar(int stage, int level)
    {
        using var run = new GameRun(stage, level);
        var board = NeWindow_MainGame.CurrentBoard;
        Assert.NotEmpty(run.Level.BallIndicators);
        // through a whole pulse of the markers
        float highest = float.MinValue;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.Step();
            foreach (var marker in run.Level.BallIndicators) highest = MathF.Max(highest, marker.Bounds.YMax);
        }
        Assert.True(highest <= board.YMax + 1e-3f, $"level {stage}-{level}: a marker reaches {highest:0.000}, above the board's top {board.YMax:0.00}");
    }
}
