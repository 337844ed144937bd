namespace Lumo.TilvaneGame;

// Runs, swap evaluation, the full-board scan, merging of crossing records and compound detection.
public partial class TilvaneManager
{
    /// <summary>
    /// The pieces that would form a run with <paramref name="targetObject"/> if it stood at (x, y), along
    /// <paramref name="direction"/>: the pieces met walking away on both sides (nearest first, the right or upper
    /// side first), then the target itself; null when fewer than <paramref name="minCount"/>. A walk stops at an
    /// empty slot, the board's edge, another type, the target itself, or (unless <paramref name="includeEffect"/>)
    /// an effect piece; so it never passes the slot the target would leave.
    /// </summary>
    internal List<CellObject>? GetSameCellObjects(CellObject targetObject, int x, int y, int minCount, bool includeEffect, Direction direction)
    {
        var found = new List<CellObject>();
        var (dx, dy) = direction == Direction.Horizontal ? (1, 0) : (0, 1);
        Walk(dx, dy);
        Walk(-dx, -dy);
        if (found.Count > 0) found.Add(targetObject);
        return found.Count >= minCount ? found : null;

        void Walk(int stepX, int stepY)
        {
            for (int cx = x + stepX, cy = y + stepY; ; cx += stepX, cy += stepY)
            {
                var piece = GetCellObject(cx, cy);
                if (piece is null || piece.Type != targetObject.Type || piece == targetObject) return;
                if (!includeEffect && piece.IsAnyEffect) return;
                found.Add(piece);
            }
        }
    }

    /// <summary>
    /// What swapping <paramref name="a"/> (the moved piece) with its neighbour <paramref name="b"/> would clear,
    /// without changing the board: one pair record when both have effects, else the runs through each piece at
    /// the other's slot plus the pair when exactly one has an effect. Sets the effect pieces' exchange types.
    /// Null when the swap clears nothing.
    /// </summary>
    internal ClearInfo[]? GetClearInfoByExchange(CellObject a, CellObject b)
    {
        var pairDirection = a.Coord.X != b.Coord.X ? Direction.Horizontal : Direction.Vertical;
        if (a.IsAnyEffect && b.IsAnyEffect)
        {
            a.ExchangeType = b.Type;
            b.ExchangeType = a.Type;
            return [new ClearInfo(pairDirection, SuperEffectType.None, a, [a, b])];
        }
        var found = new List<ClearInfo>();
        AddRun(a, b.Coord, Direction.Vertical);
        AddRun(a, b.Coord, Direction.Horizontal);
        AddRun(b, a.Coord, Direction.Vertical);
        AddRun(b, a.Coord, Direction.Horizontal);
        if (a.IsAnyEffect || b.IsAnyEffect)
        {
            var (effect, other) = a.IsAnyEffect ? (a, b) : (b, a);
            effect.ExchangeType = other.Type;
            found.Add(new ClearInfo(pairDirection, SuperEffectType.None, effect, [a, b]));
        }
        return found.Count > 0 ? found.ToArray() : null;

        void AddRun(CellObject piece, Engine.Vector2Int at, Direction direction)
        {
            var run = GetSameCellObjects(piece, at.X, at.Y, 3, false, direction);
            if (run is not null) found.Add(new ClearInfo(direction, SuperEffectType.None, piece, run));
        }
    }

    /// <summary>
    /// Cuts every column (bottom up), then every row (left to right), into runs of plain pieces of one type and
    /// makes a record of each run of three or more, insert piece first; then runs the check step with compound
    /// detection on.
    /// </summary>
    internal void CheckAllCellObjects()
    {
        if (!IsInitialized) return;
        var found = new List<ClearInfo>();
        var run = new List<CellObject>();
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++) Extend(GetCellObject(x, y), Direction.Vertical);
            EndRun(Direction.Vertical);
        }
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) Extend(GetCellObject(x, y), Direction.Horizontal);
            EndRun(Direction.Horizontal);
        }
        currentClearInfos = found.Count > 0 ? found.ToArray() : null;
        CheckCurClearInfos(true);

        void Extend(CellObject? piece, Direction direction)
        {
            // An empty slot or an effect piece ends the run before it and belongs to none.
            if (piece is null || piece.IsAnyEffect)
            {
                EndRun(direction);
                return;
            }
            if (run.Count > 0 && run[0].Type != piece.Type) EndRun(direction);
            run.Add(piece);
        }

        void EndRun(Direction direction)
        {
            if (run.Count >= 3) found.Add(new ClearInfo(direction, SuperEffectType.None, run[0], new List<CellObject>(run)));
            run.Clear();
        }
    }

    /// <summary>
    /// The compound rule for a run of <paramref name="count"/>: the first with exactly that size, else the last
    /// (in array order) not larger, else null.
    /// </summary>
    internal EffectCompoundSetting? GetEffectCompoundByCount(int count)
    {
        var settings = compoundSettings;
        if (settings is null) return null;
        foreach (var s in settings)
            if (s is not null && s.coutinues == count) return s;
        EffectCompoundSetting? below = null;
        foreach (var s in settings)
            if (s is not null && s.coutinues <= count) below = s;
        return below;
    }

    /// <summary>
    /// Merges records that share a piece: walking from the last record down, each absorbs the first other
    /// record it shares a piece with. The insert piece becomes the absorbed record's when that is a one-effect
    /// pair, else stays its own when it is one, else the shared piece.
    /// </summary>
    internal void CompoundCrossClearInfo()
    {
        if (currentClearInfos is null) return;
        var list = new List<ClearInfo>(currentClearInfos);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // A removal before i moves the current record down; the loop then meets it again at i - 1.
            if (i >= list.Count) continue;
            var record = list[i];
            for (var j = 0; j < list.Count; j++)
            {
                if (j == i) continue;
                var other = list[j];
                var shared = record.GetCrossObject(other);
                if (shared is null) continue;
                record.AddCellObject(other.cellObjects);
                record.insertObject = other.IsOneEffect ? other.insertObject : record.IsOneEffect ? record.insertObject : shared;
                list.RemoveAt(j);
                break;
            }
        }
        currentClearInfos = list.ToArray();
    }

    /// <summary>
    /// Merges crossing records, then queues a compound piece for each record of plain pieces whose size has a
    /// rule with an effect. True when at least one was queued.
    /// </summary>
    internal bool CheckEffectCompoundByCurClearInfos()
    {
        if (currentClearInfos is null || currentClearInfos.Length == 0) return false;
        CompoundCrossClearInfo();
        var added = false;
        foreach (var record in currentClearInfos)
        {
            if (record.IsAnyEffect() || record.insertObject is not { } insert) continue;
            var setting = GetEffectCompoundByCount(record.cellObjects.Count);
            if (setting is null || setting.effectType == EffectType.None) continue;
            var id = setting.targetId > 0 ? setting.targetId : insert.ID;
            var type = setting.targetType > 0 ? setting.targetType : insert.Type;
            compoundObjectList!.Add(new CellObjectInfo(insert.Coord, id, type, setting.effectType, record.direction));
            added = true;
        }
        return added;
    }
}
