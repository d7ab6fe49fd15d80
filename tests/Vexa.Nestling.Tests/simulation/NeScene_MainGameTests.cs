/*
 * Drives a whole game through GameRun on the fixture levels and checks the scene's side of play:
 * the editing clock, the choice of the next level, leaving and re-entering, and two loads that
 * overlap. The tests set the static NeNetDataCenter directly, step frames on the host and read the
 * outcome back from the same static state. xUnit builds a new instance for each test case, so a
 * case starts with its own GameRun and Dispose ends it. Level loads go on while frames are
 * stepped, so a test must wait before it looks at the new level.
 */
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// NeNetDataCenter, NeRoot.Instance and Resources.Store are static, and xUnit runs the tests of one
/// collection one after another, so two games do not share them at the same time.
/// </summary>
[Collection("nestling")]
public sealed class NeScene_MainGameTests : IDisposable
{
    private readonly GameRun _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(eGameState.UserEdit, true)]
    [InlineData(eGameState.Playing, false)]
    [InlineData(eGameState.Result, false)]
    [InlineData(eGameState.None, false)]
    public void The_editing_time_runs_only_while_the_player_edits(eGameState state, bool runs)
    {
        NeNetDataCenter.GameState = state;
        NeNetDataCenter.GameTimer = 50f;
        _game.Host.StepSeconds(1f);
        // The tolerance is there because the clock goes down frame by frame, so one second from 50
        // lands near 49 rather than exactly on it.
        Assert.Equal(runs ? 49f : 50f, NeNetDataCenter.GameTimer, 0.05f);
    }

    [Fact]
    public void A_paused_game_stops_the_editing_time_and_continuing_restores_it()
    {
        NeNetDataCenter.GameTimer = 50f;
        NeRoot.PauseGame();
        _game.Host.StepSeconds(1f);
        // Compared without a tolerance: during a pause not even one frame's time may be taken off.
        Assert.Equal(50f, NeNetDataCenter.GameTimer);
        NeRoot.ContinueGame();
        NeRoot.ContinueGame(); // harmless without a pause
        _game.Host.StepSeconds(1f);
        Assert.Equal(49f, NeNetDataCenter.GameTimer, 0.05f);
    }

    [Fact]
    public void The_time_stops_at_zero_when_it_runs_out()
    {
        // Half a second less than is stepped, so a clock that did not stop would end near -0.5.
        NeNetDataCenter.GameTimer = 0.5f;
        _game.Host.StepSeconds(1f);
        Assert.Equal(0f, NeNetDataCenter.GameTimer);
    }

    [Theory]
    [InlineData(1, 2, false, false, 1, 3)]  // level 3 still locked
    [InlineData(1, 2, true, true, 1, 3)]
    [InlineData(2, 5, false, true, 3, 1)]   // the last level of a stage leads to the next stage
    [InlineData(4, 5, false, true, 5, 1)]
    [InlineData(5, 5, false, false, 6, 1)]  // no next level offered after stage 5, though one opens
    // (each next level here exists among the fixtures: Level01_03, Level03_01, Level05_01, Level06_01)
    public void The_next_level_offered_and_opened(int stage, int level, bool nextUnlocked, bool valid, int nextStage, int nextLevel)
    {
        NeNetDataCenter.Stage = stage;
        NeNetDataCenter.GameLevel = level;
        // Level numbers count from 1 and the list from 0, so level 3 is entry 2.
        if (nextUnlocked) NeNetDataCenter.GetLevelInfos(nextStage)[nextLevel - 1].IsUnlock = true;

        Assert.Equal(valid, _game.Scene.IsValidNextLevel());
        // Offering and opening are separate answers: in the first row level 3 is locked and not
        // offered, yet it opens. The stage and level numbers change within the call, as no frame
        // is stepped before they are read.
        Assert.True(_game.Scene.OpenNextLevel());
        Assert.Equal((nextStage, nextLevel), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
    }

    [Fact]
    public void After_the_last_level_there_is_nothing_to_open()
    {
        // Only the numbers are moved to the end of the game. The level on screen stays the one
        // opened at the start, which lets the last assertion show that nothing was reloaded.
        NeNetDataCenter.Stage = 6;
        NeNetDataCenter.GameLevel = 5;
        var level = _game.Level;
        Assert.False(_game.Scene.IsValidNextLevel());
        Assert.False(_game.Scene.OpenNextLevel());
        Assert.Equal((6, 5), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        Assert.Same(level, _game.Level);
    }

    [Fact]
    public void Without_a_level_no_next_level_is_offered_and_a_missing_template_shows_none()
    {
        TaskFaultLog.LogFault(_game.Scene.OpenLevel(6, 4, retry: false), "test"); // no such template
        // The logged problem naming the template is the sign that the load has ended.
        _game.StepUntilLoaded(() => _game.Problems.Any(p => p.Contains("Level06_04")));
        _game.Host.Step();

        Assert.Null(_game.Scene.GameLevel);
        Assert.False(_game.Scene.IsValidNextLevel());
        _game.Scene.ClearUserPutObjects(); // nothing to clear: does nothing
    }

    [Fact]
    public void Leaving_the_scene_destroys_the_level_and_entering_again_opens_it_afresh()
    {
        var level = _game.Level;
        var manager = NeRoot.Instance!.Manager.SceneManager!;
        NeRoot.Instance.ChangeToLobby();
        // The level counts as destroyed only after a frame has run.
        _game.Host.Step();
        Assert.False(EngineObject.IsAlive(level));

        TaskFaultLog.LogFault(manager.ChangeScene("GameScene"), "test");
        var reopened = _game.WaitForLevel(level);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        Assert.NotSame(level, reopened);
    }

    [Fact]
    public void Running_out_of_editing_time_fails_the_level_without_Play()
    {
        // Runs out within the half second stepped below, and the state goes from editing to Result
        // with no call to PlayLevel.
        NeNetDataCenter.GameTimer = 0.2f;
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
        Assert.Equal(0f, NeNetDataCenter.GameTimer);
    }

    [Fact]
    public void A_second_opening_while_the_first_loads_wins_and_one_level_is_shown()
    {
        // The store is static and outlives this test, so it must be put back even when an
        // assertion fails.
        var original = Resources.Store;
        try
        {
            // a store with nothing read yet: both levels load on workers, the first one finishing last or first
            Resources.Store = new ResourceStore(original.Root);
            var scene = _game.Scene;
            var old = _game.Level;
            TaskFaultLog.LogFault(scene.OpenLevel(1, 2, retry: false), "test");
            // No frame is stepped between the two calls, so the second request arrives before the
            // first level has been shown.
            TaskFaultLog.LogFault(scene.OpenLevel(1, 3, retry: false), "test");
            _game.WaitForLevel(old);
            // The condition is never true, so the wait uses up its whole allowance.
            _game.StepUntilLoaded(() => false, 200); // let the other load come in too

            var levels = scene.GetComponentsInChildren<NeStageGameLevel>();
            // Single fails if the overtaken load added its level after all.
            Assert.Equal("Level01_03", Assert.Single(levels).Name);
            Assert.Same(levels[0], NeStageGameLevel.Instance);
            Assert.Equal((1, 3), (NeNetDataCenter.Stage, NeNetDataCenter.GameLevel));
        }
        finally
        {
            Resources.Store = original;
        }
    }
}
