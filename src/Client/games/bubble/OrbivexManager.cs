using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Lumo.OrbivexGame;

/// <summary>
/// The bubble-shooter board: a hexagonal grid of bubbles inside a UI container, played under script control.
/// The scripts choose every bubble's kind and react to every step through the callback properties; the board
/// keeps the grid, generates and refills rows from the row pattern, computes shot paths, attaches, matches,
/// drops and pushes. Cells are (column, row) with row 0 at the top; an indented row is shifted right by half
/// a cell and holds one cell fewer. Main thread only.
/// </summary>
public sealed partial class OrbivexManager : Behaviour
{
    private static OrbivexManager? instance;

    /// <summary>In the editor view only: whether each valid cell is marked; nothing here draws it.</summary>
    public bool showGizmos = true;

    /// <summary>Rows filled by a generation (at most the board's rows).</summary>
    public int generateLine = 10;

    /// <summary>Columns of a full row, and the number of rows.</summary>
    public Vector2Int mapSize = new(12, 13);

    /// <summary>First and last visible row, counted from 1; inactive while both are 0 or less.</summary>
    public Vector2Int viewportMask;

    /// <summary>Cell width and height in container units; also the bubble size.</summary>
    public Vector2 gridSize = new(85f, 85f);

    /// <summary>Added between columns and between rows (a negative row spacing packs the rows).</summary>
    public Vector2 gridSpacing = new(5.45f, -10f);

    /// <summary>The row pattern text read by <see cref="Initialize"/>; none leaves every cell filled.</summary>
    public TextAsset? groupDefine;

    /// <summary>The bubble template: a scene object carrying a <see cref="PellixItem"/>, deactivated by <see cref="Initialize"/>.</summary>
    public PellixItem? itemPrefab;

    /// <summary>The container of the bubbles; <see cref="Initialize"/> sizes it to the board.</summary>
    public RectTransform? pellixContainer;

    /// <summary>Optional full-screen reference rectangle for turning container units into screen pixels.</summary>
    public RectTransform? adaptionRect;

    /// <summary>The smallest group that clears.</summary>
    public int clearCount = 3;

    /// <summary>The limit row, counted from 1.</summary>
    public int boundLineY = 13;

    /// <summary>The refill threshold row, counted from 1: a refill comes once this row and all below it are empty.</summary>
    public int replenishLineY = 5;

    /// <summary>The warning row, counted from 1.</summary>
    public int warningLine = 10;

    /// <summary>Speed of a shot bubble in world units per second.</summary>
    public float shotSpeed = 12f;

    /// <summary>Aim limits: the allowed <see cref="AimAngle"/> runs from -y to -x.</summary>
    public Vector2 aimAngleRange = new(-60f, 60f);

    /// <summary>Default drop target: the sideways spread in cells, and a row offset from the board's row count.</summary>
    public Vector2Int dropCoordOffset = new(4, -3);

    private bool reversal;
    private Camera? mCamera;

    // The board: a cell holds its bubble or nothing. Made once per Initialize.
    internal PellixItem?[,]? gridItems;

    // Inactive bubbles for reuse, oldest first.
    internal List<PellixItem>? itemPool;

    // The running generation routine, or none.
    internal Routine? generateCor;

    /// <summary>The one board: the cached one, or the first active board of the loaded scenes; never created.</summary>
    public static OrbivexManager? Instance
    {
        get
        {
            var engine = GameEngine.CurrentOrNull;
            if (engine is null) return null;
            if (instance is null || !IsAlive(instance) || !ReferenceEquals(instance.Engine, engine))
                instance = engine.Scenes.FindFirstActive<OrbivexManager>();
            return instance;
        }
    }

    /// <summary>True once <see cref="Initialize"/> has run; never cleared.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The indentation parity: false indents the even rows, true the odd ones.</summary>
    public bool IsReversal => reversal;

    /// <summary>False while the board is busy (a generation, a shot, drops, pushes or a refill).</summary>
    public bool isShotable { get; private set; }

    /// <summary>The interactable state last reported through <see cref="OnInteractableStateChanged"/>.</summary>
    public bool isInteractable { get; private set; }

    /// <summary>True while a shot bubble is in flight.</summary>
    public bool IsAnyShotItem { get; private set; }

    /// <summary>The warning state last reported through <see cref="OnBoundLineWarning"/>.</summary>
    public bool IsWarning { get; private set; }

