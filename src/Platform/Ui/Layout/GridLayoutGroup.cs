using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>Places the shown children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = new(100, 100);

    /// <summary>Space between cells across and down.</summary>
    public Vector2 Spacing
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>The direction filled first.</summary>
    public GridAxis StartAxis
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>How the number of columns or rows is decided.</summary>
    public GridConstraint Constraint
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    /// <summary>The fixed number of columns or rows.</summary>
    public int ConstraintCount
    {
        get;
        set => UiChange.Set(this, ref field, value);
    } = 2;

    /// <summary>
    /// With <see cref="GridConstraint.FixedColumnCount"/>, the count is the most columns: as many as fit the width are
    /// made, and where not even one fits, the cells shrink to the width with their proportions kept.
    /// </summary>
    public bool FitsWidth
    {
        get;
        set => UiChange.Set(this, ref field, value);
    }

    // The cells' size in a width: their own, or shrunk to fit it.
    private Vector2 Cell(float innerWidth) =>
        FitsWidth && float.IsFinite(innerWidth) && innerWidth > 0 && innerWidth < CellSize.X ? CellSize * (innerWidth / CellSize.X) : CellSize;

    private (int Cols, int Rows) Grid(int n, float innerWidth)
    {
        if (n == 0)
        {
            return (0, 0);
        }
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                if (FitsWidth && float.IsFinite(innerWidth))
                {
                    cols = Math.Clamp((int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / Math.Max(1, CellSize.X + Spacing.X)), 1, cols);
                }
                break;
            case GridConstraint.FixedRowCount:
                cols = (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount));
                break;
            default:
                cols = float.IsFinite(innerWidth)
                    ? Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / Math.Max(1, CellSize.X + Spacing.X)))
                    : (int)Math.Ceiling(Math.Sqrt(n));
                break;
        }
        cols = Math.Min(cols, n);
        return (cols, (int)Math.Ceiling(n / (double)cols));
    }

    internal override float GetMin(int axis, float width) => GetPreferred(axis, width);

    internal override float GetPreferred(int axis, float width)
    {
        var n = LayoutChildren().Count;
        var inner = axis == 0 ? float.PositiveInfinity : width - Padding.Horizontal;
        var (cols, rows) = Grid(n, inner);
        var cell = Cell(inner);
        return axis == 0
            ? Padding.Horizontal + Extent(cols, cell.X, Spacing.X)
            : Padding.Vertical + Extent(rows, cell.Y, Spacing.Y);
    }

    private static float Extent(int count, float cell, float space) => count <= 0 ? 0 : count * cell + (count - 1) * space;

    internal override void Arrange(RectF rect)
    {
        var kids = LayoutChildren();
        var inner = Padding.Inset(rect);
        var (cols, rows) = Grid(kids.Count, inner.Width);
        if (cols == 0)
        {
            return;
        }
        if (StartAxis == GridAxis.Vertical && Constraint != GridConstraint.FixedColumnCount)
        {
            // Filling columns first: the rows are what the constraint or the height decides.
            rows = Constraint == GridConstraint.FixedRowCount ? Math.Max(1, ConstraintCount)
                : Math.Max(1, (int)MathF.Floor((inner.Height + Spacing.Y + 0.001f) / Math.Max(1, CellSize.Y + Spacing.Y)));
            rows = Math.Min(rows, kids.Count);
            cols = (int)Math.Ceiling(kids.Count / (double)rows);
        }
        var cell = Cell(inner.Width);
        var blockW = Extent(cols, cell.X, Spacing.X);
        var blockH = Extent(rows, cell.Y, Spacing.Y);
        var x0 = inner.X + Math.Max(0, inner.Width - blockW) * ChildAlignment.X();
        var y0 = inner.Y + Math.Max(0, inner.Height - blockH) * ChildAlignment.Y();
        for (var i = 0; i < kids.Count; i++)
        {
            var (c, r) = StartAxis == GridAxis.Horizontal ? (i % cols, i / cols) : (i / rows, i % rows);
            Place(kids[i], rect, x0 + c * (cell.X + Spacing.X), y0 + r * (cell.Y + Spacing.Y), cell.X, cell.Y);
        }
    }
}
