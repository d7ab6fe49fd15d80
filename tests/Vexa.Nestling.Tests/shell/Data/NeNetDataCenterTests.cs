/*
 * Checks the static progress store: which levels are unlocked, how stars are kept, what starting a
 * level resets, and when machines count as running. xUnit creates the class anew for each test
 * case, so the constructor rebuilds the progress data before each one. The progress tests choose a
 * level through the static Stage and GameLevel, call SetLevelInfo, and read the outcome back
 * through Info. Because that state is static, the class sits in the "nestling" collection, whose
 * tests do not run in parallel with each other.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.shell.Data;

[Collection("nestling")]
public class NeNetDataCenterTests
{
    public NeNetDataCenterTests() => NeNetDataCenter.InitVirtualDatas();

    /// <summary>
    /// Stages and levels count from 1 while the returned list is indexed from 0, so Info(2, 4)
    /// reads entry 3 of stage 2.
    /// </summary>
    private static NeNetData_LevelInfo Info(int stage, int level) => NeNetDataCenter.GetLevelInfos(stage)[level - 1];

    [Fact]
    public void Start_up_unlocks_only_the_first_level_and_a_second_call_discards_progress()
    {
        NeNetDataCenter.Stage = 1;
        NeNetDataCenter.GameLevel = 1;
        // Three stars on level 1-1 also unlock 1-2, so the second call below has both a star count
        // and an unlock to discard.
        NeNetDataCenter.SetLevelInfo(3, true);
        NeNetDataCenter.InitVirtualDatas();

        for (int s = 1; s <= NeNetDataCenter.MaxStage; s++)
        for (int l = 1; l <= NeNetDataCenter.MaxLevel; l++)
        {
            Assert.Equal(s == 1 && l == 1, Info(s, l).IsUnlock);
            Assert.Equal(0, Info(s, l).StarCount);
        }
    }

    [Theory]
    [InlineData(1, 1, 2, true, 1, 2, true)]   // next level of the same stage
    [InlineData(1, 5, 1, true, 2, 1, true)]   // last level opens the next stage
    [InlineData(3, 2, 0, true, 3, 3, false)]  // a clear without stars unlocks nothing
    [InlineData(3, 2, 3, false, 3, 3, false)] // nor does a failed attempt
    public void Finishing_a_level_unlocks_the_following_one_only_on_a_starred_clear(
        int stage, int level, int stars, bool isClear, int nextStage, int nextLevel, bool unlocked)
    {
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        NeNetDataCenter.SetLevelInfo(stars, isClear);

        Assert.Equal(stars, Info(stage, level).StarCount);
        Assert.Equal(unlocked, Info(nextStage, nextLevel).IsUnlock);
    }

    [Fact]
    public void The_last_level_of_the_last_stage_records_its_stars_and_unlocks_nothing()
    {
        NeNetDataCenter.Stage = 6;
        NeNetDataCenter.GameLevel = 5;
        NeNetDataCenter.SetLevelInfo(2, true);

        Assert.Equal(2, Info(6, 5).StarCount);
        // The one unlocked level is 1-1, opened by the constructor's call. Level 6-5 itself stays
        // locked although it was cleared, because SetLevelInfo unlocks only the following level.
        var unlocked = Enumerable.Range(1, 6).SelectMany(s => NeNetDataCenter.GetLevelInfos(s)).Count(i => i.IsUnlock);
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void Stars_never_go_down_and_an_unlocked_level_stays_unlocked()
    {
        NeNetDataCenter.Stage = 2;
        NeNetDataCenter.GameLevel = 3;
        NeNetDataCenter.SetLevelInfo(3, true);
        // A poorer clear and then a failure follow the three-star run; neither may lower the 3 or
        // lock level 2-4 again.
        NeNetDataCenter.SetLevelInfo(2, true);
        NeNetDataCenter.SetLevelInfo(0, false);

        Assert.Equal(3, Info(2, 3).StarCount);
        Assert.True(Info(2, 4).IsUnlock);
    }

    [Fact]
    public void Starting_a_level_resets_its_values_but_not_the_game_state()
    {
        NeNetDataCenter.Score = 1100;
        NeNetDataCenter.Diamond_Blue = 1;
        NeNetDataCenter.Diamond_Red = 1;
        NeNetDataCenter.GameState = eGameState.Result;

        NeNetDataCenter.InitGameLevel(42f);

        Assert.Equal((0, 0, 0, 42f), (NeNetDataCenter.Score, NeNetDataCenter.Diamond_Blue, NeNetDataCenter.Diamond_Red, NeNetDataCenter.GameTimer));
        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
    }

    [Fact]
    public void Items_start_with_one_empty_entry_per_item_type()
    {
        var item = NeNetDataCenter.GetItem(eItemType.Item01);
        Assert.Equal(eItemType.Item01, item.ItemType);
        Assert.Equal(0f, item.Count);
        // An item made directly starts at a count of 1, so the 0 above has to come from
        // InitVirtualDatas.
        Assert.Equal(1f, new NeNetData_Item().Count);
    }

    [Theory]
    [InlineData(eGameState.None)]
    [InlineData(eGameState.UserEdit)]
    [InlineData(eGameState.Playing)]
    [InlineData(eGameState.Result)]
    public void Machines_run_freely_without_a_main_game_scene_and_inside_one_only_while_playing(eGameState state)
    {
        NeStartup.ResetRunState();
        using var host = new HeadlessHost();
        NeNetDataCenter.GameState = state;
        Assert.Null(NeScene_MainGame.Instance);
        Assert.True(NeNetDataCenter.IsGamePlaying);

        var scene = new GameObject("GameScene").AddComponent<NeScene_MainGame>();
        NeNetDataCenter.GameState = state; // entering the scene set it to None
        Assert.Equal(state == eGameState.Playing, NeNetDataCenter.IsGamePlaying);

        // The state is still set, so only the loss of the scene's instance can turn the answer
        // back to true.
        EngineObject.DestroyImmediate(scene.GameObject);
        Assert.True(NeNetDataCenter.IsGamePlaying);
    }
}
