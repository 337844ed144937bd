using System.Collections;
using System.Globalization;
using Engine;

namespace Lumo.OrbivexGame;

// Filling the board: the row pattern, generation row by row, reset, clear, single bubbles, the pool and the
// refill of rows from the top.
public sealed partial class OrbivexManager
{
    /// <summary>
    /// Reads a row pattern: lines split at "\n", cells of a line at "-"; a cell whose text is an integer above 0
    /// receives a bubble. The first successful text fixes the pattern's size; later texts overwrite what they reach.
    /// </summary>
    public void SetArrayGroupData(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Engine.Log.Error("阵列组设置失败: " + content);
            return;
        }
        var lines = content.Split('\n');
        var outside = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Split('-');
            var grid = groupData ??= new bool[cells.Length, lines.Length];
            for (var j = 0; j < cells.Length; j++)
            {
                if (j >= grid.GetLength(0) || i >= grid.GetLength(1))
                {
                    outside = true;
                    continue;
                }
                grid[j, i] = int.TryParse(cells[j], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var value) && value > 0;
            }
        }
        var data = groupData!;
        // The pattern's size is fixed by the first text; cells beyond it have nowhere to go.
        if (outside)
            Engine.Log.Error("row pattern larger than its grid of " + data.GetLength(0) + " columns and " + data.GetLength(1) + " lines; the cells beyond it were left out");
        groupSize = new Vector2Int(data.GetLength(0), data.GetLength(1));
        GroupSize = data.GetLength(1);
    }

    /// <summary>
    /// Fills an empty board row by row from the bottom of the generated rows: the lowest row before this returns,
    /// each row above one frame later, then the end step and <paramref name="callback"/>.
    /// </summary>
    public void GenerateItems(int startGroup, int startGroupY, Action? callback)
    {
        isShotable = false;
        CheckInteractable();
        StartGeneration(startGroup, startGroupY, OnItemInitCreated, callback);
    }

    /// <summary>When idle: empties the board and generates it anew from the last pattern line, then <paramref name="callback"/>.</summary>
    public void ResetMap(Action? callback)
    {
        if (!IsInteractable())
        {
            Engine.Log.Error("当前状态禁止重置地图");
            return;
        }
        isShotable = false;
        CheckInteractable();
        StopGeneration();
        RecycleAll();
        reversal = false;
        StartGeneration(-1, -1, OnItemResetCreated, callback);
    }

    /// <summary>Empties the board at once; a running generation goes on adding its rows.</summary>
    public void ClearMap()
    {
        if (!IsInitialized) return;
        reversal = false;
        isShotable = true;
        RecycleAll();
        CheckInteractable();
    }

    /// <summary>Places a bubble of <paramref name="type"/> on an empty cell, or retypes and regroups the bubble there; runs no checks.</summary>
    public void AddItem(int x, int y, int type, int group, int groupY)
    {
        if (!IsInitialized || !IsCoordValid(x, y)) return;
        if (groupY < 0) groupY = 0;
        else if (groupY > GroupSize - 1) groupY = Math.Max(0, GroupSize - 1);
        if (group < 0) group = 1;
        var existing = GetItem(x, y);
        if (existing is not null)
        {
            existing.SetType(type);
            existing.SetGroup(group, groupY);
            this.Notify(OnItemAddCreated, x, y, existing);
            return;
        }
        var item = CreateItem();
        item.SetType(type);
        item.SetCoord(x, y);
        item.SetRectSize(gridSize);
        item.SetGroup(group, groupY);
        item.SetPosition(GetGridAnchoredPosition(x, y));
        this.Notify(OnItemAddCreated, x, y, item);
        PlaceOnBoard(item, x, y);
    }

    private void StartGeneration(int startGroup, int startGroupY, Action<int, int, PellixItem>? created, Action? callback)
    {
        StopGeneration();
        var routine = StartRoutine(Generate(startGroup, startGroupY, created, callback));
        // A generation of no rows has already ended inside its first step.
        generateCor = routine.IsRunning ? routine : null;
    }

    private void StopGeneration()
    {
        if (generateCor is null) return;
        generateCor.Stop();
        generateCor = null;
    }

    private IEnumerator Generate(int startGroup, int startGroupY, Action<int, int, PellixItem>? created, Action? callback)
    {
        var group = startGroup > 1 ? startGroup : 1;
        var line = startGroupY < 0 ? groupSize.Y : startGroupY + 1;
        var y = GeneratedRows;
        while (true)
        {
            y--;
            if (y < 0) break;
            line--;
            if (line < 0)
            {
                group++;
                line = groupSize.Y - 1;
            }
            for (var x = 0; x < mapSize.X; x++)
            {
                if (!ReceivesItem(x, y, line)) continue;
                var item = CreateItem();
                item.SetCoord(x, y);
                item.SetRectSize(gridSize);
                item.SetGroup(group, line);
                item.SetPosition(GetGridAnchoredPosition(x, y));
                this.Notify(created, x, y, item);
                PlaceOnBoard(item, x, y);
            }
            yield return null;
        }
        isShotable = true;
        generateCor = null;
        CheckBoundLineWarning();
        CheckBoundLineLimit();
        CheckInteractable();
        this.Notify(callback);
    }

    private int GeneratedRows => Math.Min(mapSize.Y, generateLine);

    // A cell receives a bubble when it is valid, within the pattern's columns, and set in the pattern (when there is
    // one). A line outside the pattern (a generation started beyond its last line) receives nothing.
    private bool ReceivesItem(int x, int y, int line)
    {
        if (!IsCoordValid(x, y) || x >= groupSize.X) return false;
        var data = groupData;
        if (data is null) return true;
        return x < data.GetLength(0) && line >= 0 && line < data.GetLength(1) && data[x, line];
    }

    private void PlaceOnBoard(PellixItem item, int x, int y)
    {
        item.SceneObject.SetActive(true);
        item.UpdateViewportMask();
        SetItem(x, y, item);
    }

    private void RecycleAll()
    {
        var grid = gridItems;
        if (grid is null) return;
        for (var y = 0; y < grid.GetLength(1); y++)
        for (var x = 0; x < grid.GetLength(0); x++)
        {
            if (grid[x, y] is not { } item) continue;
            RecycleItem(item);
            grid[x, y] = null;
        }
    }

    // A bubble from the pool, or a new one from the template; not active, its group reset, everything else kept.
    internal PellixItem CreateItem()
    {
        itemPool ??= new List<PellixItem>();
        PellixItem item;
        if (itemPool.Count == 0)
        {
            if (itemPrefab is null || !IsAlive(itemPrefab)) throw new InvalidOperationException("the board '" + Name + "' has no itemPrefab to make bubbles from");
            var copy = Template.Clone(itemPrefab.SceneObject, RequireContainer().SceneObject);
            copy.SetActive(false);
            item = copy.GetComponent<PellixItem>()!;
            item.Board = this;
            item.SetRectSize(gridSize);
        }
        else
        {
            item = itemPool[0];
            itemPool.RemoveAt(0);
        }
        item.SetGroup(0, 0);
        return item;
    }

    // Ends every motion of the bubble and puts it away; the caller empties its cell. A push or slide cut short
    // here never reports its end, so it stops holding the board busy now.
    internal void RecycleItem(PellixItem item)
    {
        if (item.collisionTime >= 0f && item.dropTime < 0f && waitCollisionCount > 0) waitCollisionCount--;
        if (item.isMove && waitReplenishCount > 0) waitReplenishCount--;
        item.ClearData();
        (itemPool ??= new List<PellixItem>()).Add(item);
        item.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The refill: once the rows from the threshold row down are empty, moves every bubble down so that the lowest
    /// occupied row becomes the last generated row, makes new rows above from the pattern and starts every bubble
    /// sliding to its cell. Answers whether a refill started.
    /// </summary>
    internal bool CheckItemReplenish()
    {
        var grid = gridItems;
        if (grid is null) return false;
        var m = GetItemMaxY();
        if (m > replenishLineY - 1) return false;
        var shift = GeneratedRows - 1 - m;
        // A board that already reaches below the generated rows (fewer generated rows than the threshold) has no
        // room above to fill: moving its lowest row up would lift its top rows off the board.
        if (shift < 0) return false;
        var empty = m < 0;
        var moved = new List<PellixItem>();
        var topLine = groupSize.Y;
        var maxGroup = empty ? 1 : 0;
        for (var i = 0; i <= m; i++)
        for (var x = 0; x < grid.GetLength(0); x++)
        {
            if (grid[x, i] is not { } item) continue;
            if (i == 0 && moved.Count == 0) topLine = item.GroupY;
            item.SetCoord(x, i + shift);
            item.UpdateViewportMask();
            maxGroup = Math.Max(maxGroup, item.Group);
            moved.Add(item);
        }
        Array.Clear(grid);
        foreach (var item in moved) SetItem(item.Coord.X, item.Coord.Y, item);
        // Shifting by an odd number of rows would swap every moved row's indentation; flipping the parity keeps it.
        if (empty) reversal = false;
        else if (shift % 2 != 0) reversal = !reversal;

        var line = topLine;
        var n = 0;
        for (var y = shift - 1; y >= 0; y--)
        {
            line--;
            if (line < 0)
            {
                line = groupSize.Y - 1;
                n++;
            }
            for (var x = 0; x < mapSize.X; x++)
            {
                if (!ReceivesItem(x, y, line)) continue;
                var item = CreateItem();
                item.SetCoord(x, y);
                item.SetRectSize(gridSize);
                item.SetGroup(maxGroup + n, line);
                item.SetPosition(new System.Numerics.Vector2(GetGridAnchoredPosition(x, y).X, RowAnchoredY(y - shift)));
                this.Notify(OnItemReplenishCreated, x, y, item);
                PlaceOnBoard(item, x, y);
            }
        }
        this.Notify(OnItemReplenishEnd);

        waitReplenishCount = 0;
        ForeachItems(item =>
        {
            waitReplenishCount++;
            item.SetMoveTarget(GetGridAnchoredPosition(item.Coord.X, item.Coord.Y));
        });
        if (waitReplenishCount == 0) EndReplenish();
        return true;
    }
}
