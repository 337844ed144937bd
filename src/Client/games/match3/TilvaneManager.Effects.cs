using Engine;

namespace Lumo.TilvaneGame;

// What a step clears: the records' pieces, what their effects reach, chain reactions, super effects; and
// the clears the scripts ask for.
public partial class TilvaneManager
{
    // The clear type of a swapped pair of effect pieces, by the first piece's effect (row) and the second's
    // (column), ClearLine..ClearSameType.
    private static readonly ClearType[,] TwoEffectTable =
    {
        { ClearType.DoubleLine, ClearType.LineAndCorss, ClearType.LineAndRectangle, ClearType.LineAndSameType },
        { ClearType.LineAndCorss, ClearType.DoubleCross, ClearType.CrossAndRectangle, ClearType.CrossAndSameType },
        { ClearType.LineAndRectangle, ClearType.CrossAndRectangle, ClearType.DoubleRectangle, ClearType.RectangleAndSameType },
        { ClearType.LineAndSameType, ClearType.CrossAndSameType, ClearType.RectangleAndSameType, ClearType.DoubleSameType },
    };

    /// <summary>Resolves every current record into the clear list, then drops destroyed pieces from it.</summary>
    internal void AddClearObjectByCurrentClearInfos()
    {
        var records = currentClearInfos;
        if (records is not null)
        {
            foreach (var record in records)
            {
                if (!record.IsTwoEffect)
                {
                    AddClearObjectByClearInfo(record);
                    continue;
                }
                var first = record.cellObjects[0];
                var second = record.cellObjects[1];
                var clearType = GetTwoEffectClearType(record, ClearType.Normal);
                var super = GetSuperEffectTypeByClearType(clearType);
                AddSingleClearObject(record, first, clearType);
                AddSingleClearObject(record, second, clearType);
                if (super == SuperEffectType.None)
                {
                    AddClearObjectByClearInfo(record);
                    continue;
                }
                record.superEffectType = super;
                RunSuperEffect(record, super, clearType);
            }
        }
        DistinctClearObjectList();
    }

    /// <summary>Every piece of the record, in list order, including pieces effects add while the walk goes on.</summary>
    internal void AddClearObjectByClearInfo(ClearInfo clearInfo)
    {
        var pieces = clearInfo.cellObjects;
        for (var i = 0; i < pieces.Count; i++) AddSingleClearObject(clearInfo, pieces[i], ClearType.Normal);
    }

    /// <summary>
    /// Tags the piece with <paramref name="clearType"/> (never lowering it) and, the first time it is met in this
    /// step, lists it and fires its effect: every live piece the effect reaches, and the filter lets through, joins
    /// the record, takes the firing piece's exchange type and goes through this step in turn.
    /// </summary>
    internal void AddSingleClearObject(ClearInfo clearInfo, CellObject cellObject, ClearType clearType)
    {
        cellObject.ResetClearType(clearType);
        var list = clearObjectList!;
        if (list.Contains(cellObject)) return;
        list.Add(cellObject);
        if (!cellObject.IsAnyEffect) return;
        var effect = cellObject.EffectType;
        var chainType = GetTwoEffectClearType(clearInfo, OwnClearType(effect));
        foreach (var slot in EffectTargets(cellObject))
        {
            var target = GetCellObject(slot.X, slot.Y);
            if (!EngineObject.IsAlive(target) || !CheckClearCellObjectInclude(target!, effect)) continue;
            clearInfo.AddCellObject(target!);
            target!.ExchangeType = cellObject.ExchangeType;
            AddSingleClearObject(clearInfo, target, chainType);
        }
    }

    /// <summary>The table value for a two-effect pair whose pieces both still have effects; else <paramref name="defaultType"/>.</summary>
    internal ClearType GetTwoEffectClearType(ClearInfo clearInfo, ClearType defaultType)
    {
        if (!clearInfo.IsTwoEffect || clearInfo.cellObjects.Count < 2) return defaultType;
        var first = (int)clearInfo.cellObjects[0].EffectType;
        var second = (int)clearInfo.cellObjects[1].EffectType;
        if (first < 1 || first > 4 || second < 1 || second > 4) return defaultType;
        return TwoEffectTable[first - 1, second - 1];
    }

