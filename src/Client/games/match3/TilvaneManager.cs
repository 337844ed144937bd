using Engine;

namespace Lumo.TilvaneGame;

/// <summary>
/// Runs the match-3 game: the board of pieces, swaps, the cascade of checks, clears, compound pieces and
/// refills until the board is stable, and the pool of pieces. It decides no content: the scripts type every
/// new piece, may refuse swaps and keep the score, all through the callback properties, and may hold the
/// check, clear and refill phases. Everything runs on the main thread, in the frame update and in routines.
/// </summary>
public partial class TilvaneManager : MonoSingleInstance<TilvaneManager>
{
    // ---- settings ----

    /// <summary>Whether taps select and swap; drags swap either way.</summary>
    public bool selectable;

    /// <summary>Refill fall speed in hundreds of units per second.</summary>
    public float dropSpeed = 8f;

    /// <summary>A swap takes 1 / this many seconds; read every frame.</summary>
    public float exchangeSpeed = 4.5f;

    /// <summary>Kept for the scripts; the manager does not use it.</summary>
    public float compoundSpeed = 3.5f;

    /// <summary>Full refill: seconds between rows; below 0, each row waits until the row before it has landed.</summary>
    public float fullComplementWait = -1f;

    /// <summary>Full refill fall speed in hundreds of units per second.</summary>
    public float fullComplementSpeed = 30f;

    /// <summary>The template of a piece.</summary>
    public CellObject? cellObjectPrefab;

    /// <summary>The parent of every piece.</summary>
    public Transform? cellObjectContent;

    /// <summary>The compound rules by run size; sorted by size when the manager initializes.</summary>
    public EffectCompoundSetting[]? compoundSettings =
    [
        EffectCompoundSetting.Create(4, 0, EffectType.ClearRectangle),
        EffectCompoundSetting.Create(5, 0, EffectType.ClearCross),
        EffectCompoundSetting.Create(6, 0, EffectType.ClearSameType),
    ];

    /// <summary>Half-width of the band of the multi-line super clear.</summary>
    public int superClearLineRadius = 1;

    /// <summary>Half-extents (x, y) of the box of the rectangle effect.</summary>
    public Vector2Int rectClearRadius = new(1, 1);

    /// <summary>Switches the chain exclusion lists on.</summary>
    public bool enableChainFilter;

    /// <summary>Which effect pieces a normal effect does not take while the filter is on.</summary>
    public EffectChainReactionExclude[]? chainNormalExcludes =
    [
        EffectChainReactionExclude.Create(EffectType.ClearLine, [EffectType.ClearSameType]),
        EffectChainReactionExclude.Create(EffectType.ClearCross, [EffectType.ClearSameType]),
        EffectChainReactionExclude.Create(EffectType.ClearRectangle, [EffectType.ClearSameType]),
    ];

    /// <summary>Which effect pieces a super effect does not take while the filter is on.</summary>
    public SuperEffectChainReactionExclude[]? chainSuperExcludes =
    [
        SuperEffectChainReactionExclude.Create(SuperEffectType.ClearMultiLines, [EffectType.ClearSameType]),
    ];

    /// <summary>Which two-effect clear type starts which super effect.</summary>
    public SuperEffectCompoundSetting[]? superCompoundSettings =
    [
        SuperEffectCompoundSetting.Create(ClearType.DoubleRectangle, SuperEffectType.ClearMultiLines),
        SuperEffectCompoundSetting.Create(ClearType.DoubleSameType, SuperEffectType.ClearAllObjects),
        SuperEffectCompoundSetting.Create(ClearType.RectangleAndSameType, SuperEffectType.ClearAllObjects),
    ];

    // ---- callbacks ----

    /// <summary>The first check of an operation that finds something to clear.</summary>
    public Action? OnOperationStart { get; set; }

    /// <summary>The check that finds nothing, when an operation is open.</summary>
    public Action? OnOperationEnd { get; set; }

    /// <summary>Pointer down on any cell.</summary>
    public Action<Cell>? OnClickAnyCell { get; set; }

    /// <summary>Each cell of the grid as it is created (x, y, cell).</summary>
    public Action<int, int, Cell>? OnCellCreate { get; set; }

    /// <summary>Interactability changed through the manager's own switch.</summary>
    public Action<bool>? OnInteractableStateChanged { get; set; }

    /// <summary>Each piece removed by the clear phase, before it is pooled.</summary>
    public Action<CellObject>? OnCellObjectCleared { get; set; }

    /// <summary>Once per clear phase, with every piece removed in it (the list is emptied afterwards).</summary>
    public Action<List<CellObject>>? OnCellObjectClearCounter { get; set; }

    /// <summary>A piece's effect changed.</summary>
    public Action<CellObject>? OnCellObjectEffectChanged { get; set; }

