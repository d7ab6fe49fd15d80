/*
 * Runs asset loading and copying against a fixture folder inside a headless app. The manager, its
 * handle cache, its default source and the event table are static, so the constructor puts them in
 * a known state and Dispose takes back the listener and the default source. Tests start a load,
 * let Await step frames until it ends, and then look at the result and at _loaded, which records
 * each announced scene object, null included.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.core;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the shared static state needs.
/// </summary>
[Collection("framework")]
public sealed class VAssetManagerTests : IDisposable
{
    private const string Indicator = "01. Gui/BallIndicator";
    private const string Click = "Sound/Etc/Click";
    private readonly TestApp _app = new();
    private readonly List<GameObject?> _loaded = new();

    public VAssetManagerTests()
    {
        // As the program starts: the content folder, the framework's template components, the game's
        // default source, and no cached handles yet.
        Resources.Store = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "TestData", "Resources"));
        ComponentRegistry.RegisterAssembly(typeof(VEventTimer).Assembly);
        // A handle left loaded by an earlier test would skip its load here and spoil the counts in
        // _loaded.
        VAssetManager.ReleaseCachingAssets();
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        VEventHandler.RegisterEvent<GameObject?>(VEvents.OnSceneObjectAssetLoaded, _loaded.Add);
        _app.EnterMainThread();
    }

    public void Dispose()
    {
        // Removing by name alone drops the whole handler list of this event, not just the one
        // added above.
        VEventHandler.UnregisterEvent(VEvents.OnSceneObjectAssetLoaded);
        VAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        _app.Dispose();
    }

    /// <summary>
    /// StepUntilDone fails the test after 20 seconds, so Result does not block on an unfinished
    /// task. A faulted task makes Result throw an AggregateException, so a test that wants the
    /// inner error steps the task itself.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        _app.StepUntilDone(task);
        return task.Result;
    }

    [Fact]
    public void A_copy_is_made_where_asked_and_the_load_is_announced()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var rotation = MathX.RotationZ(90);
        var copy = Await(VAssetManager.InstantiateAsync(Indicator, new Vector3(3, 4, 0), rotation, parent.Transform))!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The parent stands at x = 10, yet the copy's Position reads (3, 4, 0) and not (13, 4, 0):
        // the given position is not taken as an offset from the parent.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), copy.Transform.Position) < 1e-5f);
        Assert.True(copy.ActiveInHierarchy);
        var timer = copy.GetComponent<VEventTimer>()!;
        Assert.Equal((2f, "IndicatorShown"), (timer.Duration, timer.EventName));
        Assert.Equal("Arrow", copy.Transform.GetChild(0).Name);
        // The announcement carries the loaded template, which stays outside the world, and not the
        // copy handed to the caller.
        var template = Assert.Single(_loaded)!;
        Assert.True(template.IsDetached);
        Assert.NotSame(template, copy);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Cached_handles_load_once_and_plain_ones_each_time(bool caching, int loads)
    {
        var a = Await(VAssetManager.InstantiateAsync(Indicator, Vector3.Zero, Quaternion.Identity, null, caching));
        var b = Await(VAssetManager.InstantiateAsync(Indicator, Vector3.Zero, Quaternion.Identity, null, caching));
        Assert.NotSame(a, b);
        Assert.Equal(loads, _loaded.Count);
        // Asking with true yields one shared handle in both cases. IsLoaded makes the difference:
        // after plain loads that handle exists but has loaded nothing.
        Assert.Equal(caching, ReferenceEquals(VAssetManager.GetAsset(Indicator, true), VAssetManager.GetAsset(Indicator, true))
            && VAssetManager.GetAsset(Indicator, true).IsLoaded);
    }

    [Fact]
    public void A_cached_handle_keeps_its_first_source_type()
    {
        var first = VAssetManager.GetAsset(eAssetType.AddressableAsset, "a", true);
        // The cache is keyed by name alone, so the source type asked for second is ignored until
        // the name is released.
        var second = VAssetManager.GetAsset(eAssetType.EngineResources, "a", true);
        Assert.Same(first, second);
        Assert.Equal(eAssetType.AddressableAsset, second.AssetType);
        Assert.NotSame(first, VAssetManager.GetAsset(eAssetType.AddressableAsset, "a"));

        VAssetManager.ReleaseAsset("a");
        Assert.NotSame(first, VAssetManager.GetAsset(eAssetType.AddressableAsset, "a", true));
    }

    [Fact]
    public void Empty_names_give_nothing_and_load_nothing()
    {
        Assert.Null(Await(VAssetManager.InstantiateAsync("")));
        Assert.Null(Await(VAssetManager.InstantiateAsync<VEventTimer>(null!)));
        Assert.Null(VAssetManager.Instantiate<VEventTimer>(""));
        Assert.Empty(_loaded);
    }

    [Fact]
    public void A_path_holding_nothing_announces_an_empty_load()
    {
        Assert.Null(VAssetManager.Load<GameObject>("01. Gui/Missing"));
        Assert.Null(VAssetManager.Instantiate<VEventTimer>("01. Gui/Missing"));
        Assert.Null(Await(VAssetManager.InstantiateAsync("01. Gui/Missing")));
        // One null per call above: a failed load is announced too, on the direct and the awaited
        // path alike.
        Assert.Equal([null, null, null], _loaded);
    }

    [Fact]
    public void Only_loads_that_can_give_a_scene_object_are_announced()
    {
        var clip = VAssetManager.Load<AudioClip>(Click);
        Assert.NotNull(clip);
        Assert.Contains("a note", Await(VAssetManager.LoadAsync<TextAsset>("Data/Notes"))!.Text);
        Assert.Empty(_loaded);

        // What counts is the type asked for. This load gives nothing, but it asked for a
        // GameObject, so a null is announced, while the clip and the text above were passed over
        // in silence.
        Assert.Null(VAssetManager.Load<GameObject>(eAssetType.Json, Indicator));
        Assert.Equal([null], _loaded);
    }

    [Fact]
    public void An_asset_of_another_type_is_a_cast_error_for_its_caller()
    {
        var e = Assert.Throws<InvalidCastException>(() => VAssetManager.Load<GameObject>(Click));
        Assert.Contains(Click, e.Message);
        // The awaitable form does not throw at the call; the error is kept in the task. A failed
        // cast, unlike a missing asset, is not announced.
        var task = VAssetManager.InstantiateAsync(Click);
        _app.StepUntilDone(task);
        Assert.IsType<InvalidCastException>(task.Exception!.InnerException);
        Assert.Empty(_loaded);
    }

    [Fact]
    public void A_copy_of_a_template_without_the_asked_component_gives_nothing_and_stays()
    {
        Assert.Null(Await(VAssetManager.InstantiateAsync<VScheduler>(Indicator)));
        // The caller gets null, but the copy has been made by then and remains among the world's
        // roots.
        Assert.Contains(_app.World.Roots, r => r.Name == "BallIndicator" && r.GetComponent<VEventTimer>() is not null);

        var timer = VAssetManager.Instantiate<VEventTimer>(Indicator)!;
        Assert.False(timer.GameObject.IsDetached);
        // Asking for GameObject itself returns the copy, with no component lookup.
        var go = Await(VAssetManager.InstantiateAsync<GameObject>(Indicator))!;
        Assert.Equal("BallIndicator", go.Name);
    }

    [Fact]
    public void Without_the_game_s_default_source_the_forms_without_a_type_give_nothing()
    {
        // The same paths load in the other tests, so the nulls below come from the source type and
        // not from a missing file.
        VAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        Assert.Null(VAssetManager.Load<AudioClip>(Click));
        Assert.Null(VAssetManager.Instantiate<VEventTimer>(Indicator));
        Assert.Null(Await(VAssetManager.InstantiateAsync(Indicator)));
        Assert.Null(Await(VAssetManager.LoadAsync<GameObject>(Indicator)));
        Assert.DoesNotContain(_app.World.Roots, r => r.Name == "BallIndicator");
    }

    [Fact]
    public void A_failing_copy_is_logged_on_the_awaitable_path_and_thrown_on_the_direct_one()
    {
        var asset = VAssetManager.GetAsset(Indicator);
        // Loading beforehand leaves the copying as the only step that can fail.
        asset.Load<GameObject>();
        var world = World.Current;
        World.Current = null; // nowhere to put a copy
        try
        {
            using var log = new LogCapture();
            var task = asset.InstantiateAsync(Vector3.Zero, Quaternion.Identity);
            // Already complete without a single frame, and not faulted: the error went to the log
            // and the result is null.
            Assert.True(task.IsCompletedSuccessfully);
            Assert.Null(Await(task));
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.StartsWith($"[VAsset][{Indicator}]", line.Text);
            Assert.Throws<InvalidOperationException>(() => asset.Instantiate(Vector3.Zero, Quaternion.Identity));
        }
        finally { World.Current = world; }
    }
}
