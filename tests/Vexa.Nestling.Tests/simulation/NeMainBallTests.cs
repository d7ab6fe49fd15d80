/*
 * Checks which side breaks when the egg and a block collide, and how Init restores a broken egg.
 * The egg starts 0.4 above a block at the origin, one of them gets a velocity along y, and half a
 * second of steps lets them meet. A broken egg or block is deactivated, so the tests read
 * ActiveSelf and can go on using their references.
 */
using System.Numerics;
using Nestling.Engine;
using static Vexa.Nestling.ePhysicsMaterialType;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NeMainBallTests : IDisposable
{
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Names the side that gets the starting velocity; the other begins at rest.
    /// </summary>
    public enum Mover { Egg, Block }

    // The egg and the block meet head on at the given closing speed, with no gravity to add to it.
    // Either side may be the one moving: only the relative speed counts, and it must exceed 1.
    [Theory]
    [InlineData(Glass, Iron, 1.0f, Mover.Egg, false, false)]
    [InlineData(Glass, Iron, 1.2f, Mover.Egg, true, false)]
    [InlineData(Glass, Iron, 1.2f, Mover.Block, true, false)]
    [InlineData(Glass, Stone, 1.2f, Mover.Egg, true, false)]
    [InlineData(Iron, Glass, 1.0f, Mover.Block, false, false)]
    [InlineData(Iron, Glass, 1.2f, Mover.Egg, false, true)]
    [InlineData(Iron, Glass, 1.2f, Mover.Block, false, true)]
    [InlineData(Iron, Stone, 1.2f, Mover.Egg, false, true)]
    [InlineData(Stone, Glass, 1.2f, Mover.Egg, false, true)]
    [InlineData(Stone, Iron, 1.2f, Mover.Block, true, false)]
    [InlineData(Glass, Glass, 4f, Mover.Egg, false, false)]
    [InlineData(Plastic, Iron, 4f, Mover.Egg, false, false)]
    [InlineData(Wood, Stone, 4f, Mover.Block, false, false)]
    [InlineData(Stone, Stone, 4f, Mover.Egg, false, false)]
    public void A_contact_breaks_by_material_and_only_above_speed_1(
        ePhysicsMaterialType eggMaterial, ePhysicsMaterialType blockMaterial, float speed, Mover mover, bool eggBreaks, bool blockBreaks)
    {
        var egg = SimulationScene.Egg(eggMaterial, new Vector2(0f, 0.4f));
        // The block is dynamic here because in the Mover.Block cases it has to travel to the egg
        // by its own velocity.
        var block = SimulationScene.Block(blockMaterial, Vector2.Zero, new Vector2(1f, 0.2f), RigidbodyType2D.Dynamic);
        var moving = mover == Mover.Egg ? egg.GetComponent<Rigidbody2D>()! : block.GetComponent<Rigidbody2D>()!;
        // The egg lies above the block, so it moves down with -speed and the block moves up with
        // +speed; the closing speed is the same in both cases.
        moving.Velocity = new Vector2(0f, mover == Mover.Egg ? -speed : speed);

        _scene.StepSeconds(0.5f);

        Assert.Equal(eggBreaks, !egg.GameObject.ActiveSelf);
        Assert.Equal(blockBreaks, !block.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_plain_blocks_break_under_the_egg()
    {
        var egg = SimulationScene.Egg(Iron, new Vector2(0f, 0.4f));
        // An iron egg breaks a glass block at 1.2 in the cases above, so a glass
        // NePhysicsObject_Normal surviving a speed of 3 shows that the object's type counts as
        // well as its material.
        var machine = SimulationScene.Block<NePhysicsObject_Normal>(Glass, Vector2.Zero, new Vector2(1f, 0.2f));
        egg.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -3f);

        _scene.StepSeconds(0.5f);

        Assert.True(machine.GameObject.ActiveSelf);
        Assert.True(egg.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_broken_egg_leaves_its_effect_where_it_broke_and_init_puts_it_back()
    {
        var egg = SimulationScene.Egg(Glass, new Vector2(0f, 0.4f));
        var effect = GameObject.CreateDetached("BrokenEgg");
        // This has to be set before the collision, since the effect is left at the moment of
        // breaking.
        egg.UnitSetting.DestoryObject = effect;
        SimulationScene.Block(Iron, Vector2.Zero, new Vector2(1f, 0.2f));
        egg.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -3f);

        _scene.StepSeconds(0.5f);

        Assert.False(egg.GameObject.ActiveSelf);
        var left = GameObject.Find("BrokenEgg");
        Assert.NotNull(left);
        // The egg started at y = 0.4 and was moving down, so the effect must lie at that height or
        // slightly below it.
        Assert.InRange(left!.Transform.Position.Y, 0.3f, 0.4f);

        egg.Init();
        Assert.True(egg.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), egg.Transform.Position);
        Assert.Equal(Vector2.Zero, egg.GetComponent<Rigidbody2D>()!.Velocity);
        // After Init the body is no longer simulated, so physics does not move the egg until
        // simulation is turned on again.
        Assert.False(egg.GetComponent<Rigidbody2D>()!.Simulated);
    }
}
