/*
 * Tests lists whose items are groups of cells: rows under the grid strategy, pages under the page
 * strategy. GroupTemplate builds the group and MakeGrid sets up a list three cells wide whose
 * callbacks write to Calls, so a test can compare both the calls and their order. The list itself
 * counts and places groups, while callers mostly pass data indices; with three cells, data index d
 * is cell d % 3 of group d / 3. Callbacks have to be set before SetData, which already fills the
 * first cells. The page tests drive the drag handlers directly or move a finger, then look at the
 * snap target or the page that comes to rest.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.ListView;

using ListView = Lumo.UI.ListView;

/// <summary>The grid and page strategies: cells of rows and pages filled, clicked and selected by data index, and page swipes.</summary>
public sealed class GridAndPageTests : ListViewTest
{
    /// <summary>A row or page template of <paramref name="cells"/> 100 x 100 cells side by side (each an image and a UI table) and its holder.</summary>
    private SceneObject GroupTemplate<THolder>(int cells, float width = 300f, float height = 100f) where THolder : SubItems, new()
    {
        var node = ItemTemplate("Group", width, height);
        // The group's own image must not catch the pointer, so that a tap lands on a cell's image.
        node.GetComponent<Image>()!.RaycastTarget = false;
        var holder = node.AddComponent<THolder>();
        for (var k = 0; k < cells; k++)
        {
            var cell = new SceneObject("Cell" + k, new RectTransform());
            cell.SetParent(node);
            ((RectTransform)cell.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f * k, 0f));
            cell.AddComponent<Image>();
            // The position in mItemList decides which element a cell shows, so the cells are added
            // from left to right.
            holder.mItemList.Add(cell.AddComponent<UITable>());
        }
        return node;
    }

    private ListView MakeGrid(int perRow = 3, SelectEnum select = SelectEnum.None)
    {
        var template = GroupTemplate<RowItems>(perRow);
        MakeList(imp: ListViewImpEnum.GridImp, author: l => { l.mItemCountPerRow = perRow; l.mSelectType = select; },
            templates: new ItemPrefabConfData { mItemPrefab = template });
        // The callbacks receive the cell's table and not the row, so the log names the cell and
        // its element.
        List.OnItemDataChange = (cell, data) => Calls.Add("fill " + cell.Name + " " + data);
        List.OnItemClick = (cell, data) => Calls.Add("click " + cell.Name + " " + data);
        List.OnItemSelectChange = (cell, data, on) => Calls.Add("sel " + cell.Name + " " + data + " " + on);
        return List;
    }

    /// <summary>
    /// Writes a row as one sign per cell, "o" for switched on and "." for off; a row holding one
    /// element of three reads "o..".
    /// </summary>
    private static string Cells(ListViewItem row) =>
        string.Concat(row.GetComponent<RowItems>()!.ItemList.Select(c => c.SceneObject.ActiveSelf ? "o" : "."));

    [Theory]
    [InlineData(7, 3, "ooo ooo o..")]
    [InlineData(6, 2, "ooo ooo")]
    [InlineData(0, 0, "")]
    [InlineData(1, 1, "o..")]
    public void Elements_fill_rows_of_three_and_the_cells_past_the_data_are_switched_off(int count, int rows, string shown)
    {
        MakeGrid();
        List.SetData(Rows(count));
        // Rows are rounded up, so 7 elements make 3 rows, and the list's own item count is that of
        // rows and not of elements.
        Assert.Equal(rows, ((GridImp)List.BaseImp!).RowCount);
        Assert.Equal(rows, List.ItemTotalCount);
        Assert.Equal(shown, string.Join(" ", Enumerable.Range(0, List.ShownItemCount).Select(i => Cells(List.GetShownItemByIndex(i)!))));
        // One call per element in data order, and none for the cells left over: the last of seven
        // is "fill Cell0 r6".
        Assert.Equal(Enumerable.Range(0, count).Select(i => "fill Cell" + i % 3 + " r" + i), Calls);
    }

    [Fact]
    public void Look_ups_take_data_indices_and_answer_rows_or_cells()
    {
        MakeGrid();
        List.SetData(Rows(300));
        var row1 = List.GetShownItemByItemIndex(1)!;
        // Index 4 is cell 4 % 3 = 1 of row 4 / 3 = 1.
        Assert.Same(row1.GetComponent<RowItems>()!.ItemList[1], List.FindShownItemUITableByItemIndex(4));
        Assert.Same(row1, List.FindShownItemByItemIndex(5));
        // Element 280 exists, but its row 93 is far outside the viewport, so there is no cell to
        // answer with.
        Assert.Null(List.FindShownItemUITableByItemIndex(280));
        // Data not in the list give -1 and not a row.
        Assert.Equal(-1, List.BaseImp!.GetListViewItemIndexByItemData(new Row(999)));
        // The element is found through an equal Row made here, and the answer is its row, 100 / 3
        // = 33.
        Assert.Equal(33, List.BaseImp!.GetListViewItemIndexByItemData(new Row(100)));
        Assert.Equal(33, List.BaseImp!.DataIndex2ItemIndex(101));

        List.ScrollToItemIndex(151, 0f);
        // Element 151 is the middle cell of row 50, and the jump brings the whole row to the
        // viewport's start.
        Assert.Equal(0f, StartOf(List.GetShownItemByItemIndex(50)!), 2);
    }

    [Fact]
    public void Appending_six_elements_to_thirty_makes_twelve_rows_that_show_them()
    {
        MakeGrid();
        List.SetData(Rows(30));
        List.ScrollToItemIndex(29, 0f);
        // Drops the fills made so far, so that what is found later can only come from the appended
        // data.
        Calls.Clear();
        List.AppendMoreDataList(Enumerable.Range(30, 6).Select(i => (object?)new Row(i)).ToArray());
        Assert.Equal(12, List.ItemTotalCount);
        Frame();
        Assert.Contains("fill Cell2 r35", Calls);
        // Row 11 holds elements 33 to 35, so all three of its cells are on.
        Assert.Equal("ooo", Cells(List.GetShownItemByItemIndex(11)!));

        // An insertion counts the rows of the data and re-shows them from the row of the element after it.
        List.ScrollToItemIndex(0, 0f);
        Calls.Clear();
        List.InsertData(new Row(100), 4);
        // 37 elements need 13 rows, the last with a single cell in use.
        Assert.Equal(13, List.ItemTotalCount);
        // The element after the new one has index 5, which lies in row 5 / 3 = 1, so row 1 is now
        // at the viewport's start. The new element at index 4 is cell 1 of the same row.
        Assert.Equal("1@0", Shown().Split(' ')[0]);
        Assert.Contains("fill Cell1 r100", Calls);
    }

    /// <summary>
    /// In Single mode a second tap on the chosen cell is a click without a change; in
    /// SingleAndCancel it takes the selection away; in Multi it removes only that element. A
    /// selection change is reported before the click that caused it.
    /// </summary>
    [Theory]
    [InlineData(SelectEnum.Single, "0 0 4", "sel Cell0 r0 True|click Cell0 r0|click Cell0 r0|sel Cell0 r0 False|sel Cell1 r4 True|click Cell1 r4", "r4")]
    [InlineData(SelectEnum.SingleAndCancel, "2 2", "sel Cell2 r2 True|click Cell2 r2|sel Cell2 r2 False|click Cell2 r2", "")]
    [InlineData(SelectEnum.Multi, "1 5 1", "sel Cell1 r1 True|click Cell1 r1|sel Cell2 r5 True|click Cell2 r5|sel Cell1 r1 False|click Cell1 r1", "r5")]
    public void Cell_taps_select_by_data_index_and_the_old_cell_hears_it_first(SelectEnum mode, string taps, string calls, string selection)
    {
        MakeGrid(select: mode);
        List.SetData(Rows(30));
        Frame();
        Calls.Clear();
        // Data index d is cell d mod 3 of row d / 3: screen x 100 + 100 (d mod 3) .., y 450 - 100 (d / 3) ..
        // Taps a third of a second apart: a second tap on a cell within 0.3 s is a double click, which cells ignore.
        foreach (var d in taps.Split(' ').Select(int.Parse))
        {
            // Taps the middle of the cell: element 4 is at x 150 + 100 = 250 and y 500 - 100 =
            // 400.
            Tap(150f + 100f * (d % 3), 500f - 100f * (d / 3));
            Frames(20);
        }
        Assert.Equal(calls.Split('|'), Calls);
        Assert.Equal(selection, string.Join(" ", List.SelectDataList));
    }

    [Fact]
    public void Without_a_click_callback_a_cell_tap_changes_nothing_and_a_row_click_is_refused()
    {
        MakeGrid(select: SelectEnum.Multi);
        // Has to be cleared before the tap: Multi mode would otherwise select the cell, as the
        // test above shows.
        List.OnItemClick = null;
        List.SetData(Rows(9));
        Tap(150f, 500f);
        Assert.Empty(List.SelectDataList);
        // The overload that takes a whole row reports an error in the grid, since a click there
        // belongs to a cell.
        List.BaseImp!.OnPointerClick(List.GetShownItemByIndex(0));
        Assert.Equal("GridImp请使用其他重载方法", Assert.Single(ErrorLines));

        // Selecting a shown element from the scripts clicks its cell, which does nothing here either.
        Assert.False(List.SelectData(new Row(4)));
        // Element 40 is not among the nine, so there is no cell to click at all.
        Assert.False(List.SelectData(new Row(40)));
    }

    [Fact]
    public void A_grid_jump_to_a_shown_row_snaps_straight_to_it_and_restores_the_tuning()
    {
        MakeGrid();
        List.ItemSnapEnable = true;
        List.SetData(Rows(90));
        Frame();
        // With the authored pivots (0, 0) row 4 (data 12..14) is the nearest: a jump there does nothing.
        Assert.Equal(4, List.CurSnapNearestItemIndex);
        // Element 13 lies in row 13 / 3 = 4, the row already nearest, so no snap begins and no
        // finish callback is set.
        List.TranslateToItemIndex(13);
        Assert.Null(List.mOnSnapItemFinished);
        List.ScrollToItemIndex(30, 0f);
        Frame();
        // The jump put row 10 at the start, and the nearest row is again four further on.
        Assert.Equal(14, List.CurSnapNearestItemIndex);
        List.TranslateToItemIndex(37);
        // Element 37 becomes row 12, and the target is forced.
        Assert.Equal((12, true), (List.CurSnapData.mSnapTargetIndex, List.CurSnapData.mIsForceSnapTo));
        // The finish callback is cleared when the snap ends. The count of 600 frames keeps a snap
        // that never ends from hanging the test; the next assertion then fails.
        for (var i = 0; i < 600 && List.mOnSnapItemFinished is not null; i++) Frame();
        Assert.Null(List.mOnSnapItemFinished);
        // Row 12's bottom at the viewport's bottom.
        Assert.Equal(400f, StartOf(List.GetShownItemByItemIndex(12)!), 1);
        Assert.Equal(0.01f, List.mSnapFinishThreshold);
    }

    /// <summary>
    /// Pages are 300 wide, so at -100 page 0 is nearest and at -250 page 1. A speed of 49.9 is too
    /// slow to count and the nearest page wins; at 60 the direction decides, so -250 moving right
    /// goes back to page 0. From page 0 at rest, a swipe right gives the target -1, before the
    /// first page.
    /// </summary>
    [Theory]
    // container x, horizontal speed, snap target
    [InlineData(-100f, 49.9f, 0)]
    [InlineData(-100f, -49.9f, 0)]
    [InlineData(-100f, -60f, 1)]
    [InlineData(-100f, 60f, 0)]
    [InlineData(-250f, 60f, 0)]
    [InlineData(-250f, -60f, 1)]
    [InlineData(0f, 60f, -1)]
    [InlineData(0f, -60f, 1)]
    public void A_page_swipe_ends_on_the_page_it_leans_to(float container, float vx, int target)
    {
        var template = GroupTemplate<PageItems>(3, 300f, 100f);
        MakeList(300f, 100f, ListItemArrangeType.LeftToRight, ListViewImpEnum.PageImp, l => { l.mItemCountPerPage = 3; l.mItemSnapEnable = true; },
            new ItemPrefabConfData { mItemPrefab = template });
        List.SetData(Rows(30));
        Assert.Equal(10, ((PageImp)List.BaseImp!).PageCount);
        Content.LocalPosition = new Vector3(container, Content.LocalPosition.Y, 0f);
        Frame();
        // Set again because the frame may have moved the content; the swipe has to start from
        // exactly this position.
        Content.LocalPosition = new Vector3(container, Content.LocalPosition.Y, 0f);
        // No frame runs between this and the end of the drag, so the handlers see just this speed.
        Scroll.Velocity = new Vector2(vx, 0f);
        List.OnBeginDrag(Pointer(PointerEventData.InputButton.Left));
        List.OnEndDrag(Pointer(PointerEventData.InputButton.Left));
        Assert.Equal((target, SnapStatus.TargetHasSet, true), (List.CurSnapData.mSnapTargetIndex, List.CurSnapData.mSnapStatus, List.CurSnapData.mIsForceSnapTo));
    }

    [Fact]
    public void A_quick_swipe_with_the_finger_turns_the_page_and_a_slow_one_comes_back()
    {
        var template = GroupTemplate<PageItems>(3, 300f, 100f);
        MakeList(300f, 100f, ListItemArrangeType.LeftToRight, ListViewImpEnum.PageImp, l => { l.mItemCountPerPage = 3; l.mItemSnapEnable = true; },
            new ItemPrefabConfData { mItemPrefab = template });
        List.SetData(Rows(30));
        Frame();
        // The pages lie at screen x 100 + 300 p; the list spans y 50..150.
        void Swipe(float by, int frames, int still)
        {
            Down(350f, 100f);
            // A first small move starts the drag, so that the distance of the swipe is counted
            // from 340.
            Move(340f, 100f);
            for (var i = 1; i <= frames; i++) Move(340f - by * i / frames, 100f);
            // Holding the finger still lets the speed die away before it is lifted, which makes
            // the swipe a slow one.
            for (var i = 0; i < still; i++) Move(340f - by, 100f);
            Up(340f - by, 100f);
            for (var i = 0; i < 600 && List.CurSnapData.mSnapStatus != SnapStatus.SnapMoveFinish; i++) Frame();
        }
        Swipe(100f, 4, 0);
        Assert.Equal((1, 0f), (List.CurSnapNearestItemIndex, MathF.Round(StartOf(List.GetShownItemByItemIndex(1)!), 1)));
        // The same distance of 100 as before, but with no speed left page 1 is still the nearest
        // and comes back.
        Swipe(100f, 4, 40);
        Assert.Equal((1, 0f), (List.CurSnapNearestItemIndex, MathF.Round(StartOf(List.GetShownItemByItemIndex(1)!), 1)));
        Swipe(-100f, 4, 0);
        Assert.Equal((0, 0f), (List.CurSnapNearestItemIndex, MathF.Round(StartOf(List.GetShownItemByItemIndex(0)!), 1)));
    }

    [Fact]
    public void Page_cells_follow_the_templates_cell_count_and_stop_at_the_first_missing_element()
    {
        var template = GroupTemplate<PageItems>(4, 400f, 100f);
        MakeList(300f, 100f, ListItemArrangeType.LeftToRight, ListViewImpEnum.PageImp, l => l.mItemCountPerPage = 4,
            new ItemPrefabConfData { mItemPrefab = template });
        List.OnItemDataChange = (cell, data) => Calls.Add(cell.Name + "=" + data);
        List.SetData(Rows(6));
        // Six elements at four to a page make two pages, the second holding elements 4 and 5.
        Assert.Equal(2, List.ItemTotalCount);
        var page1 = List.GetShownItemByItemIndex(1)!;
        Assert.Equal("oo..", string.Concat(page1.GetComponent<PageItems>()!.ItemList.Select(c => c.SceneObject.ActiveSelf ? "o" : ".")));
        // The empty cells 2 and 3 of the second page get no call.
        Assert.Equal("Cell0=r0 Cell1=r1 Cell2=r2 Cell3=r3 Cell0=r4 Cell1=r5", string.Join(" ", Calls));
    }
}
