namespace Lumo.TilvaneGame;

// Board queries. Every list is built in board order: x from 0, and for each x, y from 0.
public partial class TilvaneManager
{
    /// <summary>The piece in slot (x, y); null outside the board or before the manager initializes.</summary>
    public CellObject? GetCellObject(int x, int y)
    {
        var board = CellObjects;
        if (!IsInitialized || board is null || !IsOnBoard(board, x, y)) return null;
        return board[x, y];
    }

    /// <summary>Stores the piece in slot (x, y) and gives it that coordinate; null empties the slot. Nothing outside the board.</summary>
    public void SetCellObject(int x, int y, CellObject? cellObject)
    {
        var board = CellObjects;
        if (board is null || !IsOnBoard(board, x, y)) return;
        cellObject?.SetCoord(x, y);
        board[x, y] = cellObject;
    }

    /// <summary>True when any slot holds a piece; false before the manager initializes.</summary>
    public bool IsAnyCellObject()
    {
        var board = CellObjects;
        if (!IsInitialized || board is null) return false;
        foreach (var piece in board)
            if (piece is not null) return true;
        return false;
    }

    /// <summary>The pieces of the type and id (0 matches any), or null when none match.</summary>
    public List<CellObject>? GetCellObjects(int type, int id) =>
        Collect(piece => (type == 0 || piece.Type == type) && (id == 0 || piece.ID == id));

    /// <summary>The pieces whose effect is one of <paramref name="effectTypes"/>, or null when none match or the array is missing.</summary>
    public List<CellObject>? GetCellObjectsByEffectType(EffectType[]? effectTypes)
    {
        if (effectTypes is null) return null;
        return Collect(piece => Array.IndexOf(effectTypes, piece.EffectType) >= 0);
    }

    /// <summary>The pieces whose effect differs from <paramref name="excludeEffectType"/>, or null when none.</summary>
    public List<CellObject>? GetCellObjectsExcludeEffectType(EffectType excludeEffectType) =>
        Collect(piece => piece.EffectType != excludeEffectType);

    /// <summary>Every piece; an empty list when there are none.</summary>
    public List<CellObject> GetAllCellObjects() => Collect(static _ => true) ?? new List<CellObject>();

    private List<CellObject>? Collect(Func<CellObject, bool> match)
    {
        List<CellObject>? found = null;
        ForAllCellObjects((_, _, piece) =>
        {
            if (match(piece)) (found ??= new List<CellObject>()).Add(piece);
        });
        return found;
    }

    /// <summary>Calls <paramref name="action"/> with (x, y, piece) for every occupied slot, in board order.</summary>
    internal void ForAllCellObjects(Action<int, int, CellObject> action)
    {
        var board = CellObjects;
        if (!IsInitialized || board is null) return;
        for (var x = 0; x < board.GetLength(0); x++)
        {
            for (var y = 0; y < board.GetLength(1); y++)
            {
                var piece = board[x, y];
                if (piece is not null) action(x, y, piece);
            }
        }
    }

    private static bool IsOnBoard(CellObject?[,] board, int x, int y) =>
        x >= 0 && y >= 0 && x < board.GetLength(0) && y < board.GetLength(1);
}
