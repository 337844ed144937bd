/*
 * Pins down the geometry and the cell queries of the board: which cells exist, where they lie,
 * which ones touch, and what is returned for a filter or a viewport. Measures that need no bubbles
 * are read after Build alone, while tests that place bubbles initialise the board first, directly
 * or through Start. Even rows are indented and one cell shorter until SetReversal swaps them, and
 * most of the expected values follow from that rule.
 */
using System.Numerics;
using Engine;
using Lumo.OrbivexGame;

namespace Client.Tests.Games.Bubble;

public class HexGridTests : BubbleTest
{
    [Fact]
    public void The_default_board_measures_its_container_cells_and_rows_before_and_after_initialize()
    {
        Build(12, 13);
        Assert.Equal(1079.95f, Board.GetPerfectContainerRectSize().X, 3);
        Assert.Equal(985f, Board.GetPerfectContainerRectSize().Y, 3);
        // Seven indented rows of 11 and six full rows of 12: 77 + 72 = 149.
        Assert.Equal(149, Board.GetGridCount());

        Board.Initialize(Scene.Camera);
        Assert.Equal(1079.95f, Scene.Container.Rect.Width, 3);
        Assert.Equal(985f, Scene.Container.Rect.Height, 3);
        // The range runs one column past the widest row, so a cell wrongly accepted at x = 12
        // would raise the count.
        Assert.Equal(11, Enumerable.Range(0, 13).Count(x => Board.IsCoordValid(x, 0)));
        Assert.Equal(12, Enumerable.Range(0, 13).Count(x => Board.IsCoordValid(x, 1)));
        Assert.Equal(149, Enumerable.Range(0, 13).Sum(y => Enumerable.Range(0, 13).Count(x => Board.IsCoordValid(x, y))));
        Assert.False(Scene.Template.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Columns are 90.45 apart and rows 75; a full row starts at 42.5 and an indented one at 85.
    /// Cell (3, 4) is in an indented row: x = 85 + 3 * 90.45 = 356.35 and y = -(42.5 + 4 * 75) =
    /// -342.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 85f, -42.5f)]
    [InlineData(0, 1, 42.5f, -117.5f)]
    [InlineData(11, 1, 1037.45f, -117.5f)]
    [InlineData(0, 12, 85f, -942.5f)]
    [InlineData(3, 4, 356.35f, -342.5f)]
    public void Cells_sit_at_their_anchored_positions(int x, int y, float ax, float ay)
    {
        Build(12, 13);
        var p = Board.GetGridAnchoredPosition(x, y);
        Assert.Equal(ax, p.X, 3);
        Assert.Equal(ay, p.Y, 3);
    }

    [Fact]
    public void The_bottom_edge_of_the_last_row_is_the_bottom_of_the_container()
    {
        Build(12, 13);
        Assert.Equal(-985f, Board.GetGridAnchoredPosition(0, 12).Y - Board.gridSize.Y / 2f, 3);
    }

    [Fact]
    public void Reversal_swaps_which_rows_are_indented_and_moves_no_bubble()
    {
        Start(["1 1 1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1 1 1 1"], columns: 12, mapRows: 13);
        var before = Board.GetItem(10, 0)!.RectTransform.AnchoredPosition;
        Assert.False(Board.IsCoordValid(11, 0));
        Assert.True(Board.IsCoordValid(11, 1));

        Board.SetReversal(true);

        Assert.True(Board.IsReversal);
        Assert.True(Board.IsCoordValid(11, 0));
        Assert.False(Board.IsCoordValid(11, 1));
        // Now the seven even rows hold 12 cells and the six odd ones 11: 84 + 66 = 150.
        Assert.Equal(150, Board.GetGridCount());
        Assert.Equal(before, Board.GetItem(10, 0)!.RectTransform.AnchoredPosition);
        // Start put a bubble at (11, 1), but the cell stopped being valid with the reversal, so
        // the query answers null.
        Assert.Null(Board.GetItem(11, 1));
    }

    /// <summary>
    /// From an indented row the lower neighbours are at x and x + 1; from a full row the upper and
    /// lower ones are at x - 1 and x. Thus (3, 0) leads down to (3, 1) and (4, 1), and (3, 1) up to
    /// (2, 0) and (3, 0). The board is completely filled, so null means that the neighbour would
    /// lie outside it.
    /// </summary>
    [Theory]
    [InlineData(3, 0, Direction.BottomLeft, "(3, 1)")]
    [InlineData(3, 0, Direction.BottomRight, "(4, 1)")]
    [InlineData(3, 0, Direction.TopLeft, null)]
    [InlineData(3, 1, Direction.TopLeft, "(2, 0)")]
    [InlineData(3, 1, Direction.TopRight, "(3, 0)")]
    [InlineData(3, 1, Direction.BottomLeft, "(2, 2)")]
    [InlineData(3, 1, Direction.BottomRight, "(3, 2)")]
    [InlineData(3, 1, Direction.Left, "(2, 1)")]
    [InlineData(3, 1, Direction.Right, "(4, 1)")]
    [InlineData(10, 0, Direction.Right, null)]
    [InlineData(11, 1, Direction.TopRight, null)]
    [InlineData(11, 1, Direction.TopLeft, "(10, 0)")]
    [InlineData(0, 1, Direction.TopLeft, null)]
    [InlineData(0, 2, Direction.TopLeft, "(0, 1)")]
    public void Neighbours_follow_the_indentation_of_the_row(int x, int y, Direction direction, string? expected)
    {
        Start(Enumerable.Range(0, 13).Select(r => string.Join(' ', Enumerable.Repeat("1", r % 2 == 0 ? 11 : 12))).ToArray(), columns: 12);
        Assert.Equal(expected, Board.GetAdjoinItem(x, y, direction)?.Coord.ToString());
    }

    [Fact]
    public void Round_items_list_the_existing_neighbours_in_direction_order()
    {
        // Each bubble has a kind of its own, so the kinds alone identify the neighbours and their
        // order.
        Start(["1 2 . 4", ". 6 7 8 .", "9 . 3 5"], columns: 5);
        // (1, 1) is in a full row: left (0,1) is empty, right (2,1)=7, top-left (0,0)=1, top-right (1,0)=2,
        // bottom-left (0,2)=9, bottom-right (1,2) is empty.
        Assert.Equal([7, 1, 2, 9], Board.GetRoundItems(1, 1)!.Select(i => i.Type));
    }

    [Fact]
    public void Before_initialize_the_queries_answer_nothing_and_the_changes_do_nothing()
    {
        Build();
        Assert.Null(Board.GetItem(0, 0));
        Assert.Null(Board.GetAdjoinItem(1, 1, Direction.Left));
        Assert.Null(Board.GetRoundItems(1, 1));
        Assert.Equal(0, Board.GetItemCount());
        Assert.Empty(Board.GetActiveItems(-1, -1, false));
        // Changes made before Initialize are ignored without an exception, and the count stays 0.
        Board.AddItem(0, 0, 1, 1, 0);
        Board.ClearMap();
        Assert.Equal(0, Board.GetItemCount());
        Assert.False(Board.IsInteractable());
    }

    [Fact]
    public void Active_items_are_filtered_by_kind_group_and_viewport_in_board_order()
    {
        Start([". 1 2 1", "1 . . . 2", "2 1"], columns: 5);
        // Both cells already hold a bubble of the same kind, so these calls just move them to
        // group 5 and the count stays 7.
        Board.AddItem(4, 1, 2, 5, 0);
        Board.AddItem(1, 2, 1, 5, 0);
        string Cells(PellixItem[] items) => string.Join(" ", items.Select(Cell));

        Assert.Equal("(1,0) (2,0) (3,0) (0,1) (4,1) (0,2) (1,2)", Cells(Board.GetActiveItems(-1, -1, false)));
        Assert.Equal("(1,0) (3,0) (0,1) (1,2)", Cells(Board.GetActiveItems(1, -1, false)));
        Assert.Equal("(4,1) (1,2)", Cells(Board.GetActiveItems(-1, 5, false)));
        Assert.Equal("(1,2)", Cells(Board.GetActiveItems(1, 5, false)));
        // The mask counts rows from 1 and includes both ends: 2 to 3 selects rows 1 and 2.
        // Changing it after Initialize still affects the next filtered query.
        Board.viewportMask = new Vector2Int(2, 3);
        Assert.Equal("(0,1) (4,1) (0,2) (1,2)", Cells(Board.GetActiveItems(-1, -1, true)));
        Assert.Equal(7, Board.GetItemCount());
    }

    /// <summary>
    /// A mask of 3 to 8 shows rows 2 to 7, and 0, 0 shows the whole board. A last row of 0 after a
    /// positive first shows nothing, and a first of -1 begins at row 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, new int[0])]
    [InlineData(3, 8, new[] { 2, 3, 4, 5, 6, 7 }, new[] { 0, 1, 8, 9, 10, 11, 12 })]
    [InlineData(3, 0, new int[0], new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(-1, 4, new[] { 0, 1, 2, 3 }, new[] { 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void The_viewport_mask_hides_the_rows_outside_it_and_tells_the_scripts(int first, int last, int[] shown, int[] hidden)
    {
        Build(12, 13, b => b.viewportMask = new Vector2Int(first, last));
        Board.Initialize(Scene.Camera);
        var reports = new List<(int Row, bool Hidden)>();
        Board.OnItemHideStateChanged = (item, h) => reports.Add((item.Coord.Y, h));
        for (var y = 0; y < 13; y++) Board.AddItem(0, y, 1, 1, 0);

        Assert.Equal(shown, Enumerable.Range(0, 13).Where(y => Board.IsInViewport(0, y)));
        Assert.Equal(hidden, Enumerable.Range(0, 13).Where(y => Board.GetItem(0, y)!.IsHide));
        Assert.All(hidden, y => Assert.False(Board.GetItem(0, y)!.image!.Enabled));
        Assert.All(shown, y => Assert.True(Board.GetItem(0, y)!.image!.Enabled));
        // One report per added bubble, for shown ones too, and made when the bubble already knows
        // its coordinates.
        Assert.Equal(Enumerable.Range(0, 13).Select(y => (y, hidden.Contains(y))), reports);
    }

    [Fact]
    public void Add_item_places_a_bubble_or_retypes_the_one_there_and_clamps_its_group()
    {
        Build(12, 13, b => b.groupDefine = new Engine.Assets.TextAsset("rows", "1-1\n1-1\n1-1"));
        Board.Initialize(Scene.Camera);
        var added = new List<string>();
        Board.OnItemAddCreated = (x, y, item) => added.Add(x + "," + y + ":" + item.Type);

        Board.AddItem(2, 3, 4, 1, 1);
        var item = Board.GetItem(2, 3)!;
        var position = item.RectTransform.AnchoredPosition;
        Board.AddItem(2, 3, 7, -4, 99);
        Board.AddItem(12, 0, 1, 1, 0);
        Board.AddItem(-1, 0, 1, 1, 0);

        Assert.Same(item, Board.GetItem(2, 3));
        Assert.Equal((7, 1, 2), (item.Type, item.Group, item.GroupY));
        Assert.Equal(position, item.RectTransform.AnchoredPosition);
        Assert.Equal(Board.GetGridAnchoredPosition(2, 3), position);
        Assert.Equal(["2,3:4", "2,3:7"], added);
        Assert.Equal(1, Board.GetItemCount());

        // At the lower end, line -5 becomes 0, and a group of 0 is kept as it is.
        Board.AddItem(3, 3, 1, 0, -5);
        Assert.Equal((0, 0), (Board.GetItem(3, 3)!.Group, Board.GetItem(3, 3)!.GroupY));
    }

    [Fact]
    public void Without_a_pattern_the_line_of_an_added_bubble_is_zero()
    {
        Build();
        Board.Initialize(Scene.Camera);
        Board.AddItem(1, 1, 3, 2, 5);
        Assert.Equal(0, Board.GroupSize);
        Assert.Equal(0, Board.GetItem(1, 1)!.GroupY);
    }
}
