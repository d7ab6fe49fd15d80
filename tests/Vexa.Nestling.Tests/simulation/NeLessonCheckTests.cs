using Nestling.Engine;
using static Vexa.Nestling.NeLevelChecker;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// The shipped levels need what they teach: the clears found without a level's idea (fewer blocks,
/// another egg, its machine unused) no longer clear, and the lesson search finds such a clear when a
/// level gives its idea away.
/// </summary>
[Collection("nestling")]
public sealed class NeLessonCheckTests
{
    private const ePhysicsObjectType B = ePhysicsObjectType.Block;

    // "answer": the answer's blocks, "answer-N": the answer without its N-th block (from 0); a named block
    // ("Wood_Long") stands at x, y, angle, and more may follow as "Iron_Middle x y angle; Iron_Middle x y angle"
    public static TheoryData<string, string, string, float, float, float, ePhysicsMaterialType> Setups => new()
    {
        { "1-3", "Wood_Middle", "", -3.5f, 2.03f, -24f, ePhysicsMaterialType.Wood },
        // a steeper middle plank threw a wooden egg off the step far enough to clear the deep gap by itself
        { "1-3", "Wood_Middle", "", -3.24f, 1.89f, -34.4f, ePhysicsMaterialType.Wood },
        { "1-3", "Wood_Middle", "", -3.10f, 1.78f, -28.5f, ePhysicsMaterialType.Wood },
        { "1-4", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Wood },
        { "1-4", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Plastic },
        { "1-5", "answer-2", "", 0, 0, 0, ePhysicsMaterialType.Plastic },
        { "3-3", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Plastic },
        { "3-4", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Plastic },
        { "4-2", "Wood_Long", "", -1.61f, 1.84f, 159.4f, ePhysicsMaterialType.Plastic },
        { "4-4", "Wood_Middle", "", -2.30f, 1.41f, -33.1f, ePhysicsMaterialType.Plastic },
        { "4-5", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Plastic },
        // a steeper long plank threw the egg along the lower belt fast enough to beat the fan's wind
        { "4-5", "Wood_Long", "", -1.90f, 1.97f, -22.3f, ePhysicsMaterialType.Plastic },
        { "4-5", "Wood_Long", "", -1.85f, 1.80f, -32.4f, ePhysicsMaterialType.Plastic },
        { "4-5", "Wood_Long", "", -1.58f, 1.84f, -26.9f, ePhysicsMaterialType.Plastic },
        { "5-2", "Wood_Long", "", -0.74f, 1.44f, 4.1f, ePhysicsMaterialType.Plastic },
        { "5-3", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Wood },
        { "5-4", "answer", "", 0, 0, 0, ePhysicsMaterialType.Plastic },
        // a slow egg through the gate off a flatter plank used to drop into the open nest by itself
        { "5-4", "Wood_Long", "Iron_Middle 3.65 -3.03 -19.0", 0.89f, 0.71f, 6.0f, ePhysicsMaterialType.Plastic },
        { "5-5", "answer", "", 0, 0, 0, ePhysicsMaterialType.Glass },
        // a flatter plank let a glass egg past the fire drop through the gate into the open nest
        { "5-5", "Wood_Long", "Iron_Middle -7.84 -2.95 2.1; Iron_Middle -4.83 -3.01 -3.2", -3.64f, 1.39f, -14.1f, ePhysicsMaterialType.Glass },
        { "6-2", "Glass_Short", "", -1.96f, -1.70f, 15.7f, ePhysicsMaterialType.Plastic },
        // one mirror's beam bounced off the ground under the hill down onto the ball, or ran under the ball's
        // stand to a mirror beyond it that saw the ball
        { "6-2", "Glass_Short", "", -2.63f, -1.49f, 26.4f, ePhysicsMaterialType.Wood },
        { "6-2", "Glass_Short", "", 2.72f, -1.18f, 65.4f, ePhysicsMaterialType.Plastic },
        { "6-2", "Glass_Short", "", -2.81f, -1.54f, 26.2f, ePhysicsMaterialType.Wood },
        { "6-4", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Glass },
        { "6-5", "answer-1", "", 0, 0, 0, ePhysicsMaterialType.Iron },
        // a flatter plank let a plastic egg through the gate drop into the open nest without the magnet
        { "6-5", "Wood_Long", "Iron_Middle -5.00 -3.65 0.0; Glass_Short -2.50 -1.00 -45.0", -0.83f, 0.51f, -7.7f, ePhysicsMaterialType.Plastic },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_setup_that_did_without_the_lesson_no_longer_clears(string levelName, string blocks, string more, float x, float y, float angle,
        ePhysicsMaterialType egg)
    {
        int stage = levelName[0] - '0', level = levelName[2] - '0';
        using var game = new GameRun(stage, level);
        var checker = new NeLevelChecker(game.Host);
        Placement placement;
        if (blocks.StartsWith("answer", StringComparison.Ordinal))
        {
            var answer = checker.AnswerPlacement(stage, level)!;
            int leave = blocks.Length > 6 ? int.Parse(blocks[7..], System.Globalization.CultureInfo.InvariantCulture) : -1;
            placement = new Placement(answer.Blocks.Where((_, i) => i != leave).ToArray(), egg);
        }
        else
        {
            var placed = new List<PlacedBlock> { Block(blocks, x, y, angle) };
            foreach (var one in more.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var f = one.Split(' ');
                float At(int i) => float.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
                placed.Add(Block(f[0], At(1), At(2), At(3)));
            }
            placement = new Placement(placed.ToArray(), egg);
        }
        var (attempt, seen) = checker.PlayPlacement(stage, level, placement);
        Assert.False(attempt.Cleared, $"{levelName} cleared by {placement} ({attempt.Outcome}); touched {string.Join(",", seen.Touched)} switched {string.Join(",", seen.SwitchedOn)} moved {string.Join(",", seen.Moved)}");
    }

    private static PlacedBlock Block(string name, float x, float y, float angle)
    {
        var parts = name.Split('_');
        return new PlacedBlock(B, Enum.Parse<ePhysicsMaterialType>(parts[0]), Enum.Parse<ePhysicsObjectScale>(parts[1]), x, y, angle);
    }
}

/// <summary>
/// What the egg touched, as the lesson check counts it, on a fixture level (TestData/CheckerLevels,
/// Level02_01): a magnet hangs low over the slope. Its field reaches over the egg's way but is no part
/// of the magnet the egg could strike; a plank laid under the egg lifts it into the bar.
/// </summary>
[Collection("nestling")]
public sealed class NeLessonTouchTests
{
    [Theory]
    [InlineData(false, false, "Slope")]
    [InlineData(true, true, "UserPutObjRoot")]
    public void A_magnet_is_touched_by_its_bar_not_by_its_field(bool lift, bool touched, string under)
    {
        using var game = new GameRun(2, 1, store: NeLevelCheckerStore.Value);
        var checker = new NeLevelChecker(game.Host);
        var blocks = lift ? checker.AnswerPlacement(2, 1)!.Blocks : [];
        var (attempt, seen) = checker.PlayPlacement(2, 1, new Placement(blocks, ePhysicsMaterialType.Plastic));

        var what = $"{attempt.Outcome}; touched {string.Join(",", seen.Touched)}";
        Assert.True(touched == seen.Touched.Contains("Magnet"), what);
        // the egg went its way under the magnet, through the field: on the bare slope into the nest, or
        // on the plank into the bar
        Assert.True(seen.Touched.Contains(under), what);
        Assert.Empty(seen.Moved);
        if (!lift) Assert.True(attempt.Cleared, what);
    }
}
