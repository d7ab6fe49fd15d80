/*
 * Sizes and places children in equal cells, one axis per call. CalculateInput turns a column or
 * row count into the totals that parents read, and SetLayout later drives each child's anchors,
 * position and size from its index. A flexible grid needs its final width before its height can be
 * known, so the width pass has to be finished before CalculateInput(1) runs. Both methods work on
 * the Children list that the base class collects during the horizontal gather.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Children in a grid of equal cells (<see cref="CellSize"/>, <see cref="Spacing"/> between cells), filled
/// from <see cref="StartCorner"/> along <see cref="StartAxis"/>. The column or row count is fixed by the
/// constraint or, when flexible, as many cells as fit.
/// </summary>
[TemplateComponent]
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    [SerializeField] private Corner _startCorner = Corner.UpperLeft;
    [SerializeField] private Axis _startAxis = Axis.Horizontal;
    [SerializeField] private Vector2 _cellSize = new(100, 100);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private Constraint _constraint = Constraint.Flexible;
    [SerializeField] private int _constraintCount = 2;

    public Corner StartCorner { get => _startCorner; set => SetLayoutField(ref _startCorner, value); }
    public Axis StartAxis { get => _startAxis; set => SetLayoutField(ref _startAxis, value); }
    public Vector2 CellSize { get => _cellSize; set => SetLayoutField(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => SetLayoutField(ref _spacing, value); }
    public Constraint GridConstraint { get => _constraint; set => SetLayoutField(ref _constraint, value); }
    public int ConstraintCount { get => _constraintCount; set => SetLayoutField(ref _constraintCount, Math.Max(1, value)); }

    private protected override void CalculateInput(int axis)
    {
        int n = Children.Count;
        int minCount, preferredCount;
        int k = Math.Max(1, _constraintCount);
        if (axis == 0)
        {
            switch (_constraint)
            {
                case Constraint.FixedColumnCount: minCount = preferredCount = k; break;
                // Rounds up to whole columns, so 7 children in 3 rows need 3. The 0.001 keeps
                // round-off in an exact division from adding a column.
                case Constraint.FixedRowCount: minCount = preferredCount = (int)MathF.Ceiling(n / (float)k - 0.001f); break;
                // A flexible grid can shrink to one column but prefers a near-square shape: 10
                // children give a root of 3.16, so 4 columns.
                default: minCount = 1; preferredCount = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
            }
        }
        else
        {
            switch (_constraint)
            {
                case Constraint.FixedColumnCount: minCount = (int)MathF.Ceiling(n / (float)k - 0.001f); break;
                case Constraint.FixedRowCount: minCount = k; break;
                default:
                    // Reads the width already placed in this pass; the rows follow from how many
                    // columns fit in it.
                    int columns = CellsThatFit(0);
                    minCount = (int)MathF.Ceiling(n / (float)columns);
                    break;
            }
            preferredCount = minCount;
        }
        float cell = RectTransform.At(_cellSize, axis), space = RectTransform.At(_spacing, axis);
        float pad = PaddingOn(axis);
        // There is one gap fewer than cells: 3 cells of 100 with spacing 10 make 330 - 10 = 320.
        // The flexible size of -1 means no opinion, so LayoutUtility skips it.
        SetTotals(axis, pad + (cell + space) * minCount - space, pad + (cell + space) * preferredCount - space, -1);
    }

    /// <summary>
    /// Counts whole cells in the inner size, at least 1 even when none fits. One spacing is added
    /// to the room because the last cell needs no gap: 320 with cells of 100 and spacing 10 gives
    /// 330 / 110 = 3.
    /// </summary>
    private int CellsThatFit(int axis)
    {
        float cell = RectTransform.At(_cellSize, axis), space = RectTransform.At(_spacing, axis);
        // Avoids dividing by zero or a negative step; SetLayout clamps this huge count to the
        // number of children.
        if (cell + space <= 0) return int.MaxValue;
        float room = OwnSize(axis) - PaddingOn(axis);
        return Math.Max(1, (int)MathF.Floor((room + space + 0.001f) / (cell + space)));
    }

    internal override void SetLayout(int axis)
    {
        int n = Children.Count;
        if (n == 0) return;
        int cellsX, cellsY;
        int k = Math.Max(1, _constraintCount);
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = k;
                cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = k;
                cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
                break;
            default:
                cellsX = CellsThatFit(0);
                cellsY = CellsThatFit(1);
                break;
        }

        // Relies on the order of the Corner values: the remainder by 2 is 1 for right corners, the
        // quotient is 1 for lower ones. LowerLeft is 2, giving 0 and 1.
        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = cellsX;
            // Only occupied cells count towards alignment: 3 children with 5 fixed columns are
            // aligned as a block 3 wide, though lines still wrap at 5.
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        float cell = RectTransform.At(_cellSize, axis), space = RectTransform.At(_spacing, axis);
        int actual = axis == 0 ? actualX : actualY;
        float start = StartOffset(axis, actual * cell + (actual - 1) * space);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 cells per line, child 4 lands at column 1, row 1 on a horizontal start axis.
            if (_startAxis == Axis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            // Mirrors the index within the used columns, so with 3 of them column 0 becomes 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            int p = axis == 0 ? px : py;
            SetChildAlongAxis(Children[i], axis, start + (cell + space) * p, cell);
        }
    }
}