    /// <summary>The super effect of the first setting for <paramref name="clearType"/>, or none.</summary>
    internal SuperEffectType GetSuperEffectTypeByClearType(ClearType clearType)
    {
        var settings = superCompoundSettings;
        if (settings is null) return SuperEffectType.None;
        foreach (var s in settings)
            if (s is not null && s.compoundType == clearType) return s.superEffectType;
        return SuperEffectType.None;
    }

    /// <summary>Whether a normal effect of <paramref name="effectType"/> takes <paramref name="cellObject"/>.</summary>
    internal bool CheckClearCellObjectInclude(CellObject cellObject, EffectType effectType) =>
        ChainLetsThrough(cellObject, chainNormalExcludes, e => e.normalEffect == effectType ? e.exlcudeEffects : null);

    /// <summary>Whether a super effect of <paramref name="superEffectType"/> takes <paramref name="cellObject"/>.</summary>
    internal bool CheckClearCellObjectInclude(CellObject cellObject, SuperEffectType superEffectType) =>
        ChainLetsThrough(cellObject, chainSuperExcludes, e => e.superEffect == superEffectType ? e.exlcudeEffects : null);

    // Only the first entry for the firing effect that has an exclusion array counts.
    private bool ChainLetsThrough<T>(CellObject piece, T[]? entries, Func<T, EffectType[]?> exclusionsOf) where T : class
    {
        if (!enableChainFilter || !piece.IsAnyEffect || entries is null) return true;
        foreach (var entry in entries)
            if (entry is not null && exclusionsOf(entry) is { } excluded) return Array.IndexOf(excluded, piece.EffectType) < 0;
        return true;
    }

