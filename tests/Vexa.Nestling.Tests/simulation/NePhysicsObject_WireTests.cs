/*
 * Checks when a wire passes a switch on to its targets: a single iron block must span its gap, and
 * a wire without gaps lets the switch through. A probe among the targets counts what arrives. The
 * scene is not stepped, because SwitchOn and ConditionCheck give their answer within the call; the
 * blocks must therefore be in place first.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NePhysicsObject_WireTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    public enum Bridge { None, IronAcross, WoodAcross, IronAtEachEnd, IronAtOneEnd }

    // The wire's gap runs from (-0.5, 0) to (0.5, 0).
    [Theory]
    [InlineData(Bridge.IronAcross, true)]
    [InlineData(Bridge.WoodAcross, false)]
    [InlineData(Bridge.IronAtEachEnd, false)]
    [InlineData(Bridge.IronAtOneEnd, false)]
    [InlineData(Bridge.None, false)]
    public void Only_one_iron_unit_across_both_ends_closes_the_wire(Bridge bridge, bool closed)
    {
        var wire = SimulationScene.Spawn<NePhysicsObject_Wire>("04. MapObjects/Machines/Wire", Vector2.Zero);
        var probe = SimulationScene.Probe();
        wire.SwitchTargets = [probe.GameObject];
        // Centred on the gap, 1.4 units reach from -0.7 to 0.7, past both ends at ±0.5.
        var across = new Vector2(1.4f, 0.2f);
        // A piece centred on an end covers only 0.2 to each side of it, so two of them leave 0.6
        // open between them.
        var piece = new Vector2(0.4f, 0.2f);
        switch (bridge)
        {
            case Bridge.IronAcross: SimulationScene.Block(ePhysicsMaterialType.Iron, Vector2.Zero, across); break;
            case Bridge.WoodAcross: SimulationScene.Block(ePhysicsMaterialType.Wood, Vector2.Zero, across); break;
            case Bridge.IronAtEachEnd:
                SimulationScene.Block(ePhysicsMaterialType.Iron, new Vector2(-0.5f, 0f), piece);
                SimulationScene.Block(ePhysicsMaterialType.Iron, new Vector2(0.5f, 0f), piece);
                break;
            case Bridge.IronAtOneEnd: SimulationScene.Block(ePhysicsMaterialType.Iron, new Vector2(-0.5f, 0f), piece); break;
        }

        wire.SwitchOn();

        Assert.Equal(closed, wire.ConditionCheck());
        Assert.Equal(closed ? 1 : 0, probe.SwitchedOn);
    }

    [Fact]
    public void A_wire_without_gaps_is_always_closed_and_a_loop_of_wires_ends()
    {
        var first = SimulationScene.Spawn<NePhysicsObject_Wire>("04. MapObjects/Machines/Wire", Vector2.Zero);
        var second = SimulationScene.Spawn<NePhysicsObject_Wire>("04. MapObjects/Machines/Wire", new Vector2(0f, 3f));
        var probe = SimulationScene.Probe();
        // With no condition lines there is no gap left to bridge, so the wire counts as closed.
        first.ConditionLines = [];
        second.ConditionLines = [];
        // The second wire stands before the probe in the list, so the probe's single switch shows
        // that the loop ended and that the first wire still served its other target.
        first.SwitchTargets = [second.GameObject, probe.GameObject];
        second.SwitchTargets = [first.GameObject];

        // the second wire hands the switch back to the first, which is already passing it on
        first.SwitchOn();

        Assert.Equal(1, probe.SwitchedOn);
    }
}
