/*
 * Checks how bodies move over a known number of steps and how they stay in agreement with their
 * transforms. With steps of 0.02 seconds, 50 steps make one second, and the expected positions and
 * speeds follow from that. Most tests turn gravity off through FloatingBall, so that distance is
 * simply velocity times time. Settings and velocities are made before the steps they should
 * affect, and results are read after them.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Physics2D;

[Collection("engine")]
public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public void Dispose() => _host.Dispose();

    private static Rigidbody2D FloatingBall(Vector2 at, Vector2 velocity)
    {
        var rb = PhysicsScene.Circle("ball", at, 0.25f).Body();
        rb.GravityScale = 0;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void Leaving_the_simulation_freezes_the_body_and_keeps_its_velocity_for_later()
    {
        var rb = FloatingBall(Vector2.Zero, new Vector2(3, 0));
        _host.Step(10);
        float x0 = rb.Transform.Position.X;
        // Ten steps are 0.2 seconds, and 3 * 0.2 = 0.6.
        Assert.Equal(0.6f, x0, 2);

        rb.Simulated = false;
        _host.Step(25);
        // Compared exactly, since a body outside the simulation must not drift at all, while its
        // velocity still reads back as 3.
        Assert.Equal(x0, rb.Transform.Position.X);
        Assert.Equal(new Vector2(3, 0), rb.Velocity);
        Assert.False(rb.IsAwake);

        rb.Simulated = true;
        _host.Step(10);
        Assert.Equal(x0 + 0.6f, rb.Transform.Position.X, 2);
        Assert.Equal(3f, rb.Velocity.X, 3);
    }

    [Fact]
    public void The_transform_follows_the_body_and_keeps_its_depth()
    {
        var rb = FloatingBall(Vector2.Zero, new Vector2(1, 2));
        // Only x and y belong to the 2D body; the depth of 4 must survive each time the body's
        // position is written to the transform.
        rb.Transform.Position = new Vector3(0, 0, 4);
        rb.AngularVelocity = 90;
        _host.Step(50); // one second

        var t = rb.Transform;
        Assert.Equal(1f, t.Position.X, 2);
        Assert.Equal(2f, t.Position.Y, 2);
        Assert.Equal(4f, t.Position.Z);
        Assert.Equal(rb.Position, t.Position.XY());
        // angular damping 0.05 by default eats a little of the quarter turn
        Assert.InRange(MathX.AngleZ(t.Rotation), 86f, 90f);
        Assert.Equal(rb.Rotation, MathX.AngleZ(t.Rotation), 3);
    }

    [Fact]
    public void A_body_teleported_by_code_goes_on_from_there()
    {
        var rb = FloatingBall(Vector2.Zero, new Vector2(1, 0));
        _host.Step(5);
        rb.Transform.Position = new Vector3(-5, 1, 0);
        _host.Step(50);
        // One second at speed 1 from x = -5 ends at -4, so the move by code kept the velocity.
        Assert.Equal(-4f, rb.Transform.Position.X, 2);
        Assert.Equal(1f, rb.Transform.Position.Y, 3);
    }

    // An impulse of 6 along x: the velocity shows the mass the body really has.
    [Theory]
    [InlineData(true, 1f, 2f)]    // automatic: a 2 x 1 box of density 1 weighs 2
    [InlineData(true, 3f, 6f)]
    [InlineData(false, 3f, 1.5f)] // set mass wins over density
    public void Mass_comes_from_density_or_from_the_set_value(bool auto, float density, float expectedMass)
    {
        var box = PhysicsScene.Box("box", Vector2.Zero, new Vector2(2, 1));
        box.Density = density;
        var rb = box.Body();
        rb.GravityScale = 0;
        // The set mass of 1.5 must hold even though density 3 on an area of 2 would give 6.
        if (auto) rb.UseAutoMass = true; else rb.Mass = 1.5f;
        _host.Step();

        rb.AddForce(new Vector2(6, 0), ForceMode2D.Impulse);
        _host.Step();

        Assert.Equal(expectedMass, rb.Mass, 3);
        // Velocity is impulse over mass: 6 / 2 = 3, 6 / 6 = 1 and 6 / 1.5 = 4.
        Assert.Equal(6 / expectedMass, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        var rb = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f).Body();
        rb.GravityScale = scale;
        _host.Step(50);
        // After one second the speed is g times the scale: a scale of 0 hovers, and -0.5 rises at
        // about 4.9.
        Assert.Equal(-9.81f * scale, rb.Velocity.Y, 1);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_resting_box()
    {
        PhysicsScene.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = PhysicsScene.Box("box", new Vector2(1, 0.5f), Vector2.One).Body();
        var pusher = PhysicsScene.Box("pusher", new Vector2(-1, 0.5f), Vector2.One).Body();
        pusher.BodyType = RigidbodyType2D.Kinematic;
        _host.Step(30);

        for (int i = 1; i <= 100; i++)
        {
            // The target moves 0.03 per step, or 1.5 units a second, from -1 to 2. The facing
            // sides start 1 apart, so contact comes after about 33 steps.
            pusher.MovePosition(new Vector2(-1 + i * 0.03f, 0.5f));
            _host.Step();
        }

        Assert.Equal(2f, pusher.Position.X, 3);
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        // The pusher's front ends at 2.5, which puts the unit box's centre near 3; 2.9 leaves a
        // little slack.
        Assert.True(box.Position.X > 2.9f, $"box at {box.Position}");
    }

    [Fact]
    public void A_copy_of_a_body_is_a_separate_body_with_the_same_settings()
    {
        var rb = FloatingBall(Vector2.Zero, new Vector2(2, 0));
        rb.LinearDamping = 0.5f;
        _host.Step(5);

        // Placed 5 above the original so that the two balls cannot collide and disturb each other.
        var copy = EngineObject.Instantiate(rb.GameObject, new Vector3(0, 5, 0), Quaternion.Identity).GetComponent<Rigidbody2D>()!;
        Assert.Equal(new Vector2(0, 5), copy.Position);
        Assert.Equal(rb.Velocity.X, copy.Velocity.X, 4); // the copy carries the motion it was copied with
        // Only the copy is turned round; the original going on to the right shows that they share
        // no state.
        copy.Velocity = new Vector2(-2, 0);
        _host.Step(25);

        Assert.Equal(0.5f, copy.LinearDamping);
        Assert.True(rb.Transform.Position.X > 0.5f, $"original at {rb.Transform.Position}");
        Assert.True(copy.Transform.Position.X < -0.3f, $"copy at {copy.Transform.Position}");
        Assert.Equal(5f, copy.Transform.Position.Y, 4);
        // Counts the bodies in the whole world, so one left over from another test would fail
        // here.
        Assert.Equal(2, GameObject.FindObjectsOfType<Rigidbody2D>().Length);
    }
}
