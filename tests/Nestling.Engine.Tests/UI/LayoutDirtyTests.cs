/*
 * Compares the layout that a normal frame produces with a forced full pass, and counts the passes
 * that run. Build makes one tree whose rectangles depend on text, layout elements, group settings
 * and the canvas. The theory takes a name from Changes, lets Apply make that change, and compares
 * the Boxes snapshots taken before, after normal frames and after the forced pass. The last test
 * reads the pass counter of UiSystem to show that idle frames cost no layout.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

/// <summary>
/// The layout pass runs only in a frame where something it reads changed. Whatever changed, the frame's own
/// pass must leave the tree exactly where a forced full pass puts it, and the change must show.
/// </summary>
[Collection("engine")]
public sealed class LayoutDirtyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Handles to the parts that Apply changes and Boxes reads.
    /// </summary>
    private sealed record Tree(Canvas Canvas, RectTransform Row, HorizontalLayoutGroup Group, RectTransform[] Cells,
        Label Caption, RectTransform Stretched);

    // A row with a layout group of three cells (the last sized by its text) beside a rectangle that fills
    // the canvas.
    private Tree Build()
    {
        _host.World.TextMeasurer = new FixedMeasurer();
        var canvas = UiFixture.Canvas();
        var row = UiFixture.Rect(canvas, "Row", size: new Vector2(600, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // Without forced expansion the cells take their preferred widths of 80, 120 and 30, so a
        // changed preference or caption shows directly in the boxes.
        group.ChildForceExpandWidth = false;
        group.ChildControlWidth = true;
        var cells = new RectTransform[3];
        for (int i = 0; i < 2; i++)
        {
            cells[i] = UiFixture.Rect(row, $"Cell{i}", size: new Vector2(50, 50));
            cells[i].GameObject.AddComponent<LayoutElement>().PreferredWidth = 80 + 40 * i;
        }
        cells[2] = UiFixture.Rect(row, "Caption", size: new Vector2(50, 50));
        var caption = cells[2].GameObject.AddComponent<Label>();
        caption.FontSize = 20;
        caption.Text = "abc";
        var stretched = UiFixture.Stretch(canvas, "Backdrop");
        return new Tree(canvas, row, group, cells, caption, stretched);
    }

    /// <summary>
    /// Snapshots in a fixed order: the three cells, the backdrop, the row. An added child is not
    /// among them and can only show by moving the others.
    /// </summary>
    private static Vector4[] Boxes(Tree t)
        => t.Cells.Append(t.Stretched).Append(t.Row).Select(r =>
        {
            var s = r.GetScreenRect();
            return new Vector4(s.XMin, s.YMin, s.Width, s.Height);
        }).ToArray();

    /// <summary>
    /// MemberData needs a public static member. Each name must have a case in Apply.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "label text", "label size", "layout element", "group spacing", "group padding replaced", "child hidden",
        "child order", "child added", "child destroyed", "row resized", "row moved by its transform", "screen size",
        "canvas scale", "text measurer",
    };

    private void Apply(Tree t, string change)
    {
        switch (change)
        {
            case "label text": t.Caption.Text = "a much longer caption"; break;
            case "label size": t.Caption.FontSize = 40; break;
            case "layout element": t.Cells[0].GetComponent<LayoutElement>()!.PreferredWidth = 200; break;
            case "group spacing": t.Group.Spacing = 30; break;
            case "group padding replaced": t.Group.Padding = new RectOffset(40, 0, 0, 0); break;
            case "child hidden": t.Cells[0].GameObject.SetActive(false); break;
            // The caption moves to the front and pushes both other cells to the right, so the
            // order shows in their positions.
            case "child order": t.Cells[2].Transform.SetAsFirstSibling(); break;
            case "child added":
                var extra = UiFixture.Rect(t.Row, "Extra", size: new Vector2(50, 50));
                extra.GameObject.AddComponent<LayoutElement>().PreferredWidth = 70;
                // Placed first, the new child shifts the three known cells by 70 + 10; placed
                // last, it would change no box in the snapshot.
                extra.Transform.SetAsFirstSibling();
                break;
            case "child destroyed": EngineObject.Destroy(t.Cells[0].GameObject); break;
            case "row resized": t.Row.SizeDelta = new Vector2(300, 100); break;
            // Goes through the plain transform instead of the rectangle's own properties, so this
            // route must be noticed as well.
            case "row moved by its transform": t.Row.Transform.LocalPosition += new Vector3(25, 10, 0); break;
            case "screen size": _host.World.ScreenSize = new Vector2(1280, 720); break;
            case "canvas scale":
                t.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
                t.Canvas.ConstantScaleFactor = 0.5f;
                break;
            case "text measurer": _host.World.TextMeasurer = new FixedMeasurer(1f); break;
            // A name without a case stops the test with its own text instead of running on with
            // nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_laid_out_by_the_next_frame_as_a_full_pass_would(string change)
    {
        var t = Build();
        // Lets the new tree settle, so that the difference found later comes from the change
        // alone.
        _host.Step(2);
        var before = Boxes(t);

        Apply(t, change);
        _host.Step(2); // a destroyed object goes at the end of the first frame
        // Must be taken before the forced pass; afterwards the full layout would be compared with
        // itself.
        var incremental = Boxes(t);
        Canvas.ForceUpdateCanvases();
        var full = Boxes(t);

        Assert.Equal(full, incremental);
        // Guards the test itself: a change that moves nothing would make the comparison above pass
        // without proving anything.
        Assert.NotEqual(before, incremental);
    }

    [Fact]
    public void An_untouched_frame_runs_no_layout_and_a_changed_one_runs_one()
    {
        var t = Build();
        var ui = _host.World.GetSystem<UiSystem>();
        var queue = new RenderQueue();
        _host.Step(2);
        // The counter also holds the passes from building the tree, so the test compares with this
        // value and not with zero.
        long settled = ui.LayoutPasses;
        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            RenderSystem.Of(_host.World).Collect(queue); // as the window does before drawing
        }
        Assert.Equal(settled, ui.LayoutPasses);

        // the same value written again is no change
        t.Caption.Text = "abc";
        t.Row.SizeDelta = t.Row.SizeDelta;
        _ = t.Cells[1].GetScreenRect(); // reading a rectangle is no change either
        _host.Step();
        Assert.Equal(settled, ui.LayoutPasses);

        t.Caption.Text = "abcd";
        _host.Step();
        RenderSystem.Of(_host.World).Collect(queue);
        // The step and the collection together run one pass: the collection must not lay out again
        // what the frame has just done.
        Assert.Equal(settled + 1, ui.LayoutPasses);
    }
}
