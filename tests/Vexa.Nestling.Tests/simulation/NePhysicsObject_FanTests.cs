/*
 * Checks which blocks a fan pushes, and that its switch governs both the push and the blade
 * animation. Gravity is off and the blocks start at rest, so a velocity other than zero comes from
 * the fan.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.simulation;

[Collection("nestling")]
public sealed class NePhysicsObject_FanTests : IDisposable
{
    private const string FanPath = "04. MapObjects/Machines/Fan";
    private readonly SimulationScene _scene = new(gravity: false);

    public void Dispose() => _scene.Dispose();

    private static Rigidbody2D LooseBlock(float x)
        => SimulationScene.Block(ePhysicsMaterialType.Wood, new Vector2(x, 0f), new Vector2(0.6f, 1.2f), RigidbodyType2D.Dynamic)
            .GetComponent<Rigidbody2D>()!;

    // A block on each side; only the one the fan faces is blown, away from the fan.
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(90f, -1f)]
    [InlineData(135f, 1f)]
    [InlineData(180f, 1f)]
    [InlineData(270f, 1f)]
    public void The_fan_blows_towards_minus_x_unless_turned_past_90_degrees(float angle, float expected)
    {
        // At 135 degrees, for example, expected is 1: the block at x = 2 must move to the right
        // and the one at x = -2 must stay still.
        var fan = SimulationScene.Spawn<NePhysicsObject_Fan>(FanPath, Vector2.Zero, angle);
        var leftBlock = LooseBlock(-2f);
        var rightBlock = LooseBlock(2f);
        fan.SwitchOn();

        _scene.Step(10);

        var blown = expected < 0 ? leftBlock : rightBlock;
        var sheltered = expected < 0 ? rightBlock : leftBlock;
        // Multiplying by the expected sign makes one comparison serve both directions: -0.5 times
        // -1 gives 0.5, which passes.
        Assert.True(blown.Velocity.X * expected > 0.1f, $"the facing block moves at {blown.Velocity}");
        Assert.Equal(Vector2.Zero, sheltered.Velocity);
    }

    [Fact]
    public void The_nearer_block_shields_the_one_behind_it()
    {
        var fan = SimulationScene.Spawn<NePhysicsObject_Fan>(FanPath, Vector2.Zero);
        var near = LooseBlock(-2f);
        // The blocks are 0.6 wide, so 0.9 units lie between them, and the far one is not simply
        // pushed along by the near one.
        var far = LooseBlock(-3.5f);
        fan.SwitchOn();

        _scene.Step(10);

        Assert.True(near.Velocity.X < -0.1f, $"the near block moves at {near.Velocity}");
        Assert.Equal(Vector2.Zero, far.Velocity);
    }

    [Fact]
    public void A_fan_that_is_off_moves_nothing_and_its_blades_follow_the_switch()
    {
        var fan = SimulationScene.Spawn<NePhysicsObject_Fan>(FanPath, Vector2.Zero);
        var block = LooseBlock(-2f);
        var blades = fan.GetComponentInChildren<Animator>()!;

        _scene.Step(10);
        Assert.Equal(Vector2.Zero, block.Velocity);
        Assert.False(blades.GetBool("Run"));

        fan.SwitchOn();
        // The steps let the animator move on to its Spin state after the switch.
        _scene.Step(2);
        Assert.True(blades.GetBool("Run"));
        Assert.Equal("Spin", blades.CurrentStateName);
    }
}
