using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace Lumo.OrbivexGame;

// The play cycle: aiming, the launch, the arrival of a shot bubble (attach, match, push), clears and drops,
// and the ends of the motions that bring the board back to idle.
public sealed partial class OrbivexManager
{
    /// <summary>The screen point in pixels from which shots start; (0, 0) until set.</summary>
    public Vector2 ShotOrigin { get; private set; }

    /// <summary>The aim in degrees from straight up, positive to the left.</summary>
    public float AimAngle { get; private set; }

    /// <summary>The unit vector of <see cref="AimAngle"/>; (0, 0) until the first aim.</summary>
    public Vector2 AimDirection { get; private set; }

    /// <summary>The bubble kind a shot takes when it names none.</summary>
    public int CurrentShotType { get; private set; }

    /// <summary>Sets the screen point shots start from; no callback.</summary>
    public void SetShotOrigin(Vector2 screenPoint) => ShotOrigin = screenPoint;

    /// <summary>Aims at <paramref name="angle"/> degrees, held within the aim limits, then <see cref="OnShotAngleChanged"/>.</summary>
    public void SetAimAngle(float angle)
    {
        if (angle < -aimAngleRange.Y) angle = -aimAngleRange.Y;
        else if (angle > -aimAngleRange.X) angle = -aimAngleRange.X;
        AimAngle = angle;
        var radians = angle * (MathF.PI / 180f);
        AimDirection = new Vector2(0f - MathF.Sin(radians), MathF.Cos(radians));
        this.Notify(OnShotAngleChanged, AimAngle);
    }

    /// <summary>Aims from <see cref="ShotOrigin"/> at a screen point; a point below the origin aims at a limit.</summary>
    public void SetAimPosition(Vector2 screenPoint)
    {
        var d = screenPoint - ShotOrigin;
        var length = d.Length();
        d = length <= 1e-5f ? Vector2.Zero : d / length;
        var angle = d == Vector2.Zero ? 0f : MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * (180f / MathF.PI);
        SetAimAngle(d.X <= 0f ? angle : -angle);
    }

    /// <summary>Sets the kind a shot takes when it names none, then <see cref="OnShotTypeChanged"/>.</summary>
    public void SetCurrentShotType(int type)
    {
        CurrentShotType = type;
        this.Notify(OnShotTypeChanged, type);
    }

    /// <summary>
    /// Launches a bubble of <paramref name="type"/> (the current kind when 0 or less) along <see cref="AimDirection"/>
    /// from <see cref="ShotOrigin"/>, when the board is idle and <see cref="OnItemShotReady"/> agrees; answers the
    /// bubble in flight, or nothing.
    /// </summary>
    public PellixItem? Shot(int type, EffectType effectType)
    {
        if (!IsInteractable()) return null;
        if (OnItemShotReady is { } ready && !ready()) return null;
        isShotable = false;
        IsAnyShotItem = true;
        CheckInteractable();
        var item = CreateItem();
        item.SetPosition(ScreenToContainerPoint(ShotOrigin));
        if (type <= 0) type = CurrentShotType;
        item.SetType(type);
        item.SetShotData(AimDirection, effectType);
        item.SceneObject.SetActive(true);
        this.Notify(OnItemShotted, item, effectType);
        return item;
    }

    /// <summary>
    /// The arrival of a shot bubble at the end of its path (sent by the bubble): it attaches beside the bubble it
    /// hit and clears its group, or pushes its neighbours; without a bubble or a free cell it is discarded.
    /// </summary>
    public void OnShotItemHitPellixItem(PellixItem shot, PellixItem? hit, Vector2 hitDirection, Vector2 hitPoint)
    {
        ArgumentNullException.ThrowIfNull(shot);
        IsAnyShotItem = false;
        // A bubble that left the board during the flight (the board was emptied) holds nothing to attach to.
        var onBoard = hit is not null && IsAlive(hit) && ReferenceEquals(GetItem(hit.Coord.X, hit.Coord.Y), hit);
        if (onBoard && FindAttachCell(hit!.Coord, hitPoint, hitDirection) is { } cell)
        {
            SetItem(cell.X, cell.Y, shot);
            shot.SetCoord(cell.X, cell.Y);
            shot.SetPosition(GetGridAnchoredPosition(cell.X, cell.Y));
            this.Notify(OnItemAdsorbPellix, shot, hit);
            var cleared = MatchCheck(cell.X, cell.Y, shot.ShotEffect);
            CheckBoundLineWarning();
            if (cleared) return;
            CheckBoundLineLimit();
            shot.UpdateViewportMask();
            PushAround(cell.X, cell.Y);
            return;
        }
        isShotable = true;
        Destroy(shot.SceneObject);
        this.Notify(OnItemAdsorbInvalid, hit);
        CheckInteractable();
    }

