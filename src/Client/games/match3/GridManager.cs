using System.Numerics;
using Engine;
using Engine.UI;

namespace Lumo.TilvaneGame;

/// <summary>
/// The grid view of the match-3 board: its size and layout in canvas units, the cells, and the selection
/// marker. x grows to the right and y = 0 is the bottom row.
/// </summary>
public class GridManager : MonoSingleInstance<GridManager>
{
    /// <summary>Board width and height in cells; the manager's board takes this size when it initializes.</summary>
    public Vector2Int mapSize = new(7, 9);

    /// <summary>The size of one cell in canvas units.</summary>
    public Vector2 cellSize = new(100f, 100f);

    /// <summary>The gap between cells.</summary>
    public Vector2 cellSpacing = new(10f, 10f);

    /// <summary>The margins; the layout uses the left and bottom ones.</summary>
    public Padding gridPadding = new(10f, 10f, 10f, 10f);

    /// <summary>The template of one cell.</summary>
    public Cell? cellPrefab;

    /// <summary>The parent of the cells.</summary>
    public Transform? cellContent;

    /// <summary>The selection marker, when there is one.</summary>
    public RectTransform? cellSelectEffect;

    /// <summary>The cells, indexed [x, y]; null until created.</summary>
    public Cell[,]? Cells { get; private set; }

    /// <summary>The selected cell, or null.</summary>
    public Cell? Selected { get; private set; }

    /// <summary>The anchored position of cell (x, y), which is also the rest position of the piece in that slot.</summary>
    public Vector2 GetCellPosition(int x, int y) =>
        new(gridPadding.left + x * (cellSize.X + cellSpacing.X), gridPadding.bottom + y * (cellSize.Y + cellSpacing.Y));

    /// <summary>True when (x, y) lies on the board.</summary>
    public bool IsValidCoord(int x, int y) => x >= 0 && x < mapSize.X && y >= 0 && y < mapSize.Y;

    /// <summary>The cell at (x, y), or null outside the board or before the cells exist.</summary>
    public Cell? GetCell(int x, int y)
    {
        var cells = Cells;
        if (cells is null || x < 0 || y < 0 || x >= cells.GetLength(0) || y >= cells.GetLength(1)) return null;
        return cells[x, y];
    }

    /// <summary>True exactly when no coordinate is negative and the slots are orthogonal neighbours.</summary>
    public bool IsCoordNear(int x1, int y1, int x2, int y2)
    {
        if (x1 < 0 || y1 < 0 || x2 < 0 || y2 < 0) return false;
        return (x1 == x2 && Math.Abs(y1 - y2) == 1) || (y1 == y2 && Math.Abs(x1 - x2) == 1);
    }

    /// <summary>Creates the cells once, row by row from the bottom; does nothing when they exist.</summary>
    public void CreateCells()
    {
        if (Cells is not null) return;
        if (cellPrefab is null)
        {
            // The board still plays without cells; only taps and drags need them.
            Engine.Log.Error("GridManager: cellPrefab is not set, no cells are made");
            return;
        }
        var cells = new Cell[mapSize.X, mapSize.Y];
        Cells = cells;
        for (var y = 0; y < mapSize.Y; y++)
        {
            for (var x = 0; x < mapSize.X; x++)
            {
                var cell = Prefabs.Instantiate(cellPrefab, cellContent);
                cell.SceneObject.SetActive(true);
                cell.Coord = new Vector2Int(x, y);
                cell.SetPosition(GetCellPosition(x, y));
                cells[x, y] = cell;
                TilvaneManager.Instance.Notify(TilvaneManager.Instance.OnCellCreate, x, y, cell);
            }
        }
    }

    /// <summary>Selects the cell at (x, y) and moves the marker there; nothing outside the board or on an empty slot.</summary>
    public void SelectCell(int x, int y)
    {
        if (!IsValidCoord(x, y) || TilvaneManager.Instance.GetCellObject(x, y) is null) return;
        var cell = GetCell(x, y);
        if (cell is null) return;
        Selected = cell;
        if (cellSelectEffect is null) return;
        cellSelectEffect.AnchoredPosition = GetCellPosition(x, y);
        if (!cellSelectEffect.SceneObject.ActiveSelf) cellSelectEffect.SceneObject.SetActive(true);
    }

    /// <summary>Clears the selection and hides the marker.</summary>
    public void DeselectCell()
    {
        if (Selected is null) return;
        Selected = null;
        cellSelectEffect?.SceneObject.SetActive(false);
    }

    /// <summary>The world point halfway between the rectangle's bottom-left and top-right corners, at the bottom-left corner's depth.</summary>
    public static Vector3 GetCenterPosition(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return new Vector3((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f, corners[0].Z);
    }
}