    /// <summary>Drops the entries of the clear list whose pieces have been destroyed.</summary>
    internal void DistinctClearObjectList()
    {
        var list = clearObjectList;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--)
            if (!EngineObject.IsAlive(list[i])) list.RemoveAt(i);
    }

    private static ClearType OwnClearType(EffectType effect) => effect switch
    {
        EffectType.ClearLine => ClearType.Line,
        EffectType.ClearCross => ClearType.Cross,
        EffectType.ClearRectangle => ClearType.Rectangle,
        EffectType.ClearSameType => ClearType.SameType,
        _ => ClearType.Normal,
    };

    /// <summary>The slots an effect piece reaches, in the order it reaches them.</summary>
    private List<Vector2Int> EffectTargets(CellObject piece)
    {
        var slots = new List<Vector2Int>();
        var (px, py) = (piece.Coord.X, piece.Coord.Y);
        switch (piece.EffectType)
        {
            case EffectType.ClearLine when piece.EffectDirection == Direction.Horizontal:
                AddRow();
                break;
            case EffectType.ClearLine:
                AddColumn();
                break;
            case EffectType.ClearCross:
                AddRow();
                AddColumn();
                break;
            case EffectType.ClearRectangle:
                for (var x = px - rectClearRadius.X; x <= px + rectClearRadius.X; x++)
                    for (var y = py - rectClearRadius.Y; y <= py + rectClearRadius.Y; y++)
                        slots.Add(new Vector2Int(x, y));
                break;
            case EffectType.ClearSameType:
                var type = piece.ExchangeType != 0 ? piece.ExchangeType : piece.Type;
                ForAllCellObjects((x, y, p) =>
                {
                    if (p.Type == type) slots.Add(new Vector2Int(x, y));
                });
                break;
        }
        return slots;

        void AddRow()
        {
            for (var x = 0; x < Width; x++) slots.Add(new Vector2Int(x, py));
        }

        void AddColumn()
        {
            for (var y = 0; y < Height; y++) slots.Add(new Vector2Int(px, y));
        }
    }

    private void RunSuperEffect(ClearInfo record, SuperEffectType super, ClearType clearType)
    {
        var insert = record.insertObject;
        if (insert is null) return;
        if (super == SuperEffectType.ClearAllObjects)
        {
            var list = clearObjectList!;
            ForAllCellObjects((_, _, piece) =>
            {
                if (!CheckClearCellObjectInclude(piece, super)) return;
                // Taken whole: these pieces do not fire their own effects.
                piece.ResetClearType(clearType);
                record.AddCellObject(piece);
                piece.ExchangeType = insert.ExchangeType;
                if (!list.Contains(piece)) list.Add(piece);
            });
            return;
        }
        if (super != SuperEffectType.ClearMultiLines) return;
        var r = superClearLineRadius;
        var centre = insert.Coord;
        if (record.direction == Direction.Horizontal)
        {
            for (var x = 0; x < Width; x++)
                for (var y = centre.Y - r; y <= centre.Y + r; y++) Band(x, y);
        }
        else
        {
            for (var y = 0; y < Height; y++)
                for (var x = centre.X - r; x <= centre.X + r; x++) Band(x, y);
        }

        void Band(int x, int y)
        {
            var piece = GetCellObject(x, y);
            if (piece is null || !CheckClearCellObjectInclude(piece, super)) return;
            // Band pieces fire their effects but are not added to the record themselves.
            piece.ExchangeType = insert.ExchangeType;
            AddSingleClearObject(record, piece, clearType);
        }
    }

    // ---- clears asked for by the scripts ----

    /// <summary>
    /// Clears the given pieces in the next clear phase, each tagged <paramref name="clearType"/>; effect pieces
    /// among them fire, and no compound piece is made. Accepted while a cascade runs.
    /// </summary>
    public void ClearCustomObjects(List<CellObject>? cellObjects, ClearType clearType, Direction direction)
    {
        if (cellObjects is null || cellObjects.Count == 0) return;
        if (!IsInteractable && !IsInitialized)
        {
            Engine.Log.Info("TilvaneManager: <color=#ff6666>当前状态还不能消除对象</color>");
            return;
        }
        var record = new ClearInfo(direction, SuperEffectType.None, cellObjects[0], cellObjects);
        foreach (var piece in cellObjects) piece.SetClearType(clearType);
        currentClearInfos = [record];
        SetInteractable(false);
        CheckCurClearInfos(false);
    }

    /// <summary>Clears row <paramref name="y"/>, left to right.</summary>
    public void ClearLineObjects(int y, ClearType clearType)
    {
        if (!IsInteractable || y < 0 || y >= Height) return;
        ClearCollected(Direction.Horizontal, clearType, add =>
        {
            for (var x = 0; x < Width; x++) add(GetCellObject(x, y));
        });
    }

    /// <summary>Clears column <paramref name="x"/>, bottom to top.</summary>
    public void ClearRowObjects(int x, ClearType clearType)
    {
        if (!IsInteractable || x < 0 || x >= Width) return;
        ClearCollected(Direction.Vertical, clearType, add =>
        {
            for (var y = 0; y < Height; y++) add(GetCellObject(x, y));
        });
    }

    /// <summary>Clears every piece of <paramref name="type"/>.</summary>
    public void ClearTypeObjects(int type, ClearType clearType)
    {
        if (!IsInteractable) return;
        ClearCollected(Direction.Horizontal, clearType, add => ForAllCellObjects((_, _, p) =>
        {
            if (p.Type == type) add(p);
        }));
    }

    /// <summary>Clears the square of half-width <paramref name="radius"/> centred on (oriX, oriY), the same on both axes.</summary>
    public void ClearRectObjects(int oriX, int oriY, int radius, ClearType clearType)
    {
        if (!IsInteractable) return;
        // Only the part of the box on the board is walked: a large radius must neither overflow nor take forever.
        var (x0, x1) = Span(oriX, Width);
        var (y0, y1) = Span(oriY, Height);
        ClearCollected(Direction.Horizontal, clearType, add =>
        {
            for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++) add(GetCellObject(x, y));
        });

        (int From, int To) Span(int centre, int size) =>
            ((int)Math.Max(0L, (long)centre - radius), (int)Math.Min(size - 1L, (long)centre + radius));
    }

    /// <summary>Clears every piece.</summary>
    public void ClearAllObjects(ClearType clearType)
    {
        if (!IsInteractable) return;
        ClearCollected(Direction.Horizontal, clearType, add => ForAllCellObjects((_, _, p) => add(p)));
    }

    private void ClearCollected(Direction direction, ClearType clearType, Action<Action<CellObject?>> collect)
    {
        var pieces = new List<CellObject>();
        collect(piece =>
        {
            if (piece is not null) pieces.Add(piece);
        });
        if (pieces.Count > 0) ClearCustomObjects(pieces, clearType, direction);
    }
}
