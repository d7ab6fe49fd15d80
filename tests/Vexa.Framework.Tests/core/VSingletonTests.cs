using Nestling.Engine;

namespace Vexa.Tests.core;

// Each test has a singleton type of its own: the quit state of a type lasts for the whole run.
[Collection("framework")]
public sealed class VSingletonTests : IDisposable
{
    private TestApp _app = new();

    public void Dispose() => _app.Dispose();

    public sealed class MadeManager : VSingleton<MadeManager>;
    public sealed class PlacedManager : VSingleton<PlacedManager>;
    public sealed class TwinManager : VSingleton<TwinManager>;
    public sealed class QuittingManager : VSingleton<QuittingManager>;

    [Fact]
    public void A_missing_instance_is_made_on_an_object_named_after_the_class_and_survives_scene_loads()
    {
        var made = MadeManager.Instance!;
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
        Assert.Same(first, TwinManager.Instance);
        Assert.Equal([(LogLevel.Error, "There is more than one TwinManager in the scene.")], log.Lines);
    }

    [Fact]
    public void After_the_app_has_quit_there_is_no_instance_and_none_is_made()
    {
        Assert.NotNull(QuittingManager.Instance);
        _app.Dispose();
        Assert.Null(QuittingManager.Instance);

        _app = new TestApp();
        Assert.Null(QuittingManager.Instance);
        Assert.Empty(_app.World.Roots);
    }
}
