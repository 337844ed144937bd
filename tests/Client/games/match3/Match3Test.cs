using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>
/// A match-3 scene on a fresh engine: an 800 x 600 overlay canvas holding the grid view and its cells, the
/// game manager with a piece template, and boards written as text. Cells and pieces are placed by their
/// bottom-left corner from the screen's bottom-left, so cell (x, y) covers screen pixels from
/// (10 + 110x, 10 + 110y) to 100 more on each axis. Board text lists rows from the top; each cell is a type
/// followed by an optional effect letter (h and v: line along the row or the column, c: cross, r: box,
/// s: same type) or "." for an empty slot.
/// </summary>
public abstract class Match3Test : ClientTest
{
    protected Match3Test()
    {
        Display.Of(Engine).SetSize(800, 600);
        var canvasObject = new SceneObject("Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        Canvas = canvasObject;

        var gridObject = Node("GridManager", canvasObject, new Vector2(800f, 600f));
        Grid = gridObject.AddComponent<GridManager>();
        var cellContent = Node("Cells", gridObject, new Vector2(800f, 600f));
        Grid.cellContent = cellContent.Transform;
        Grid.cellPrefab = MakeCellTemplate(gridObject);

        var managerObject = Node("TilvaneManager", canvasObject, new Vector2(800f, 600f));
        Manager = managerObject.AddComponent<TilvaneManager>();
        var pieceContent = Node("Pieces", managerObject, new Vector2(800f, 600f));
        Manager.cellObjectContent = pieceContent.Transform;
        Manager.cellObjectPrefab = MakePieceTemplate(managerObject);
    }

    protected SceneObject Canvas { get; }

    protected GridManager Grid { get; }

    protected TilvaneManager Manager { get; }

    /// <summary>What the callbacks reported, in order, as short texts.</summary>
    protected List<string> Events { get; } = new();

    /// <summary>A node anchored and pivoted at its parent's bottom-left corner.</summary>
    protected static SceneObject Node(string name, SceneObject parent, Vector2 size)
    {
        var node = new SceneObject(name, new RectTransform());
        node.SetParent(parent);
        ((RectTransform)node.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, size, Vector2.Zero);
        return node;
    }

    // A cell: the Cell node with its background image on a child, which is what the pointer hits.
    private static Cell MakeCellTemplate(SceneObject parent)
    {
        var cell = Node("Cell", parent, new Vector2(100f, 100f));
        var component = cell.AddComponent<Cell>();
        component.backImage = Node("back", cell, new Vector2(100f, 100f)).AddComponent<Image>();
        cell.SetActive(false);
        return component;
    }

    // A piece: its icon lets the pointer through to the cell below.
    private static CellObject MakePieceTemplate(SceneObject parent)
    {
        var piece = Node("Piece", parent, new Vector2(100f, 100f));
        var component = piece.AddComponent<CellObject>();
        component.image = Node("icon", piece, new Vector2(100f, 100f)).AddComponent<Image>();
        component.image.RaycastTarget = false;
        component.rectTransform = (RectTransform)piece.Transform;
        piece.SetActive(false);
        return component;
    }

    /// <summary>
    /// Initializes the manager on a board of the text's size and fills it (no callbacks are bound yet, so
    /// filling reports nothing). The board is not checked: call <see cref="Settle"/> to make it interactable.
    /// </summary>
    protected void Board(params string[] rows)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var height = cells.Length;
        var width = cells[0].Length;
        Grid.mapSize = new Vector2Int(width, height);
        Manager.Initialize();
        for (var i = 0; i < height; i++)
        {
            Assert.Equal(width, cells[i].Length);
            for (var x = 0; x < width; x++) Place(x, height - 1 - i, cells[i][x]);
        }
    }

    /// <summary>Puts a piece described like a board cell ("3", "2h", ".") into slot (x, y).</summary>
    protected CellObject? Place(int x, int y, string cell)
    {
        if (cell == ".")
        {
            Manager.SetCellObject(x, y, null);
            return null;
        }
        var piece = Manager.GetUsableCellObject();
        var effect = cell[^1] switch
        {
            'h' or 'v' => EffectType.ClearLine,
            'c' => EffectType.ClearCross,
            'r' => EffectType.ClearRectangle,
            's' => EffectType.ClearSameType,
            _ => EffectType.None,
        };
        var digits = effect == EffectType.None ? cell : cell[..^1];
        piece.SetType(int.Parse(digits));
        piece.SetEffectType(effect);
        piece.SetEffectDirection(cell[^1] == 'v' ? Direction.Vertical : Direction.Horizontal);
        Manager.SetCellObject(x, y, piece);
        piece.SetPosition(Grid.GetCellPosition(x, y));
        piece.SceneObject.SetActive(true);
        return piece;
    }

    /// <summary>Runs the full scan on the board as it stands (which makes a board without runs interactable).</summary>
    protected void Settle() => Manager.CheckAllCellObjects();

    protected CellObject At(int x, int y) => Manager.GetCellObject(x, y) ?? throw new InvalidOperationException("no piece at (" + x + ", " + y + ")");

