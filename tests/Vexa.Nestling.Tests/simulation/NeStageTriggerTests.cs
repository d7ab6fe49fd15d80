/*
 * Checks the fire, pit, switch and generator templates in a bare scene without gravity, where
 * bodies move only when a test gives them a velocity. Each test spawns a template at the origin,
 * brings a unit to it, steps the scene and reads whether objects are active or switched on. The
 * game state is static and the scene's constructor sets it to None, so a test that needs another
 * state sets it afterwards.
 */
using System.Numerics;
using Nestling.Engine;
using static Vexa.Nestling.ePhysicsMaterialType;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeStageTriggerTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    // Flames rise from the origin into a unit held 0.8 above them.
    [Theory]
    [InlineData(Plastic, false, eGameState.Playing, true)]
    [InlineData(Rubber, false, eGameState.Playing, true)]
    [InlineData(Wood, false, eGameState.Playing, true)]
    [InlineData(Glass, false, eGameState.Playing, false)]
    [InlineData(Iron, false, eGameState.Playing, false)]
    [InlineData(Stone, false, eGameState.Playing, false)]
    [InlineData(Wood, false, eGameState.UserEdit, false)]
    [InlineData(Plastic, true, eGameState.Playing, true)]
    [InlineData(Iron, true, eGameState.Playing, false)]
    public void Fire_burns_plastic_rubber_and_wood_during_play(ePhysicsMaterialType material, bool isEgg, eGameState state, bool burns)
    {
        NeNetDataCenter.GameState = state;
        SimulationScene.Spawn("04. MapObjects/Triggers/Fire", Vector2.Zero);
        NeStageUnit unit = isEgg
            ? SimulationScene.Egg(material, new Vector2(0f, 0.8f))
            : SimulationScene.Block(material, new Vector2(0f, 0.8f), new Vector2(1f, 0.3f));
        // Egg builds a body that the simulation can push, while Block's default body is static.
        // Kinematic holds the egg at 0.8 above the flames as firmly as the blocks.
        if (isEgg) unit.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;

        _scene.StepSeconds(1f);

        // A burnt unit is deactivated, so the expected value is compared with the negated active
        // flag.
        Assert.Equal(burns, !unit.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_pit_takes_an_egg_out_of_play_and_lets_anything_else_fall_through(bool egg, bool staysActive)
    {
        SimulationScene.Spawn("04. MapObjects/Triggers/Pit", Vector2.Zero);
        NeStageUnit unit = egg
            ? SimulationScene.Egg(Plastic, new Vector2(0f, 1f))
            : SimulationScene.Block(Plastic, new Vector2(0f, 1f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        // At 4 units a second for half a second the unit covers 2 units, from y = 1 down to -1 if
        // nothing stops it, which takes it right through the pit.
        unit.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -4f);

        _scene.StepSeconds(0.5f);

        Assert.Equal(staysActive, unit.GameObject.ActiveSelf);
    }

    // switch -> generator -> probe, thrown by a block sliding into the switch
    [Fact]
    public void A_switch_fires_once_and_a_lit_generator_switches_its_targets_once()
    {
        var sw = SimulationScene.Spawn<NeStageTrigger_Switch>("04. MapObjects/Triggers/Switch", Vector2.Zero);
        var generator = SimulationScene.Spawn<NePhysicsObject_Generator>("04. MapObjects/Machines/Generator", new Vector2(0f, 4f));
        var probe = SimulationScene.Probe();
        // The chain is wired by hand before the first step, so the targets are in place when the
        // block arrives. The probe at its end counts each call and so exposes a repeated one.
        sw.SwitchTargets = [generator.GameObject];
        generator.SwitchTargets = [probe.GameObject];
        var block = SimulationScene.Block(Wood, new Vector2(-1f, 0f), new Vector2(0.3f, 0.3f), RigidbodyType2D.Dynamic);
        block.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(4f, 0f);

        _scene.StepSeconds(1f);

        Assert.True(sw.SwitchOnIcon!.ActiveSelf && !sw.SwitchOffIcon!.ActiveSelf);
        Assert.True(generator.IsOn);
        Assert.Equal(1, probe.SwitchedOn);

        // Both are already on. Had either call been passed down the chain again, the probe would
        // count 2.
        sw.SwitchOn();
        generator.SwitchOn();
        Assert.Equal(1, probe.SwitchedOn);
    }
}
