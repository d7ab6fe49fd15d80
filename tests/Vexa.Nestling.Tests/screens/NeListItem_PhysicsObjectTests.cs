/*
 * Checks the block inventory of the main game window: which slots it shows, how a drag takes a
 * block out, and how a block comes back. A test builds a MainGameWorld, whose constructor opens
 * the test level and fills the lists. It then acts through the pointer or calls the window or a
 * slot directly, and reads the outcome from Slots(), Placed() and the stack texts. The level and
 * the player's placed blocks sit in static state, so a world must be disposed before the next one
 * is built.
 */
using System.Numerics;
using Nestling.Engine;
using static Vexa.Nestling.NeStageGameLevel;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the static level and log state
/// used here needs.
/// </summary>
[Collection("nestling")]
public sealed class NeListItem_PhysicsObjectTests
{
    private const ePhysicsMaterialType Wood = ePhysicsMaterialType.Wood, Glass = ePhysicsMaterialType.Glass, Iron = ePhysicsMaterialType.Iron;
    private const ePhysicsObjectScale Long = ePhysicsObjectScale.Long, Middle = ePhysicsObjectScale.Middle, Short = ePhysicsObjectScale.Short;

    // The test level's inventory: three long wood, one short glass, two middle iron.
    private static NStageObjectData Placed(ePhysicsMaterialType material, ePhysicsObjectScale scale) => new()
    {
        ObjectType = ePhysicsObjectType.Block, MaterialType = material, ObjectScale = scale,
        Scale = Vector3.One, Rotation = Quaternion.Identity, Position = new Vector3(-2, -3, 0),
    };

    /// <summary>
    /// A row pairs the blocks placed beforehand with the slots expected, top to bottom. In the
    /// second row one of three wood leaves 2, while glass falls from 1 to 0 and so has no slot.
    /// </summary>
    public static TheoryData<NStageObjectData[], string[]> PlacedBlocks() => new()
    {
        { [], ["Wood Long 3", "Glass Short 1", "Iron Middle 2"] },
        { [Placed(Wood, Long), Placed(Glass, Short)], ["Wood Long 2", "Iron Middle 2"] },
        { [Placed(Wood, Long), Placed(Wood, Long), Placed(Wood, Long), Placed(Iron, Middle)], ["Glass Short 1", "Iron Middle 1"] },
        // a placed block of a kind the level does not offer takes nothing away
        { [Placed(Iron, Long)], ["Wood Long 3", "Glass Short 1", "Iron Middle 2"] },
    };

    [Theory]
    [MemberData(nameof(PlacedBlocks))]
    public void The_inventory_holds_what_is_left_once_the_placed_blocks_are_taken_off(NStageObjectData[] placed, string[] slots)
    {
        // The placed blocks must go in through the constructor, which stores them before the level
        // opens; the inventory is filled during that opening.
        using var w = new MainGameWorld(placed: placed);
        Assert.Equal(slots, w.Slots().Select(s => $"{s.Item1} {s.Item2} {s.Item3}"));
    }

