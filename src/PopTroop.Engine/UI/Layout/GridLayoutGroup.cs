/*
 * Places participating children in equal cells and reports the size of that block to the layout
 * above. The rebuilder sets widths before heights, and the order matters: with a flexible
 * constraint the row count follows from the width already set. Property setters only mark the
 * layout, so cells move at the next rebuild.
 */
namespace PopTroop.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row from the top left; the block sits by the child alignment.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private System.Numerics.Vector2 _cellSize = new(100f, 100f);
    private System.Numerics.Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public System.Numerics.Vector2 CellSize { get => _cellSize; set { _cellSize = value; MarkDirty(); } }

    public System.Numerics.Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    public GridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }

    /// <summary>
    /// At least one, because the count serves as a divisor for the columns.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); MarkDirty(); } }

    public override float GetMinSize(int axis) => GetPreferredSize(axis);

    public override float GetPreferredSize(int axis)
    {
        var count = RectChildren.Count;
        // The preferred width cannot depend on the current one, so it comes from the constraint or
        // a near-square shape; the height uses the columns that really fit.
        var cells = axis == 0 ? PreferredColumns(count) : Rows(count, Columns(count));
        return PaddingOn(axis) + Span(axis, cells);
    }

    public override void SetLayout(int axis)
    {
        var children = RectChildren.ToArray();
        var columns = Columns(children.Length);
        var rows = Rows(children.Length, columns);
        // A single short row is aligned by the cells it fills: two children where five columns fit
        // span two.
        var cellsOnAxis = axis == 0 ? Math.Min(columns, children.Length) : rows;
        var start = StartOffset(axis, Span(axis, cellsOnAxis));
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        for (var i = 0; i < children.Length; i++)
        {
            var index = axis == 0 ? i % columns : i / columns;
            SetChildAlongAxis(children[i], axis, start + index * (cell + gap), cell);
        }
    }

    private float Span(int axis, int cells) =>
        cells <= 0 ? 0f : cells * (axis == 0 ? _cellSize.X : _cellSize.Y) + (cells - 1) * (axis == 0 ? _spacing.X : _spacing.Y);

    private int PreferredColumns(int count) => _constraint switch
    {
        GridConstraint.FixedColumnCount => _constraintCount,
        GridConstraint.FixedRowCount => Math.Max(1, (count + _constraintCount - 1) / _constraintCount),
        _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count))),
    };

    /// <summary>Columns in the current width.</summary>
    private int Columns(int count)
    {
        if (_constraint != GridConstraint.Flexible) return PreferredColumns(count);
        var width = RectTransform.Rect.Width - PaddingOn(0);
        // A row of n cells has n - 1 gaps, so one gap is added first: width 320, cells 100 and gap
        // 10 give 330 / 110 = 3. The small term keeps rounding from dropping an exact fit.
        return Math.Max(1, (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
    }

    private int Rows(int count, int columns) =>
        _constraint == GridConstraint.FixedRowCount ? _constraintCount : (count + columns - 1) / columns;
}