    /// <summary>A piece's type was set.</summary>
    public Action<CellObject>? OnCellObjectTypeChanged { get; set; }

    /// <summary>Each piece of a board reset, after its effect is removed (x, y, piece).</summary>
    public Action<int, int, CellObject>? OnCellObjectReset { get; set; }

    /// <summary>Each piece of a new board (x, y, piece); required by the board build.</summary>
    public Action<int, int, CellObject>? OnCellObjectInitCreate { get; set; }

    /// <summary>Each piece made by a refill, with the slot it will fill (x, y, piece).</summary>
    public Action<int, int, CellObject>? OnCellObjectNewCreate { get; set; }

    /// <summary>Each compound piece placed (x, y, piece).</summary>
    public Action<int, int, CellObject>? OnCellObjectEffectCompound { get; set; }

    /// <summary>Each valid swap request (moved piece, neighbour, whether it clears something); false refuses it.</summary>
    public Func<CellObject, CellObject, bool, bool>? OnExchangeOperation { get; set; }

    /// <summary>Each check that finds something to clear, with the current records.</summary>
    public Action<ClearInfo[]>? OnClearInfoDataInvoke { get; set; }

    // ---- state ----

    /// <summary>True once the board array, the lists and the cell grid exist.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True while swaps and script clears are accepted.</summary>
    public bool IsInteractable { get; private set; }

    /// <summary>The board, indexed [x, y]; null before the manager initializes.</summary>
    public CellObject?[,]? CellObjects { get; private set; }

    internal bool clearState = true;
    internal bool checkState = true;
    internal bool dropdownState = true;
    internal bool waitObjectCheck;
    internal bool waitObjectCheckEffect;
    internal bool waitDropdown;
    internal bool waitCompound;
    internal bool waitComplement;
    internal bool isOperationStart;
    internal Routine? initializeCor;
    internal Routine? complementCor;
    internal Routine? complementCor2;
    internal List<CellObject>? cellObjectPool;
    internal List<MoveTaskItem>? moveItems;
    internal List<ExchangeTaskItem>? exchangeItems;
    internal List<List<MoveTaskItem>>? complementTaskItems;
    internal List<CellObject>? hintAniObjects;
    internal ClearInfo[]? currentClearInfos;
    internal List<CellObjectInfo>? compoundObjectList;
    internal List<CellObject>? clearObjectList;

    /// <summary>The board width; 0 before the manager initializes.</summary>
    internal int Width => CellObjects?.GetLength(0) ?? 0;

    /// <summary>The board height; 0 before the manager initializes.</summary>
    internal int Height => CellObjects?.GetLength(1) ?? 0;

