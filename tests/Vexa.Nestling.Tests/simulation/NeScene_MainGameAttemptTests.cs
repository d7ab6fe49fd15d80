using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// One attempt at a level and the next: what an attempt made ends with it, a result once reached is
/// left only by retry, next or the lobby, and the level shown is the one Play and the window act on.
/// </summary>
[Collection("nestling")]
public sealed class NeScene_MainGameAttemptTests
{
    private static NeBullet[] Bullets() => GameObject.FindObjectsOfType<NeBullet>().Where(EngineObject.IsAlive).ToArray();

    [Fact]
    public void A_shot_in_flight_at_Retry_ends_with_its_attempt()
    {
        // Level06_01: the cannon fires at the switch of the trap door, a second's flight away
        using var game = new GameRun(6, 1, testLevels: true);
        game.Click("OnClick_Play");
        Assert.True(game.Host.StepUntil(() => Bullets().Length > 0, 200), "the cannon fired nothing; " + NeNetDataCenter.GameState + " quit " + game.Host.World.QuitRequested + "\n" + string.Join("\n", game.Problems));
        game.Host.Step(5); // on its way, still far from the switch

        var old = game.Level;
        game.Window.OnClick_Retry(false);
        var retried = game.WaitForLevel(old);
        game.Host.StepSeconds(2f); // longer than the shot would have needed

        Assert.Empty(Bullets());
        var door = retried.GetComponentInChildren<NePhysicsObject_Gate>()!;
        Assert.False(door.IsOn, "the trap door opened before Play");
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
    }

    [Fact]
    public void Bullets_stand_still_and_throw_nothing_while_the_player_edits()
    {
        using var game = new GameRun(6, 1, testLevels: true);
        game.Click("OnClick_Play");
        Assert.True(game.Host.StepUntil(() => Bullets().Length > 0, 200), "the cannon fired nothing; " + NeNetDataCenter.GameState + " quit " + game.Host.World.QuitRequested + "\n" + string.Join("\n", game.Problems));
        game.Click("OnClick_Pause");
        var bullet = Bullets().Single();
        var at = bullet.Transform.Position;

        game.Host.StepSeconds(1.5f);

        Assert.Equal(at, bullet.Transform.Position);
        Assert.False(game.Level.GetComponentInChildren<NePhysicsObject_Gate>()!.IsOn);
    }

    [Theory]
    [InlineData(0.3f)]  // between the egg reaching the nest and the popup
    [InlineData(1.0f)]  // with the popup open
    public void Once_the_level_is_cleared_Play_and_Pause_change_nothing(float after)
    {
        // Level05_01: the egg falls straight into the nest
        using var game = new GameRun(5, 1, testLevels: true);
        game.Click("OnClick_Play");
        Assert.True(game.Host.StepUntil(() => NeNetDataCenter.GameState == eGameState.Result, 600), "the egg did not reach the nest");
        game.Host.StepSeconds(after);

        // the player presses whatever the bar shows there, twice (pause, then play if pausing worked)
        var info = game.Window.Information;
        for (int i = 0; i < 2; i++)
        {
            var shown = info.ButtonPause is { ActiveInHierarchy: true } pause ? pause : info.ButtonPlay!;
            game.Host.Click(GameRun.ScreenCentre(shown));
            Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
        }

        game.Host.StepSeconds(95f); // the editing time would have run out
        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
        Assert.True(game.WaitForResult(1f) == true, "the cleared result was replaced by a failed one");
    }

    [Theory]
    [InlineData(false)] // another level opened while the lobby shows
    [InlineData(true)]  // the level retried while the lobby shows
    public void A_level_opened_while_the_lobby_shows_is_the_one_Play_starts_back_in_the_game(bool retry)
    {
        using var game = new GameRun(1, 1, testLevels: true);
        var first = game.Level;
        NeRoot.Instance!.ChangeToLobby();
        game.Host.Step();

        if (retry) game.Scene.RestartLevel();
        else TaskFaultLog.LogFault(game.Scene.OpenLevel(1, 2, retry: false), "test");
        game.StepUntilLoaded(() => false, 30);
        TaskFaultLog.LogFault(NeRoot.Instance.Manager.SceneManager!.ChangeScene("GameScene"), "test");
        game.Host.Step(2);
        var level = game.WaitForLevel(first);
        game.StepUntilLoaded(() => false, 30);

        Assert.Same(level, NeStageGameLevel.Instance);
        Assert.Same(level, game.Scene.GameLevel);
        Assert.Single(game.Scene.GetComponentsInChildren<NeStageGameLevel>());
        Assert.Equal(retry ? 1 : 2, NeNetDataCenter.GameLevel);
        game.Click("OnClick_Play");
        Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);
    }
}
