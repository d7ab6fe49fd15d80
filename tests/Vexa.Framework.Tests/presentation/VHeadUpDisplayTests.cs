/*
 * Checks head-up display elements from template loading to placement, fading and removal, by
 * running frames over a small scene. The constructor builds that scene, with a tagged camera, a
 * canvas and a target, and a test then adds a manager, which finds the canvas and camera as it is
 * created. Make loads an element for the target; the test moves the target, steps the host and
 * reads the element back. The asset settings made here are static, so the class sits in the
 * framework collection, whose tests xunit does not run in parallel with one another.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>
/// Head-up display over a camera at (0, 0, -10) with the default half-height 5.4 on the 1920x1080
/// screen, so one world unit is 100 pixels and the world origin is the screen centre.
/// </summary>
[Collection("framework")]
public sealed class VHeadUpDisplayTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order before the constructor body, so the app exists
    /// before the target and the other scene objects are created.
    /// </summary>
    private readonly TestApp _app = new();
    private readonly Camera _camera;
    private readonly Canvas _canvas;
    private readonly GameObject _target = new("Egg");

    public VHeadUpDisplayTests()
    {
        // Templates such as Hud/NamePlate are looked up through these two static settings, so they
        // must be in place before the first MakeHud call.
        Resources.Store = new ResourceStore(Path.Combine(TestData.Root, "Resources"));
        VAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        _app.Dispose();
    }

    /// <summary>
    /// Call this only once the scene is as the test wants it: the manager picks up the canvas
    /// during creation, with no frame in between.
    /// </summary>
    private static VHeadUpDisplayManager MakeManager() => new GameObject("HudManager").AddComponent<VHeadUpDisplayManager>();

    /// <summary>
    /// Loading finishes over several frames, so Done.After steps the app until the task ends and
    /// fails the test if it did not succeed. The type selects the canvas that the element joins.
    /// </summary>
    private VHeadUpDisplay Make(VHeadUpDisplayManager m, eHudType type, string template = "Hud/NamePlate")
        => Done.After(_app, m.MakeHud(type, template, _target.Transform))!;

    [Fact]
    public void The_manager_sets_up_an_overlay_and_a_world_canvas_on_the_scene_canvas()
    {
        var m = MakeManager();

        // The order matters to callers that use an index: 0 is the overlay, which is also the
        // default, and 1 is the world canvas. An index past the end or the type None gives null
        // instead of throwing.
        Assert.Equal([eHudType.Overlay2D, eHudType.World3D], m.HudCanvas.Select(c => c.HudType));
        Assert.All(m.HudCanvas, c => Assert.Same(_canvas.GameObject, c.GameObject));
        Assert.All(m.HudCanvas, c => Assert.Same(_camera, c.Camera));
        Assert.Same(m.GetHudCanvas(0), m.DefaultHudCanvas);
        Assert.Same(m.GetHudCanvas(1), m.GetHudCanvas(eHudType.World3D));
        Assert.Null(m.GetHudCanvas(2));
        Assert.Null(m.GetHudCanvas(eHudType.None));
        Assert.Same(_canvas, m.DamageFontCanvas);
    }

    [Fact]
    public void Without_a_canvas_in_the_scene_the_manager_makes_none()
    {
        // The constructor has already made a canvas, so it is destroyed at once, before the
        // manager can find it.
        EngineObject.DestroyImmediate(_canvas.GameObject);
        var m = MakeManager();
        Assert.Empty(m.HudCanvas);
        Assert.Null(m.DefaultHudCanvas);
        Assert.Null(m.DamageFontCanvas);
    }

    [Fact]
    public void An_overlay_element_follows_its_target_on_the_screen_and_leaves_it_while_the_target_is_behind_the_camera()
    {
        var hud = Make(MakeManager(), eHudType.Overlay2D);
        Assert.Same(_canvas.Transform, hud.Transform.Parent);
        // A wrong scale is planted here so that the loop below proves the element's scale is put
        // back to one when a frame places it.
        hud.Transform.LocalScale = new Vector3(2, 2, 2);

        // target position → element position (0.5 above the target, projected)
        (Vector3 Target, Vector3 Screen)[] path =
        [
            (new(2, 1, 0), new(1160, 690, 10)),
            (new(-3, -2, 0), new(660, 390, 10)),
            (new(1, 0, -20), new(-10000, 590, -10)),
            (new(1, 0, 5), new(1060, 590, 15)),
        ];
        // For the first row the followed point is (2, 1.5, 0), which gives x = 960 + 200, y = 540
        // + 150 and a depth of 10. In the third row the point is 10 units behind the camera, so
        // the depth is -10 and x is far off the screen. The fourth row shows that the element
        // comes back afterwards.
        foreach (var (target, screen) in path)
        {
            _target.Transform.Position = target;
            _app.Host.Step();
            var at = hud.Transform.Position;
            Assert.True(Vector3.Distance(screen, at) < 1e-2f, $"target {target}: element at {at}, expected {screen}");
            Assert.Equal(Vector3.One, hud.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, hud.Transform.LocalRotation);
        }
    }

    /// <summary>
    /// The camera is turned by (10, 30, 5) in both rows. RotationY keeps only the 30 degrees about
    /// y, so the element stays upright, while CameraLook takes over the whole rotation.
    /// </summary>
    [Theory]
    [InlineData(eHudBillboardType.RotationY, 0, 30, 0)]
    [InlineData(eHudBillboardType.CameraLook, 10, 30, 5)]
    public void A_world_element_stands_above_its_target_and_turns_with_the_camera(eHudBillboardType billboard, float ex, float ey, float ez)
    {
        var hud = Make(MakeManager(), eHudType.World3D);
        EditorSetup.Set(hud, "billboardType", billboard);
        _camera.Transform.Rotation = MathX.FromEulerDegrees(10, 30, 5);
        _target.Transform.Position = new Vector3(4, -1, 2);

        _app.Host.Step();

        Assert.True(Vector3.Distance(new Vector3(4, -0.5f, 2), hud.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with one.
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.FromEulerDegrees(ex, ey, ez), hud.Transform.Rotation)) > 0.99999f,
            $"rotation {MathX.ToEulerDegrees(hud.Transform.Rotation)}");
    }

    /// <summary>
    /// Alpha is (distance - 5) / 2, held between 0 and 1: 6 gives 0.5, 7 gives 1 and 12 stays at 1.
    /// At 5 alpha is 0 and the object is switched off as well. Both canvas types follow the same
    /// rule.
    /// </summary>
    [Theory]
    [InlineData(eHudType.World3D, 4, 0, false)]
    [InlineData(eHudType.World3D, 5, 0, false)]
    [InlineData(eHudType.World3D, 6, 0.5, true)]
    [InlineData(eHudType.World3D, 7, 1, true)]
    [InlineData(eHudType.World3D, 12, 1, true)]
    [InlineData(eHudType.Overlay2D, 5, 0, false)]
    [InlineData(eHudType.Overlay2D, 6, 0.5, true)]
    [InlineData(eHudType.Overlay2D, 7, 1, true)]
    public void Elements_fade_in_over_two_units_beyond_the_fade_distance(eHudType type, float distance, float alpha, bool active)
    {
        var m = MakeManager();
        var canvas = m.GetHudCanvas(type)!;
        canvas.FadeDistance = 5;
        var hud = Make(m, type);
        // The target stands so that the followed point (0.5 above it) is that far in front of the camera.
        _target.Transform.Position = new Vector3(0, -0.5f, -10 + distance);

        _app.Host.Step(2);

        Assert.Equal(active, hud.GameObject.ActiveSelf);
        Assert.Equal(alpha, hud.GetComponent<CanvasGroup>()!.Alpha, 4);
    }

    [Fact]
    public void A_hidden_element_shows_again_when_its_target_moves_away()
    {
        var m = MakeManager();
        m.GetHudCanvas(eHudType.World3D)!.FadeDistance = 5;
        var hud = Make(m, eHudType.World3D);
        // The followed point is now about 2 units from the camera, well inside the fade distance
        // of 5, so the element is switched off.
        _target.Transform.Position = new Vector3(0, 0, -8);
        _app.Host.Step(2);
        Assert.False(hud.GameObject.ActiveSelf);

        // The element is inactive at this point, so its own activity cannot be a condition for
        // following the target. At 20 units it is past the fade range, and it must be both shown
        // and moved.
        _target.Transform.Position = new Vector3(0, 0, 10);
        _app.Host.Step(2);

        Assert.True(hud.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.5f, 10), hud.Transform.Position);
    }

    [Fact]
    public void A_template_without_an_element_gives_nothing_and_its_copy_stays()
    {
        var m = MakeManager();

        // Plain loads but carries no element, and Missing does not load. Both give null without
        // faulting the task, which Done.After would report. The copy made of Plain remains in the
        // world, yet nothing is added to the canvas list.
        Assert.Null(Done.After(_app, m.MakeHud(eHudType.Overlay2D, "Hud/Plain", _target.Transform)));
        Assert.Null(Done.After(_app, m.MakeHud(eHudType.Overlay2D, "Hud/Missing", _target.Transform)));

        Assert.NotNull(GameObject.Find("Plain"));
        Assert.Equal(0, m.DefaultHudCanvas!.Count);
    }

    [Fact]
    public void Initializing_announces_the_element_on_its_own_object()
    {
        var m = MakeManager();
        var element = new GameObject("Marker").AddComponent<VHeadUpDisplay>();
        int raised = 0;
        // The handler is bound to the element's own object and must be registered before
        // Initialize, which raises the event during the call.
        VEventHandler.RegisterEvent(element.GameObject, VHeadUpDisplay.OnHeadUpDisplayInitialized, () => raised++);
        var parent = new GameObject("Holder").Transform;

        element.Initialize(m.DefaultHudCanvas!, _target.Transform, parent);

        Assert.Equal(1, raised);
        Assert.Same(parent, element.Transform.Parent);
        // The element was made by hand without a type, so this value comes from the canvas passed
        // to Initialize.
        Assert.Equal(eHudType.Overlay2D, element.HudType);
        VEventHandler.UnregisterEvent(element.GameObject, VHeadUpDisplay.OnHeadUpDisplayInitialized);
    }

    [Fact]
    public void Elements_leave_their_canvas_list_when_removed_cleared_or_destroyed()
    {
        var m = MakeManager();
        var canvas = m.DefaultHudCanvas!;
        var a = Make(m, eHudType.Overlay2D);
        var b = Make(m, eHudType.Overlay2D);
        var c = Make(m, eHudType.Overlay2D);

        Assert.Null(canvas.AddHud(null));
        Assert.False(canvas.RemoveHud(null));
        // RemoveHud only takes b off the list, so b is destroyed separately. The list closes the
        // gap, which moves c from index 2 to index 1.
        Assert.True(canvas.RemoveHud(b));
        b.Destroy();
        Assert.Same(c, canvas.GetHud(1));
        Assert.Null(canvas.GetHud(2));

        // Destroying a takes it off the list at once, before any frame runs, so c is already at
        // index 0 on the next line. Whether the objects are gone is checked after a step.
        a.Destroy();
        Assert.Same(c, canvas.GetHud(0));
        _app.Host.Step();
        Assert.False(EngineObject.IsAlive(a));
        Assert.False(EngineObject.IsAlive(b));

        // Unlike RemoveHud, clearing also destroys the elements that were still listed.
        canvas.ClearHud();
        _app.Host.Step();
        Assert.Equal(0, canvas.Count);
        Assert.False(EngineObject.IsAlive(c));
    }

    [Fact]
    public void SetAlpha_uses_one_canvas_group_and_hides_the_element_at_zero()
    {
        var element = new GameObject("Marker").AddComponent<VHeadUpDisplay>();

        // No CanvasGroup is added here, yet one must exist after three calls, so later calls reuse
        // it. The call with 0 also deactivates the object, and the call with 0.8 has to work on
        // that inactive object and switch it on again.
        element.SetAlpha(0.3f);
        element.SetAlpha(0);
        Assert.False(element.GameObject.ActiveSelf);
        element.SetAlpha(0.8f);

        Assert.True(element.GameObject.ActiveSelf);
        Assert.Equal(0.8f, Assert.Single(element.GetComponents<CanvasGroup>()).Alpha);
    }
}
