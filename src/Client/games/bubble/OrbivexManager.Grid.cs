using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.OrbivexGame;

// The grid's coordinate rules, its queries, and the conversions between cells, container points,
// world points and screen pixels. The rules work before Initialize too; the queries answer nothing then.
public sealed partial class OrbivexManager
{
    private static readonly Direction[] Directions =
        [Direction.Left, Direction.Right, Direction.TopLeft, Direction.TopRight, Direction.BottomLeft, Direction.BottomRight];

    // A negative row (refill bubbles placed above the top) takes the parity of its absolute value.
    private bool IsIndented(int y)
    {
        var even = Math.Abs(y) % 2 == 0;
        return reversal ? !even : even;
    }

    /// <summary>Whether (x, y) is a cell of the board under the current indentation.</summary>
    public bool IsCoordValid(int x, int y)
    {
        if (y < 0 || y >= mapSize.Y || x < 0) return false;
        return x < (IsIndented(y) ? mapSize.X - 1 : mapSize.X);
    }

    /// <summary>The number of cells of the board under the current indentation.</summary>
    public int GetGridCount()
    {
        var r = reversal ? 1 : 0;
        var rows = Math.Max(0, mapSize.Y);
        return rows / 2 * (mapSize.X - r) + (rows + 1) / 2 * (mapSize.X - 1 + r);
    }

    /// <summary>The container size that holds the whole board: every cell and the spacing between them.</summary>
    public Vector2 GetPerfectContainerRectSize()
    {
        var width = gridSize.X * mapSize.X + (mapSize.X - 1 > 0 ? gridSpacing.X * (mapSize.X - 1) : 0f);
        var height = gridSize.Y * mapSize.Y + (mapSize.Y - 1 > 0 ? gridSpacing.Y * (mapSize.Y - 1) : 0f);
        return new Vector2(width, height);
    }

    /// <summary>The centre of cell (x, y) in the container: origin at its top-left corner, y upward, so rows are negative.</summary>
    public Vector2 GetGridAnchoredPosition(int x, int y)
    {
        var px = x * (gridSize.X + gridSpacing.X) + gridSize.X / 2f;
        if (IsIndented(y)) px += gridSize.X / 2f;
        return new Vector2(px, RowAnchoredY(y));
    }

    private float RowAnchoredY(int y) => -(y * (gridSize.Y + gridSpacing.Y) + gridSize.Y / 2f);

