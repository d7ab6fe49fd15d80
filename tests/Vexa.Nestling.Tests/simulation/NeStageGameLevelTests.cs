/*
 * Follows a level through a headless game: play, pause, retry, a change of egg, the hint, the
 * answer and the ways a play fails. xUnit makes a new instance of the class for each test case, so
 * each case starts with its own GameRun and Dispose ends it. The tests mostly call the level and
 * the scene directly, step the host by frames or seconds, then read the outcome. Game state and
 * the record of placed units are static, so the "nestling" collection keeps these tests from
 * running alongside others in it.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeStageGameLevelTests : IDisposable
{
    // the cases were written against these levels (TestData/SimulationLevels), whatever the game's own become
    private readonly GameRun _game = new(store: TestContent.WithLevels("SimulationLevels"));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Rounds to three decimals because Assert.Equal compares vectors exactly, and a position that
    /// went through float arithmetic or physics may differ in its last digits; z is dropped.
    /// </summary>
    private static Vector2 XY(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Theory]
    [InlineData(true, 1)]   // a retry brings back what was placed when Play was pressed
    [InlineData(false, 0)]  // opening a level afresh starts with nothing placed
    public void Reopening_restores_the_units_placed_when_Play_was_last_pressed(bool retry, int restored)
    {
        var level = _game.Level;
        var plank = _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(-3.3f, 0.3f), -25f);
        level.PlayLevel();
        _game.Host.Step(10);
        level.PauseLevel();
        // changes after Play are not what a retry restores
        plank.Transform.Position = new Vector3(2, 2, 0);
        // The level now holds two placed units, the plank moved to (2, 2) and this block. A retry
        // that restored the present state would bring back two units instead of the one from Play.
        _game.Place(ePhysicsMaterialType.Plastic, ePhysicsObjectScale.Middle, new Vector2(0, 3));

        if (retry) _game.Scene.RestartLevel();
        else TaskFaultLog.LogFault(_game.Scene.OpenLevel(1, 1, retry: false), "test");
        // The level is opened by a task that is not awaited, so the old level is passed in to tell
        // the new one from it.
        var reopened = _game.WaitForLevel(level);

        var units = _game.PlacedUnits();
        Assert.Equal(restored, units.Length);
        if (restored == 0) return;
        var unit = units[0];
        Assert.Equal((ePhysicsObjectType.Block, ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long), (unit.ObjectType, unit.MaterialType, unit.ObjectScale));
        Assert.Equal(new Vector2(-3.3f, 0.3f), XY(unit.Transform.Position));
        Assert.Equal(-25f, MathX.AngleZ(unit.Transform.Rotation), 0.01f);
        // A restored unit has to remain the player's to move and turn, not only stand in the right
        // place.
        Assert.True(unit.UnitSetting.Draggable && unit.UnitSetting.Rotatable);
        Assert.Equal(eGameState.UserEdit, NeNetDataCenter.GameState);
        Assert.NotSame(level, reopened);
    }

    [Fact]
    public void Pausing_leaves_the_egg_where_the_simulation_left_it_and_only_a_retry_puts_it_back()
    {
        var egg = _game.Egg;
        var start = XY(egg.Transform.Position);
        _game.Level.PlayLevel();
        _game.Host.StepSeconds(0.5f);
        _game.Level.PauseLevel();
        var paused = XY(egg.Transform.Position);
        // An egg still simulated after the pause would go on falling during this second and fail
        // the comparison with the paused position below.
        _game.Host.StepSeconds(1f);

        Assert.True(paused.Y < start.Y - 0.5f, $"the egg should have fallen from {start}, is at {paused}");
        Assert.Equal(paused, XY(egg.Transform.Position));

        var paused_level = _game.Level;
        _game.Scene.RestartLevel();
        _game.WaitForLevel(paused_level);
        Assert.Equal(start, XY(_game.Egg.Transform.Position));
    }

    [Fact]
    public void Changing_the_egg_material_replaces_the_egg_at_its_starting_place_frozen()
    {
        var level = _game.Level;
        var old = _game.Egg;
        // Read before the swap, as the old egg is no longer alive when the new one's place is
        // checked. The play below moves the egg away from this point, so a new egg put where the
        // old one had fallen to would be noticed.
        var origin = old.OriginPositoin;
        level.PlayLevel();
        _game.Host.StepSeconds(0.3f);
        level.PauseLevel();

        level.ChangeEggType(ePhysicsMaterialType.Iron);
        _game.Host.Step();

        var egg = _game.Egg;
        Assert.False(EngineObject.IsAlive(old));
        Assert.Equal(ePhysicsMaterialType.Iron, egg.MaterialType);
        Assert.True(egg.ChangeMaterial);
        Assert.Equal(XY(origin), XY(egg.Transform.Position));
        // The new egg must not fall while the player edits; its body stays out of the simulation
        // until the next PlayLevel, which the last lines check.
        Assert.False(egg.Rigidbody!.Simulated);
        // the new egg takes part when play starts, as every unit gathered again does
        level.PlayLevel();
        _game.Host.StepSeconds(0.3f);
        Assert.True(egg.Transform.Position.Y < origin.Y - 0.1f);
    }

    [Fact]
    public void Each_egg_gets_a_marker_that_hides_on_play_and_goes_under_popups()
    {
        var level = _game.Level;
        var marker = Assert.Single(level.BallIndicators);
        Assert.Equal(new Color(1, 1, 1, 1), marker.Color); // white: the player chooses this egg
        // round the egg, a little above it, but never reaching above the board (under the top bar)
        var egg = _game.Egg.Transform.Position;
        Assert.Equal(egg.X, marker.Transform.Position.X, 3);
        // For an egg at height 2 this allows 1.8 to 2.11. The larger slack below is for an egg
        // near the top edge, where the marker has to come down to stay under the board's YMax.
        Assert.InRange(marker.Transform.Position.Y, egg.Y - 0.2f, egg.Y + 0.11f + 1e-3f);
        Assert.True(marker.Bounds.YMax <= NeWindow_MainGame.CurrentBoard.YMax + 1e-3f, $"the marker reaches {marker.Bounds.YMax}");

        // The event is raised by hand, with no popup opened, so only the marker's own response is
        // tested: order 0 while a popup is announced, and 10 again once it is gone.
        VEventHandler.ExecuteEvent(NeBase.OnEventSetActivePopup, true);
        Assert.Equal(0, marker.SortingOrder);
        VEventHandler.ExecuteEvent(NeBase.OnEventSetActivePopup, false);
        Assert.Equal(10, marker.SortingOrder);

        level.PlayLevel();
        Assert.False(marker.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A higher number than two would mean that gems belonging to the answer had been counted as
    /// well, and the player could not collect those.
    /// </summary>
    [Fact]
    public void The_gems_of_the_level_are_counted_but_not_those_of_its_answer()
        => Assert.Equal(2, _game.Level.AllGemCount);

    [Fact]
    public void The_hint_shows_the_answer_for_three_seconds_and_an_earlier_press_still_cleans_up_at_its_time()
    {
        var level = _game.Level;
        var hints = level.HintObjRoot!;

        level.ShowHint();
        _game.Host.Step();
        var first = Assert.Single(hints.Children).GameObject;
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal("Plank", first.Name); // the answer's egg is not copied

        // Two seconds leave the first picture still showing, so the second press has to replace
        // it: one child again, but a different object.
        _game.Host.StepSeconds(2f);
        level.ShowHint();
        _game.Host.Step();
        var second = Assert.Single(hints.Children).GameObject;
        Assert.NotSame(first, second);

        // About 2 + 1.1 = 3.1 seconds have passed since the first press but only 1.1 since the
        // second. The first press's clean-up is therefore what empties the root, taking the second
        // picture with it.
        _game.Host.StepSeconds(1.1f); // three seconds after the first press
        Assert.Empty(hints.Children);
    }

    [Fact]
    public void The_answer_replaces_the_players_units_and_is_recorded_for_a_retry()
    {
        var level = _game.Level;
        _game.Place(ePhysicsMaterialType.Plastic, ePhysicsObjectScale.Middle, new Vector2(0, 3));

        level.ShowAnswer();
        _game.Host.Step();

        var plank = Assert.Single(_game.PlacedUnits());
        Assert.Equal(new Vector2(-3.3f, 0.3f), XY(plank.Transform.Position));
        // The record is rewritten too: it holds the answer's plank alone, without the plastic
        // block the player had placed.
        var record = Assert.Single(NeStageGameLevel.UserPutObjDatas);
        Assert.Equal(ePhysicsMaterialType.Wood, record.MaterialType);
        // The egg's material is kept apart from the record of units, which is why the record has a
        // single entry.
        Assert.Equal(ePhysicsMaterialType.Plastic, level.AnswerEggMaterial);
    }

    [Theory]
    [InlineData(3, 1.0f, false)] // the egg lies still on the stopped belt: not yet a full second of rest
    [InlineData(3, 2.5f, true)]  // ... and then the failed result
    [InlineData(1, 2.5f, false)] // an egg on its way fails nothing
    public void A_play_in_which_every_egg_rests_for_over_a_second_fails(int level, float seconds, bool failed)
    {
        // The GameRun already starts on level 1, so only the other level has to be opened and
        // waited for.
        if (level != 1)
        {
            var old = _game.Level;
            TaskFaultLog.LogFault(_game.Scene.OpenLevel(1, level, retry: false), "test");
            _game.WaitForLevel(old);
        }
        _game.Level.PlayLevel();
        _game.Host.StepSeconds(seconds);
        Assert.Equal(failed ? eGameState.Result : eGameState.Playing, NeNetDataCenter.GameState);
    }

    [Fact]
    public void Losing_the_last_egg_fails_the_play()
    {
        var level = _game.Level;
        level.PlayLevel();
        _game.Host.Step();
        level.RemoveBall(_game.Egg);

        // No frame is stepped after RemoveBall, so both effects must happen within the call. The
        // egg is switched off rather than destroyed, and can still be read here.
        Assert.False(_game.Egg.GameObject.ActiveSelf);
        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
    }
}
