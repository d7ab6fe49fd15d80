using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// The level checker's rules on fixture levels (TestData/CheckerLevels, laid over a copy of the content
/// in a temporary folder): a level whose answer works only at one exact angle is unfair, one that random
/// placements clear is trivial. The shipped levels are checked by the app's test of the whole run.
/// </summary>
[Collection("nestling")]
public sealed class NeLevelCheckerTests
{
    // one store for the run, so that the pictures are decoded once
    private static readonly Lazy<ResourceStore> s_store = new(() => new ResourceStore(BuildRoot()));

    private static string BuildRoot()
    {
        var content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("no content/Resources folder found");
        var target = RunFolders.Make("nestling-checker-");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(content, file);
            if (rel.StartsWith("02. Level", StringComparison.Ordinal)) continue;
            var to = Path.Combine(target, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var levels = Path.Combine(target, "02. Level");
        Directory.CreateDirectory(levels);
        var fixtures = Path.Combine(AppContext.BaseDirectory, "TestData", "CheckerLevels");
        foreach (var file in Directory.EnumerateFiles(fixtures, "*.json")) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        // the aimed fixture again, declaring its own tolerance (the one line this adds is the only change)
        var aimed = File.ReadAllText(Path.Combine(fixtures, "Level01_01.json"));
        foreach (var (name, move, turn) in new[] { ("Level01_03", "0.05", "1.5"), ("Level01_04", "0.01", "0.5") })
            File.WriteAllText(Path.Combine(levels, name + ".json"), aimed
                .Replace("\"name\": \"Level01_01\"", $"\"name\": \"{name}\"")
                .Replace("\"Setting\": {", $"\"CheckSetting\": {{ \"MoveTolerance\": {move}, \"TurnTolerance\": {turn} }},\n        \"Setting\": {{"));
        return target;
    }

    private static NeLevelChecker.Verdict Check(int level)
    {
        var verdict = NeLevelChecker.CheckInFreshGame(1, level, $"Level01_{level:00}", chanceTrials: 100, store: s_store.Value);
        Assert.NotNull(verdict);
        return verdict!;
    }

    [Theory]
    // only at its exact angle: cleared by the answer, missed when the mirror turns a few degrees
    [InlineData(1, "the answer clears only", false, true)]
    // cleared by almost any block in the egg's fall
    [InlineData(2, "random placements clear it", true, false)]
    public void A_fixture_level_fails_exactly_the_rule_it_breaks(int level, string fault, bool fair, bool rare)
    {
        var v = Check(level);

        Assert.True(v.Answer.Cleared, v.Answer.Outcome);
        Assert.Equal(3, v.Answer.Stars);
        Assert.False(v.Empty.Cleared);
        Assert.False(v.Hint.Cleared);
        Assert.Equal(fair, v.Fair.Fraction >= NeLevelChecker.FairShareToPass);
        Assert.NotNull(v.Chance);
        Assert.Equal(rare, v.Chance!.Fraction <= NeLevelChecker.ChanceShareToFail);
        Assert.All(v.AnswerAtRates, a => Assert.True(a.Cleared && a.Stars == 3, a.Outcome));
        Assert.False(v.Passed);
        var only = Assert.Single(v.Faults);
        Assert.StartsWith(fault, only);
        Assert.Contains(fault, NeLevelChecker.Describe(v));
    }

    [Theory]
    // the aimed level held to the finest tolerance a level may declare passes
    [InlineData(3, 0.05f, 1.5f, true)]
    // finer than that is refused, whatever the share
    [InlineData(4, 0.01f, 0.5f, false)]
    public void A_level_may_declare_a_finer_tolerance_down_to_the_limit(int level, float move, float turn, bool passes)
    {
        var v = Check(level);

        Assert.Equal(move, v.MoveTolerance);
        Assert.Equal(turn, v.TurnTolerance);
        Assert.Contains($"±{move:0.00} u ±{turn:0.0}°", NeLevelChecker.Describe(v));
        Assert.Equal(passes, v.Passed);
        if (!passes) Assert.Contains(v.Faults, f => f.Contains("finer than the checker allows"));
    }

    [Theory]
    [InlineData(1, 0.15f, 4f)]
    [InlineData(3, 0.05f, 1.5f)]
    public void Perturbations_are_fixed_stay_within_the_tolerance_and_reach_both_ends(int blocks, float move, float turn)
    {
        var sets = NeLevelChecker.Perturbations(blocks, move, turn);
        var again = NeLevelChecker.Perturbations(blocks, move, turn);

        Assert.Equal(sets.Select(s => string.Join(";", s)), again.Select(s => string.Join(";", s)));
        Assert.All(sets, s => Assert.Equal(blocks, s.Length));
        Assert.All(sets.SelectMany(s => s), o =>
        {
            Assert.InRange(o.X, -move, move);
            Assert.InRange(o.Y, -move, move);
            Assert.InRange(o.Turn, -turn, turn);
        });
        for (int b = 0; b < blocks; b++)
            foreach (var end in new[] { new NeLevelChecker.Offset(move, 0, 0), new(-move, 0, 0), new(0, move, 0), new(0, -move, 0), new(0, 0, turn), new(0, 0, -turn) })
                Assert.Contains(sets, s => s[b] == end && s.Where((_, i) => i != b).All(o => o == default));
        // some sets move every block at once
        Assert.Contains(sets, s => s.All(o => o != default));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(6.2f, 3.6f, true)]
    [InlineData(-9.2f, -5.0f, true)]
    [InlineData(0f, 3.9f, false)]    // the bar's edge: a block there pokes under it
    [InlineData(6.5f, 0f, false)]    // under the side column
    [InlineData(-9.5f, 0f, false)]   // the board's left edge
    [InlineData(0f, -5.3f, false)]   // the board's foot
    public void The_reach_area_leaves_out_what_the_window_covers(float x, float y, bool inside)
        => Assert.Equal(inside, NeLevelChecker.ReachArea.Contains(new Vector2(x, y)));
}

/// <summary>
/// The lesson check on the fixture whose egg falls between two slopes to two nests: the answer turns it
/// right. Held to "the egg runs down the right slope", the search finds a clear that misses it and
/// says where the blocks were; held to "a placed block turns the egg", it finds none.
/// </summary>
[Collection("nestling")]
public sealed class NeLessonSearchTests
{
    private static NeLevelChecker.Verdict Check(NeStageGameLevel.NLesson lesson)
    {
        var verdict = NeLevelChecker.CheckInFreshGame(1, 2, "Level01_02",
            new NeLevelChecker.CheckOptions { ChanceTrials = 20, Lesson = lesson, LessonBudget = 150 }, store: NeLevelCheckerStore.Value);
        Assert.NotNull(verdict);
        return verdict!;
    }

