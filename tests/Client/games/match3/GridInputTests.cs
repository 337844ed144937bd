/*
 * Checks where the match-3 grid puts its cells and how pointer input becomes selections and swap
 * requests. Most tests put up a 3 by 3 board with Board, wait in Settle, then call the manager or
 * the cells directly, or send touches through the engine, and read Grid.Selected. AskSwaps has to
 * be hooked up before the input, because the _asked log and the _allow answer are how a test sees
 * and steers swap requests. The drag origin is static on Cell, so all cells share it.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Lumo.TilvaneGame;

namespace Client.Tests.Games.Match3;

/// <summary>The grid's layout and cells, selection, taps and drags.</summary>
public sealed class GridInputTests : Match3Test
{
    // No runs, and the swap of (2, 2) with (2, 1) makes none either.
    private static readonly string[] Plain =
    [
        ". 3 4",
        "3 4 5",
        "1 2 3",
    ];

    /// <summary>
    /// One entry per request, origin first: "(2, 2) (2, 1)" asks to move the piece at (2, 2) onto
    /// (2, 1).
    /// </summary>
    private readonly List<string> _asked = new();

    /// <summary>
    /// Read when a request arrives, not when AskSwaps runs, so a test can switch from refusing to
    /// accepting midway.
    /// </summary>
    private bool _allow = true;

    /// <summary>
    /// Logs before answering, so refused requests show up in _asked as well.
    /// </summary>
    private void AskSwaps() => Manager.OnExchangeOperation = (a, b, _) =>
    {
        _asked.Add(a.Coord + " " + b.Coord);
        return _allow;
    };

    private Cell CellAt(int x, int y) => Grid.GetCell(x, y)!;

    private PointerEventData Pointer() => new(EventSystem.Of(Engine));

    [Fact]
    public void Cells_are_laid_out_from_the_left_and_bottom_margins_and_made_once_in_row_order()
    {
        var made = new List<string>();
        Manager.OnCellCreate = (x, y, cell) => made.Add("(" + x + ", " + y + ") " + cell.Coord);
        // The right and top margins are 99 so that a position measured from the wrong side could
        // not pass for one measured from 10.
        Grid.gridPadding = new Padding(10f, 99f, 99f, 10f);

        Manager.Initialize();
        // Initialize has already made the cells, so this second call must add none or the count
        // below would exceed 63.
        Grid.CreateCells();

        Assert.Equal(new Vector2(10f, 10f), Grid.GetCellPosition(0, 0));
        // Cells are 110 apart: 10 + 6 * 110 = 670 and 10 + 8 * 110 = 890.
        Assert.Equal(new Vector2(670f, 890f), Grid.GetCellPosition(6, 8));
        Assert.Equal(63, made.Count);
        Assert.Equal(["(0, 0) (0, 0)", "(1, 0) (1, 0)"], made.Take(2));
        // With seven columns, index 7 is the first cell of the second row.
        Assert.Equal("(0, 1) (0, 1)", made[7]);
        var last = Grid.GetCell(6, 8)!;
        Assert.Equal(new Vector2(670f, 890f), last.rectTransform!.AnchoredPosition);
        Assert.True(last.SceneObject.ActiveSelf);
        Assert.Null(Grid.GetCell(7, 0));
        Assert.Null(Grid.GetCell(0, -1));
        Assert.Equal((63, 63), (Manager.CellObjects!.Length, Grid.Cells!.Length));
        Assert.Equal("(l:10, r:99, t:99, b:10)", Grid.gridPadding.ToString());
        Assert.Equal((109f, 109f), (Grid.gridPadding.Vertical, Grid.gridPadding.Horizontal));
    }

    /// <summary>
    /// (-1, 0) and (0, 0) are one step apart and still no neighbours, because a negative coordinate
    /// rules the pair out on either side.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 4, true)]
    [InlineData(3, 3, 2, 3, true)]
    [InlineData(2, 3, 3, 4, false)]
    [InlineData(2, 3, 2, 3, false)]
    [InlineData(2, 3, 2, 5, false)]
    [InlineData(-1, 0, 0, 0, false)]
    [InlineData(0, 0, 0, -1, false)]
    public void Neighbours_are_orthogonal_and_never_negative(int x1, int y1, int x2, int y2, bool near)
    {
        Assert.Equal(near, Grid.IsCoordNear(x1, y1, x2, y2));
    }

    [Fact]
    public void Taps_select_deselect_move_the_selection_and_swap_with_a_neighbour()
    {
        Board(Plain);
        Settle();
        Manager.selectable = true;
        var marker = Node("marker", Canvas, new Vector2(100f, 100f));
        marker.SetActive(false);
        Grid.cellSelectEffect = (Engine.UI.RectTransform)marker.Transform;
        AskSwaps();

        Manager.OnCellClick(CellAt(0, 0));
        Assert.Same(CellAt(0, 0), Grid.Selected);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector2(10f, 10f), Grid.cellSelectEffect.AnchoredPosition);

        Manager.OnCellClick(CellAt(0, 0));
        Assert.Null(Grid.Selected);
        Assert.False(marker.ActiveSelf);

        Manager.OnCellClick(CellAt(0, 0));
        Manager.OnCellClick(CellAt(2, 2));
        Assert.Same(CellAt(2, 2), Grid.Selected);
        Assert.Equal(new Vector2(230f, 230f), Grid.cellSelectEffect.AnchoredPosition);

        // A cell without a piece cannot be selected: the selection stays.
        Manager.OnCellClick(CellAt(0, 2));
        Assert.Same(CellAt(2, 2), Grid.Selected);

        // A refused request keeps the selection and its marker target; the accepted one below
        // drops the selection, hides the marker and leaves the board busy with the swap.
        _allow = false;
        Manager.OnCellClick(CellAt(2, 1));
        Assert.Equal(["(2, 2) (2, 1)"], _asked);
        Assert.Same(CellAt(2, 2), Grid.Selected);

        _allow = true;
        Manager.OnCellClick(CellAt(2, 1));
        Assert.Equal(["(2, 2) (2, 1)", "(2, 2) (2, 1)"], _asked);
        Assert.Null(Grid.Selected);
        Assert.False(marker.ActiveSelf);
        Assert.False(Manager.IsInteractable);
    }

    [Fact]
    public void Taps_do_nothing_while_taps_are_off_but_drags_still_swap()
    {
        Board(Plain);
        Settle();
        AskSwaps();

        // selectable is not switched on here, so two taps on neighbouring cells neither select nor
        // ask for a swap.
        CellAt(0, 0).OnPointerClick(Pointer());
        CellAt(1, 0).OnPointerClick(Pointer());
        Assert.Null(Grid.Selected);
        Assert.Empty(_asked);

        CellAt(0, 0).OnBeginDrag(Pointer());
        CellAt(1, 0).OnPointerEnter(Pointer());
        Assert.Equal(["(0, 0) (1, 0)"], _asked);
    }

    [Fact]
    public void A_drag_origin_lasts_until_the_next_pointer_enter_whether_or_not_it_swaps()
    {
        Board(Plain);
        Settle();
        AskSwaps();
        // Refusing every request keeps the pieces in place and shows that the origin is cleared
        // even when no swap follows.
        _allow = false;

        // Entering a cell that is not a neighbour clears the origin without a swap.
        CellAt(0, 0).OnBeginDrag(Pointer());
        CellAt(2, 2).OnPointerEnter(Pointer());
        Assert.Null(Cell.curDragCell);
        // If the origin were still (0, 0), entering its neighbour (1, 0) would log a request.
        CellAt(1, 0).OnPointerEnter(Pointer());
        Assert.Empty(_asked);

        // A drag that ended in its own cell still swaps with the cell the pointer enters next.
        CellAt(0, 0).OnBeginDrag(Pointer());
        CellAt(0, 0).OnDrag(Pointer());
        Assert.Same(CellAt(0, 0), Cell.curDragCell);
        CellAt(0, 1).OnPointerEnter(Pointer());
        Assert.Equal(["(0, 0) (0, 1)"], _asked);
        Assert.Null(Cell.curDragCell);
    }

    [Fact]
    public void Real_pointer_input_taps_through_the_cell_and_drags_into_a_neighbour()
    {
        Board(Plain);
        Settle();
        Manager.selectable = true;
        AskSwaps();
        var pressed = new List<string>();
        Manager.OnClickAnyCell = cell => pressed.Add(cell.Coord.ToString());
        Engine.Step(1f / 60f);

        // A tap on cell (1, 0), whose screen square runs from (120, 10) to (220, 110).
        Touch(170f, 60f, down: true);
        Touch(170f, 60f, down: false);
        Assert.Equal(["(1, 0)"], pressed);
        Assert.Same(CellAt(1, 0), Grid.Selected);

        // A drag from cell (1, 1) that passes the drag threshold inside it, then enters cell (1, 0) below.
        Touch(170f, 170f, down: true);
        Touch(170f, 150f, down: true);
        Touch(170f, 60f, down: true);
        Touch(170f, 60f, down: false);
        Assert.Equal(["(1, 0)", "(1, 1)"], pressed);
        // Cell (1, 0) is still selected from the tap, so a drag that also counted as a tap on (1,
        // 1) would have logged "(1, 0) (1, 1)" too.
        Assert.Equal(["(1, 1) (1, 0)"], _asked);
    }

    /// <summary>
    /// Steps one frame after each change, so every position of a drag is handled on its own.
    /// </summary>
    private void Touch(float x, float y, bool down)
    {
        Engine.Input.SetTouch(0, new Vector2(x, y), down);
        Engine.Step(1f / 60f);
    }

    [Fact]
    public void Selecting_outside_the_board_or_before_the_cells_exist_keeps_the_selection()
    {
        Grid.SelectCell(0, 0);
        Assert.Null(Grid.Selected);
        Board(Plain);
        Grid.SelectCell(1, 1);
        Grid.SelectCell(5, 5);
        Grid.SelectCell(-1, 0);
        Assert.Same(CellAt(1, 1), Grid.Selected);
        Grid.DeselectCell();
        // Deselecting with nothing selected must be harmless.
        Grid.DeselectCell();
        Assert.Null(Grid.Selected);
    }

    [Fact]
    public void Without_a_cell_template_the_board_initializes_without_cells_and_says_why()
    {
        // A missing template is reported as an error but does not stop initialization, so
        // Grid.Cells can be null on an initialized manager.
        Grid.cellPrefab = null;
        Manager.Initialize();
        Assert.True(Manager.IsInitialized);
        Assert.Null(Grid.Cells);
        Assert.Equal("GridManager: cellPrefab is not set, no cells are made", Assert.Single(Errors).Text);
    }
}
