/*
 * Plays the part of a player who takes blocks from the inventory, drops them, drags or turns them
 * and gives them back, then checks the slots, the turning spots and the pointer icons.
 * GameRun.Place puts a block on the board and hands back its unit; Drag and the pointer calls act
 * on it afterwards, with frames stepped so that the game can respond. Tests that need another
 * stock change the level's counts first and then call ClearUserPutObjects, so that the inventory
 * takes them up before anything is placed.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>Units and the main game window's inventory and pointer icons, through the scripted pointer.</summary>
[Collection("nestling")]
public sealed class NeStageUnitInventoryTests : IDisposable
{
    // the cases were written against these levels (TestData/SimulationLevels), whatever the game's own become
    private readonly GameRun _game = new(store: TestContent.WithLevels("SimulationLevels"));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Single makes the test fail at once if no object, or more than one, carries the tag.
    /// </summary>
    private GameObject InventoryPanel()
        => GameObject.FindGameObjectsWithTag("Inventory").Single();

    [Fact]
    public void A_block_dropped_on_the_inventory_goes_back_into_its_stack()
    {
        var unit = _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(0, 1));
        _game.Host.Step();
        // A slot whose stack reaches zero is removed, not shown with a zero, so the drop below has
        // to bring back a whole slot and not just raise a number.
        Assert.Null(_game.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)); // the only one was taken

        // Drag works in screen coordinates, so the block's world position is converted first.
        _game.Drag(_game.Host.WorldToScreen(new Vector2(0, 1)), GameRun.ScreenCentre(InventoryPanel()));
        _game.Host.Step();

        Assert.False(EngineObject.IsAlive(unit));
        Assert.Empty(_game.PlacedUnits());
        var slot = _game.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long);
        Assert.NotNull(slot);
        Assert.Equal(1, slot.Stack);
    }

    [Fact]
    public void A_block_dropped_on_the_board_stays_and_its_stack_gets_one_more_when_it_comes_back()
    {
        // two of a kind: the slot stays after the first is taken, and the returned one joins it
        var level = _game.Level;
        // Changing the count alone is not enough; the ClearUserPutObjects call that follows makes
        // the inventory start again from it. The stack then goes 2, 1 after the block is placed,
        // and 2 again after its return.
        level.StagePhysicsObjects[1].Count = 2; // Plastic Middle
        level.ClearUserPutObjects();
        _game.Host.Step();

        var unit = _game.Place(ePhysicsMaterialType.Plastic, ePhysicsObjectScale.Middle, new Vector2(2, 2));
        Assert.Equal(1, _game.Slot(ePhysicsMaterialType.Plastic, ePhysicsObjectScale.Middle)!.Stack);

        _game.Drag(_game.Host.WorldToScreen(new Vector2(2, 2)), GameRun.ScreenCentre(InventoryPanel()));
        Assert.False(EngineObject.IsAlive(unit));
        Assert.Equal(2, _game.Slot(ePhysicsMaterialType.Plastic, ePhysicsObjectScale.Middle)!.Stack);
    }

    [Theory]
    [InlineData(2)] // the slot stays
    [InlineData(1)] // the last block of its slot: the slot goes, the spots still go after 3 s
    public void A_new_block_shows_its_two_turning_spots_for_three_seconds_and_no_more_when_asked_again(int inStock)
    {
        var level = _game.Level;
        level.StagePhysicsObjects[0].Count = inStock; // Wood Long
        level.ClearUserPutObjects();
        _game.Host.Step();

        var unit = _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(0, 1));
        Assert.Equal(2, unit.FXs.Count);
        // The spots lie 0.4 of the sprite's width to either side of the centre, so a plank 3 wide
        // would have them at -1.2 and 1.2. The block stands unturned at x = 0, which lets world
        // positions be compared with these offsets directly.
        float w = 0.4f * unit.GetComponent<SpriteRenderer>()!.Bounds.Width;
        // Sorted from left to right, so the order in which the spots were added does not matter.
        var xs = unit.FXs.Select(f => MathF.Round(f.Transform.Position.X, 2)).Order().ToArray();
        Assert.Equal([MathF.Round(-w, 2), MathF.Round(w, 2)], xs);
        Assert.All(unit.FXs, f => Assert.Same(unit.Transform, f.Transform.Parent));

        // Asked again while the spots show, the unit must neither add a second pair nor keep the
        // first one longer: if the 10 took effect, spots would still be there after the 3.1
        // seconds below.
        unit.StartCoroutine(unit.ShowRotateSpot(10f));
        _game.Host.Step();
        Assert.Equal(2, unit.FXs.Count);

        _game.Host.StepSeconds(3.1f);
        Assert.Empty(unit.FXs);
        // An empty list does not prove that the effects are gone, so the unit's children are
        // searched for leftovers too.
        Assert.DoesNotContain(unit.GetComponentsInChildren<Transform>(), t => t.GameObject.Name.StartsWith("FX_GlowSpot", StringComparison.Ordinal));
    }

    /// <summary>
    /// The plank is centred on x = 0: a grab at 0.2, near the middle, drags it, while one at 1.3,
    /// towards its end, turns it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "Icon_Dragging", "MouseIcon_Drag")]
    [InlineData(1.3f, "Icon_Rotating", "MouseIcon_Rotate")]
    public void The_pointer_icon_of_a_drag_or_turn_follows_the_pointer_and_goes_on_release(float grabX, string iconName, string state)
    {
        var unit = _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(0, 1));
        var icons = _game.Window.Mouse_Icons;
        var icon = iconName == "Icon_Dragging" ? icons.Icon_Dragging! : icons.Icon_Rotating!;

        _game.Host.PointerDownWorld(new Vector2(grabX, 1));
        // The press gets a frame of its own before the pointer moves, so that the grab is
        // registered at the starting point.
        _game.Host.Step();
        _game.Host.PointerMoveWorld(new Vector2(grabX, 1.2f));
        _game.Host.Step(3);

        Assert.True(icon.ActiveSelf, $"{iconName} is not shown");
        Assert.Equal(new Vector2(grabX, 1.2f), new Vector2(MathF.Round(icon.Transform.Position.X, 2), MathF.Round(icon.Transform.Position.Y, 2)));
        Assert.True(icon.GetComponent<Animator>()!.IsInState(state));

        _game.Host.PointerUp();
        _game.Host.Step();
        // Both icons are checked, whichever was shown, so that a release cannot leave the other
        // one behind.
        Assert.False(icons.Icon_Dragging!.ActiveSelf || icons.Icon_Rotating!.ActiveSelf);
        Assert.Equal(NeStageUnit.eDraggingState.None, unit.DraggingState);
    }
    [Fact]
    public void The_pointer_icons_move_only_when_the_pointer_does()
    {
        _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(0, 1));
        Assert.True(_game.Level.GetComponentsInChildren<NeStageUnit>().Length > 1); // each of them places the icons
        var icons = _game.Window.Mouse_Icons;
        var dragging = icons.Icon_Dragging!.Transform;
        var rotating = icons.Icon_Rotating!.Transform;
        _game.Host.PointerMoveWorld(new Vector2(1, 2));
        _game.Host.Step(2);
        // Taken after two frames, when the icons have caught up with the move. Versions are
        // compared instead of positions, because writing the same position again would leave the
        // position equal and go unnoticed.
        int d = dragging.Version, r = rotating.Version;
        _game.Host.Step(3);
        Assert.Equal((d, r), (dragging.Version, rotating.Version));

        _game.Host.PointerMoveWorld(new Vector2(-2, 0.5f));
        _game.Host.Step();
        // No button is pressed here, yet both icons must be at the new point after a single frame,
        // so that either is in place when a drag or turn begins.
        foreach (var icon in new[] { dragging, rotating })
            Assert.Equal(new Vector2(-2, 0.5f), new Vector2(MathF.Round(icon.Position.X, 2), MathF.Round(icon.Position.Y, 2)));
    }
}