    /// <summary>The limit state last reported through <see cref="OnBoundLineLimit"/>.</summary>
    public bool IsBoundLimit { get; private set; }

    /// <summary>The number of lines of the row pattern; 0 when there is none.</summary>
    public int GroupSize { get; private set; }

    /// <summary>The parsed row pattern, [column, line], or none.</summary>
    public bool[,]? groupData { get; private set; }

    /// <summary>Columns and lines of the row pattern; (columns of a full row, 1) without one.</summary>
    public Vector2Int groupSize { get; private set; }

    /// <summary>The screen size in pixels, taken by <see cref="Initialize"/>.</summary>
    public Vector2Int screenSize { get; private set; }

    /// <summary>Bubbles still falling.</summary>
    public int waitDropCount { get; private set; }

    /// <summary>Bubbles still being pushed.</summary>
    public int waitCollisionCount { get; internal set; }

    /// <summary>Bubbles still sliding into place after a refill.</summary>
    public int waitReplenishCount { get; private set; }

    /// <summary>The UI camera given to <see cref="Initialize"/>.</summary>
    public Camera? UICamera => mCamera;

    /// <summary>
    /// Prepares the board: ready for shots, not yet reported interactable, with the pool, the row pattern,
    /// the container sized to the board, the bubble template put away and a new empty grid; then
    /// <see cref="OnInitialized"/> and the warning, limit and interactable checks.
    /// </summary>
    public void Initialize(Camera? uiCamera)
    {
        isShotable = true;
        isInteractable = false;
        IsInitialized = true;
        mCamera = uiCamera;
        var display = Display.Of(Engine);
        screenSize = new Vector2Int(display.Width, display.Height);
        itemPool ??= new List<PellixItem>();
        if (groupDefine is null) groupSize = new Vector2Int(mapSize.X, 1);
        else SetArrayGroupData(groupDefine.Text);
        if (pellixContainer is not null)
        {
            var size = GetPerfectContainerRectSize();
            pellixContainer.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
            pellixContainer.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        }
        if (itemPrefab is not null && IsAlive(itemPrefab)) itemPrefab.SceneObject.SetActive(false);
        gridItems = new PellixItem?[Math.Max(0, mapSize.X), Math.Max(0, mapSize.Y)];
        this.Notify(OnInitialized);
        CheckBoundLineWarning();
        CheckBoundLineLimit();
        CheckInteractable();
    }

    /// <summary>Sets the indentation parity; nothing is moved or laid out again.</summary>
    public void SetReversal(bool state) => reversal = state;

    /// <summary>Runs the warning, limit and interactable checks; the scripts call it after a series of <see cref="AddItem"/>.</summary>
    public void OnAddItemEndCheck()
    {
        CheckBoundLineWarning();
        CheckBoundLineLimit();
        CheckInteractable();
    }

    /// <summary>Whether the board takes a shot now: initialised, ready, with nothing falling, pushed, sliding or in flight.</summary>
    public bool IsInteractable() =>
        IsInitialized && isShotable && waitDropCount <= 0 && waitCollisionCount <= 0 && waitReplenishCount <= 0 && !IsAnyShotItem;

    // Reports a change of the interactable state; the state is kept even when nobody listens.
    internal void CheckInteractable()
    {
        var now = IsInteractable();
        if (now == isInteractable) return;
        isInteractable = now;
        this.Notify(OnInteractableStateChanged, now);
    }

    // The warning state only moves while someone listens, so a late listener still hears the current state.
    internal void CheckBoundLineWarning()
    {
        var occupied = RowHasItem(warningLine - 1);
        if (occupied == IsWarning || OnBoundLineWarning is null) return;
        IsWarning = occupied;
        this.Notify(OnBoundLineWarning, occupied);
    }

    internal void CheckBoundLineLimit()
    {
        var occupied = RowHasItem(boundLineY - 1);
        if (occupied == IsBoundLimit || OnBoundLineLimit is null) return;
        IsBoundLimit = occupied;
        this.Notify(OnBoundLineLimit, occupied);
    }

    private bool RowHasItem(int y)
    {
        var grid = gridItems;
        if (grid is null || y < 0 || y >= grid.GetLength(1)) return false;
        for (var x = 0; x < grid.GetLength(0); x++)
            if (grid[x, y] is not null) return true;
        return false;
    }

    /// <summary>Forgets the cached board (the tests start every case on a fresh engine).</summary>
    internal static void ResetForTests() => instance = null;
}
