using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;
using Lumo.TilvaneGame;

namespace Match3Harness;

/// <summary>
/// The test scene of the match-3 development harness, built in code: an overlay canvas with the grid and its
/// cells, the game manager with its piece template, the harness component and its texts, eight coloured
/// type icons and a 7 x 9 map without runs that holds one piece of each effect.
/// </summary>
public static class HarnessScene
{
    /// <summary>The map: types (x + 2y) mod 5 + 1, top row first, with a line, a cross, a box and a same-type piece.</summary>
    public static readonly string DefaultMap = BuildDefaultMap();

    /// <summary>The colours of the eight type icons.</summary>
    public static readonly Color32[] TypeColours =
    [
        new(230, 70, 70), new(70, 160, 230), new(90, 200, 90), new(240, 200, 60),
        new(170, 90, 220), new(240, 140, 50), new(60, 200, 200), new(220, 220, 220),
    ];

    /// <summary>Builds the scene in <paramref name="engine"/>'s active scene and answers the harness component (it starts on the next frame).</summary>
    public static TilvaneTest Build(GameEngine engine, string? map = null, bool autoGame = false)
    {
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();

        var board = Node("Board", canvas, new Vector2(150f, 110f), new Vector2(480f, 600f));
        var grid = board.AddComponent<GridManager>();
        grid.cellSize = new Vector2(60f, 60f);
        grid.cellSpacing = new Vector2(6f, 6f);
        grid.cellContent = Node("Cells", board, Vector2.Zero, new Vector2(480f, 600f)).Transform;
        grid.cellPrefab = MakeCell(board, grid.cellSize);
        var marker = Node("Selected", board, Vector2.Zero, grid.cellSize);
        marker.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.35f);
        marker.GetComponent<Image>()!.RaycastTarget = false;
        marker.SetActive(false);
        grid.cellSelectEffect = (RectTransform)marker.Transform;

        var manager = board.AddComponent<TilvaneManager>();
        manager.selectable = true;
        manager.cellObjectContent = Node("Pieces", board, Vector2.Zero, new Vector2(480f, 600f)).Transform;
        manager.cellObjectPrefab = MakePiece(board, grid.cellSize);

        var harness = canvas.AddComponent<TilvaneTest>();
        harness.autoGame = autoGame;
        harness.customMap = new TextAsset("map", map ?? DefaultMap);
        harness.typeIcons = TypeColours.Select((c, i) => Icon(c, "type " + (i + 1))).ToArray();
        harness.axisNumContent = Node("Axis", board, Vector2.Zero, new Vector2(480f, 600f)).Transform;
        harness.axisNumPrefab = Label(board, "AxisNumber", Vector2.Zero, grid.cellSize, "", 24);
        harness.axisNumPrefab.SceneObject.SetActive(false);
        harness.infoText = Label(canvas, "Info", new Vector2(700f, 400f), new Vector2(400f, 200f), "", 20);
        harness.scoreText = Label(canvas, "Score", new Vector2(700f, 620f), new Vector2(400f, 40f), "分数: 0", 28);
        harness.clearStateHInt = Hint(canvas, "ClearHeld", 560f, "消除暂停 (Q)");
        harness.dropStateHInt = Hint(canvas, "DropHeld", 520f, "下落暂停 (W)");
        harness.checkStateHint = Hint(canvas, "CheckHeld", 480f, "检查暂停 (E)");
        harness.autoGameText = Label(canvas, "Auto", new Vector2(700f, 660f), new Vector2(400f, 40f), "自动游戏", 24).SceneObject;
        return harness;
    }

    private static string BuildDefaultMap()
    {
        var effects = new Dictionary<(int, int), EffectType>
        {
            [(1, 0)] = EffectType.ClearLine,
            [(3, 4)] = EffectType.ClearCross,
            [(5, 7)] = EffectType.ClearRectangle,
            [(2, 6)] = EffectType.ClearSameType,
        };
        var lines = new List<string>();
        for (var y = 8; y >= 0; y--)
        {
            var cells = new List<string>();
            for (var x = 0; x < 7; x++) cells.Add((x + 2 * y) % 5 + 1 + ":" + (int)effects.GetValueOrDefault((x, y)));
            lines.Add(string.Join('-', cells));
        }
        return string.Join('\n', lines);
    }

    private static SceneObject Node(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name, new RectTransform());
        node.SetParent(parent);
        ((RectTransform)node.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, size, position);
        return node;
    }

    // The cell node with its background on a child: the pointer hits the child, whose parent is the cell.
    private static Cell MakeCell(SceneObject parent, Vector2 size)
    {
        var cell = Node("Cell", parent, Vector2.Zero, size);
        var component = cell.AddComponent<Cell>();
        component.backImage = Node("back", cell, Vector2.Zero, size).AddComponent<Image>();
        component.backImage.Color = new Color(0.2f, 0.22f, 0.28f);
        cell.SetActive(false);
        return component;
    }

    // A piece: an icon that lets the pointer through to its cell, and an effect mark with its label.
    private static CellObject MakePiece(SceneObject parent, Vector2 size)
    {
        var piece = Node("Piece", parent, Vector2.Zero, size);
        var component = piece.AddComponent<CellObject>();
        component.rectTransform = (RectTransform)piece.Transform;
        // The landing dip moves the icon from its rest at the piece's centre, so it is anchored there at (0, 0).
        var icon = Node("icon", piece, Vector2.Zero, size - new Vector2(12f, 12f));
        var centre = new Vector2(0.5f, 0.5f);
        ((RectTransform)icon.Transform).SetLayout(centre, centre, centre, size - new Vector2(12f, 12f), Vector2.Zero);
        component.image = icon.AddComponent<Image>();
        component.image.RaycastTarget = false;
        var mark = Node("effect", piece, Vector2.Zero, size);
        var name = Label(mark, "effect_name", Vector2.Zero, size, "", 18);
        name.RaycastTarget = false;
        name.Color = Color.Black;
        mark.SetActive(false);
        piece.SetActive(false);
        return component;
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var label = Node(name, parent, position, size).AddComponent<Text>();
        label.TextValue = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    private static Text Hint(SceneObject canvas, string name, float y, string text)
    {
        var hint = Label(canvas, name, new Vector2(700f, y), new Vector2(400f, 40f), text, 24);
        hint.Color = Color.Red;
        hint.SceneObject.SetActive(false);
        return hint;
    }

    private static Sprite Icon(Color32 colour, string name)
    {
        var sprite = Sprite.Create(Texture2D.Solid(8, 8, colour));
        sprite.Name = name;
        return sprite;
    }
}
