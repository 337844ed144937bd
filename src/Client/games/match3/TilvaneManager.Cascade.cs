using System.Numerics;
using Engine;

namespace Lumo.TilvaneGame;

// The swap, the check step, the per-frame cascade, the two refills and the motion of pieces.
public partial class TilvaneManager
{
    /// <summary>
    /// Asks for a swap of <paramref name="a"/> (the moved piece) with its orthogonal neighbour <paramref name="b"/>.
    /// Nothing unless the board is interactable; <see cref="OnExchangeOperation"/> may refuse it. A swap that
    /// clears nothing slides the pieces there and back.
    /// </summary>
    public void ExchangeTwoCellObject(CellObject? a, CellObject? b)
    {
        if (!IsInitialized || !IsInteractable || a is null || b is null) return;
        if (!GridManager.Instance.IsCoordNear(a.Coord.X, a.Coord.Y, b.Coord.X, b.Coord.Y)) return;
        StopAllHintAnimation();
        currentClearInfos = GetClearInfoByExchange(a, b);
        var clears = currentClearInfos is not null;
        if (OnExchangeOperation is { } ask && !ask(a, b, clears)) return;
        SetInteractable(false);
        MoveExchange(a, b, !clears);
    }

    /// <summary>
    /// The check step: with the check phase held it is remembered for later; otherwise current records are
    /// resolved (at once, or once nothing falls when a compound piece is pending) and reported, opening an
    /// operation; no records make the board interactable and close the open operation.
    /// </summary>
    internal void CheckCurClearInfos(bool checkCompound)
    {
        if (!checkState)
        {
            waitObjectCheck = true;
            waitObjectCheckEffect = checkCompound;
            return;
        }
        StopAllHintAnimation();
        if (currentClearInfos is { Length: > 0 })
        {
            if (checkCompound && CheckEffectCompoundByCurClearInfos()) waitCompound = true;
            else AddClearObjectByCurrentClearInfos();
            this.Notify(OnClearInfoDataInvoke, currentClearInfos);
            if (!isOperationStart)
            {
                isOperationStart = true;
                this.Notify(OnOperationStart);
            }
            return;
        }
        SetInteractable(true);
        if (!isOperationStart) return;
        isOperationStart = false;
        this.Notify(OnOperationEnd);
    }

    /// <summary>
    /// One frame of the game, in this order: a held check, a held refill, the falls (or, once nothing falls,
    /// the pending resolution and the pending full scan), the swap animations, then the clear phase.
    /// </summary>
    protected override void Update()
    {
        if (!IsInitialized) return;
        if (checkState && waitObjectCheck)
        {
            waitObjectCheck = false;
            CheckCurClearInfos(waitObjectCheckEffect);
        }
        if (dropdownState && waitDropdown)
        {
            waitDropdown = false;
            ComplementGridCellObjects();
        }
        if (!IsInitialized) return;
        StepFalls();
        StepExchanges();
        if (clearState && clearObjectList is { Count: > 0 }) ClearPhase();
    }

    private void StepFalls()
    {
        var falls = moveItems!;
        if (falls.Count == 0)
        {
            if (waitCompound)
            {
                waitCompound = false;
                AddClearObjectByCurrentClearInfos();
            }
            if (waitComplement)
            {
                waitComplement = false;
                CheckAllCellObjects();
            }
            return;
        }
        var dt = Engine.Clock.DeltaTime;
        for (var i = falls.Count - 1; i >= 0; i--)
        {
            if (i >= falls.Count) continue;
            var fall = falls[i];
            var position = fall.cellObject.AnchoredPosition + fall.increase * dt * fall.speed;
            var target = fall.targetPosition;
            if (position.Y >= target.Y && Vector2.Distance(position, target) > 2f)
            {
                fall.cellObject.SetPosition(position);
                continue;
            }
            fall.cellObject.SetPosition(target);
            falls.RemoveAt(i);
            fall.callback?.Invoke();
        }
    }

