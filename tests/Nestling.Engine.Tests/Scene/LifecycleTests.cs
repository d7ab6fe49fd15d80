/*
 * Pins the order and timing of component callbacks as objects are activated, stepped, deactivated,
 * destroyed and shut down, and also covers coroutines and the copying of object trees. The
 * callback tests build a root and child with Tree, where Probe components append "name.Callback"
 * to the shared Log, then drive the world through the host and compare Log with the expected
 * sequence. The coroutine and copy tests use small components of their own and read their fields
 * instead.
 */
using System.Collections;

namespace Nestling.Engine.Tests.Scene;

[Collection("engine")]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the probes and they hold no reference to the test object.
    /// xUnit makes a new test object for each test, so the constructor clears what the previous
    /// test left, and sharing one collection keeps these tests from running in parallel.
    /// </summary>
    private static readonly List<string> Log = new();
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Log.Clear();
    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        private string N => Name;
        protected internal override void Awake() => Log.Add($"{N}.Awake");
        protected internal override void OnEnable() => Log.Add($"{N}.OnEnable");
        protected internal override void Start() => Log.Add($"{N}.Start");
        protected internal override void Update() => Log.Add($"{N}.Update");
        protected internal override void LateUpdate() => Log.Add($"{N}.LateUpdate");
        protected internal override void OnDisable() => Log.Add($"{N}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{N}.OnDestroy");
        protected internal override void OnApplicationQuit() => Log.Add($"{N}.Quit");
    }

    /// <summary>
    /// The root is switched off before it gets a Probe, and the child is parented before it gets
    /// its own, so both components arrive in an inactive hierarchy. No callback runs until a test
    /// activates the root, which lets the test see the whole sequence from the first Awake.
    /// </summary>
    private static (GameObject root, GameObject child) Tree()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        root.AddComponent<Probe>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>();
        return (root, child);
    }

    [Fact]
    public void Activation_runs_parent_first_and_start_before_first_update()
    {
        var (root, _) = Tree();
        Assert.Empty(Log);
        root.SetActive(true);
        // Awake and OnEnable run as a pair per object: the root has finished both before the
        // child's Awake begins.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Log);
        Log.Clear();
        _host.Step();
        // Within one frame the phases go across the whole tree: both Starts come before the first
        // Update, and both Updates before the first LateUpdate.
        Assert.Equal(["root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate"], Log);
    }

    [Fact]
    public void Deactivation_cascades_and_reactivation_does_not_awake_again()
    {
        var (root, child) = Tree();
        root.SetActive(true);
        _host.Step();
        Log.Clear();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching the root off leaves the child's own flag alone; only its state in the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["root.OnDisable", "child.OnDisable"], Log);
        Log.Clear();
        // The child's own flag is cleared while the root is still off, so this logs nothing. When
        // the root returns, the child stays off, and root.OnEnable without root.Awake shows that
        // Awake is not repeated.
        child.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["root.OnEnable"], Log);
        _host.Step();
        Assert.DoesNotContain("child.Update", Log);
    }

    [Fact]
    public void Destroy_waits_for_end_of_frame_then_disables_before_destroying()
    {
        var (root, child) = Tree();
        root.SetActive(true);
        EngineObject.Destroy(root);
        // Destroy only queues the object: until the step ends it is still alive and can be found
        // by name.
        Assert.False(root.IsDestroyed);
        Assert.Same(root, GameObject.Find("root"));
        _host.Step();
        Assert.True(root.IsDestroyed && child.IsDestroyed);
        Assert.Null(GameObject.Find("root"));
        // The step still runs Start, Update and LateUpdate on the doomed tree, so the entries
        // before the first OnDisable are skipped. What is left shows the whole tree disabled
        // before the first OnDestroy.
        var tail = Log.SkipWhile(l => !l.EndsWith("OnDisable")).ToArray();
        Assert.Equal(["root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy"], tail);
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// Looks for the Marker from inside its own callbacks and keeps the results, since a lookup
    /// made after activation would not show what was visible at that moment. It writes nothing to
    /// Log, so the four Probe entries stay the full expected list.
    /// </summary>
    private sealed class Finder : Component
    {
        public Marker? FoundInAwake, FoundInEnable;
        protected internal override void Awake() => FoundInAwake = GetComponentInChildren<Marker>();
        protected internal override void OnEnable() => FoundInEnable = GetComponentInChildren<Marker>();
    }

    [Fact]
    public void A_parent_waking_up_already_sees_its_active_children()
    {
        var (root, child) = Tree();
        var finder = root.AddComponent<Finder>();
        var marker = child.AddComponent<Marker>();
        root.SetActive(true);
        // The root's callbacks run before child.Awake, yet the lookup finds the child's Marker, so
        // the child must count as active before its own callbacks have run.
        Assert.Same(marker, finder.FoundInAwake);
        Assert.Same(marker, finder.FoundInEnable);
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Log);
    }

    [Fact]
    public void Quit_reaches_every_awoken_component()
    {
        var (root, _) = Tree();
        root.SetActive(true);
        Log.Clear();
        _host.World.Shutdown();
        // Both quit calls come before any other shutdown callback, so a component can still reach
        // the others while quitting. OnDestroy follows later in the same Shutdown.
        Assert.Equal(["root.Quit", "child.Quit"], Log.Take(2));
        Assert.Contains("child.OnDestroy", Log);
    }

    /// <summary>
    /// Steps tells how far the routine got: 1 when it reaches the timed wait, 2 after that wait, 3
    /// one resume later.
    /// </summary>
    private sealed class Waiter : Component
    {
        public int Steps;
        public IEnumerator Run(float seconds)
        {
            Steps++;
            yield return new WaitForSeconds(seconds);
            Steps++;
            yield return null;
            Steps++;
        }
    }

    [Fact]
    public void Routines_stop_in_scaled_time_at_time_scale_zero_and_die_with_their_object()
    {
        var go = new GameObject("w");
        var w = go.AddComponent<Waiter>();
        w.StartCoroutine(w.Run(0.5f));
        // StartCoroutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(1, w.Steps);
        _host.World.Clock.TimeScale = 0;
        // With a time scale of 0 the 120 frames add no scaled time, so the half-second wait does
        // not move.
        _host.Step(120);
        Assert.Equal(1, w.Steps);
        _host.World.Clock.TimeScale = 1;
        _host.StepSeconds(0.5f);
        Assert.Equal(2, w.Steps);
        // The routine is now parked at its one-frame wait. Deactivation ends it for good: had it
        // merely paused, the five frames after reactivation would have raised Steps to 3.
        go.SetActive(false);
        _host.Step(5);
        go.SetActive(true);
        _host.Step(5);
        Assert.Equal(2, w.Steps);
    }

    private sealed class Door : Component { }

    /// <summary>
    /// Has one field for each case a copy must handle: a component inside the tree, an object
    /// outside it, a list of references and a plain settings object.
    /// </summary>
    private sealed class Gate : Component
    {
        public Door? DoorBlock;
        public GameObject? Outside;
        public List<Component> Targets = new();
        public Settings Setting = new();
    }

    public sealed class Settings { public float Speed = 1; }

    [Fact]
    public void Copies_remap_references_inside_the_tree_and_keep_outside_ones()
    {
        var outside = new GameObject("outside");
        var gateGo = new GameObject("gate");
        var gate = gateGo.AddComponent<Gate>();
        var doorGo = new GameObject("door");
        doorGo.Transform.SetParent(gateGo.Transform);
        gate.DoorBlock = doorGo.AddComponent<Door>();
        gate.Outside = outside;
        gate.Targets.Add(gate.DoorBlock);
        // Differs from the default of 1, so finding 3 in the copy proves the value was carried
        // over and not just newly constructed.
        gate.Setting.Speed = 3;

        var copy = EngineObject.Instantiate(gateGo);
        var cg = copy.GetComponent<Gate>()!;
        var cdoor = copy.Transform.Find("door")!.GetComponent<Door>();
        Assert.NotSame(gate.DoorBlock, cg.DoorBlock);
        Assert.Same(cdoor, cg.DoorBlock);
        // The list is a new one and its entries are remapped too; copying it entry by entry would
        // leave the copy pointing at the original door.
        Assert.Same(cdoor, cg.Targets[0]);
        Assert.Same(outside, cg.Outside);
        Assert.NotSame(gate.Setting, cg.Setting);
        Assert.Equal(3, cg.Setting.Speed);
        Assert.NotSame(gate.Targets, cg.Targets);
    }
}
