/*
 * Plays a level as a newly signed-in pupil and checks that only an egg in the nest ends it. Units
 * are dropped above the nest, the host is stepped, and then both the game state and the progress
 * in the platform's store are read. Sign-in needs the running game's host, so the game is built
 * first; Dispose ends the game before it resets the shared platform.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>The nest inside a running game: the main game window opens the cleared result.</summary>
[Collection("nestling")]
public sealed class NeStageTriggerGameTests : IDisposable
{
    private readonly GameRun _game = new(1, 1);
    private readonly long _userNo;

    public NeStageTriggerGameTests()
    {
        _game.EnterMainThread();
        _userNo = long.Parse(login.PlatformLogin.SignInNewPupil(_game.Host));
    }

    public void Dispose()
    {
        _game.Dispose();
        login.PlatformLogin.Reset();
    }

    /// <summary>What the server holds for the player: (grade, stage, level) of the last clear, once per clear saved.</summary>
    private List<(int, int, int)> Saved()
    {
        login.PlatformLogin.Drain(_game.Host);
        var p = login.PlatformLogin.Shared.Store.GetProgress(_userNo);
        // A player without progress gives an empty list. Otherwise the last clear is repeated
        // ClearCount times, so a level saved twice gives two equal entries and fails
        // Assert.Single.
        return p is null ? [] : Enumerable.Repeat((p.LastGrade, p.LastStage, p.LastLevel), p.ClearCount).ToList();
    }

    private static void Drop(Component unit, Vector3 at)
    {
        var body = unit.GetComponent<Rigidbody2D>()!;
        // Starts the unit at rest 0.6 above the point, so speed it had before does not carry over.
        body.Position = new Vector2(at.X, at.Y + 0.6f);
        body.Velocity = Vector2.Zero;
    }

    [Fact]
    public void An_egg_in_the_nest_clears_the_level_once_and_a_block_does_not()
    {
        var nest = _game.Level.GetComponentsInChildren<NeStageTrigger>().Single(t => t.TriggerType == eStageTriggerType.GameClear);
        var window = NeWindow_MainGame.Instance!;
        _game.Level.PlayLevel();

        var block = SimulationScene.Block(ePhysicsMaterialType.Wood, Vector2.Zero, new Vector2(0.3f, 0.3f), RigidbodyType2D.Dynamic);
        Drop(block, nest.Transform.Position);
        _game.Host.StepSeconds(0.5f);
        Assert.Equal(eGameState.Playing, NeNetDataCenter.GameState);

        Drop(_game.Egg, nest.Transform.Position + new Vector3(0.2f, 0.6f, 0f));
        Assert.True(_game.Host.StepUntil(() => NeNetDataCenter.GameState == eGameState.Result, 120), "the egg in the nest did not clear the level");
        Assert.Equal([(0, 1, 1)], Saved());

        // One more second gives a repeated trigger the time to save a second clear.
        _game.Host.StepSeconds(1f);
        Assert.True(window.Popup_Result._root!.ActiveInHierarchy);
        Assert.Single(Saved());
    }
}
