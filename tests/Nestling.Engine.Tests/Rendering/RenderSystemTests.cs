/*
 * Checks what the render system collects from a world: which sprites are drawn, in what order and
 * through which camera, and how screen canvases follow. Sprite creates named renderers, and Drawn
 * collects and returns their names back to front. Collecting also fills the shared queue's camera,
 * clear colour and screen list and updates each renderer's visibility, so tests call Drawn before
 * reading those.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.Rendering;

[Collection("engine")]
public sealed class RenderSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RenderQueue _queue = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Within this class the plain name System means this property and hides the namespace of that
    /// name.
    /// </summary>
    private RenderSystem System => RenderSystem.Of(_host.World);

    /// <summary>
    /// The texture carries the object's name, which is how Drawn can tell the draw commands apart.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer = "Default", int order = 0, float z = 0, Vector2 at = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(new Texture2D(10, 10, name: name));
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Each call collects afresh, so changes made to the scene since the last call show up in the
    /// result.
    /// </summary>
    private List<string> Drawn()
    {
        System.Collect(_queue);
        return _queue.World.Select(c => c.Texture!.Name).ToList();
    }

    public static TheoryData<(string name, string layer, int order, float z)[], string[]> SortCases => new()
    {
        // layer beats order
        { [("a", "Foreground", -5, 0), ("b", "Background", 50, 0), ("c", "Default", 0, 0)], ["b", "c", "a"] },
        // order within a layer
        { [("a", "Default", 3, 0), ("b", "Default", -1, 0), ("c", "Default", 1, 0)], ["b", "c", "a"] },
        // equal layer and order: farther (greater z) first
        { [("near", "Default", 0, -1), ("far", "Default", 0, 2), ("mid", "Default", 0, 0)], ["far", "mid", "near"] },
        // full ties keep the order of enabling
        { [("first", "UI", 10, 0), ("second", "UI", 10, 0), ("third", "UI", 10, 0)], ["first", "second", "third"] },
        // order beats z; UI over effects over everything
        { [("ui", "UI", 0, 0), ("fx", "Effect", 0, 0), ("back", "Default", 1, 5), ("front", "Default", 0, -5)], ["front", "back", "fx", "ui"] },
    };

    [Theory, MemberData(nameof(SortCases))]
    public void World_pass_is_sorted_by_layer_then_order_then_depth_then_enabling(
        (string name, string layer, int order, float z)[] renderers, string[] expected)
    {
        // Renderers are created in array order, which is therefore the order of enabling that
        // decides full ties.
        foreach (var (name, layer, order, z) in renderers) Sprite(name, layer, order, z);
        Assert.Equal(expected, Drawn());
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_renderers_are_not_drawn_and_reenabling_moves_to_the_back_of_ties()
    {
        var a = Sprite("a");
        var b = Sprite("b");
        var c = Sprite("c");
        var d = Sprite("d");
        a.GameObject.SetActive(false);
        b.Enabled = false;
        EngineObject.DestroyImmediate(c.GameObject);
        Assert.Equal(["d"], Drawn());

        a.GameObject.SetActive(true);
        b.Enabled = true;
        // All three tie on layer, order and depth. Enabling again counts as new, so a and b now
        // come after d, in the order they were switched back on.
        Assert.Equal(["d", "a", "b"], Drawn());
        // The destroyed renderer is no longer counted, which leaves a, b and d.
        Assert.Equal(3, System.RendererCount);
    }

    [Fact]
    public void Camera_sets_the_clear_colour_and_renderers_outside_its_view_are_culled()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.Green;
        var inside = Sprite("inside", at: new Vector2(9, 0));   // view is ±9.6 x ±5.4
        var outside = Sprite("outside", at: new Vector2(0, 7));
        var edge = Sprite("edge", at: new Vector2(0, 5.42f));    // overlaps by its half-size

        Assert.Equal(["inside", "edge"], Drawn());
        Assert.Same(cam, _queue.Camera);
        Assert.Equal(Color.Green, _queue.ClearColor);
        Assert.True(inside.IsVisible);
        Assert.False(outside.IsVisible);

        // The view now covers y from 1.6 to 12.4: it takes in the sprites at 7 and 5.42 and loses
        // the one at 0.
        cam.Transform.Position = new Vector3(0, 7, -10);
        Assert.Equal(["outside", "edge"], Drawn());
        Assert.False(inside.IsVisible);
        _ = edge;
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one_and_follows_enabling()
    {
        // The untagged camera is created first, so the tagged one must win by its tag and not by
        // age.
        var plain = new GameObject("plain").AddComponent<Camera>();
        var tagged = new GameObject("tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    private sealed class Canvas : Component, IScreenDrawable
    {
        public int SortOrder { get; set; }
        public void SubmitScreen(RenderQueue queue) => queue.Screen.Add(RenderQueue.Text(Name, Vector2.Zero, 10, Color.White));
    }

    [Fact]
    public void Screen_pass_follows_the_world_pass_in_sort_order_and_skips_disabled_canvases()
    {
        Sprite("world");
        // Two canvases share order 5, so their place depends on the order of adding: top before
        // popup. The hidden one would come between base and top if it were not skipped.
        var canvases = new (string name, int order)[] { ("top", 5), ("base", 0), ("popup", 5), ("hidden", 1) }
            .Select(x =>
            {
                var c = new GameObject(x.name).AddComponent<Canvas>();
                c.SortOrder = x.order;
                // Canvas does not register itself, so each one has to be handed to the render
                // system before its SubmitScreen can be called.
                System.AddScreenDrawable(c);
                return c;
            }).ToList();
        canvases[3].Enabled = false;

        Assert.Equal(["world"], Drawn());
        Assert.Equal(["base", "top", "popup"], _queue.Screen.Select(c => c.Text));

        System.RemoveScreenDrawable(canvases[0]);
        System.Collect(_queue);
        Assert.Equal(["base", "popup"], _queue.Screen.Select(c => c.Text));
    }

    [Fact]
    public void Unknown_sorting_layer_draws_on_default_and_is_reported_once()
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string m) { if (level == LogLevel.Warning) warnings.Add(m); }
        EngineLog.MessageLogged += Sink;
        try
        {
            Sprite("before", "Default", 1);
            var typo = Sprite("typo", "Forground", 0);
            Sprite("after", "Default", -1);
            // The misspelt layer falls back to Default, where order 0 puts the sprite between -1
            // and 1.
            Assert.Equal(["after", "typo", "before"], Drawn());
            // A second collection gives the warning another chance to appear, so the single match
            // below proves that it is not repeated.
            Drawn();
            Assert.Single(warnings, w => w.Contains("'Forground'"));
            Assert.Equal(SortingLayers.IndexOf("Default"), typo.SortingLayerIndex);
        }
        finally { EngineLog.MessageLogged -= Sink; }
    }

    [Fact]
    public void Added_sorting_layer_draws_after_the_existing_ones()
    {
        int before = SortingLayers.IndexOf("UI");
        // The layer list is shared by the whole process and adding a known name returns its
        // existing index, so a unique name makes sure that a layer is really added.
        int added = SortingLayers.Add("Overlay_" + Guid.NewGuid().ToString("N"));
        Assert.True(added > before);
        Assert.Equal(added, SortingLayers.Add(SortingLayers.Names[added]));

        // The orders 100 and -100 pull the other way, so the result can come only from the layers.
        var ui = Sprite("ui", "UI", 100);
        Sprite("over", SortingLayers.Names[added], -100);
        Assert.Equal(["ui", "over"], Drawn());
        _ = ui;
    }
}
