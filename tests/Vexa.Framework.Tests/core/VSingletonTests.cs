/*
 * Checks how VSingleton finds, creates and replaces its instance, over scene loads, shutdown and
 * several worlds. Each test reads Instance on one of the small manager classes below, changes the
 * scene or the current world, and reads it again. The lookup follows the current world, so tests
 * that switch worlds must leave a usable one for Dispose.
 */
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VSingletonTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test closes the app and puts a new one in its place, which Dispose
    /// then closes.
    /// </summary>
    private TestApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each type argument makes a separate closed class with its own static fields, so one
    /// manager's state does not reach another.
    /// </summary>
    public sealed class MadeManager : VSingleton<MadeManager>;
    public sealed class PlacedManager : VSingleton<PlacedManager>;
    public sealed class TwinManager : VSingleton<TwinManager>;
    public sealed class QuittingManager : VSingleton<QuittingManager>
    {
        public Action? Quitting;

        protected override void OnAppQuit()
        {
            base.OnAppQuit();
            // Runs after the base call, so the callback reads Instance when the base class already
            // knows about the quit.
            Quitting?.Invoke();
        }
    }

    [Fact]
    public void A_missing_instance_is_made_on_an_object_named_after_the_class_and_survives_scene_loads()
    {
        var made = MadeManager.Instance!;
        // FullName separates a nested class from its outer class with a plus sign.
        Assert.Equal("Vexa.Tests.core.VSingletonTests+MadeManager", made.GameObject.Name);
        Assert.Same(made, MadeManager.Instance);

        _app.World.LoadScene();
        Assert.True(EngineObject.IsAlive(made));
        Assert.Same(made, MadeManager.Instance);

        EngineObject.DestroyImmediate(made.GameObject);
        var again = MadeManager.Instance!;
        Assert.NotSame(made, again);
        Assert.True(EngineObject.IsAlive(again));
    }

    [Fact]
    public void An_instance_found_in_the_scene_is_used_but_not_kept_across_scene_loads()
    {
        var placed = new GameObject("placed").AddComponent<PlacedManager>();
        // Inactive objects do not count in the search, so this one causes neither a wrong result
        // nor an error about duplicates.
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<PlacedManager>();
        Assert.Same(placed, PlacedManager.Instance);

        _app.World.LoadScene();
        Assert.False(EngineObject.IsAlive(placed));
        var made = PlacedManager.Instance!;
        Assert.Equal(typeof(PlacedManager).FullName, made.GameObject.Name);
    }

    [Fact]
    public void Two_instances_in_the_scene_give_the_first_and_one_error()
    {
        using var log = new LogCapture();
        var first = new GameObject("first").AddComponent<TwinManager>();
        new GameObject("second").AddComponent<TwinManager>();
        Assert.Same(first, TwinManager.Instance);
        // The second read uses the instance already found and does not search again, which is why
        // only one error is logged.
        Assert.Same(first, TwinManager.Instance);
        Assert.Equal([(LogLevel.Error, "There is more than one TwinManager in the scene.")], log.Lines);
    }

    [Fact]
    public void While_its_world_quits_there_is_no_instance_and_none_is_made()
    {
        var seen = new List<QuittingManager?>();
        var first = QuittingManager.Instance!;
        first.Quitting = () => seen.Add(QuittingManager.Instance);
        _app.World.Shutdown();
        // The single null shows that the callback ran exactly once and that reading Instance
        // during the quit returned nothing.
        Assert.Equal([null], seen);
    }

    [Fact]
    public void The_next_world_has_an_instance_of_its_own_after_one_world_quit()
    {
        var first = QuittingManager.Instance!;
        _app.Dispose();

        _app = new TestApp();
        var second = QuittingManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(_app.World, second!.GameObject.World);
    }

    [Fact]
    public void Each_world_finds_its_own_instance_and_never_another_world_s()
    {
        var worldA = _app.World;
        var a = new GameObject("a").AddComponent<PlacedManager>();
        Assert.Same(a, PlacedManager.Instance);
        Assert.Same(VScheduler.Instance.GameObject.World, worldA);

        var worldB = new World();           // the current world now
        try
        {
            var b = PlacedManager.Instance!;
            Assert.NotSame(a, b);
            Assert.Same(worldB, b.GameObject.World);
            Assert.Same(worldB, VScheduler.Instance.GameObject.World);

            // Going back to world A must give its old instance again, although world B has had its
            // own in the meantime.
            World.Current = worldA;
            Assert.Same(a, PlacedManager.Instance);
            Assert.Same(worldA, VScheduler.Instance.GameObject.World);
        }
        finally
        {
            // World B is current during its own shutdown. World A is put back afterwards, even if
            // an assertion failed, so that Dispose does not run with a closed world as the current
            // one.
            World.Current = worldB;
            worldB.Shutdown();
            World.Current = worldA;
        }
    }
}
