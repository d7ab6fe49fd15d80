/*
 * Checks what HeadlessHost does around its world: it records the main thread and its context for
 * as long as it lives, and it turns component errors into failures of Step or Dispose. Thrower and
 * BadQuitter supply those errors, one in each Update and one in OnDestroy. Tests that use two
 * worlds switch World.Current by hand and have to put it back before the host is disposed.
 */
namespace Nestling.Engine.Tests.Hosting;

/// <summary>What a host does for its world: the main-thread record, and component errors in tests.</summary>
[Collection("engine")]
public sealed class HostTests
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Raised before the throw, so it counts the updates that failed.
        /// </summary>
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            throw new InvalidOperationException("broken every frame");
        }
    }

    [Fact]
    public void A_host_records_the_main_thread_when_it_starts_and_takes_the_record_back_when_it_stops()
    {
        var host = new HeadlessHost();
        Assert.Same(host.World.MainThreadContext, MainThread.Context);
        Assert.True(MainThread.IsCurrent);
        Assert.Same(host.World.MainThreadContext, SynchronizationContext.Current);

        // a worker reaches the frame loop through the record alone
        int? ranOn = null;
        int mainThread = Environment.CurrentManagedThreadId;
        // Post only queues the callback; it runs on this thread when the host steps.
        var worker = Task.Run(() => MainThread.Require("test").Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        // Spins instead of awaiting: an await here would post its continuation to the host's
        // context, and nothing would be stepping the host to run it.
        Assert.True(SpinWait.SpinUntil(() => worker.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.True(worker.IsCompletedSuccessfully);
        host.Step();
        Assert.Equal(mainThread, ranOn);

        host.Dispose();
        Assert.Null(MainThread.Context);
        var e = Assert.Throws<InvalidOperationException>(() => MainThread.Require("posting a result"));
        Assert.Contains("posting a result", e.Message);
    }

    [Fact]
    public void A_component_that_throws_fails_the_headless_frame_after_the_frame_has_run()
    {
        using var host = new HeadlessHost();
        var thrower = new GameObject("broken").AddComponent<Thrower>();
        var e = Assert.Throws<ComponentErrorException>(() => host.Step(3));
        Assert.Equal(1, thrower.Updates);          // the first frame threw; no more frames ran
        Assert.Equal(1, host.FramesRun);
        Assert.Contains("Thrower on 'broken'", e.Message);
        Assert.Contains("broken every frame", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    private sealed class BadQuitter : Component
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("cannot let go");
    }

    [Fact]
    public void A_component_that_throws_while_its_world_quits_fails_the_run_once_the_world_is_down()
    {
        // Dispose is the call under test and is expected to throw, so there is no using here.
        var host = new HeadlessHost();
        new GameObject("stubborn").AddComponent<BadQuitter>();
        host.Step();
        var e = Assert.Throws<ComponentErrorException>(host.Dispose);
        Assert.Contains("OnDestroy of BadQuitter on 'stubborn'", e.Message);
        // The error comes out only after the shutdown is complete, so a throwing component cannot
        // leave its world as the current one.
        Assert.True(host.World.IsQuitting);
        Assert.Null(World.Current);
    }

    [Fact]
    public void A_run_that_expects_component_errors_goes_on_and_keeps_them()
    {
        using var host = new HeadlessHost { ExpectComponentErrors = true };
        var thrower = new GameObject("broken").AddComponent<Thrower>();
        // With errors expected, Step runs all three frames and reports success, keeping one error
        // per frame.
        Assert.True(host.Step(3));
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, host.ComponentErrors.Count);
        Assert.All(host.ComponentErrors, x => Assert.Contains("broken", x.Where));
    }

    [Fact]
    public void Errors_of_another_world_do_not_fail_this_host()
    {
        using var host = new HeadlessHost();
        // The new world becomes the current one, so the object made next belongs to it and not to
        // the host.
        var other = new World();
        new GameObject("elsewhere").AddComponent<Thrower>();
        other.Frame(0.1f); // logged in the other world only
        World.Current = host.World;
        Assert.True(host.Step());
        Assert.Empty(host.ComponentErrors);
        // The other world is current while it shuts down; then the host's world is put back, ready
        // for the host's own Dispose.
        World.Current = other;
        other.Shutdown();
        World.Current = host.World;
    }
}