    // The neighbour cell of (x, y) in a direction; d shifts the rows above and below of a full row left.
    private Vector2Int Neighbour(int x, int y, Direction direction)
    {
        var d = IsIndented(y) ? 0 : 1;
        return direction switch
        {
            Direction.Left => new Vector2Int(x - 1, y),
            Direction.Right => new Vector2Int(x + 1, y),
            Direction.TopLeft => new Vector2Int(x - d, y - 1),
            Direction.TopRight => new Vector2Int(x + 1 - d, y - 1),
            Direction.BottomLeft => new Vector2Int(x - d, y + 1),
            Direction.BottomRight => new Vector2Int(x + 1 - d, y + 1),
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "not a direction of the board"),
        };
    }

    /// <summary>The bubble of a valid cell, or nothing (also before <see cref="Initialize"/>).</summary>
    public PellixItem? GetItem(int x, int y)
    {
        if (gridItems is null || !IsCoordValid(x, y) || x >= gridItems.GetLength(0) || y >= gridItems.GetLength(1)) return null;
        return gridItems[x, y];
    }

    /// <summary>The bubble of the neighbour cell of (x, y) in <paramref name="direction"/>, or nothing.</summary>
    public PellixItem? GetAdjoinItem(int x, int y, Direction direction)
    {
        var n = Neighbour(x, y, direction);
        return GetItem(n.X, n.Y);
    }

    /// <summary>The existing neighbours of (x, y) in direction order; no array before <see cref="Initialize"/>.</summary>
    public PellixItem[]? GetRoundItems(int x, int y)
    {
        if (gridItems is null) return null;
        var found = new List<PellixItem>(6);
        foreach (var direction in Directions)
            if (GetAdjoinItem(x, y, direction) is { } item) found.Add(item);
        return found.ToArray();
    }

    /// <summary>
    /// The bubbles on the board, rows from the top and left to right, whose kind is <paramref name="type"/> and whose
    /// group is <paramref name="group"/> (-1 matches any), only those in the viewport when <paramref name="filterViewport"/>.
    /// </summary>
    public PellixItem[] GetActiveItems(int type, int group, bool filterViewport)
    {
        var found = new List<PellixItem>();
        ForeachItems(item =>
        {
            if (type != -1 && item.Type != type) return;
            if (group != -1 && item.Group != group) return;
            if (filterViewport && !IsInViewport(item.Coord.X, item.Coord.Y)) return;
            found.Add(item);
        });
        return found.ToArray();
    }

    /// <summary>The number of bubbles on the board; 0 before <see cref="Initialize"/>.</summary>
    public int GetItemCount()
    {
        var count = 0;
        ForeachItems(_ => count++);
        return count;
    }

    /// <summary>Whether row <paramref name="y"/> is visible: always while the mask is inactive; x plays no part.</summary>
    public bool IsInViewport(int x, int y)
    {
        if (viewportMask.X <= 0 && viewportMask.Y <= 0) return true;
        var row = y + 1;
        return viewportMask.X <= row && row <= viewportMask.Y;
    }

    // Every bubble on the board, rows from the top, left to right within a row.
    internal void ForeachItems(Action<PellixItem> action)
    {
        var grid = gridItems;
        if (grid is null) return;
        for (var y = 0; y < grid.GetLength(1); y++)
        for (var x = 0; x < grid.GetLength(0); x++)
            if (grid[x, y] is { } item) action(item);
    }

    // Writes a cell without any check.
    internal void SetItem(int x, int y, PellixItem? item) => gridItems![x, y] = item;

    // The lowest row that holds a bubble; -1 for an empty board.
    internal int GetItemMaxY()
    {
        var grid = gridItems;
        if (grid is null) return -1;
        for (var y = grid.GetLength(1) - 1; y >= 0; y--)
        for (var x = 0; x < grid.GetLength(0); x++)
            if (grid[x, y] is not null) return y;
        return -1;
    }

    /// <summary>The world position of the centre of cell (x, y), through the UI camera and the screen.</summary>
    public Vector3 GetGridWorldPosition(int x, int y)
    {
        var container = RequireContainer();
        var corner = ContainerTopLeft(container);
        var screen = RectTransformUtility.WorldToScreenPoint(mCamera, corner);
        var p = ContainerToPixels(GetGridAnchoredPosition(x, y));
        var world = ScreenToWorld(new Vector2(screen.X + p.X, screen.Y + p.Y));
        return new Vector3(world.X, world.Y, container.Position.Z);
    }

    /// <summary>The UI camera's projection of a world point to screen pixels.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => RectTransformUtility.WorldToScreenPoint(mCamera, world);

    /// <summary>A world point in the container's coordinates: origin at its top-left corner, y upward.</summary>
    public Vector2 WorldToContainerPoint(Vector3 world) => ScreenToContainerPoint(WorldToScreenPoint(world));

    // A screen point in the container's top-left-origin coordinates, seen through the UI camera.
    internal Vector2 ScreenToContainerPoint(Vector2 screen)
    {
        var container = RequireContainer();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(container, screen, mCamera, out var local);
        var size = container.Rect.Size;
        var pivot = container.Pivot;
        return new Vector2(local.X + size.X * pivot.X, local.Y - size.Y * (1f - pivot.Y));
    }

    /// <summary>
    /// The anchored position for a line graphic whose top edge meets the bottom edge of the limit row, for a
    /// parent whose origin is the bottom of the screen; the warning row plays no part.
    /// </summary>
    public Vector2 GetWarningLineAnchoredPosition(RectTransform lineRect)
    {
        ArgumentNullException.ThrowIfNull(lineRect);
        var a = GetGridAnchoredPosition(0, boundLineY - 1).Y;
        var b = RectTransformUtility.WorldToScreenPoint(mCamera, ContainerTopLeft(RequireContainer())).Y;
        if (adaptionRect is not null) b = b / screenSize.Y * adaptionRect.Rect.Height;
        return new Vector2(0f, a + b - gridSize.Y / 2f - lineRect.Rect.Height / 2f);
    }

    // Container units count as pixels unless a full-screen reference rectangle says how many pixels one is.
    private Vector2 ContainerToPixels(Vector2 p)
    {
        if (adaptionRect is null) return p;
        var size = adaptionRect.Rect.Size;
        return new Vector2(p.X * screenSize.X / size.X, p.Y * screenSize.Y / size.Y);
    }

    private Vector3 ScreenToWorld(Vector2 screen) =>
        mCamera is null ? new Vector3(screen, 0f) : mCamera.ScreenToWorldPoint(new Vector3(screen, 0f));

    private static Vector3 ContainerTopLeft(RectTransform container)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        container.GetWorldCorners(corners);
        return corners[1];
    }

    private RectTransform RequireContainer() =>
        pellixContainer ?? throw new InvalidOperationException("the board '" + Name + "' has no pellixContainer");
}