    private void StepExchanges()
    {
        var swaps = exchangeItems;
        if (swaps is null) return;
        var grid = GridManager.Instance;
        var now = Engine.Clock.Time;
        for (var i = swaps.Count - 1; i >= 0; i--)
        {
            if (i >= swaps.Count) continue;
            var swap = swaps[i];
            var elapsed = now - swap.startTime;
            var t = elapsed * exchangeSpeed;
            var p = 1f - MathF.Abs(t % 2f - 1f);
            swap.start.SetPosition(swap.startPos + swap.increase * p);
            swap.end.SetPosition(swap.endPos - swap.increase * p);
            if (!(elapsed > swap.timeRatio / exchangeSpeed)) continue;
            if (!swap.pingPong) Exchange(swap.start, swap.end);
            swap.start.SetPosition(grid.GetCellPosition(swap.start.Coord.X, swap.start.Coord.Y));
            swap.end.SetPosition(grid.GetCellPosition(swap.end.Coord.X, swap.end.Coord.Y));
            swaps.Remove(swap);
            CheckCurClearInfos(true);
            if (!IsInitialized) return;
        }
    }

    private void ClearPhase()
    {
        var list = clearObjectList!;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var piece = list[i];
            var (x, y) = (piece.Coord.X, piece.Coord.Y);
            // Only the piece's own slot is emptied: a slot that holds another piece keeps it.
            if (GetCellObject(x, y) == piece) SetCellObject(x, y, null);
            this.Notify(OnCellObjectCleared, piece);
            Recycle(piece);
        }
        // The scripts get the list itself; one that wants to keep the pieces copies them.
        this.Notify(OnCellObjectClearCounter, list);
        list.Clear();
        if (!IsInitialized) return;
        var grid = GridManager.Instance;
        var pending = compoundObjectList!;
        foreach (var info in pending)
        {
            var piece = GetUsableCellObject();
            piece.IsPlayerCompound = true;
            piece.ID = info.id;
            piece.SetCoord(info.x, info.y);
            piece.SetEffectDirection(info.effectDirection);
            piece.SetPosition(grid.GetCellPosition(info.x, info.y));
            piece.SetType(info.type);
            piece.SetEffectType(info.effectType);
            SetCellObject(info.x, info.y, piece);
            this.Notify(OnCellObjectEffectCompound, info.x, info.y, piece);
        }
        pending.Clear();
        ComplementGridCellObjects();
    }

    /// <summary>Swaps the two pieces' slots on the board.</summary>
    internal void Exchange(CellObject a, CellObject b)
    {
        var (ax, ay) = (a.Coord.X, a.Coord.Y);
        var (bx, by) = (b.Coord.X, b.Coord.Y);
        SetCellObject(bx, by, a);
        SetCellObject(ax, ay, b);
    }

    /// <summary>Starts the swap animation of a and b; running swaps of either piece are snapped back and dropped first.</summary>
    internal void MoveExchange(CellObject a, CellObject b, bool pingPong)
    {
        if (a == b) return;
        var swaps = exchangeItems!;
        var grid = GridManager.Instance;
        for (var i = swaps.Count - 1; i >= 0; i--)
        {
            var swap = swaps[i];
            if (swap.start != a && swap.start != b && swap.end != a && swap.end != b) continue;
            swap.start.SetPosition(grid.GetCellPosition(swap.start.Coord.X, swap.start.Coord.Y));
            swap.end.SetPosition(grid.GetCellPosition(swap.end.Coord.X, swap.end.Coord.Y));
            swaps.RemoveAt(i);
        }
        swaps.Add(new ExchangeTaskItem(a, b, pingPong, Engine.Clock.Time,
            grid.GetCellPosition(a.Coord.X, a.Coord.Y), grid.GetCellPosition(b.Coord.X, b.Coord.Y)));
    }

    /// <summary>Starts a fall of the piece to the cell position of (x, y), replacing an earlier fall of it; answers it so a callback can be set.</summary>
    internal MoveTaskItem MoveTo(CellObject piece, int x, int y, float speed)
    {
        var falls = moveItems!;
        var fall = new MoveTaskItem(piece, GridManager.Instance.GetCellPosition(x, y), speed, piece.AnchoredPosition);
        falls.RemoveAll(f => f.cellObject == piece);
        falls.Add(fall);
        return fall;
    }

    /// <summary>
    /// Refills the holes: each column closes its gaps downward and gets new pieces stacked above the board,
    /// which the scripts type; moved and new pieces fall into place. An empty board gets the full refill.
    /// </summary>
    internal void ComplementGridCellObjects()
    {
        if (!dropdownState)
        {
            waitDropdown = true;
            return;
        }
        if (!IsAnyCellObject())
        {
            if (complementCor is null)
            {
                var routine = StartRoutine(ComplementGridCellObjectsFullScreen());
                if (routine.IsRunning) complementCor = routine;
            }
            return;
        }
        var grid = GridManager.Instance;
        var column = new List<CellObject>();
        for (var x = 0; x < Width; x++)
        {
            column.Clear();
            for (var y = 0; y < Height; y++)
                if (GetCellObject(x, y) is { } piece) column.Add(piece);
            for (var k = 0; column.Count < Height; k++)
            {
                var piece = GetUsableCellObject();
                piece.SetPosition(grid.GetCellPosition(x, Height + k));
                this.Notify(OnCellObjectNewCreate, x, column.Count, piece);
                column.Add(piece);
            }
            for (var i = 0; i < Height; i++)
            {
                var piece = column[i];
                if (piece.Coord.Y != i || !piece.SceneObject.ActiveSelf)
                {
                    MoveTo(piece, x, i, dropSpeed * 100f).callback = piece.PlayDropAnimation;
                    piece.SceneObject.SetActive(true);
                }
                SetCellObject(x, i, piece);
            }
        }
        waitComplement = true;
    }

    /// <summary>The refill of an empty board: row by row from the bottom, each row made one row above the board and let fall.</summary>
    private IEnumerator<object?> ComplementGridCellObjectsFullScreen()
    {
        while (!dropdownState) yield return null;
        complementTaskItems = new List<List<MoveTaskItem>>();
        var grid = GridManager.Instance;
        for (var y = 0; y < Height; y++)
        {
            var row = new List<MoveTaskItem>();
            for (var x = 0; x < Width; x++)
            {
                var piece = GetUsableCellObject();
                SetCellObject(x, y, piece);
                piece.SetPosition(grid.GetCellPosition(x, Height));
                piece.SceneObject.SetActive(true);
                this.Notify(OnCellObjectNewCreate, x, y, piece);
                row.Add(new MoveTaskItem(piece, grid.GetCellPosition(x, y)));
            }
            while (!dropdownState) yield return null;
            if (fullComplementWait >= 0f)
            {
                complementTaskItems?.Add(row);
                if (complementCor2 is null)
                {
                    var mover = StartRoutine(UpdateComplementLineMove());
                    if (mover.IsRunning) complementCor2 = mover;
                }
                yield return new WaitSeconds(fullComplementWait);
            }
            else
            {
                yield return WaitComplementLineFinish(row);
            }
        }
        complementCor = null;
        if (fullComplementWait < 0f) waitComplement = true;
    }

    /// <summary>Lets the queued rows of the full refill fall one at a time, then asks for the full scan and ends.</summary>
    private IEnumerator<object?> UpdateComplementLineMove()
    {
        while (complementTaskItems is { } queue)
        {
            while (!dropdownState) yield return null;
            if (queue.Count > 0)
            {
                yield return WaitComplementLineFinish(queue[0]);
                if (queue.Count > 0) queue.RemoveAt(0);
                yield return null;
            }
            else if (complementCor is null)
            {
                waitComplement = true;
                complementTaskItems = null;
                complementCor2 = null;
                yield break;
            }
            else
            {
                yield return null;
            }
        }
    }

    /// <summary>Moves a row straight toward its targets every frame until every piece is on its target.</summary>
    private IEnumerator<object?> WaitComplementLineFinish(List<MoveTaskItem> row)
    {
        while (true)
        {
            var step = Engine.Clock.DeltaTime * fullComplementSpeed * 100f;
            var landed = true;
            foreach (var item in row)
            {
                var position = item.cellObject.AnchoredPosition;
                var toTarget = item.targetPosition - position;
                var distance = toTarget.Length();
                if (distance > step) position += toTarget / distance * step;
                else position = item.targetPosition;
                if (Vector2.Distance(position, item.targetPosition) <= 0.001f)
                {
                    item.cellObject.SetPosition(item.targetPosition);
                    item.cellObject.PlayDropAnimation();
                }
                else
                {
                    item.cellObject.SetPosition(position);
                    landed = false;
                }
            }
            if (landed) yield break;
            yield return null;
        }
    }
}