    /// <summary>Builds the board array, the lists and the cell grid, once.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        SetInteractable(false);
        cellObjectPool = new List<CellObject>();
        clearObjectList = new List<CellObject>();
        hintAniObjects = new List<CellObject>();
        moveItems = new List<MoveTaskItem>();
        exchangeItems = new List<ExchangeTaskItem>();
        compoundObjectList = new List<CellObjectInfo>();
        if (compoundSettings is not null)
            Array.Sort(compoundSettings, static (a, b) => (a?.coutinues ?? int.MinValue).CompareTo(b?.coutinues ?? int.MinValue));
        var grid = GridManager.Instance;
        CellObjects = new CellObject?[Math.Max(0, grid.mapSize.X), Math.Max(0, grid.mapSize.Y)];
        grid.CreateCells();
        IsInitialized = true;
    }

    /// <summary>Builds a new board, one piece per frame unless <paramref name="immediately"/>, and calls <paramref name="callback"/> when every piece is placed.</summary>
    public void GenerateItems(Action? callback, bool immediately)
    {
        if (!IsInitialized) Initialize();
        ClearMap();
        // Falls, swaps and clears of the old board would otherwise run on the pieces reused by the new one.
        DropPendingSteps();
        if (initializeCor is not null) StopRoutine(initializeCor);
        initializeCor = null;
        var routine = StartRoutine(InitGameCoroutine(callback, immediately));
        // A routine that already ended in its first step must not be remembered as running.
        if (routine.IsRunning) initializeCor = routine;
    }

    private IEnumerator<object?> InitGameCoroutine(Action? callback, bool immediately)
    {
        yield return Wait.EndOfFrame;
        var create = OnCellObjectInitCreate
            ?? throw new InvalidOperationException("外部需要绑定委托函数 -> TilvaneManager.OnCellObjectInitCreate");
        var grid = GridManager.Instance;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var piece = GetUsableCellObject();
                SetCellObject(x, y, piece);
                piece.SetPosition(grid.GetCellPosition(x, y));
                piece.PlayDropAnimation();
                piece.SceneObject.SetActive(true);
                this.Notify(create, x, y, piece);
                if (!immediately) yield return null;
            }
        }
        initializeCor = null;
        this.Notify(callback);
        yield return new WaitSeconds(0.25f);
        CheckAllCellObjects();
    }

    /// <summary>Removes every effect, lets the scripts retype every piece, and scans the board again.</summary>
    public void ResetMap()
    {
        if (!IsInitialized || !IsInteractable) return;
        SetInteractable(false);
        StopAllHintAnimation();
        ForAllCellObjects((x, y, piece) =>
        {
            piece.SetEffectType(EffectType.None);
            this.Notify(OnCellObjectReset, x, y, piece);
        });
        CheckAllCellObjects();
    }

    /// <summary>Stops hints and returns every piece of the board to the pool, emptying the slots.</summary>
    public void ClearMap()
    {
        if (!IsInitialized) return;
        StopAllHintAnimation();
        ForAllCellObjects((x, y, piece) =>
        {
            Recycle(piece);
            CellObjects![x, y] = null;
        });
    }

    /// <summary>
    /// Tears the game down: the board and lists are dropped, every callback is unset and every routine is
    /// stopped. Pieces' nodes and the cell grid stay; a later build makes new lists and reuses the grid.
    /// </summary>
    public void Release()
    {
        if (!IsInitialized) return;
        CellObjects = null;
        IsInitialized = false;
        IsInteractable = false;
        OnOperationStart = null;
        OnOperationEnd = null;
        OnClickAnyCell = null;
        OnCellCreate = null;
        OnInteractableStateChanged = null;
        OnCellObjectCleared = null;
        OnCellObjectClearCounter = null;
        OnCellObjectEffectChanged = null;
        OnCellObjectTypeChanged = null;
        OnCellObjectReset = null;
        OnCellObjectInitCreate = null;
        OnCellObjectNewCreate = null;
        OnCellObjectEffectCompound = null;
        OnExchangeOperation = null;
        OnClearInfoDataInvoke = null;
        cellObjectPool = null;
        clearObjectList = null;
        moveItems = null;
        exchangeItems = null;
        compoundObjectList = null;
        // Steps pending on the dropped board would otherwise run on the next board before it is built.
        DropPendingSteps();
        isOperationStart = false;
        StopRoutine(initializeCor);
        initializeCor = null;
    }

    /// <summary>Forgets every step still pending on the board: falls, swaps, clears, compounds, held phases and the refill routines.</summary>
    private void DropPendingSteps()
    {
        moveItems?.Clear();
        exchangeItems?.Clear();
        clearObjectList?.Clear();
        compoundObjectList?.Clear();
        waitObjectCheck = false;
        waitDropdown = false;
        waitCompound = false;
        waitComplement = false;
        currentClearInfos = null;
        StopRoutine(complementCor);
        StopRoutine(complementCor2);
        complementCor = null;
        complementCor2 = null;
        complementTaskItems = null;
    }

    /// <summary>Allows or holds the check phase; a held check runs in the frame after it is allowed again.</summary>
    public void SetObjectCheckState(bool state) => checkState = state;

    /// <summary>Allows or holds the clear phase.</summary>
    public void SetObjectClearState(bool state) => clearState = state;

    /// <summary>Allows or holds refills; a held refill runs in the frame after it is allowed again.</summary>
    public void SetObjectDropdownState(bool state) => dropdownState = state;

    private void SetInteractable(bool state)
    {
        if (IsInteractable == state) return;
        IsInteractable = state;
        if (!state) GridManager.Instance.DeselectCell();
        this.Notify(OnInteractableStateChanged, state);
    }

    /// <summary>A piece from the pool (oldest first), or a new one from the template, with id, exchange type and compound flag reset.</summary>
    internal CellObject GetUsableCellObject()
    {
        CellObject piece;
        var pool = cellObjectPool!;
        if (pool.Count > 0)
        {
            piece = pool[0];
            pool.RemoveAt(0);
            piece.isPooled = false;
        }
        else
        {
            if (cellObjectPrefab is null) throw new InvalidOperationException("TilvaneManager.cellObjectPrefab is not set");
            piece = Prefabs.Instantiate(cellObjectPrefab, cellObjectContent);
            // A new piece starts hidden like a pooled one, so the refill always lets it fall into place.
            piece.SceneObject.SetActive(false);
        }
        piece.ID = 0;
        piece.ExchangeType = 0;
        piece.IsPlayerCompound = false;
        return piece;
    }

    /// <summary>Hides and pools the piece, removing its effect; nothing when it is pooled already.</summary>
    internal void Recycle(CellObject piece)
    {
        var pool = cellObjectPool;
        if (pool is null || piece.isPooled) return;
        piece.isPooled = true;
        pool.Add(piece);
        piece.SetClearType(ClearType.Normal);
        piece.SetEffectType(EffectType.None);
        piece.SceneObject.SetActive(false);
    }
}
