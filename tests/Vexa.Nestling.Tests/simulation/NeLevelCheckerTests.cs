namespace Vexa.Nestling.Tests.simulation;

/// <summary>Every level template shipped in the content: its answer must clear it, an empty board must not.</summary>
[Collection("nestling")]
public sealed class NeLevelCheckerTests
{
    public static TheoryData<int, int, string> Levels()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (stage, level, name) in NeLevelChecker.FindLevels()) data.Add(stage, level, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_answer_clears_the_level_and_an_empty_board_does_not(int stage, int level, string name)
    {
        using var game = new GameRun(stage, level);
        var report = new NeLevelChecker(game.Host).Check(stage, level, name);

        Assert.True(report.Answer.Cleared, $"{name} answer: {report.Answer.Outcome}");
        Assert.False(report.Empty.Cleared, $"{name} was cleared with nothing placed");
        Assert.InRange(report.Answer.Stars, 1, 3);
    }
}
