/*
 * Checks which objects hear mouse events when the pointer moves and clicks in world space. The
 * constructor provides a tagged main camera, the tests queue pointer input on the host, and a step
 * has to follow before the EventLog components are read. The logs keep the order of events, so the
 * assertions cover order as well as delivery.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Physics2D;

[Collection("engine")]
public sealed class WorldPointerSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public WorldPointerSystemTests()
    {
        var cam = new GameObject("camera") { Tag = "MainCamera" };
        // The camera sits at z = -10, so of two objects in front of it the one with the smaller z
        // is nearer.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_pointer_enters_presses_releases_and_leaves_a_collider()
    {
        var block = PhysicsScene.Box("block", new Vector2(2, 1), Vector2.One);
        var log = block.GameObject.AddComponent<EventLog>();

        _host.PointerMoveWorld(new Vector2(-3, 0));
        _host.Step();
        Assert.Empty(log.Lines);

        // The block covers x 1.5 to 2.5 and y 0.5 to 1.5, so this point is inside it, while (-3,
        // 0) and (4, 1) are outside.
        _host.PointerMoveWorld(new Vector2(2.2f, 1.2f));
        _host.Step();
        _host.PointerDownWorld(new Vector2(2.2f, 1.2f));
        _host.Step();
        _host.PointerMoveWorld(new Vector2(4, 1));
        _host.Step();
        // released elsewhere: the pressed collider still hears the drag and the release
        _host.PointerUpWorld(new Vector2(4, 1));
        _host.Step();

        Assert.Equal(["mouse-enter", "mouse-down", "mouse-exit", "mouse-drag", "mouse-up"], log.Lines);
    }

    [Fact]
    public void The_collider_nearest_the_camera_wins_and_its_body_object_hears_too()
    {
        var back = PhysicsScene.Box("back", Vector2.Zero, new Vector2(2, 2));
        var backLog = back.GameObject.AddComponent<EventLog>();

        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(0, 0, -1);
        var rb = unit.AddComponent<Rigidbody2D>();
        rb.Simulated = false; // a unit being edited: out of the simulation, still under the pointer
        var unitLog = unit.AddComponent<EventLog>();
        var part = new GameObject("part");
        part.Transform.SetParent(unit.Transform, false);
        part.AddComponent<CircleCollider2D>();
        var partLog = part.AddComponent<EventLog>();

        // Both colliders lie under this point; the part inherits z = -1 from the unit and so beats
        // the back box at z = 0.
        _host.PointerDownWorld(new Vector2(0.1f, 0));
        _host.Step();

        Assert.Equal(["mouse-enter", "mouse-down"], unitLog.Lines);
        Assert.Equal(["mouse-enter", "mouse-down"], partLog.Lines);
        Assert.Empty(backLog.Lines);
    }
}
