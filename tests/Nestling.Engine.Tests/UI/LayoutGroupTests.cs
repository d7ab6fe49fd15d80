/*
 * Checks where row, column and grid layout groups put their children and how a size fitter follows
 * a list's content. The tests build a parent with a group, add children, step one frame and
 * compare the boxes. TopLeftBox converts the upward screen coordinates into offsets from the
 * parent's top left corner, so the expected numbers read like a page. Expected boxes are flat
 * float arrays, because attribute arguments cannot hold vectors.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // preferred (and own) sizes of the three children
    private static readonly Vector2[] Sizes = [new(100, 40), new(50, 60), new(150, 20)];

    /// <summary>
    /// The rectangle's own size equals the preferred one, so a child has the same size whether the
    /// group controls it or leaves it alone. The LayoutElement added here is looked up again by the
    /// fitter test.
    /// </summary>
    private static RectTransform[] AddChildren(RectTransform parent, Vector2[] sizes)
    {
        var children = new RectTransform[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            children[i] = UiFixture.Rect(parent, $"Child{i}", size: sizes[i]);
            var le = children[i].GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = sizes[i].X;
            le.PreferredHeight = sizes[i].Y;
        }
        return children;
    }

    /// <summary>A child's rectangle as (x from the parent's left, y from its top, width, height).</summary>
    private static float[] TopLeftBox(RectTransform parent, RectTransform child)
    {
        var p = parent.GetScreenRect();
        var c = child.GetScreenRect();
        return [c.XMin - p.XMin, p.YMax - c.YMax, c.Width, c.Height];
    }

    /// <summary>
    /// Expects four numbers per child, so child 1 is compared with entries 4 to 7. The tolerance
    /// covers the thirds that are rounded in the test data.
    /// </summary>
    private static void AssertBoxes(float[] expected, RectTransform parent, RectTransform[] children)
    {
        for (int i = 0; i < children.Length; i++)
        {
            var actual = TopLeftBox(parent, children[i]);
            for (int k = 0; k < 4; k++)
                Assert.True(MathF.Abs(expected[i * 4 + k] - actual[k]) < 0.01f,
                    $"child {i}: expected ({string.Join(", ", expected[(i * 4)..(i * 4 + 4)])}), got ({string.Join(", ", actual)})");
        }
    }

    /// <summary>
    /// The row has 480 x 80 inside its padding, and its content needs 100 + 50 + 150 + 2 * 5 = 310,
    /// which leaves 170. Centred, the first child starts at 10 + 85 = 95. Expanded, a cell gains
    /// 170 / 3 = 56.6667; a child of unchanged width 100 at the right of its 156.6667 wide cell
    /// starts at 10 + 56.6667.
    /// </summary>
    [Theory]
    // row 500 x 100, padding 10, spacing 5: sizes only
    [InlineData(false, TextAnchor.UpperLeft, true, true, false, false,
        new float[] { 10, 10, 100, 40, 115, 10, 50, 60, 170, 10, 150, 20 })]
    // centred in both directions
    [InlineData(false, TextAnchor.MiddleCenter, true, true, false, false,
        new float[] { 95, 30, 100, 40, 200, 20, 50, 60, 255, 40, 150, 20 })]
    // forced expansion shares the 170 spare units equally and fills the height
    [InlineData(false, TextAnchor.UpperLeft, true, true, true, true,
        new float[] { 10, 10, 156.6667f, 80, 171.6667f, 10, 106.6667f, 80, 283.3333f, 10, 206.6667f, 80 })]
    // sizes left alone: children sit at the lower right of their expanded cells
    [InlineData(false, TextAnchor.LowerRight, false, false, true, true,
        new float[] { 66.6667f, 50, 100, 40, 228.3333f, 30, 50, 60, 340, 70, 150, 20 })]
    // column 200 x 300: widths expanded, heights as preferred, top centre
    [InlineData(true, TextAnchor.UpperCenter, true, true, true, false,
        new float[] { 10, 10, 180, 40, 10, 55, 180, 60, 10, 120, 180, 20 })]
    public void Line_groups_place_children_by_padding_spacing_alignment_and_size_control(bool vertical, TextAnchor alignment,
        bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight, float[] expected)
    {
        var canvas = UiFixture.Canvas();
        var parent = UiFixture.Rect(canvas, "Group", size: vertical ? new Vector2(200, 300) : new Vector2(500, 100));
        // Typed as the common base class, so one set of assignments configures both directions.
        HorizontalOrVerticalLayoutGroup group = vertical ? parent.GameObject.AddComponent<VerticalLayoutGroup>() : parent.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = controlWidth;
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandWidth = expandWidth;
        group.ChildForceExpandHeight = expandHeight;
        var children = AddChildren(parent, Sizes);
        _host.Step();
        AssertBoxes(expected, parent, children);
    }

    /// <summary>
    /// Flexible ignores the count of 2 and takes as many columns as fit: three need 320 of 400,
    /// four would need 430. Two fixed columns with three rows form a 210 x 160 block, centred at
    /// (95, 70) and filled from its right column. With two fixed rows, the lower left start fills a
    /// column upwards, from y 55 to y 0.
    /// </summary>
    [Theory]
    // 400 x 300, cells 100 x 50, spacing 10 x 5, five children
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 2, TextAnchor.UpperLeft,
        new float[] { 0, 0, 110, 0, 220, 0, 0, 55, 110, 55 })]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 2, TextAnchor.MiddleCenter,
        new float[] { 205, 70, 95, 70, 205, 125, 95, 125, 205, 180 })]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 2, TextAnchor.UpperLeft,
        new float[] { 0, 55, 0, 0, 110, 55, 110, 0, 220, 55 })]
    public void Grid_fills_cells_from_the_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        GridLayoutGroup.Constraint constraint, int count, TextAnchor alignment, float[] expectedTopLefts)
    {
        var canvas = UiFixture.Canvas();
        var parent = UiFixture.Rect(canvas, "Grid", size: new Vector2(400, 300));
        var grid = parent.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.GridConstraint = constraint;
        grid.ConstraintCount = count;
        grid.ChildAlignment = alignment;
        // The children's own size of 7 x 7 differs from the cell size on purpose of the last
        // check: the grid must override it.
        var children = Enumerable.Range(0, 5).Select(i => UiFixture.Rect(parent, $"Cell{i}", size: new Vector2(7, 7))).ToArray();
        _host.Step();
        for (int i = 0; i < 5; i++)
        {
            var box = TopLeftBox(parent, children[i]);
            Assert.True(Vector2.Distance(new Vector2(expectedTopLefts[2 * i], expectedTopLefts[2 * i + 1]), new Vector2(box[0], box[1])) < 0.01f,
                $"cell {i} at ({box[0]}, {box[1]})");
            Assert.Equal(new Vector2(100, 50), new Vector2(box[2], box[3]));
        }
    }

    /// <summary>
    /// Only children 0 and 2 count at first: the inactive one adds neither its height nor a gap,
    /// and the ignored one stays out although it is active.
    /// </summary>
    [Fact]
    public void Size_fitter_grows_a_list_to_its_children_and_skips_inactive_or_ignored_ones()
    {
        var canvas = UiFixture.Canvas();
        // The starting height of 10 is replaced by the fitter. With the pivot at the top, the
        // added height goes downwards.
        var content = UiFixture.Rect(canvas, "Content", size: new Vector2(200, 10), anchorMin: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(0, 0, 5, 5);
        list.Spacing = 10;
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var children = AddChildren(content, [new(50, 30), new(50, 1000), new(50, 40), new(50, 500)]);
        children[1].GameObject.SetActive(false);
        children[3].GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        _host.Step();

        Assert.Equal(5 + 30 + 10 + 40 + 5, content.Rect.Height, 3);
        Assert.Equal(5, TopLeftBox(content, children[0])[1], 3);
        // 5 padding + 30 for the first child + 10 spacing; a gap for the hidden child would make
        // it 55.
        Assert.Equal(45, TopLeftBox(content, children[2])[1], 3);
        // pinned to the top of the screen by its pivot, it grows downwards
        Assert.Equal(1080, content.GetScreenRect().YMax, 3);

        // Activating the child must be enough for the next frame to lay out and fit again, giving
        // 1100; the ignored child still adds nothing.
        children[1].GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(5 + 30 + 10 + 1000 + 10 + 40 + 5, content.Rect.Height, 3);
    }
}
