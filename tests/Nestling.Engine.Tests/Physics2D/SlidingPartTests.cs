using System.Numerics;
using P = Nestling.Engine.Physics2D;

namespace Nestling.Engine.Tests.Physics2D;

/// <summary>
/// A collider on a child of a fixed body that slides or turns (a gate's door) moves its shape where it
/// stands; a change that alters the shape itself (a new scale) still rebuilds it. Either way queries and
/// the bodies around it see the part where it now is.
/// </summary>
[Collection("engine")]
public sealed class SlidingPartTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    public void Dispose() => _host.Dispose();

    // A fixed frame at the origin with a 1.6 x 0.25 door on a child, lying along x.
    private static BoxCollider2D Door()
    {
        var frame = new GameObject("frame");
        frame.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var door = new GameObject("door");
        door.Transform.SetParent(frame.Transform, false);
        var box = door.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.6f, 0.25f);
        return box;
    }

    [Theory]
    // move, a point on the door before and not after, a point on it after and not before, moved in place
    [InlineData("slide", 0.7f, 0f, -1.1f, 0f, true)]
    [InlineData("turn", 0.7f, 0f, 0f, 0.7f, true)]
    [InlineData("slide and turn", 0.7f, 0f, 2f, 0.7f, true)]
    [InlineData("stretch", 0f, 0.1f, 1.4f, 0f, false)]
    public void The_door_is_found_where_it_now_stands(string move, float bx, float by, float ax, float ay, bool inPlace)
    {
        var door = Door();
        _host.Step();
        var before = new Vector2(bx, by);
        var after = new Vector2(ax, ay);
        Assert.Equal("door", P.OverlapPoint(before)?.Name);
        Assert.Null(P.OverlapPoint(after));
        var fixture = door._fixtures.Single();

        var t = door.Transform;
        switch (move)
        {
            case "slide": t.LocalPosition = new Vector3(-1.8f, 0, 0); break;
            case "turn": t.LocalRotation = MathX.RotationZ(90); break;
            case "slide and turn":
                t.LocalPosition = new Vector3(2f, 0, 0);
                t.LocalRotation = MathX.RotationZ(90);
                break;
            case "stretch":
                // the door grows to twice its length and half its height: a new shape, built anew
                t.LocalScale = new Vector3(2f, 0.5f, 1f);
                break;
        }
        _host.Step();

        Assert.Equal("door", P.OverlapPoint(after)?.Name);
        Assert.Null(P.OverlapPoint(before));
        Assert.Equal(inPlace, ReferenceEquals(fixture, door._fixtures.Single()));
        var hit = P.Raycast(new Vector2(after.X, 5), -Vector2.UnitY, 20);
        Assert.Equal("door", hit.Collider?.Name);
        Assert.Equal("frame", hit.Rigidbody?.Name);
    }

    [Fact]
    public void A_ball_on_the_door_falls_once_the_door_has_slid_from_under_it()
    {
        var door = Door();
        var ball = PhysicsScene.Circle("ball", new Vector2(0, 0.4f), 0.25f);
        var log = ball.GameObject.AddComponent<EventLog>();
        ball.Body();
        _host.Step(30);
        Assert.Equal(1, log.Count("enter door"));
        float resting = ball.Transform.Position.Y;
        Assert.InRange(resting, 0.3f, 0.45f);

        // the door slides 2.5 to the left over 25 steps, as a gate opens
        for (int i = 1; i <= 25; i++)
        {
            door.Transform.LocalPosition = new Vector3(-0.1f * i, 0, 0);
            _host.Step();
        }
        _host.Step(30);

        Assert.Equal(1, log.Count("exit door"));
        Assert.True(ball.Transform.Position.Y < resting - 1f, $"the ball stayed at {ball.Transform.Position.Y}");
    }
}