    [Fact]
    public void A_clear_that_breaks_the_given_lesson_is_found_and_its_placement_breaks_it_when_played_again()
    {
        var v = Check(new NeStageGameLevel.NLesson { Text = "down the right slope", Touched = ["SlopeR"] });

        var broke = v.Lesson?.Break;
        Assert.NotNull(broke);
        Assert.True(broke!.Attempt.Cleared);
        Assert.Contains("SlopeR never touched", broke.Why);
        Assert.InRange(v.Lesson!.Plays, 1, 150);
        Assert.Contains(v.Faults, f => f.StartsWith("cleared without its lesson", StringComparison.Ordinal) && f.Contains(broke.Placement.ToString()));

        // the placement printed is one a designer can put down again: it clears without the right slope
        using var game = new GameRun(1, 2, store: NeLevelCheckerStore.Value);
        var (again, seen) = new NeLevelChecker(game.Host).PlayPlacement(1, 2, broke.Placement);
        Assert.True(again.Cleared, again.Outcome);
        Assert.DoesNotContain("SlopeR", seen.Touched);
        Assert.Contains("UserPutObjRoot", seen.Touched);
    }

    [Fact]
    public void A_lesson_the_level_keeps_holds_for_the_whole_budget()
    {
        var lesson = new NeStageGameLevel.NLesson { Text = "a placed block turns the egg", Touched = ["UserPutObjRoot"] };
        var v = Check(lesson);
        Assert.Null(v.Lesson!.Break);
        Assert.Equal(150, v.Lesson.Plays);
        Assert.DoesNotContain(v.Faults, f => f.Contains("lesson", StringComparison.Ordinal));
    }
}

internal static class NeLevelCheckerStore
{
    public static ResourceStore Value => TestContent.WithLevels("CheckerLevels");
}
