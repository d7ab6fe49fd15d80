using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>
/// The hint as a player meets it, in the fixture Level05_01: an egg above the nest with the answer's
/// plank between them. The hint shows pictures of the answer for three seconds; they hold nothing up,
/// cannot be taken, hand no block out and their clean-up touches nothing else.
/// </summary>
[Collection("nestling")]
public sealed class NeStageGameLevelHintTests : IDisposable
{
    private readonly GameRun _game = new(5, 1, testLevels: true);

    public void Dispose() => _game.Dispose();

    private int WoodStock => _game.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)?.Stack ?? 0;

    private GameObject[] HintCopies()
        => _game.Level.HintObjRoot!.Children.Select(c => c.GameObject).Where(EngineObject.IsAlive).ToArray();

    [Fact]
    public void The_hint_is_a_see_through_picture_that_holds_nothing_and_Play_ends_it()
    {
        _game.Click("OnClick_Hint");
        var copy = Assert.Single(HintCopies());
        Assert.All(copy.GetComponentsInChildren<Collider2D>(includeInactive: true), c => Assert.False(c.Enabled));
        Assert.All(copy.GetComponentsInChildren<SpriteRenderer>(), sr => Assert.True(sr.Color.A < 0.6f, $"hint picture alpha {sr.Color.A}"));

        _game.Click("OnClick_Play"); // while the hint shows
        _game.Host.Step();
        Assert.Empty(HintCopies());

        // the egg falls where the plank was shown, into the nest: cleared with nothing placed
        Assert.Equal(true, _game.WaitForResult(8f));
    }

    [Fact]
    public void A_hint_picture_cannot_be_dragged_onto_the_inventory()
    {
        _game.Click("OnClick_Hint");
        var copy = Assert.Single(HintCopies());
        var inventory = GameObject.FindGameObjectsWithTag("Inventory").Single();

        _game.Drag(_game.Host.WorldToScreen(copy.Transform.Position.XY()), GameRun.ScreenCentre(inventory));
        _game.Host.Step();

        Assert.Equal(2, WoodStock);
        Assert.Same(copy, Assert.Single(HintCopies()));
        Assert.Equal(new Vector2(0, 0.5f), copy.Transform.Position.XY());
    }

    [Fact]
    public void The_hint_hands_out_no_block_placed_since_the_last_Play()
    {
        _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(-4, -1));
        _game.Place(ePhysicsMaterialType.Glass, ePhysicsObjectScale.Short, new Vector2(-4, 1));
        Assert.Equal(1, WoodStock);

        _game.Click("OnClick_Hint");
        _game.Host.Step();

        Assert.Equal(1, WoodStock);
        Assert.Null(_game.Slot(ePhysicsMaterialType.Glass, ePhysicsObjectScale.Short));
        Assert.Equal(2, _game.PlacedUnits().Length);
    }

    [Fact]
    public void The_hint_clean_up_leaves_a_result_that_opened_meanwhile()
    {
        _game.Click("OnClick_Hint");
        NeNetDataCenter.GameTimer = 0.5f; // the time runs out while the hint shows
        Assert.Equal(false, _game.WaitForResult(2f));

        _game.Host.StepSeconds(3f); // past the hint's three seconds

        Assert.Empty(HintCopies());
        Assert.True(_game.Window.Popup_Result._root!.ActiveSelf, "the hint's clean-up closed the result");
        Assert.Equal(eGameState.Result, NeNetDataCenter.GameState);
    }
}
