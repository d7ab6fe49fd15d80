/*
 * Checks how the window manager loads, shows, hides, finds and destroys windows on a test canvas.
 * The fixture supplies the manager, the canvas and the host, and its Await brings an open or find
 * task to its result. Opening a class loads its template once and keeps the instance in the
 * manager's list, so a later open reuses it. The tests therefore compare instances and list
 * counts, and step a frame before they ask whether a destroyed object is still alive.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.presentation;

/// <summary>A window class that has no template in the window folder.</summary>
public sealed class VWindow_Nowhere : VWindow_base;

[Collection("framework")]
public sealed class VWindowManagerTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    private VWindowManager M => _f.Manager;

    /// <summary>
    /// Waits for the open to finish and asserts that a window came back, so callers can use it
    /// straight away. Called again after a hide, it shows the window that is already loaded.
    /// </summary>
    private VWindow_Loading OpenLoading(bool fullscreen = true) => _f.Await(M.OpenWindowAsync<VWindow_Loading>(fullscreen))!;

    [Fact]
    public void The_first_open_loads_the_template_and_later_opens_show_the_same_window_on_top()
    {
        var window = OpenLoading();
        Assert.StartsWith("VWindow_Loading", window.GameObject.Name);
        Assert.Same(_f.Canvas.Transform, window.Transform.Parent);
        Assert.True(window.GameObject.ActiveInHierarchy);
        Assert.Same(window, VWindow_Loading.Instance);
        Assert.True(M.IsOpend<VWindow_Loading>());

        M.CloseWindow(window);
        Assert.False(M.IsOpend<VWindow_Loading>());
        // Another child is put after the closed window, so it is no longer the last one. Without
        // this sibling the order check below would pass even if opening did not move the window to
        // the top.
        var later = new GameObject("Later");
        later.Transform.SetParent(_f.Canvas.Transform, false);

        var again = OpenLoading();

        Assert.Same(window, again);
        Assert.Single(M.Windows);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(_f.Canvas.Transform.ChildCount - 1, window.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Two_opens_in_one_frame_share_one_load_and_give_one_window()
    {
        _f.App.EnterMainThread();
        var a = M.OpenWindowAsync<VWindow_Loading>();
        // The second open is made before the first is awaited, so it meets a load in progress. It
        // must join that load instead of starting its own.
        var b = M.OpenWindowAsync<VWindow_Loading>(120, 40);
        var second = _f.Await(b)!;
        Assert.Same(second, _f.Await(a));
        _f.Host.Step(2);
        Assert.Single(M.Windows);
        // Hidden objects are searched too, because a duplicate that was loaded and then switched
        // off would not show in the manager's list.
        Assert.Single(_f.App.World.FindObjectsOfType<VWindow_Loading>(includeInactive: true));
    }

    [Fact]
    public void A_full_screen_open_fills_the_anchors_and_a_placed_open_sets_the_anchored_position()
    {
        var window = OpenLoading();
        var rect = window.RectTransform!;
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        // With the anchors filled and both offsets at zero, the rectangle has to match the whole
        // canvas of 1920 by 1080.
        Assert.Equal(new Rect(0, 0, 1920, 1080), rect.GetScreenRect());

        // The scale is spoiled on purpose. The placed open reuses this window and must set its
        // scale back to one as well as move it.
        window.Transform.LocalScale = new Vector3(3, 3, 1);
        _f.Await(M.OpenWindowAsync<VWindow_Loading>(120, -40));

        Assert.Equal(new Vector2(120, -40), rect.AnchoredPosition);
        Assert.Equal(Vector3.One, window.Transform.LocalScale);
    }

    [Fact]
    public void Toggling_hides_an_open_window_without_destroying_it_and_shows_it_again_where_asked()
    {
        var window = _f.Await(M.OpenWindowAsync<VWindow_Loading>(100, 50))!;
        Assert.Equal(new Vector2(100, 50), window.RectTransform!.AnchoredPosition);

        // The window is open, so the toggle hides it and the given position does not matter here.
        // On the next toggle the position is applied, because that one shows the window.
        _f.App.StepUntilDone(M.ToggleWindowAsync<VWindow_Loading>(0, 0));
        Assert.False(window.GameObject.ActiveSelf);
        _f.Host.Step();
        Assert.True(EngineObject.IsAlive(window));

        _f.App.StepUntilDone(M.ToggleWindowAsync<VWindow_Loading>(-30, 20));
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(-30, 20), window.RectTransform!.AnchoredPosition);
        Assert.Single(M.Windows);
    }

    [Theory]
    [InlineData("by class", true)]
    [InlineData("by window", false)]
    public void Closing_by_class_destroys_and_closing_a_window_only_hides_it(string how, bool destroyed)
    {
        var window = OpenLoading();

        if (how == "by class") M.CloseWindow<VWindow_Loading>();
        else M.CloseWindow(window);
        // Destruction shows only after a frame, so the window's life is checked after this step.
        _f.Host.Step();

        Assert.Equal(destroyed, !EngineObject.IsAlive(window));
        Assert.Equal(destroyed, M.FindWindow<VWindow_Loading>() is null);
        // Both ways count as closed. They differ in that closing by class also removes the window
        // from the manager, so a later open has to load it anew.
        Assert.False(M.IsOpend<VWindow_Loading>());
    }

    [Fact]
    public void A_window_without_a_template_is_reported_and_nothing_is_kept()
    {
        using var log = new LogCapture();

        Assert.Null(_f.Await(M.OpenWindowAsync<VWindow_Nowhere>()));

        Assert.Contains((LogLevel.Error, "[Error]Cant Found Window-VWindow_Nowhere"), log.Lines);
        Assert.Empty(M.Windows);
        // Closing null must be accepted quietly. The test passes here as long as nothing is
        // thrown.
        M.CloseWindow(null);
    }

    [Fact]
    public void FindWindowAsync_waits_until_the_window_is_loaded()
    {
        // The search starts before any window has been opened and has to stay pending for as long
        // as none is there. The open below completes it with the same instance.
        var found = M.FindWindowAsync<VWindow_Loading>();
        _f.Host.Step(3);
        Assert.False(found.IsCompleted);

        var opened = OpenLoading();

        Assert.Same(opened, _f.Await(found));
    }

    [Fact]
    public void Closing_all_hides_every_window_and_destroying_all_forgets_them()
    {
        var loading = OpenLoading();
        var box = _f.Await(M.OpenWindowAsync<VWindow_MessageBox>(false))!;

        M.CloseAllWindows();
        Assert.False(loading.GameObject.ActiveSelf);
        Assert.False(box.GameObject.ActiveSelf);
        // Hidden windows remain in the list, so both are still counted. Only the destroy call
        // below empties it.
        Assert.Equal(2, M.Windows.Count);

        M.DestroyAllWindows();
        _f.Host.Step();
        Assert.Empty(M.Windows);
        Assert.False(EngineObject.IsAlive(loading));
        Assert.False(EngineObject.IsAlive(box));
    }

    /// <summary>
    /// The text rounds to a whole percentage, with halves going up: 0.456 gives 46 % and 0.005
    /// gives 0.5, shown as 1 %. The text is not capped, so 1.5 reads 150 %, while the slider stops
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46 %", 0.456f)]
    [InlineData(1f, "100 %", 1f)]
    [InlineData(0f, "0 %", 0f)]
    [InlineData(0.005f, "1 %", 0.005f)]
    [InlineData(1.5f, "150 %", 1f)]
    public void The_loading_window_shows_progress_as_a_whole_percentage(float progress, string text, float slider)
    {
        var window = OpenLoading();

        window.SetProgress(progress);

        Assert.Equal(text, window.LoadingPercent!.Text);
        Assert.Equal(slider, window.LoadingSlider!.Value, 5);
    }

    [Fact]
    public void MoveToCanvas_puts_a_rectangle_on_the_post_or_the_base_canvas()
    {
        var post = new GameObject("PostCanvas").AddComponent<Canvas>();
        M.PostCanvas = post;
        var panel = RectTransform.Of(new GameObject("Panel"));

        // The number selects the canvas: 1 stands for the post canvas assigned above and 0 for the
        // base canvas. Moving back shows that the choice is made anew on each call.
        M.MoveToCanvas(panel, 1);
        Assert.Same(post.Transform, panel.Transform.Parent);
        M.MoveToCanvas(panel, 0);
        Assert.Same(_f.Canvas.Transform, panel.Transform.Parent);
    }
}