    /// <summary>The board as text, rows from the top, in the same cell notation as <see cref="Board"/>.</summary>
    protected string Show()
    {
        var rows = new List<string>();
        for (var y = Manager.Height - 1; y >= 0; y--)
        {
            var row = new List<string>();
            for (var x = 0; x < Manager.Width; x++)
            {
                var piece = Manager.GetCellObject(x, y);
                row.Add(piece is null ? "." : piece.Type + EffectLetter(piece));
            }
            rows.Add(string.Join(' ', row));
        }
        return string.Join('\n', rows);
    }

    /// <summary>Which slots the clear list holds, tagged by clear type (n, l, c, r, s, or two letters for a swapped pair's types), rows from the top; "." for the rest.</summary>
    protected string ClearMask()
    {
        var listed = Manager.clearObjectList!;
        var rows = new List<string>();
        for (var y = Manager.Height - 1; y >= 0; y--)
        {
            var row = new List<string>();
            for (var x = 0; x < Manager.Width; x++)
            {
                var piece = Manager.GetCellObject(x, y);
                row.Add(piece is not null && listed.Contains(piece) ? Tag(piece.ClearType) : ".");
            }
            rows.Add(string.Join(' ', row));
        }
        return string.Join('\n', rows);
    }

    protected static string Rows(params string[] rows) => string.Join('\n', rows);

    protected static string Tag(ClearType type) => type switch
    {
        ClearType.Normal => "n",
        ClearType.Line => "l",
        ClearType.Cross => "c",
        ClearType.Rectangle => "r",
        ClearType.SameType => "s",
        ClearType.LineAndCorss => "lc",
        ClearType.LineAndRectangle => "lr",
        ClearType.LineAndSameType => "ls",
        ClearType.CrossAndRectangle => "cr",
        ClearType.CrossAndSameType => "cs",
        ClearType.RectangleAndSameType => "rs",
        ClearType.DoubleLine => "ll",
        ClearType.DoubleCross => "cc",
        ClearType.DoubleRectangle => "rr",
        ClearType.DoubleSameType => "ss",
        _ => "?",
    };

    private static string EffectLetter(CellObject piece) => piece.EffectType switch
    {
        EffectType.ClearLine => piece.EffectDirection == Direction.Horizontal ? "h" : "v",
        EffectType.ClearCross => "c",
        EffectType.ClearRectangle => "r",
        EffectType.ClearSameType => "s",
        _ => "",
    };

    /// <summary>The slot of each piece, as "(x, y)" texts.</summary>
    protected static string Coords(IEnumerable<CellObject> pieces) => string.Join(" ", pieces.Select(p => p.Coord.ToString()));

    /// <summary>Records as "V (x, y) ... @(insert)" texts joined by " | "; "" for none.</summary>
    protected static string Describe(IEnumerable<ClearInfo>? records) =>
        records is null ? "" : string.Join(" | ", records.Select(r =>
            (r.direction == Direction.Horizontal ? "H " : "V ") + Coords(r.cellObjects) + " @" + r.insertObject?.Coord));

    /// <summary>Binds every callback of the manager to a line in <see cref="Events"/>; refills type new pieces from <paramref name="newTypes"/> in turn.</summary>
    protected void RecordCallbacks(params int[] newTypes)
    {
        var next = 0;
        Manager.OnOperationStart = () => Events.Add("start");
        Manager.OnOperationEnd = () => Events.Add("end");
        Manager.OnInteractableStateChanged = state => Events.Add("interactable " + state);
        Manager.OnClearInfoDataInvoke = records => Events.Add("records " + string.Join(" | ", records.Select(r => Coords(r.cellObjects))));
        Manager.OnCellObjectCleared = piece => Events.Add("cleared " + piece.Coord + " " + Tag(piece.ClearType));
        Manager.OnCellObjectClearCounter = pieces => Events.Add("counter " + pieces.Count);
        Manager.OnCellObjectEffectChanged = piece => Events.Add("effect " + piece.Coord + " " + piece.EffectType);
        // A new piece is typed before it has a slot, so only the type is worth showing.
        Manager.OnCellObjectTypeChanged = piece => Events.Add("type " + piece.Type);
        Manager.OnCellObjectEffectCompound = (x, y, piece) => Events.Add("compound (" + x + ", " + y + ") " + piece.EffectType);
        Manager.OnCellObjectNewCreate = (x, y, piece) =>
        {
            Events.Add("new (" + x + ", " + y + ")");
            piece.SetType(newTypes[next++ % newTypes.Length]);
        };
        Manager.OnExchangeOperation = (a, b, clears) =>
        {
            Events.Add("exchange " + a.Coord + " " + b.Coord + " " + clears);
            return true;
        };
    }

    /// <summary>Runs frames until the board is interactable again (at most <paramref name="limit"/>).</summary>
    protected int RunUntilInteractable(float dt = 0.25f, int limit = 200)
    {
        for (var i = 1; i <= limit; i++)
        {
            Engine.Step(dt);
            if (Manager.IsInteractable) return i;
        }
        throw new InvalidOperationException("the board did not settle in " + limit + " frames");
    }
}
