using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.TilvaneGame;

/// <summary>
/// The match-3 game without scripts, for a test scene: a board from a map text, random types for new
/// pieces, a score, a description of the cell under the mouse, keys that hold the three cascade phases
/// (Q clear, W refill, E check; Space resets, R and T show a hint), and optional play by itself.
/// It uses only what the scripts could use.
/// </summary>
public class TilvaneTest : Behaviour
{
    /// <summary>Play by itself once the board is built.</summary>
    public bool autoGame;

    /// <summary>Describes the cell under the mouse.</summary>
    public Text? infoText;

    /// <summary>Shows the score.</summary>
    public Text? scoreText;

    /// <summary>Shown while W holds the refills.</summary>
    public Text? dropStateHInt;

    /// <summary>Shown while Q holds the clear phase.</summary>
    public Text? clearStateHInt;

    /// <summary>Shown while E holds the check phase.</summary>
    public Text? checkStateHint;

    /// <summary>The map text.</summary>
    public TextAsset? customMap;

    /// <summary>Shown while playing by itself.</summary>
    public SceneObject? autoGameText;

    /// <summary>The template of an axis number.</summary>
    public Text? axisNumPrefab;

    /// <summary>The parent of the axis numbers.</summary>
    public Transform? axisNumContent;

    /// <summary>The icon of type t is entry t - 1.</summary>
    public Sprite[] typeIcons = [];

    /// <summary>Pieces cleared in total.</summary>
    [NonSerialized] public int score;

    /// <summary>Pieces cleared in the current operation.</summary>
    [NonSerialized] public int operationScore;

    /// <summary>The parsed map, [x, y].</summary>
    internal (int Type, EffectType Effect)[,]? mapData;

    private static readonly Dictionary<EffectType, string> EffectLabels = new()
    {
        [EffectType.ClearLine] = "行列",
        [EffectType.ClearCross] = "十字",
        [EffectType.ClearRectangle] = "矩形",
        [EffectType.ClearSameType] = "同类",
    };

    /// <inheritdoc />
    protected override void Start()
    {
        autoGameText?.SetActive(autoGame);
        var manager = TilvaneManager.Instance;
        var size = GridManager.Instance.mapSize;
        try
        {
            mapData = TilvaneMap.Parse(customMap?.Text ?? "", size.X, size.Y, typeIcons.Length);
        }
        catch (FormatException e)
        {
            Engine.Log.Error("TilvaneTest: " + e.Message);
            return;
        }
        manager.GenerateItems(OnBoardBuilt, false);
        // The board is built from the end of this frame on, so the bindings are in place in time.
        manager.OnClickAnyCell = static _ => { };
        manager.OnCellObjectReset = OnCellObjectReset;
        manager.OnCellObjectInitCreate = OnCellObjectInitCreate;
        manager.OnCellObjectCleared = OnCellObjectCleared;
        manager.OnCellObjectNewCreate = OnCellObjectNewCreate;
        manager.OnCellObjectEffectChanged = OnCellObjectEffectChanged;
        manager.OnCellObjectTypeChanged = OnCellObjectTypeChanged;
        manager.OnInteractableStateChanged = OnInteractableStateChanged;
        manager.OnClearInfoDataInvoke = OnClearInfoDataInvoke;
        manager.OnOperationStart = OnOperationStart;
        manager.OnOperationEnd = static () => { };
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (infoText is not null) infoText.TextValue = DescribeUnderMouse();
        var input = Engine.Input;
        var manager = TilvaneManager.Instance;
        if (input.GetKeyDown(Key.Space)) manager.ResetMap();
        if (input.GetKeyDown(Key.R)) manager.ShowOperationHint(false);
        if (input.GetKeyDown(Key.T)) manager.ShowOperationHint(true);
        Hold(Key.Q, manager.SetObjectClearState, clearStateHInt);
        Hold(Key.W, manager.SetObjectDropdownState, dropStateHInt);
        Hold(Key.E, manager.SetObjectCheckState, checkStateHint);
    }

    private void Hold(Key key, Action<bool> allow, Text? hint)
    {
        var input = Engine.Input;
        if (input.GetKeyDown(key))
        {
            allow(false);
            hint?.SceneObject.SetActive(true);
        }
        else if (input.GetKeyUp(key))
        {
            allow(true);
            hint?.SceneObject.SetActive(false);
        }
    }