    // The free cell beside the hit bubble nearest to the hit point: the side cells, then the two touching cells of
    // the row the shot came from. Null, with an error line, when none is free.
    private Vector2Int? FindAttachCell(Vector2Int at, Vector2 hitPoint, Vector2 direction)
    {
        var (x, y) = (at.X, at.Y);
        var d = IsIndented(y) ? 0 : 1;
        var candidates = new List<Vector2Int>(4) { new(x - 1, y), new(x + 1, y) };
        if (direction.Y != 0f)
        {
            var c = direction.Y > 0f ? y + 1 : y - 1;
            candidates.Add(new Vector2Int(x - d, c));
            candidates.Add(new Vector2Int(x + 1 - d, c));
        }
        Vector2Int? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var cell in candidates)
        {
            if (!IsCoordValid(cell.X, cell.Y) || GetItem(cell.X, cell.Y) is not null) continue;
            var world = GetGridWorldPosition(cell.X, cell.Y);
            var distance = Vector2.Distance(new Vector2(world.X, world.Y), hitPoint);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = cell;
            }
        }
        if (best is null)
        {
            var listed = new StringBuilder();
            foreach (var cell in candidates) listed.Append(cell).Append('\n');
            Engine.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "在坐标({0}, {1})周围没有可吸附的格子, direction: {2}\n{3}", x, y, VectorText(direction), listed));
        }
        return best;
    }

    // Adding 0 turns a negative zero into 0, so a straight-up direction reads (0.00, 1.00).
    private static string VectorText(Vector2 v) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", v.X + 0f, v.Y + 0f);

    // Starts a clear of the group the bubble at (x, y) belongs to; answers whether one started.
    private bool MatchCheck(int x, int y, EffectType effect)
    {
        var b = GetItem(x, y);
        if (b is null) return false;
        var list = new List<PellixItem> { b };
        if (effect != EffectType.AutoMatch)
        {
            FloodFill(x, y, b.Type, b.Type, list);
        }
        else
        {
            var kinds = new List<int>();
            ForeachItems(item =>
            {
                if (!kinds.Contains(item.Type)) kinds.Add(item.Type);
            });
            foreach (var kind in kinds)
            {
                var group = new List<PellixItem>();
                FloodFill(x, y, kind, b.Type, group);
                if (group.Count > 0 && group.Count >= clearCount) list.AddRange(group);
            }
            list = list.Distinct().ToList();
        }
        if (list.Count < clearCount) return false;
        Clear(list, dropCheck: true);
        return true;
    }

    // Depth-first through the neighbours whose kind is one of the two given (or any kind when anyKind), in direction
    // order; the start cell's own bubble joins only when the fill comes back to it.
    private void FloodFill(int x, int y, int kindA, int kindB, List<PellixItem> into, bool anyKind = false)
    {
        foreach (var direction in Directions)
        {
            var next = GetAdjoinItem(x, y, direction);
            if (next is null || into.Contains(next)) continue;
            if (!anyKind && next.Type != kindA && next.Type != kindB) continue;
            into.Add(next);
            FloodFill(next.Coord.X, next.Coord.Y, kindA, kindB, into, anyKind);
        }
    }

    // Takes the listed bubbles off the board (with the drop check, also every bubble no longer connected to row 0)
    // and starts them falling.
    private void Clear(List<PellixItem> list, bool dropCheck)
    {
        foreach (var item in list) EmptyCellOf(item);
        if (dropCheck)
        {
            var attached = new List<PellixItem>();
            var grid = gridItems!;
            for (var x = 0; x < grid.GetLength(0); x++)
            {
                if (grid[x, 0] is not { } top || attached.Contains(top)) continue;
                attached.Add(top);
                FloodFill(x, 0, 0, 0, attached, anyKind: true);
            }
            var linked = new HashSet<PellixItem>(attached);
            for (var y = grid.GetLength(1) - 1; y >= 0; y--)
            for (var x = 0; x < grid.GetLength(0); x++)
                if (grid[x, y] is { } item && !linked.Contains(item)) list.Add(item);
        }
        waitDropCount = list.Count;
        foreach (var item in list)
        {
            EmptyCellOf(item);
            this.Notify(OnItemCleared, item);
            var target = DropTarget(item);
            item.PlayDropAnimation(target);
        }
        this.Notify(OnItemClearCounter, list.ToArray());
        if (list.Count == 0) EndDrops();
    }

    private void EmptyCellOf(PellixItem item)
    {
        var c = item.Coord;
        if (gridItems is not null && c.X >= 0 && c.Y >= 0 && c.X < gridItems.GetLength(0) && c.Y < gridItems.GetLength(1)
            && ReferenceEquals(gridItems[c.X, c.Y], item))
            gridItems[c.X, c.Y] = null;
    }

    // The script's choice of target; one that raises is logged and the bubble falls to the default target.
    private Vector2 DropTarget(PellixItem item)
    {
        if (OnDropPositionSelect is not { } select) return DefaultDropTarget(item);
        try { return select(item); }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            return DefaultDropTarget(item);
        }
    }

    // Falls to the row of the drop offset, drifting sideways by up to the spread.
    private Vector2 DefaultDropTarget(PellixItem item)
    {
        var spread = gridSize.X * dropCoordOffset.X;
        var u = Engine.Random.Range(-spread, spread);
        var p = item.RectTransform.AnchoredPosition;
        return new Vector2(p.X + u, p.Y + RowAnchoredY(mapSize.Y + dropCoordOffset.Y));
    }

    // Pushes the neighbours of a bubble that attached and cleared nothing; with none to push the board is ready at once.
    private void PushAround(int x, int y)
    {
        waitCollisionCount = 0;
        var origin = GetGridAnchoredPosition(x, y);
        foreach (var direction in Directions)
        {
            if (GetAdjoinItem(x, y, direction) is not { } neighbour) continue;
            waitCollisionCount++;
            neighbour.PlayCollisionAnimation(origin);
        }
        if (waitCollisionCount > 0) return;
        isShotable = true;
        CheckInteractable();
    }

    /// <summary>Clears whole rows, in the order given, when the board is idle; with <paramref name="checkLink"/> what hung only from them falls too.</summary>
    public void ClearLineItems(bool checkLink, params int[] rows)
    {
        if (!IsInteractable())
        {
            Engine.Log.Error("当前状态禁止消除对象");
            return;
        }
        var list = new List<PellixItem>();
        foreach (var y in rows ?? [])
        {
            if (gridItems is null || y < 0 || y >= gridItems.GetLength(1)) continue;
            for (var x = 0; x < gridItems.GetLength(0); x++)
                if (gridItems[x, y] is { } item && !list.Contains(item)) list.Add(item);
        }
        isShotable = false;
        CheckInteractable();
        Clear(list, checkLink);
    }

    /// <summary>Clears the given bubbles when the board is idle; with <paramref name="checkLink"/> the cut-off bubbles are appended to the list and fall too.</summary>
    public void CleraCustomItems(List<PellixItem> bubbles, bool checkLink)
    {
        ArgumentNullException.ThrowIfNull(bubbles);
        if (!IsInteractable())
        {
            Engine.Log.Error("当前状态禁止消除对象");
            return;
        }
        // A bubble named twice would be counted as two falls but land once, and one off the board (falling or
        // pooled) would land in the pool a second time: either leaves the board busy for good or shares a bubble.
        var seen = new HashSet<PellixItem>();
        var left = bubbles.RemoveAll(b => b is null || !IsAlive(b) || !ReferenceEquals(GetItem(b.Coord.X, b.Coord.Y), b) || !seen.Add(b));
        if (left > 0) Engine.Log.Error("the custom clear named " + left + " bubbles that were not on the board or were named twice; they were left out");
        isShotable = false;
        CheckInteractable();
        Clear(bubbles, checkLink);
    }

    /// <summary>A falling bubble arrived (sent by the bubble): it goes back to the pool; the last one ends the drops.</summary>
    public void OnItemDropdownEvent(PellixItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        waitDropCount--;
        this.Notify(OnItemDropdown, item);
        RecycleItem(item);
        if (waitDropCount > 0) return;
        EndDrops();
    }

    // After the last fall: a refill when the board ran low, else the board is ready.
    private void EndDrops()
    {
        this.Notify(OnItemDropdownEnd);
        if (CheckItemReplenish()) return;
        isShotable = true;
        CheckBoundLineLimit();
        CheckInteractable();
    }

    /// <summary>A pushed bubble is back at rest (sent by the bubble); the last one makes the board ready.</summary>
    public void OnItemCollisionEndEvent(PellixItem item)
    {
        waitCollisionCount--;
        if (waitCollisionCount > 0) return;
        isShotable = true;
        CheckInteractable();
    }

    /// <summary>A sliding bubble of a refill arrived (sent by the bubble); the last one ends the refill.</summary>
    public void OnItemReplenishEndEvent(PellixItem item)
    {
        waitReplenishCount--;
        if (waitReplenishCount > 0) return;
        EndReplenish();
    }

    private void EndReplenish()
    {
        isShotable = true;
        this.Notify(OnItemReplenishMoveEnd);
        CheckBoundLineWarning();
        CheckBoundLineLimit();
        CheckInteractable();
    }
}
