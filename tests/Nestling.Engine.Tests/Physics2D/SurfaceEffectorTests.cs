/*
 * Checks that a surface effector moves a body resting on its collider. BeltWithBox builds the
 * scene, then the tests step the host and read the box's velocity or position. xUnit creates the
 * class anew for each case, so every case gets its own host.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Physics2D;

[Collection("engine")]
public sealed class SurfaceEffectorTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public void Dispose() => _host.Dispose();

    private static (SurfaceEffector2D belt, Rigidbody2D box) BeltWithBox(float speed, float beltAngle)
    {
        // The belt's top lies at y = -0.25 + 0.25 = 0, also when turned by 180 degrees, so the
        // unit box centred at 0.5 starts in contact.
        var belt = PhysicsScene.Box("belt", new Vector2(0, -0.25f), new Vector2(30, 0.5f), angle: beltAngle);
        belt.UsedByEffector = true;
        var effector = belt.GameObject.AddComponent<SurfaceEffector2D>();
        effector.Speed = speed;
        var box = PhysicsScene.Box("box", new Vector2(0, 0.5f), Vector2.One).Body();
        return (effector, box);
    }

    [Theory]
    [InlineData(2f, 0f, 2f)]
    [InlineData(-1.5f, 0f, -1.5f)]
    [InlineData(2f, 180f, -2f)] // the belt's right now points to -x
    public void A_belt_carries_a_box_at_its_speed_along_its_right(float speed, float beltAngle, float expectedVx)
    {
        var (_, box) = BeltWithBox(speed, beltAngle);
        _host.Step(100);
        Assert.Equal(expectedVx, box.Velocity.X, 2);
        // 100 frames of 0.02 s make 2 s; rounding to whole units absorbs the distance lost while
        // the box gets up to speed.
        Assert.Equal(expectedVx * 2, box.Position.X, 0);
    }

    [Fact]
    public void Disabling_the_belt_lets_friction_stop_the_box_and_enabling_restarts_it()
    {
        var (effector, box) = BeltWithBox(2f, 0);
        _host.Step(60);
        effector.Enabled = false;
        _host.Step(60);
        Assert.Equal(0f, box.Velocity.X, 3);

        effector.Enabled = true;
        _host.Step(60);
        Assert.Equal(2f, box.Velocity.X, 2);
    }

    [Fact]
    public void A_collider_not_used_by_the_effector_is_a_still_surface()
    {
        var (effector, box) = BeltWithBox(2f, 0);
        effector.GetComponent<BoxCollider2D>()!.UsedByEffector = false;
        _host.Step(60);
        Assert.Equal(0f, box.Position.X, 3);
    }
}