    private string DescribeUnderMouse()
    {
        var hit = EventSystem.Of(Engine).RaycastFront(Engine.Input.PointerPosition).SceneObject;
        var cell = hit?.Parent?.GetComponent<Cell>();
        if (cell is null) return "";
        var piece = cell.GetCellObject();
        if (piece is null) return "Coord: " + cell.Coord;
        return "Coord: " + cell.Coord + "\nType: " + piece.Type + "\nEffect: " + piece.EffectType
            + "\nIsPlayerCompound: " + (piece.IsPlayerCompound ? "True" : "False") + "\n";
    }

    private int RandomType() => Engine.Random.Range(1, Math.Max(1, typeIcons.Length - 2) + 1);

    private void OnBoardBuilt()
    {
        Engine.Log.Info("TilvaneGame: 初始化完成");
        StartRoutine(ShowAxisNumbers());
        if (autoGame) StartRoutine(AutoPlay());
    }

    private void OnCellObjectInitCreate(int x, int y, CellObject piece)
    {
        var (type, effect) = mapData![x, y];
        piece.SetType(type);
        piece.SetEffectType(effect);
    }

    private void OnCellObjectTypeChanged(CellObject piece)
    {
        var index = piece.Type - 1;
        piece.SetIcon(index >= 0 && index < typeIcons.Length ? typeIcons[index] : null);
    }

    private void OnCellObjectEffectChanged(CellObject piece)
    {
        var mark = piece.SceneObject.FindChild("effect");
        if (mark is null) return;
        mark.SetActive(piece.IsAnyEffect);
        if (piece.IsAnyEffect && mark.FindChild("effect_name")?.GetComponent<Text>() is { } label)
            label.TextValue = EffectLabels[piece.EffectType];
    }

    private void OnCellObjectReset(int x, int y, CellObject piece)
    {
        piece.SetType(RandomType());
        piece.PlayDropAnimation();
    }

    private void OnCellObjectNewCreate(int x, int y, CellObject piece) => piece.SetType(RandomType());

    private void OnCellObjectCleared(CellObject piece)
    {
        score++;
        operationScore++;
        if (scoreText is not null) scoreText.TextValue = "分数: " + score;
    }

    private void OnOperationStart() => operationScore = 0;

    private void OnClearInfoDataInvoke(ClearInfo[] records)
    {
        foreach (var record in records)
            Engine.Log.Info("<color=#ffffaa>ClearInfo:</color> <color=#66ff66>" + record.cellObjects.Count + "   "
                + record.direction + "   " + record.insertObject?.Type + "</color>");
    }

    private void OnInteractableStateChanged(bool state) => Engine.Log.Info("Interactable: " + (state ? "True" : "False"));

    private IEnumerator ShowAxisNumbers()
    {
        if (axisNumPrefab is null) yield break;
        var grid = GridManager.Instance;
        for (var x = 0; x < grid.mapSize.X; x++)
        {
            AxisNumber(x, grid.GetCellPosition(x, 0) - new Vector2(0f, 100f), grid.cellSize);
            yield return null;
        }
        for (var y = 0; y < grid.mapSize.Y; y++)
        {
            AxisNumber(y, grid.GetCellPosition(0, y) - new Vector2(100f, 0f), grid.cellSize);
            yield return null;
        }
    }

    private void AxisNumber(int value, Vector2 position, Vector2 size)
    {
        var number = Prefabs.Instantiate(axisNumPrefab!, axisNumContent);
        number.SceneObject.SetActive(true);
        number.TextValue = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.RectTransform.SizeDelta = size;
        number.RectTransform.AnchoredPosition = position;
    }

    private IEnumerator AutoPlay()
    {
        var manager = TilvaneManager.Instance;
        while (true)
        {
            while (!manager.IsInteractable) yield return null;
            if (manager.GetClearableCellObjects(false) is [var moved, var other]) manager.ExchangeTwoCellObject(moved, other);
            else manager.ResetMap();
            yield return new WaitSeconds(1f);
        }
    }
}
