/*
 * Checks VObject against a running engine world: ids, moves and turns, event handlers that are
 * taken back automatically, delayed calls, calls by method name and re-parenting. The _app field
 * starts a world for each test, Make puts a component on a new GameObject, and the test then reads
 * the transform or the entries that callbacks leave in _calls. Handlers go into the static
 * VEventHandler, which outlives a single test, so event names are built from _name and Dispose
 * unregisters them before it closes the app. Host.Step advances game time by 0.25 s.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the current world,
/// the id counter and the event hub are static state.
/// </summary>
[Collection("framework")]
public sealed class VObjectTests : IDisposable
{
    private readonly TestApp _app = new(frameTime: 0.25f);
    /// <summary>
    /// xUnit creates the class anew for each test, so each test gets its own name and cannot see
    /// handlers left under another one.
    /// </summary>
    private readonly string _name = "vobject-" + System.Guid.NewGuid().ToString("N");
    private readonly List<string> _calls = new();

    public void Dispose()
    {
        VEventHandler.UnregisterEvent(_name);
        VEventHandler.UnregisterEvent(_name + "-destroy");
        _app.Dispose();
    }

    private static T Make<T>(string name = "obj") where T : VObject, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void Components_draw_consecutive_ids_from_the_shared_counter()
    {
        VUtil.SetUniqueIndex(1000); // where a run starts
        // The first id handed out is one above the index that was set, and CreateUniqueId and
        // EntityGuid continue the same sequence.
        var a = Make<VObject>();
        var b = Make<VObject>();
        Assert.Equal((1001L, 1002L), (a.Guid, b.Guid));
        Assert.Equal(1003L, VUtil.CreateUniqueId());
        Assert.Equal(1004L, Make<VObject>().EntityGuid);
        Assert.Equal("VObject", a.LogTag);
    }

    // ---- moves and turns ----

    public static TheoryData<Vector3, Vector3, float, float, bool, Vector3> Moves => new()
    {
        { Vector3.Zero, new Vector3(1, 0, 0), 5f, 0.1f, true, new Vector3(1, 0, 0) },        // overshoot lands on target
        { Vector3.Zero, new Vector3(10, 0, 0), 2f, 0.1f, false, new Vector3(2, 0, 0) },      // a plain step
        { new Vector3(3, 3, 3), new Vector3(3, 3, 3), 1f, 0f, false, new Vector3(3, 3, 3) }, // on target, no tolerance
        { Vector3.Zero, new Vector3(0.05f, 0, 0), 0.01f, 0.1f, true, new Vector3(0.05f, 0, 0) }, // within tolerance
    };

    /// <summary>
    /// The third row expects false although the object stands on the target: a distance of 0 does
    /// not count as within a tolerance of 0. In the last row a step of 0.01 cannot cover 0.05, but
    /// the tolerance of 0.1 counts it as arrived and the position snaps to the target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTowards_steps_and_ends_exactly_on_the_target(Vector3 start, Vector3 target, float movement, float checkDist, bool arrived, Vector3 end)
    {
        var o = Make<VObject>();
        o.LocalPosition = start;
        Assert.Equal(arrived, o.MoveTowards(target, movement, checkDist: checkDist));
        Assert.True(Vector3.Distance(end, o.LocalPosition) < 1e-5f, o.LocalPosition.ToString());
    }

    [Fact]
    public void MoveTowardsXZ_arrives_by_horizontal_distance_and_moves_in_3D()
    {
        var o = Make<VObject>();
        // The horizontal distance is only 0.05, so the object arrives and takes the target's
        // height of 8 too, though a step of 1 could not climb that far.
        Assert.True(o.MoveTowardsXZ(new Vector3(0.05f, 8, 0), 1f));
        Assert.Equal(new Vector3(0.05f, 8, 0), o.LocalPosition);

        // The way is 10 long, so a step of 5 ends half way, with 4 still to go horizontally. The
        // facing follows the slope: (0, 6, 8) / 10. The 5 left are then covered by a step of 6.
        o.LocalPosition = Vector3.Zero;
        Assert.False(o.MoveTowardsXZ(new Vector3(0, 6, 8), 5f, lookAt: true));
        Assert.True(Vector3.Distance(new Vector3(0, 3, 4), o.LocalPosition) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.6f, 0.8f), o.ForwardDirection) < 1e-4f);
        Assert.True(o.MoveTowardsXZ(new Vector3(0, 6, 8), 6f));
    }

    [Fact]
    public void Turns_that_have_nothing_to_turn_to_leave_the_rotation()
    {
        var o = Make<VObject>();
        o.Position = new Vector3(1, 2, 3);
        o.Rotation = MathX.FromEulerDegrees(10, 20, 30);
        var before = o.Rotation;
        // The first point is the object's own position. The second is about 0.07 away
        // horizontally, and its height of 50 does not count, so neither gives a direction to turn
        // to.
        o.LookAt(new Vector3(1, 2, 3));
        o.RotateTowards(new Vector3(1.05f, 50, 3.05f), 1f);
        Assert.Equal(before, o.Rotation);

        o.RotateTowards(new Vector3(5, 2, 3), 1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, o.ForwardDirection) < 1e-4f);
    }

    [Fact]
    public void LookAt_faces_a_point_at_once_or_by_a_share_of_the_frame()
    {
        var o = Make<VObject>();
        var target = Make<VObject>("target");
        target.Position = new Vector3(0, 0, -4);
        o.LookAt(target);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, o.ForwardDirection) < 1e-4f);

        o.Rotation = Quaternion.Identity;
        _app.Host.Step(); // frame time 0.25 s: a speed of 2 turns half way
        // The share is 2 x 0.25 = 0.5 of the 90 degrees between +z and +x, hence 45.
        o.LookAt(new Vector3(5, 0, 0), interpolate: true, rotationSpeed: 2f);
        Assert.Equal(45f, MathX.Angle(Vector3.UnitZ, o.ForwardDirection), 2);
    }

    [Fact]
    public void Setting_the_y_angle_leaves_the_object_upright()
    {
        // Writing the y angle drops the pitch of 30 degrees instead of keeping it, and the yaw of
        // 90 turns forward from +z to +x.
        var o = Make<VObject>();
        o.LocalRotation = MathX.FromEulerDegrees(30, 0, 0);
        o.LocalRotationY = 90;
        Assert.True(Vector3.Distance(Vector3.UnitY, o.UpDirection) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, o.ForwardDirection) < 1e-4f);
        Assert.Equal(90f, o.LocalRotationY, 3);
    }

    /// <summary>
    /// The rows are directions in the object's own space, turned into world space before the call,
    /// so the expected angles do not depend on where the object faces. Straight behind gives +180,
    /// not -180.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 90)]
    [InlineData(-1, 0, 0, -90)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(0, 0, -1, 180)]
    public void GetAngleFromForward_is_signed_towards_local_right(float x, float y, float z, float expected)
    {
        var o = Make<VObject>();
        o.Rotation = MathX.FromEulerDegrees(0, 90, 0); // forward is world +x
        var world = Vector3.Transform(new Vector3(x, y, z), o.Rotation);
        Assert.Equal(expected, o.GetAngleFromForward(world), 3);
    }

    // ---- events removed automatically ----

    [Fact]
    public void A_global_handler_taken_back_on_deactivation_takes_every_handler_of_its_name()
    {
        var o = Make<VObject>();
        // Removal goes by name and not by delegate, so deactivating o also drops the second
        // handler, which o did not register. Each entry appears once because the second
        // ExecuteEvent finds nothing.
        o.RegisterGlobalEvent(_name, () => _calls.Add("mine"));
        VEventHandler.RegisterEvent(_name, () => _calls.Add("someone else's"));
        VEventHandler.ExecuteEvent(_name);
        o.GameObject.SetActive(false);
        VEventHandler.ExecuteEvent(_name);
        Assert.Equal(["mine", "someone else's"], _calls);
    }

    [Fact]
    public void Entity_handlers_go_at_their_moment_and_reactivation_registers_nothing_again()
    {
        var o = Make<VObject>();
        // With no removal moment given, the handler goes on deactivation. The other one asks for
        // destruction and so outlasts the off and on cycle. A component that needs the first
        // handler again must register it again.
        o.RegisterEntityEvent(_name, () => _calls.Add("disable"));
        o.RegisterEntityEvent<int>(_name + "-destroy", n => _calls.Add($"destroy {n}"), eEntityEventAutoRemove.Destroy);
        void Raise()
        {
            VEventHandler.ExecuteEvent(o.GameObject, _name);
            VEventHandler.ExecuteEvent(o.GameObject, _name + "-destroy", 1);
        }

        o.GameObject.SetActive(false);
        o.GameObject.SetActive(true);
        Raise();
        Assert.Equal(["destroy 1"], _calls);

        EngineObject.DestroyImmediate(o.GameObject);
        _calls.Clear();
        Raise();
        Assert.Empty(_calls);
    }

    [Fact]
    public void Handlers_registered_without_automatic_removal_stay_after_destruction()
    {
        var o = Make<VObject>();
        // None leaves the cleanup to the caller; here Dispose unregisters the name.
        o.RegisterGlobalEvent(_name, () => _calls.Add("kept"), eEntityEventAutoRemove.None);
        EngineObject.DestroyImmediate(o.GameObject);
        VEventHandler.ExecuteEvent(_name);
        Assert.Equal(["kept"], _calls);
    }

    /// <summary>
    /// Records which handlers exist on both sides of base.OnRemoved. Disable handlers are gone on
    /// entry, while destroy handlers go inside the base call, so an override that leaves out the
    /// base call would keep them registered.
    /// </summary>
    private sealed class Watcher : VObject
    {
        public string DisableName = "", DestroyName = "";
        public readonly List<string> Seen = new();

        public override void OnRemoved()
        {
            Seen.Add($"before: disable {Has(DisableName)}, destroy {Has(DestroyName)}");
            base.OnRemoved();
            Seen.Add($"after: disable {Has(DisableName)}, destroy {Has(DestroyName)}");
        }

        private static bool Has(string name) => VEventHandler.GetDelegate(name) is not null;
    }

    [Fact]
    public void Destroying_an_active_object_takes_back_disable_handlers_first_then_destroy_handlers_once()
    {
        var w = Make<Watcher>();
        w.DisableName = _name;
        w.DestroyName = _name + "-destroy";
        w.RegisterGlobalEvent(w.DisableName, () => { });
        w.RegisterGlobalEvent(w.DestroyName, () => { }, eEntityEventAutoRemove.Destroy);

        EngineObject.Destroy(w.GameObject);
        _app.Host.Step();
        Assert.Equal(["before: disable False, destroy True", "after: disable False, destroy False"], w.Seen);

        // The first removal also forgets what it removed, so a repeated OnRemoved must leave alone
        // a handler registered later under the same name.
        VEventHandler.RegisterEvent(w.DestroyName, () => { });
        w.OnRemoved();
        Assert.NotNull(VEventHandler.GetDelegate(w.DestroyName));
    }

    // ---- delayed calls and calls by name ----

    [Fact]
    public void DelayRun_calls_back_after_game_time_unless_the_object_goes_inactive()
    {
        var a = Make<VObject>("a");
        var b = Make<VObject>("b");
        a.DelayRun(0.5f, () => _calls.Add("a"));
        b.DelayRun(0.5f, () => _calls.Add("b"));
        // Both calls stand at 0.25 of 0.5 s when b goes inactive. That cancels b's call for good:
        // the four further frames would be enough even for a fresh start.
        _app.Host.Step();
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        _app.Host.Step(4);
        Assert.Equal(["a"], _calls);
    }

    /// <summary>
    /// Reflection on a derived type does not return the private methods of its base, so finding
    /// Secret through DerivedCaller takes a search up the base types.
    /// </summary>
    private class Caller : VObject
    {
        private string Secret(int n) => $"secret {n}";
        public void Fails() => throw new InvalidOperationException("method broke");
    }

    private sealed class DerivedCaller : Caller
    {
        private string Own() => "own";
    }

    [Fact]
    public void Methods_are_found_and_called_by_name()
    {
        var c = Make<DerivedCaller>();
        Assert.Equal("own", c.InvokeMethod("Own", null));
        Assert.Equal("secret 4", c.InvokeMethod(12345, "Secret", [4]));
        Assert.Null(c.InvokeMethod("Missing", null));
        Assert.False(c.HasMethod("Missing"));
        Assert.True(c.HasMethod("Secret"));
        // The method's own exception arrives, not the TargetInvocationException that a plain
        // reflection call wraps around it.
        var e = Assert.Throws<InvalidOperationException>(() => c.InvokeMethod("Fails", null));
        Assert.Equal("method broke", e.Message);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var o = Make<VObject>();
        o.Position = new Vector3(1, 1, 1);
        // The local x becomes 1 - 5 = -4, so the world x stays at 1.
        o.SetParent(parent);
        Assert.Same(parent.Transform, o.ParentTransform);
        Assert.Equal(new Vector3(1, 1, 1), o.Position);
        Assert.Equal(new Vector3(-4, 1, 1), o.LocalPosition);
    }
}
