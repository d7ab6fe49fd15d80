/*
 * Checks that scenes load by name or build index, that the swap waits for the end of the frame,
 * and that unknown scenes are refused. Loader registers three scenes whose builders add their name
 * to _built and create a root object, so a test can tell both which builders ran and what now
 * exists. The last theory clears World.Current to check the errors of the static shortcuts.
 */
namespace Nestling.Engine.Tests.Scene;

[Collection("engine")]
public sealed class SceneLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _built = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registration order sets the build index: First is 0, Second 1 and Third 2. Call it once per
    /// test, since adding a name again throws.
    /// </summary>
    private SceneLoader Loader()
    {
        var loader = _host.World.GetSystem<SceneLoader>();
        foreach (var name in new[] { "First", "Second", "Third" })
            loader.Add(name, w => { _built.Add(name); new GameObject(name + " root"); });
        return loader;
    }

    /// <summary>
    /// Asks for a scene from inside Update, in the middle of a frame, where replacing the roots at
    /// once would destroy the object being updated. Done limits it to one request.
    /// </summary>
    private sealed class Loads : Component
    {
        public string Target = "";
        public bool Done;
        protected internal override void Update()
        {
            if (Done) return;
            Done = true;
            SceneManager.LoadScene(Target);
        }
    }

    [Fact]
    public void A_scene_loaded_by_name_replaces_the_roots_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var loader = Loader();
        Assert.True(loader.LoadNow("First"));
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var first = GameObject.Find("First root")!;
        var asker = first.AddComponent<Loads>();
        asker.Target = "Third";

        // One step covers it all: Update makes the request, and the swap at the end of the same
        // frame destroys "First root" and builds Third, while the object marked to survive stays.
        _host.Step();

        Assert.True(first.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("Third root"));
        Assert.Equal(new Engine.Scene("Third", 2), SceneManager.GetActiveScene());
        Assert.Equal(["First", "Third"], _built);
        Assert.Equal(3, SceneManager.SceneCountInBuildSettings);
    }

    [Theory]
    [InlineData(1, "Second")]
    [InlineData(0, "First")]
    public void A_scene_loads_by_its_build_index(int index, string name)
    {
        var loader = Loader();
        // The return value only says the index was accepted; the new scene is checked after a
        // step.
        Assert.True(loader.Load(index));
        _host.Step();
        Assert.Equal(name, loader.ActiveScene.Name);
        Assert.Equal(index, loader.ActiveScene.BuildIndex);
        Assert.Equal(name, loader.NameAt(index));
    }

    /// <summary>
    /// A null name selects the overload taking an index, so the -1 beside "Fourth" is not used.
    /// With three scenes, 3 is the first index past the end.
    /// </summary>
    [Theory]
    [InlineData("Fourth", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void An_unknown_scene_is_refused_and_the_current_one_stays(string? name, int index)
    {
        var loader = Loader();
        loader.LoadNow("Second");
        Assert.False(name is null ? loader.Load(index) : loader.Load(name));
        _host.Step();
        Assert.Equal("Second", loader.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Second root"));
        // A single entry shows that the refused request did not rebuild the current scene either.
        Assert.Equal(["Second"], _built);
    }

    [Fact]
    public void A_name_is_in_the_build_list_once()
    {
        var loader = Loader();
        Assert.Throws<ArgumentException>(() => loader.Add("Second", _ => { }));
    }

    /// <summary>
    /// The delegates run only inside the theory, after the current world has been cleared; building
    /// this table calls none of them.
    /// </summary>
    public static TheoryData<string, Action> Shortcuts => new()
    {
        { "SceneManager.LoadScene", () => SceneManager.LoadScene("x") },
        { "SceneManager.GetActiveScene", () => SceneManager.GetActiveScene() },
        { "Input.GetAxis", () => Input.GetAxis("Horizontal") },
        { "Input.GetButtonDown", () => Input.GetButtonDown("Jump") },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void With_no_current_world_the_shortcuts_fail_clearly(string what, Action ask)
    {
        var before = World.Current;
        World.Current = null;
        try
        {
            var e = Assert.Throws<InvalidOperationException>(ask);
            Assert.StartsWith(what + ":", e.Message);
        }
        finally { World.Current = before; }
    }
}
