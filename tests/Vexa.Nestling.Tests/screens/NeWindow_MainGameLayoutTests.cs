/*
 * Gives the headless game's screen different sizes and compares rectangles on it: the board as the
 * main camera projects it, the visible graphics of the interface and the parts of the bar. The
 * shape tests call Resize first, which also runs the frames that layout and camera need, and
 * measure afterwards. The later tests look at the camera fit itself: one input is changed at a
 * time, and the frame that follows must give what an explicit FitCameraToBoard gives. Screen
 * rectangles are in pixels and are compared with about half a pixel of slack.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Nestling.Tests.screens;

/// <summary>
/// The main game window at the window shapes pupils' screens have, from 4:3 to 21:9: the whole board
/// is on screen and nothing of the interface lies over it, the bar's parts stand apart, and the
/// background leaves no bare edge.
/// </summary>
[Collection("nestling")]
public sealed class NeWindow_MainGameLayoutTests : IDisposable
{
    private readonly GameRun _game = new(1, 2);

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, int> Shapes => new()
    {
        { 800, 600 },     // 4:3
        { 1024, 768 },    // 4:3
        { 1280, 800 },    // 16:10
        { 1920, 1200 },   // 16:10
        { 1280, 720 },    // 16:9
        { 1920, 1080 },   // 16:9
        { 2560, 1080 },   // 21:9
        { 3440, 1440 },   // 21:9
    };

    /// <summary>
    /// Two frames follow the new size, so that layout and camera fit have run before a test
    /// measures.
    /// </summary>
    private void Resize(int w, int h)
    {
        _game.Host.World.ScreenSize = new Vector2(w, h);
        _game.Host.Step(2);
    }

    /// <summary>
    /// Two opposite corners give the whole rectangle, as the camera is taken to look at the board
    /// unrotated.
    /// </summary>
    private static Rect BoardOnScreen()
    {
        var cam = Camera.Main!;
        var board = NeWindow_MainGame.CurrentBoard;
        var min = cam.WorldToScreenPoint(new Vector3(board.Min, 0)).XY();
        var max = cam.WorldToScreenPoint(new Vector3(board.Max, 0)).XY();
        return Rect.FromMinMax(min, max);
    }

    // Every visible picture or text of the window's interface, with its screen rectangle.
    private List<(string Name, Rect Screen)> VisibleInterface()
    {
        var found = new List<(string, Rect)>();
        foreach (var g in _game.Window.GetComponentsInChildren<Graphic>())
        {
            // A graphic that is off or all but transparent covers nothing the pupil can see, so it
            // does not count; nor does one without area.
            if (!g.Enabled || g.Color.A <= 0.01f) continue;
            var r = g.RectTransform.GetScreenRect();
            if (r.Width <= 0 || r.Height <= 0) continue;
            found.Add((g.GameObject.Name, r));
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_whole_board_is_on_screen_and_clear_of_the_interface(int w, int h)
    {
        Resize(w, h);
        var board = BoardOnScreen();
        const float slack = 0.5f;
        Assert.True(board.X >= -slack && board.Y >= -slack && board.XMax <= w + slack && board.YMax <= h + slack,
            $"at {w}x{h} the board {board} is not all on the screen");

        // Half a pixel comes off every side of the interface's part, so edges that merely meet are
        // no overlap: a panel ending at 800.3 beside a board starting at 800 is taken to end at
        // 799.8 and passes.
        var over = VisibleInterface().Where(ui => Shrink(ui.Screen, slack).Overlaps(board)).Select(ui => $"{ui.Name} {ui.Screen}").ToList();
        Assert.True(over.Count == 0, $"at {w}x{h} the interface lies over the board {board}: {string.Join(", ", over)}");

        // the egg materials open over the side column, not over the board
        _game.Click("OnClick_StageEggMaterial");
        Assert.True(_game.Window.EggMaterialList.ListGroupRoot!.ActiveInHierarchy, "the egg materials did not open");
        // A frame for the opened list to be laid out before it is measured.
        _game.Host.Step();
        over = VisibleInterface().Where(ui => Shrink(ui.Screen, slack).Overlaps(board)).Select(ui => $"{ui.Name} {ui.Screen}").ToList();
        Assert.True(over.Count == 0, $"at {w}x{h} the open egg materials lie over the board {board}: {string.Join(", ", over)}");

        // as large as the free space allows: the board touches the bar or the side column
        var free = _game.Window.FreeScreenRect();
        // One direction is enough: unless the free space has the board's own proportions, only the
        // width or the height can reach its limit.
        Assert.True(MathF.Abs(board.Width - free.Width) < 1f || MathF.Abs(board.Height - free.Height) < 1f,
            $"at {w}x{h} the board {board} does not fill the free space {free} in either direction");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bar_parts_stand_apart_inside_the_screen(int w, int h)
    {
        Resize(w, h);
        var bar = _game.Window.Layout.Bar!;
        var parts = bar.Transform.Children.Where(c => c.GameObject.ActiveInHierarchy)
            .Select(c => (c.GameObject.Name, Screen: RectTransform.Of(c.GameObject).GetScreenRect())).ToList();
        // Without a least number of parts the loops below would pass on an empty bar.
        Assert.True(parts.Count >= 8, $"the bar shows only {parts.Count} parts");
        var screen = new Rect(0, 0, w, h);
        foreach (var (name, r) in parts)
            Assert.True(r.X >= 0 && r.XMax <= w + 0.5f && r.Y >= 0 && r.YMax <= h + 0.5f, $"at {w}x{h} {name} {r} leaves the screen {screen}");
        // Each pair is compared once; eight parts make 28 pairs.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Shrink(parts[i].Screen, 0.5f).Overlaps(parts[j].Screen),
                    $"at {w}x{h} {parts[i].Name} {parts[i].Screen} overlaps {parts[j].Name} {parts[j].Screen}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_background_covers_the_whole_view(int w, int h)
    {
        Resize(w, h);
        var cam = Camera.Main!;
        Assert.Equal(new Rect(0, 0, w, h), cam.PixelRect); // no bars: the picture fills the window
        var view = cam.WorldBounds;
        var bg = _game.Window.Background.SubRoot!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.True(bg.X <= view.X + 0.01f && bg.Y <= view.Y + 0.01f && bg.XMax >= view.XMax - 0.01f && bg.YMax >= view.YMax - 0.01f,
            $"at {w}x{h} the background {bg} leaves part of the view {view} bare");
    }

    [Fact]
    public void A_level_with_a_larger_camera_size_gets_a_larger_board_still_all_in_view()
    {
        // Set before Resize, whose frames carry it into the board. 8.1 is expected to give 1.5
        // times the default width, so a board in proportion to the camera size has its default at
        // 5.4.
        _game.Level.Setting.CameraSize = 8.1f;
        Resize(1024, 768);
        var board = NeWindow_MainGame.CurrentBoard;
        Assert.Equal(NeWindow_MainGame.DefaultBoard.Width * 1.5f, board.Width, 0.01f);
        var onScreen = BoardOnScreen();
        Assert.True(onScreen.X >= -0.5f && onScreen.XMax <= 1024.5f && onScreen.Y >= -0.5f && onScreen.YMax <= 768.5f, $"board {onScreen}");
        Assert.DoesNotContain(VisibleInterface(), ui => Shrink(ui.Screen, 0.5f).Overlaps(onScreen));
    }

    // The camera and the background's frame as the fit leaves them.
    private (float Size, Vector3 Camera, Vector3 Background, Vector3 Cover) Fit()
    {
        var cam = Camera.Main!;
        var root = _game.Window.Background.MainRoot!.Parent!;
        return (cam.OrthographicSize, cam.Transform.Position, root.Position, root.LocalScale);
    }

    /// <summary>
    /// Each string picks a case of the switch below, and its ending decides the outcome: changes
    /// "by code" must be undone, the others must move the fit.
    /// </summary>
    public static TheoryData<string> FitChanges => new()
    {
        "screen size", "bar hidden", "side column hidden", "level camera size", "camera moved by code", "camera zoomed by code",
    };

    [Theory]
    [MemberData(nameof(FitChanges))]
    public void The_frame_after_a_change_fits_the_camera_as_a_fit_from_scratch_does(string change)
    {
        _game.Host.Step(2);
        var before = Fit();
        var cam = Camera.Main!;
        var window = _game.Window;
        switch (change)
        {
            case "screen size": _game.Host.World.ScreenSize = new Vector2(1024, 768); break;
            case "bar hidden": window.Layout.Bar!.SetActive(false); break;
            case "side column hidden": foreach (var p in window.Layout.SidePanels) p?.SetActive(false); break;
            case "level camera size": _game.Level.Setting.CameraSize = 8.1f; break;
            case "camera moved by code": cam.Transform.Position += new Vector3(3, 1, 0); break;
            case "camera zoomed by code": cam.OrthographicSize *= 2; break;
        }
        // One frame only: the game has to notice the change by itself. Its result is kept before
        // FitCameraToBoard is called, and that call then has to change nothing.
        _game.Host.Step();
        var next = Fit();
        window.FitCameraToBoard();
        Assert.Equal(Fit(), next);
        // the level's own inputs move the board; a camera moved by other code is put back
        if (change.EndsWith("by code")) Assert.Equal(before, next);
        else Assert.NotEqual(before, next);
    }

    [Fact]
    public void A_still_frame_leaves_the_camera_and_the_background_untouched()
    {
        // The fit must have settled before the versions are read, or a late adjustment would count
        // as a change.
        _game.Host.Step(2);
        var cam = Camera.Main!.Transform;
        var root = _game.Window.Background.MainRoot!.Parent!;
        int camera = cam.Version, background = root.Version;
        _game.Host.Step(3);
        Assert.Equal((camera, background), (cam.Version, root.Version));
    }

    /// <summary>
    /// Moves every side in by the given amount; a size never goes below 0, so a strip 0.6 wide
    /// shrunk by 0.5 becomes 0 wide, not -0.4.
    /// </summary>
    private static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
}
