namespace Lumo.TilvaneGame;

// Taps on cells, and the move hint.
public partial class TilvaneManager
{
    private static readonly (int X, int Y)[] Neighbours = [(0, 1), (0, -1), (-1, 0), (1, 0)];

    /// <summary>
    /// The tap logic: tapping the selected cell deselects it, tapping its neighbour asks for the swap of the
    /// selected cell's piece with this one's, any other tap selects. Only while taps are on and the board is interactable.
    /// </summary>
    public void OnCellClick(Cell? cell)
    {
        if (!selectable || !IsInteractable || cell is null) return;
        var grid = GridManager.Instance;
        var selected = grid.Selected;
        if (selected == cell)
        {
            grid.DeselectCell();
            return;
        }
        if (selected is not null && grid.IsCoordNear(selected.Coord.X, selected.Coord.Y, cell.Coord.X, cell.Coord.Y))
        {
            ExchangeTwoCellObject(selected.GetCellObject(), cell.GetCellObject());
            return;
        }
        grid.SelectCell(cell.Coord.X, cell.Coord.Y);
    }

    /// <summary>Nudges a pair of pieces whose swap should clear toward each other; false when the board is not interactable or has no such pair.</summary>
    public bool ShowOperationHint(bool random)
    {
        if (!IsInitialized || !IsInteractable) return false;
        if (GetClearableCellObjects(random) is not [var first, var second]) return false;
        first.PlayHintAimation(second.Coord - first.Coord);
        second.PlayHintAimation(first.Coord - second.Coord);
        var playing = hintAniObjects!;
        if (!playing.Contains(first)) playing.Add(first);
        if (!playing.Contains(second)) playing.Add(second);
        return true;
    }

    /// <summary>Ends every running hint nudge.</summary>
    public void StopAllHintAnimation()
    {
        var playing = hintAniObjects;
        if (playing is null) return;
        foreach (var piece in playing) piece.ClearHintAnimatioData();
        playing.Clear();
    }

    /// <summary>
    /// A pair of pieces (the one to move first) whose swap should clear, looked for slot by slot in board
    /// order or, with <paramref name="random"/>, in a random order; null when not interactable or none is found.
    /// </summary>
    public CellObject[]? GetClearableCellObjects(bool random)
    {
        if (!IsInteractable) return null;
        if (!random)
        {
            for (var x = 0; x < Width; x++)
                for (var y = 0; y < Height; y++)
                    if (TryRule(x, y) is { } pair) return pair;
            return null;
        }
        var slots = new List<(int X, int Y)>(Width * Height);
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++) slots.Add((x, y));
        while (slots.Count > 0)
        {
            var i = Engine.Random.Range(0, slots.Count);
            var (x, y) = slots[i];
            slots.RemoveAt(i);
            if (TryRule(x, y) is { } pair) return pair;
        }
        return null;

        CellObject[]? TryRule(int x, int y) => GetCellObject(x, y) is { } piece ? CheckClearableRule(x, y, piece.Type) : null;
    }

    /// <summary>
    /// The hint rule for slot (x, y) with the piece type <paramref name="type"/>: two effect pieces side by
    /// side, then the patterns upward, then rightward. Apart from the effect pair it compares types only.
    /// </summary>
    internal CellObject[]? CheckClearableRule(int x, int y, int type)
    {
        var o = P(0, 0);
        if (o is null) return null;

        if (o.IsAnyEffect)
            foreach (var (dx, dy) in Neighbours)
                if (P(dx, dy) is { IsAnyEffect: true } other) return [o, other];

        var up1 = P(0, 1);
        var up2 = P(0, 2);
        if (up1 is not null && up2 is not null)
        {
            if (IsT(P(0, 3)))
            {
                if (IsT(up2)) return [o, up1];
                if (IsT(up1)) return [up2, P(0, 3)!];
            }
            if (IsT(up2) && FirstT(P(-1, 1), P(1, 1)) is { } side1) return [up1, side1];
            if (IsT(up1) && FirstT(P(-1, 2), P(1, 2)) is { } side2) return [up2, side2];
            if (FirstMatching(up1.Type, up2.Type, P(-1, 0), P(1, 0)) is { } side0) return [o, side0];
        }

        var right1 = P(1, 0);
        var right2 = P(2, 0);
        if (right1 is null || right2 is null) return null;
        if (IsT(P(3, 0)))
        {
            if (IsT(right2)) return [o, right1];
            if (IsT(right1)) return [right2, P(3, 0)!];
        }
        if (IsT(right1) && FirstT(P(2, 1), P(2, -1)) is { } over2) return [right2, over2];
        if (IsT(right2) && FirstT(P(1, 1), P(1, -1)) is { } over1) return [right1, over1];
        if (FirstMatching(right1.Type, right2.Type, P(0, 1), P(0, -1)) is { } over0) return [o, over0];
        return null;

        CellObject? P(int dx, int dy) => GetCellObject(x + dx, y + dy);

        bool IsT(CellObject? piece) => piece is not null && piece.Type == type;

        CellObject? FirstT(CellObject? a, CellObject? b) => IsT(a) ? a : IsT(b) ? b : null;

        static CellObject? FirstMatching(int typeA, int typeB, CellObject? a, CellObject? b)
        {
            if (a is not null && a.Type == typeA && a.Type == typeB) return a;
            if (b is not null && b.Type == typeA && b.Type == typeB) return b;
            return null;
        }
    }
}