    /// <summary>
    /// Presses on the slot's centre and moves in eight steps with a frame after each one, so the
    /// drag is seen under way. The last step has i / 8 = 1 and lands exactly on the target before
    /// the release.
    /// </summary>
    private static void DragOut(MainGameWorld w, NeListItem_PhysicsObject slot, Vector2 to)
    {
        var from = MainGameWorld.CenterOf(slot.GameObject);
        w.Host.PointerDown(from);
        w.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            w.Host.PointerMove(Vector2.Lerp(from, to, i / 8f));
            w.Host.Step();
        }
        w.Host.PointerUp(to);
        w.Host.Step();
        w.Host.Step();
    }

    [Fact]
    public void A_block_dragged_into_the_level_stays_where_it_is_let_go_and_shows_its_turning_handles_for_a_while()
    {
        using var w = new MainGameWorld();
        var slot = w.Slot(Wood);
        // The pointer works in screen points, so the drop point on the board is converted first.
        var drop = w.Host.WorldToScreen(new Vector2(-1.5f, -2f));

        DragOut(w, slot, drop);

        var unit = Assert.Single(w.Placed());
        Assert.Equal((Wood, Long), (unit.MaterialType, unit.ObjectScale));
        // Rounding to three decimals absorbs the float error of going from world to screen and
        // back.
        Assert.Equal(new Vector2(-1.5f, -2f), new Vector2(MathF.Round(unit.Transform.Position.X, 3), MathF.Round(unit.Transform.Position.Y, 3)));
        Assert.Equal(NeStageUnit.eDraggingState.None, unit.DraggingState);
        Assert.True(unit.UnitSetting.Draggable && unit.UnitSetting.Rotatable);
        Assert.Equal("2", slot.StackText!.Text);
        Assert.Equal(2, unit.FXs.Count);
        // Both effects present at the drop must be gone after 3.1 seconds of game time.
        w.StepSeconds(3.1f);
        Assert.Empty(unit.FXs);
    }

    [Fact]
    public void A_block_let_go_over_the_interface_is_thrown_away_and_the_stock_stays()
    {
        using var w = new MainGameWorld();
        var slot = w.Slot(Wood);
        var overTheBar = MainGameWorld.CenterOf(w.Find("Canvas/InfoBar/ScoreBox"));

        DragOut(w, slot, overTheBar);

        Assert.Empty(w.Placed());
        // Placed() sees only the children of the level's root for user blocks, so the whole world
        // is searched too for a dragged block left elsewhere.
        Assert.Empty(w.Host.World.FindObjectsOfType<NePhysicsObject_Block>());
        Assert.Equal("3", slot.StackText!.Text);
    }

    [Fact]
    public void The_last_block_dragged_out_takes_its_slot_along_and_putting_it_back_adds_a_slot_at_the_end()
    {
        using var w = new MainGameWorld();
        // Glass has a stack of one, so this single drag empties its slot.
        DragOut(w, w.Slot(Glass), w.Host.WorldToScreen(new Vector2(0f, -1f)));

        Assert.Equal(["Wood Long 3", "Iron Middle 2"], w.Slots().Select(s => $"{s.Item1} {s.Item2} {s.Item3}"));
        var glass = Assert.Single(w.Placed());

        // Handing the unit back makes a new slot after iron, not in glass's former middle place.
        // The second call with the same unit finds that slot and raises it to 2.
        w.Window.AddPhysicsObject(glass);
        Assert.Equal(["Wood Long 3", "Iron Middle 2", "Glass Short 1"], w.Slots().Select(s => $"{s.Item1} {s.Item2} {s.Item3}"));
        w.Window.AddPhysicsObject(glass);
        Assert.Equal("Glass Short 2", w.Slots().Select(s => $"{s.Item1} {s.Item2} {s.Item3}").Last());
    }

    [Fact]
    public void Nothing_is_dragged_out_while_the_level_plays()
    {
        using var w = new MainGameWorld();
        w.Click("Canvas/InfoBar/Button_Play");
        // Play comes before the drag, so the slot is still there to be pressed but must give
        // nothing out.
        DragOut(w, w.Slot(Wood), w.Host.WorldToScreen(new Vector2(0f, -1f)));

        Assert.Empty(w.Placed());
        Assert.Equal("3", w.Slot(Wood).StackText!.Text);
    }

    [Fact]
    public void The_stock_never_goes_below_zero()
    {
        using var w = new MainGameWorld();
        var logs = new List<string>();
        // A named local function lets the same handler be taken off again in the finally block;
        // the log event is static and would otherwise keep it after the test.
        void Log(LogLevel level, string message) => logs.Add(message);
        EngineLog.MessageLogged += Log;
        try
        {
            var slot = w.Slot(Glass);
            // Glass holds 1, so taking 3 would give -2; the count stops at 0 and a message is
            // logged.
            slot.RemoveStack(3);
            Assert.True(slot.IsEmptyStack());
            Assert.Equal("0", slot.StackText!.Text);
            Assert.Contains("NeListItem_PhysicsObject::RemoveStack - Check stackCount !!", logs);
        }
        finally { EngineLog.MessageLogged -= Log; }
    }

    [Fact]
    public void The_inventory_panel_is_what_a_block_dropped_over_a_slot_finds()
    {
        using var w = new MainGameWorld();
        var at = MainGameWorld.CenterOf(w.Slot(Iron).GameObject);
        // The search goes by tag, so a point on the iron slot yields the panel around it and not
        // the slot itself.
        var found = EventSystem.Current!.FindTaggedUnder(at, "Inventory");
        Assert.Equal(w.Find("Canvas/Inventory_Area/Inventory"), found);
        Assert.Null(EventSystem.Current!.FindTaggedUnder(w.Host.WorldToScreen(Vector2.Zero), "Inventory"));
    }
}
