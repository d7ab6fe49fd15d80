using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// A block let go anywhere off the board (over the bar, beside the board, outside the window) is not
/// lost: a new one was never taken, a placed one goes back into its stack.
/// </summary>
[Collection("nestling")]
public sealed class NeListItem_PhysicsObjectOffBoardTests : IDisposable
{
    private readonly GameRun _game = new(1, 3, testLevels: true); // three long wooden blocks in one stack

    public void Dispose() => _game.Dispose();

    // Screen points off the board at 1920x1080: outside the window on each side, and over the bar.
    public static TheoryData<float, float> OffBoard => new()
    {
        { -60, 500 },
        { 2000, 500 },
        { 800, -40 },
        { 800, 1140 },
        { 600, 1010 },
    };

    private int Stock => _game.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)?.Stack ?? 0;

    [Theory]
    [MemberData(nameof(OffBoard))]
    public void A_new_block_let_go_off_the_board_stays_in_the_inventory(float x, float y)
    {
        var slot = _game.Slot(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long)!;
        _game.Drag(GameRun.ScreenCentre(slot.GameObject), new Vector2(x, y));
        _game.Host.Step();

        Assert.Empty(_game.PlacedUnits());
        Assert.Equal(3, Stock);
    }

    [Theory]
    [MemberData(nameof(OffBoard))]
    public void A_placed_block_carried_off_the_board_goes_back_into_its_stack(float x, float y)
    {
        var unit = _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(-2, -1));
        Assert.Equal(2, Stock);

        _game.Drag(_game.Host.WorldToScreen(unit.Transform.Position.XY()), new Vector2(x, y));
        _game.Host.Step();

        Assert.Empty(_game.PlacedUnits());
        Assert.Equal(3, Stock);
    }

    [Fact]
    public void A_block_let_go_on_the_board_stays_where_it_was_let_go()
    {
        var unit = _game.Place(ePhysicsMaterialType.Wood, ePhysicsObjectScale.Long, new Vector2(-2, -1));
        _game.Drag(_game.Host.WorldToScreen(new Vector2(-2, -1)), _game.Host.WorldToScreen(new Vector2(-8.5f, 3.5f)));
        _game.Host.Step();

        Assert.Same(unit, Assert.Single(_game.PlacedUnits()));
        Assert.Equal(new Vector2(-8.5f, 3.5f), unit.Transform.Position.XY(), new Vector2Comparer(0.05f));
        Assert.Equal(2, Stock);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
