/*
 * Sizes and places children in a grid of equal cells. GetLayoutSizes reports the space wanted on
 * one axis, and Arrange later puts the items into the rectangle it is given. Both take their items
 * from CollectItems, and Grid turns an item count and inner size into columns and rows for the
 * reported height and for placement. Property setters call Dirty after storing a value.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    Vector2 _cell = new(100, 100), _spacing;
    Constraint _constraint;
    int _count = 2;
    Axis _startAxis = Axis.Horizontal;

    public Vector2 CellSize { get => _cell; set { _cell = value; Dirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; Dirty(); } }
    public Constraint ConstraintMode { get => _constraint; set { _constraint = value; Dirty(); } }
    /// <summary>
    /// Kept at 1 or more because Grid divides by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); Dirty(); } }
    /// <summary>Horizontal: fill a row before the next; vertical: fill a column first.</summary>
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; Dirty(); } }

    (int Cols, int Rows) Grid(int n, float innerW, float innerH)
    {
        // Without this exit the flexible branches would cap their count to zero and then divide by
        // it.
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Min(_count, n);
                // Integer division rounded up, so a part-filled row counts: 7 items in 3 columns
                // give (7 + 2) / 3 = 3 rows.
                rows = (n + _count - 1) / _count;
                cols = _count;
                break;
            case Constraint.FixedRowCount:
                rows = _count;
                cols = (n + _count - 1) / _count;
                break;
            default:
                if (_startAxis == Axis.Horizontal)
                {
                    // N cells have N - 1 gaps, so one spacing is added before dividing: width 320,
                    // cell 100, spacing 10 gives 330 / 110 = 3. The 0.001 keeps an exact fit from
                    // losing a column to float rounding.
                    cols = Math.Max(1, (int)MathF.Floor((innerW + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((innerH + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    public override LayoutSizes GetLayoutSizes(Axis axis, float width)
    {
        int n = CollectItems().Count;
        if (axis == Axis.Horizontal)
        {
            // The flexible preference is a near-square block: 7 items ask for 3 columns.
            int cols = _constraint switch
            {
                Constraint.FixedColumnCount => _count,
                Constraint.FixedRowCount => (n + _count - 1) / _count,
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            // Only a fixed column count holds the minimum width up; the other modes can shrink to
            // one column.
            float minCols = _constraint == Constraint.FixedColumnCount ? _count : 1;
            float min = Padding.Horizontal + minCols * _cell.X + (minCols - 1) * _spacing.X;
            float pref = Padding.Horizontal + cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X;
            return new LayoutSizes(min, MathF.Max(min, pref), 0);
        }
        float innerW = width >= 0 ? width - Padding.Horizontal : float.PositiveInfinity;
        var (_, rows) = Grid(n, innerW, float.PositiveInfinity);
        // Height follows from the row count, so minimum and preferred are equal.
        float h = Padding.Vertical + rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y;
        return new LayoutSizes(h, h, 0);
    }

    internal override void Arrange(Rect rect)
    {
        var items = CollectItems();
        int n = items.Count;
        if (n == 0) return;
        var pad = Padding;
        float innerW = rect.Width - pad.Horizontal, innerH = rect.Height - pad.Vertical;
        var (cols, rows) = Grid(n, innerW, innerH);
        // Counts only occupied columns, so a short single row is aligned by its real width: 2
        // items in 3 columns of 100 with spacing 10 span 210, not 320.
        int usedCols = _startAxis == Axis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = _startAxis == Axis.Horizontal ? rows : Math.Min(rows, n);
        float blockW = usedCols * _cell.X + (usedCols - 1) * _spacing.X;
        float blockH = usedRows * _cell.Y + (usedRows - 1) * _spacing.Y;
        float x0 = pad.Left + (innerW - blockW) * AlignmentMath.X(ChildAlignment);
        float y0 = pad.Top + (innerH - blockH) * AlignmentMath.YFromTop(ChildAlignment);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // Filling by rows with 3 columns, item 4 lands in column 1, row 1.
            if (_startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            Place(items[i], x0 + col * (_cell.X + _spacing.X), y0 + row * (_cell.Y + _spacing.Y), _cell.X, _cell.Y);
        }
    }
}
