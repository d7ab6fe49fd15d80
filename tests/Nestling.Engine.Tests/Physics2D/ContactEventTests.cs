/*
 * Drops and places real colliders in a stepped headless world, then reads the callbacks that
 * EventLog components recorded on both sides of a contact. The tests share one pattern: build the
 * scene, attach the logs before the first step so no event is missed, step until contact, change
 * something, and step again. Most compare whole lists or exact counts, so a repeated event fails
 * as surely as a missing one. The xUnit collection keeps these classes from running in parallel,
 * which matters because the engine holds static state.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Physics2D;

[Collection("engine")]
public sealed class ContactEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own host with a
    /// step of 0.02 seconds, released by Dispose.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box top lies at y = 0 (-0.5 plus half of 1) and the ball's lowest point at y = height,
    /// so height is exactly the distance fallen before impact.
    /// </summary>
    private static (CircleCollider2D ball, EventLog ballLog, BoxCollider2D box, EventLog boxLog) DropBallOnBox(float height)
    {
        var box = PhysicsScene.Box("box", new Vector2(0, -0.5f), new Vector2(4, 1));
        var boxLog = box.GameObject.AddComponent<EventLog>();
        var ball = PhysicsScene.Circle("ball", new Vector2(0, height + 0.25f), 0.25f);
        ball.Body();
        var ballLog = ball.GameObject.AddComponent<EventLog>();
        return (ball, ballLog, box, boxLog);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void Impact_reports_the_speed_of_the_fall_before_the_solver_stops_it(float height)
    {
        var (_, ballLog, _, boxLog) = DropBallOnBox(height);

        // The limit of 300 steps is 6 seconds; the longest drop, 4 units, needs about 0.9.
        Assert.True(_host.StepUntil(() => ballLog.EnterVelocities.Count > 0, 300));
        // The extra steps give a bounce or a repeated enter time to show up, which Assert.Single
        // would then reject.
        _host.Step(30);

        // Free fall gives v = sqrt(2gh), about 4.43 for a height of 1. One step of gravity adds
        // 9.81 * 0.02, or about 0.2, which the upper bound allows for on top of its 4 percent.
        float expected = MathF.Sqrt(2 * 9.81f * height);
        var seenByBall = Assert.Single(ballLog.EnterVelocities);
        var seenByBox = Assert.Single(boxLog.EnterVelocities);
        // other minus own: the ground rises towards the falling ball, the ball falls onto the box
        Assert.InRange(seenByBall.Y, expected * 0.96f, expected * 1.04f + 0.2f);
        // Exact equality on purpose: both sides must be handed the same measured velocity with
        // only the sign turned.
        Assert.Equal(-seenByBall, seenByBox);
        Assert.Equal(["enter box"], ballLog.Lines);
        // the normal points from the other collider towards the receiver
        Assert.True(ballLog.EnterNormals[0].Y > 0.99f);
        Assert.True(boxLog.EnterNormals[0].Y < -0.99f);
    }

    [Fact]
    public void A_trigger_sees_a_body_pass_through_once_each_way()
    {
        // The area spans y from -0.5 to 0.5, so a ball of radius 0.2 enters when its centre drops
        // below 0.7 and leaves below -0.7.
        var area = PhysicsScene.Box("area", new Vector2(0, 0), new Vector2(2, 1), trigger: true);
        var areaLog = area.GameObject.AddComponent<EventLog>();
        var ball = PhysicsScene.Circle("ball", new Vector2(0, 2), 0.2f);
        ball.Body();
        var ballLog = ball.GameObject.AddComponent<EventLog>();

        _host.StepUntil(() => ball.Transform.Position.Y < -3, 300);
        _host.Step(10);

        Assert.Equal(["trigger-enter ball", "trigger-exit ball"], areaLog.Lines);
        Assert.Equal(["trigger-enter area", "trigger-exit area"], ballLog.Lines);
    }

    /// <summary>
    /// Ways to part a touching pair. The last two act on the ball's body, the others on the floor.
    /// </summary>
    public enum BreakUp { DisableCollider, DestroyObject, DestroyImmediate, DeactivateObject, BodyLeavesSimulation, DisableBody }

    [Theory]
    [InlineData(BreakUp.DisableCollider, false)]
    [InlineData(BreakUp.DestroyObject, false)]
    [InlineData(BreakUp.DestroyImmediate, false)]
    [InlineData(BreakUp.DeactivateObject, false)]
    [InlineData(BreakUp.BodyLeavesSimulation, false)]
    [InlineData(BreakUp.DisableBody, false)]
    [InlineData(BreakUp.DisableCollider, true)]
    [InlineData(BreakUp.DeactivateObject, true)]
    [InlineData(BreakUp.BodyLeavesSimulation, true)]
    public void Breaking_up_a_touching_pair_reports_one_exit(BreakUp how, bool trigger)
    {
        var floor = PhysicsScene.Box("floor", new Vector2(0, -0.5f), new Vector2(4, 1), trigger: trigger);
        var floorLog = floor.GameObject.AddComponent<EventLog>();
        // a trigger floor lets the ball through, so hold the ball inside it
        var ball = PhysicsScene.Circle("ball", new Vector2(0, trigger ? -0.5f : 0.3f), 0.25f);
        var rb = ball.Body();
        if (trigger) rb.GravityScale = 0;
        var ballLog = ball.GameObject.AddComponent<EventLog>();
        // The solid case starts with a gap of 0.05 and lands within about 5 steps; in the trigger
        // case the ball overlaps from the start. Twenty steps cover both.
        _host.Step(20);
        // EventLog.Count matches by prefix, so "exit" does not also count "trigger-exit" lines.
        string exit = trigger ? "trigger-exit" : "exit";
        Assert.Equal(1, ballLog.Count(trigger ? "trigger-enter" : "enter"));

        switch (how)
        {
            case BreakUp.DisableCollider: floor.Enabled = false; break;
            case BreakUp.DestroyObject: EngineObject.Destroy(floor.GameObject); break;
            case BreakUp.DestroyImmediate: EngineObject.DestroyImmediate(floor.GameObject); break;
            case BreakUp.DeactivateObject: floor.GameObject.SetActive(false); break;
            case BreakUp.BodyLeavesSimulation: rb.Simulated = false; break;
            case BreakUp.DisableBody: rb.Enabled = false; break; // the ball turns into scenery
        }
        _host.Step(5);

        Assert.Equal(1, ballLog.Count(exit));
        // a side that is still active hears of it too; a destroyed or inactive side hears nothing
        bool floorActive = how is BreakUp.DisableCollider or BreakUp.BodyLeavesSimulation or BreakUp.DisableBody;
        // The log's list can still be read after its object was destroyed, which is how silence on
        // that side is checked.
        Assert.Equal(floorActive ? 1 : 0, floorLog.Count(exit));
        // and nothing comes back on its own
        _host.Step(20);
        Assert.Equal(1, ballLog.Count(exit));
        Assert.Equal(1, ballLog.Count(trigger ? "trigger-enter" : "enter"));
    }

    [Fact]
    public void A_body_asleep_where_a_trigger_appears_is_seen()
    {
        PhysicsScene.Box("floor", new Vector2(0, -0.5f), new Vector2(4, 1));
        var ball = PhysicsScene.Circle("ball", new Vector2(0, 0.25f), 0.25f);
        var rb = ball.Body();
        // The body must really be asleep first, or its own motion could be what lets the trigger
        // find it.
        Assert.True(_host.StepUntil(() => rb.IsSleeping, 300));
        Assert.Equal(Vector2.Zero, rb.Velocity);

        // The nest covers y from 0 to 1 and so encloses the ball, which spans 0 to 0.5. Nothing
        // moves, so the overlap has to be found from the new collider's side.
        var area = PhysicsScene.Box("nest", new Vector2(0, 0.5f), new Vector2(1, 1), trigger: true);
        var log = area.GameObject.AddComponent<EventLog>();
        _host.Step(3);

        // The full list also rules out an event for the floor, whose top edge only meets the
        // nest's lower edge at y = 0.
        Assert.Equal(["trigger-enter ball"], log.Lines);
    }

    [Fact]
    public void Resizing_a_touching_shape_sends_no_exit_or_enter()
    {
        var floor = PhysicsScene.Box("floor", new Vector2(0, -0.5f), new Vector2(4, 1));
        var ball = PhysicsScene.Circle("ball", new Vector2(0, 0.3f), 0.25f);
        ball.Body();
        var log = ball.GameObject.AddComponent<EventLog>();
        _host.Step(20);

        // The ball rests at x = 0, on the floor both before and after the change, so the contact
        // must survive the new shape.
        floor.Size = new Vector2(6, 1);
        _host.Step(10);

        Assert.Equal(["enter floor"], log.Lines);
    }

    [Fact]
    public void Events_reach_the_body_object_of_a_child_collider_and_a_callback_may_destroy()
    {
        var ground = PhysicsScene.Box("ground", new Vector2(0, -0.5f), new Vector2(4, 1));
        var parent = new GameObject("egg");
        parent.Transform.Position = new Vector3(0, 1, 0);
        parent.AddComponent<Rigidbody2D>();
        var parentLog = parent.AddComponent<EventLog>();
        var shell = new GameObject("shell");
        // Passing false keeps the local position of zero, which puts the shell at the egg's height
        // of 1 instead of leaving it at the world origin against the ground.
        shell.Transform.SetParent(parent.Transform, false);
        shell.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var shellLog = shell.AddComponent<EventLog>();
        ground.GameObject.AddComponent<DestroyOnContact>();

        _host.StepUntil(() => parentLog.Lines.Count > 0, 200);
        _host.Step(5);

        // The ground is destroyed while the enter event is being delivered, yet both logs must get
        // their enter and a later exit that still carries the ground's name.
        Assert.Equal(["enter ground", "exit ground"], parentLog.Lines);
        Assert.Equal(["enter ground", "exit ground"], shellLog.Lines);
        Assert.True(ground.GameObject.IsDestroyed);
    }

    private sealed class DestroyOnContact : Component
    {
        /// <summary>
        /// Destroys its own object from inside the callback, the hardest moment for the code that
        /// is handing out events.
        /// </summary>
        protected internal override void OnCollisionEnter2D(Collision2D collision) => EngineObject.DestroyImmediate(GameObject);
    }
}
