using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its children in a grid of <see cref="CellSize"/> cells, <see cref="Spacing"/> apart, filling rows first
/// (<see cref="Axis.Horizontal"/>) or columns first, from the <see cref="StartCorner"/>. The number of columns is
/// fixed (<see cref="Constraint.FixedColumnCount"/>), follows from a fixed number of rows, or (flexible) is as
/// many as fit the width; the block of cells used is placed in the area by the alignment. As a layout element it
/// needs the width of its columns (flexible: at least one, preferably about the square root of the child count)
/// and the height of the rows those make.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>The corner the first cell is in.</summary>
    public enum Corner
    {
        /// <summary>Top left.</summary>
        UpperLeft,
        /// <summary>Top right.</summary>
        UpperRight,
        /// <summary>Bottom left.</summary>
        LowerLeft,
        /// <summary>Bottom right.</summary>
        LowerRight,
    }

    /// <summary>Which way cells are filled first.</summary>
    public enum Axis
    {
        /// <summary>Along rows.</summary>
        Horizontal,
        /// <summary>Along columns.</summary>
        Vertical,
    }

    /// <summary>What fixes the grid's shape.</summary>
    public enum Constraint
    {
        /// <summary>As many columns as fit.</summary>
        Flexible,
        /// <summary><see cref="ConstraintCount"/> columns.</summary>
        FixedColumnCount,
        /// <summary><see cref="ConstraintCount"/> rows.</summary>
        FixedRowCount,
    }

    [TemplateField] private Corner _startCorner = Corner.UpperLeft;
    [TemplateField] private Axis _startAxis = Axis.Horizontal;
    [TemplateField] private Vector2 _cellSize = new(100f, 100f);
    [TemplateField] private Vector2 _spacing = Vector2.Zero;
    [TemplateField] private Constraint _constraint = Constraint.Flexible;
    [TemplateField] private int _constraintCount = 2;

    /// <summary>The corner the first cell is in.</summary>
    public Corner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }

    /// <summary>Which way cells are filled first.</summary>
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }

    /// <summary>Every child's size.</summary>
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }

    /// <summary>The gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }

    /// <summary>What fixes the grid's shape.</summary>
    public Constraint GridConstraint { get => _constraint; set { _constraint = value; SetDirty(); } }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        SetLayoutInputForAxis(Extent(minColumns, 0), Extent(preferredColumns, 0), -1f, 0);
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                rows = (int)MathF.Ceiling(n / (float)FittingCount(0) - 0.001f);
                break;
        }
        var extent = Extent(rows, 1);
        SetLayoutInputForAxis(extent, extent, -1f, 1);
    }

    private float Extent(int cells, int axis) => CombinedPadding(axis) + (_cellSize[axis] + _spacing[axis]) * cells - _spacing[axis];

    private int FittingCount(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var cell = _cellSize[axis] + _spacing[axis];
        return cell <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - CombinedPadding(axis) + _spacing[axis] + 0.001f) / cell));
    }

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => SetCells(0);

    /// <inheritdoc />
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var n = children.Count;
        if (axis == 0)
        {
            // Sizes first; places wait for the vertical pass, when the whole rectangle is known.
            foreach (var child in children) SetChildAlongAxis(child, 0, 0f, _cellSize.X);
            return;
        }
        int columns, rows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                columns = _constraintCount;
                rows = (int)MathF.Ceiling(n / (float)columns - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                columns = (int)MathF.Ceiling(n / (float)rows - 0.001f);
                break;
            default:
                columns = FittingCount(0);
                rows = FittingCount(1);
                break;
        }
        int perLine, usedColumns, usedRows;
        if (_startAxis == Axis.Horizontal)
        {
            perLine = Math.Max(1, columns);
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, n));
            usedRows = Math.Clamp(rows, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }
        else
        {
            perLine = Math.Max(1, rows);
            usedRows = Math.Clamp(rows, 1, Math.Max(1, n));
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perLine)));
        }
        var required = new Vector2(usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X, usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        var fromRight = _startCorner is Corner.UpperRight or Corner.LowerRight;
        var fromBottom = _startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                x = i % perLine;
                y = i / perLine;
            }
            else
            {
                x = i / perLine;
                y = i % perLine;
            }
            if (fromRight) x = usedColumns - 1 - x;
            if (fromBottom) y = usedRows - 1 - y;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
