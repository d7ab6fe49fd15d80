using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// Every attempt ends, the same way each time: a level opened again is a fresh attempt whose clear
/// counts its own gems.
/// </summary>
[Collection("nestling")]
public sealed class NeAttemptEndTests
{
    private static int ShownStars(GameRun game)
        => game.Window.Popup_Result.GradeImages.Count(i => i is not null && i.GameObject.ActiveSelf);

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void A_level_opened_again_as_a_new_visit_and_cleared_with_every_gem_gives_three_stars(int stage, int level)
    {
        // the old egg lies in the old nest while the new level comes in over it
        using var game = new GameRun(stage, level);
        for (int visit = 0; visit < 3; visit++)
        {
            var old = game.Level;
            TaskFaultLog.LogFault(game.Scene.OpenLevel(stage, level, retry: false), "test");
            var opened = game.WaitForLevel(old);
            Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
            opened.ShowAnswer();
            NeStageGameLevel.UserBallMaterialType = opened.AnswerEggMaterial;
            opened.ChangeEggType(opened.AnswerEggMaterial);
            game.Host.Step();
            Assert.True(game.Host.StepUntil(() => game.Window.Popup_Result._root is not { ActiveSelf: true }, 120), "the last result stays open");
            game.Click("OnClick_Play");
            Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);
            Assert.True(game.WaitForResult(), $"visit {visit}: not cleared");
            Assert.Equal(opened.AllGemCount, NeNetDataCenter.Diamond_Blue + NeNetDataCenter.Diamond_Red);
            Assert.Equal(3, ShownStars(game));
        }
    }
}

[Collection("nestling")]
public sealed class NeAttemptEndRuleTests
{
    private static eFailReason Watch(Func<int, System.Numerics.Vector2[]> eggsAt, float seconds, float maxPlay = 30f, float dt = 1f / 60f)
    {
        var watch = new NeAttemptWatch();
        watch.Restart();
        int frames = (int)(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            var ended = watch.Observe(dt, eggsAt(i), maxPlay);
            if (ended != eFailReason.None) return ended;
        }
        return eFailReason.None;
    }

    public static TheoryData<string, float, eFailReason> Cases => new()
    {
        // held by a magnet: shaking a few hundredths either way, never still
        { "shaking", 3.5f, eFailReason.Stuck },
        { "shaking", 2.5f, eFailReason.None },
        // crawling along a belt at 0.1 u/s: slow, but it gets somewhere
        { "crawling", 20f, eFailReason.None },
        // one egg shakes, the other still rolls: the attempt goes on
        { "one of two", 10f, eFailReason.None },
        // rolling round and round for good
        { "circling", 31f, eFailReason.TooLong },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_attempt_ends_once_the_egg_keeps_to_one_place_or_the_play_lasts_too_long(string motion, float seconds, eFailReason expected)
    {
        System.Numerics.Vector2 Shake(int i) => new(1.66f + (i % 2 == 0 ? 0.04f : -0.04f), -3f);
        var ended = Watch(i => motion switch
        {
            "shaking" => [Shake(i)],
            "crawling" => [new(i / 60f * 0.1f, 0)],
            "one of two" => [Shake(i), new(i / 60f, 0)],
            _ => [new(MathF.Cos(i / 60f), MathF.Sin(i / 60f))],
        }, seconds);
        Assert.Equal(expected, ended);
    }

    [Fact]
    public void An_egg_held_shaking_by_the_fan_ends_the_attempt_as_failed_with_its_reason_shown()
    {
        // 4-1 with nothing placed: the fan pins the egg against the nest's wall
        using var game = new GameRun(4, 1);
        game.Click("OnClick_Play");
        Assert.False(game.WaitForResult(40f) ?? true, "the attempt never ended");
        Assert.Contains(game.Window.FailReason, new[] { eFailReason.Stuck, eFailReason.Stopped, eFailReason.TooLong });
        Assert.Equal(NeWindow_MainGame.FailReasonMessage(game.Window.FailReason), game.Window.Popup_Result.FailReasonText!.Text);
    }

    [Fact]
    public void The_same_placement_plays_the_same_whatever_came_before_Play()
    {
        // the knife-edge placement of 4-4: frames spent before Play (a slower load, a longer look) must
        // not move the physics steps against the frames
        List<System.Numerics.Vector3> PathAfter(int framesBefore)
        {
            using var game = new GameRun(4, 4);
            var placed = NeLevelChecker.PlaceBlock(game.Level, ePhysicsObjectType.Block, ePhysicsMaterialType.Wood, ePhysicsObjectScale.Short,
                new(-1.8480258f, 0.9447135f), 144.78148f);
            Assert.NotNull(placed);
            NeStageGameLevel.UserBallMaterialType = ePhysicsMaterialType.Plastic;
            game.Level.ChangeEggType(ePhysicsMaterialType.Plastic);
            game.Host.Step(1 + framesBefore);
            game.Level.PlayLevel();
            var path = new List<System.Numerics.Vector3>();
            for (int i = 0; i < 240 && NeNetDataCenter.GameState == eGameState.Playing; i++)
            {
                game.Host.Step();
                path.Add(game.Egg.Transform.Position);
            }
            return path;
        }

        var first = PathAfter(0);
        Assert.True(first.Count > 30, "the egg did not play");
        foreach (var later in new[] { 1, 2, 5 }) Assert.Equal(first, PathAfter(later));
    }
}
