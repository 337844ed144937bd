/*
 * Checks where a list places its entries, which of them own nodes, and how edits to data, sizes or
 * templates move both. MakeList takes settings and, optionally, a viewport size and template
 * sizes; SetData then lays the entries out. GetItemPosition gives the computed place, measured
 * down from the content's top as negative y, while ScreenRect gives the place of the node itself,
 * so comparing them exposes a node left behind. Callbacks are logged as text and Take empties the
 * log, which is why many tests call it just before the step they examine. Moving Content has no
 * effect on the entries until Step runs.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo;
using Veltro.UI;
using static Veltro.UI.TListView;

namespace Client.Tests.ListView;

/// <summary>The list's geometry, virtualisation and data operations, with places worked out from the sizes, spacing and padding.</summary>
public class TListViewModelTests : TListViewTest
{
    /// <summary>
    /// The plain entry size; with the spacing of 20 such rows repeat every 120 units.
    /// </summary>
    private static readonly Vector2 Row = new(300, 100);

    [Fact]
    public void A_vertical_list_places_entries_by_their_accumulated_heights_and_sizes_its_content()
    {
        // Three templates 100, 50 and 80 high, entry i of template i; spacing 20, padding top 10.
        MakeList(l =>
        {
            l.gridPadding = new TListViewPadding(10, 0, 0, 0);
            l.OnGetItemPrefabByIndex = (i, _) => i;
        }, null, new Vector2(300, 100), new Vector2(300, 50), new Vector2(300, 80));
        List.SetData(Data(3));

        // Each start is the previous start plus its height plus the spacing: 10, 10 + 100 + 20 =
        // 130, 130 + 50 + 20 = 200. The last entry ends at 280, with no spacing after it.
        Assert.Equal([new Vector2(0, -10), new Vector2(0, -130), new Vector2(0, -200)], [List.GetItemPosition(0), List.GetItemPosition(1), List.GetItemPosition(2)]);
        Assert.Equal(280f, Content.Rect.Height);
        // On screen the viewport's top is y = 600.
        Assert.Equal(new Rect(100, 490, 300, 100), ScreenRect(0));
        Assert.Equal(new Rect(100, 420, 300, 50), ScreenRect(1));
        Assert.Equal(new Rect(100, 320, 300, 80), ScreenRect(2));
        Assert.Equal(["change 0 d0 T0", "change 1 d1 T1", "change 2 d2 T2"], Take());
        // Index 3 is one past the end and answers zero instead of throwing.
        Assert.Equal(Vector2.Zero, List.GetItemPosition(3));
    }

    [Fact]
    public void A_grid_line_is_as_tall_as_its_tallest_entry_and_its_entries_share_its_top()
    {
        MakeList(l => l.lineCount = 3, null, new Vector2(80, 50));
        List.SetData(Data(7));
        float[] heights = [50, 90, 60, 40, 40, 70, 30];
        // The lines hold entries 0 to 2, 3 to 5 and 6 alone, with the tallest entry at the end of
        // one line and in the middle of another, so a line height taken from its first entry would
        // fail.
        List.ResetItemSizes([0, 1, 2, 3, 4, 5, 6], heights.Select(h => new Vector2(80, h)).ToArray());

        Assert.Equal(3, List.GetRowCount());
        // Line heights 90, 70, 30 with spacing 20: tops at 0, 110 and 200 below the content's top.
        Assert.Equal(20 * 2 + 90 + 70 + 30, Content.Rect.Height);
        Assert.Equal(new Rect(100, 550, 80, 50), ScreenRect(0));
        Assert.Equal(new Rect(200, 510, 80, 90), ScreenRect(1));
        Assert.Equal(new Rect(300, 540, 80, 60), ScreenRect(2));
        // Entry 4 is 40 high in a line of 70 and hangs from the line's top: 600 - 110 - 40 = 450.
        Assert.Equal(new Rect(200, 450, 80, 40), ScreenRect(4));
        Assert.Equal(new Rect(100, 370, 80, 30), ScreenRect(6));
        Assert.Equal(new Vector2Int(1, 2), List.GetItemCoord(7));
        Assert.Equal(2, List.GetLineIndexByItemIndex(7));
        List.viewType = ListViewType.Horizontal;
        Assert.Equal(new Vector2Int(2, 1), List.GetItemCoord(7));
    }

    /// <summary>
    /// The far corners are 100 + 300 - 40 = 360 across and 300 - 30 = 270 up. A step is the entry
    /// size plus the spacing, 50 across or 40 up and down, and its sign follows the direction.
    /// </summary>
    [Theory]
    // Two items (40 x 30) per line, spacing 10, in a 300 x 300 viewport at (100, 0): the corner of item 0, the
    // step to item 1 (same line) and the step to item 2 (next line).
    [InlineData(ListViewType.Vertical, ListViewDirection.TopToBottom, ListViewDirection.LeftToRight, 100, 270, 50, 0, 0, -40)]
    [InlineData(ListViewType.Vertical, ListViewDirection.TopToBottom, ListViewDirection.RightToLeft, 360, 270, -50, 0, 0, -40)]
    [InlineData(ListViewType.Vertical, ListViewDirection.BottomToTop, ListViewDirection.LeftToRight, 100, 0, 50, 0, 0, 40)]
    [InlineData(ListViewType.Vertical, ListViewDirection.BottomToTop, ListViewDirection.RightToLeft, 360, 0, -50, 0, 0, 40)]
    [InlineData(ListViewType.Horizontal, ListViewDirection.LeftToRight, ListViewDirection.TopToBottom, 100, 270, 0, -40, 50, 0)]
    [InlineData(ListViewType.Horizontal, ListViewDirection.LeftToRight, ListViewDirection.BottomToTop, 100, 0, 0, 40, 50, 0)]
    [InlineData(ListViewType.Horizontal, ListViewDirection.RightToLeft, ListViewDirection.TopToBottom, 360, 270, 0, -40, -50, 0)]
    [InlineData(ListViewType.Horizontal, ListViewDirection.RightToLeft, ListViewDirection.BottomToTop, 360, 0, 0, 40, -50, 0)]
    public void Each_direction_puts_item_zero_in_its_corner_and_grows_the_way_it_names(
        ListViewType type, ListViewDirection direction, ListViewDirection sub, float x0, float y0, float subDx, float subDy, float lineDx, float lineDy)
    {
        MakeList(l =>
        {
            l.viewType = type;
            l.direction = direction;
            l.subDirection = sub;
            l.lineCount = 2;
            l.gridSpacing = new Vector2(10, 10);
        }, new Vector2(300, 300), new Vector2(40, 30));
        List.SetData(Data(4));

        Assert.Equal(new Rect(x0, y0, 40, 30), ScreenRect(0));
        Assert.Equal(new Rect(x0 + subDx, y0 + subDy, 40, 30), ScreenRect(1));
        Assert.Equal(new Rect(x0 + lineDx, y0 + lineDy, 40, 30), ScreenRect(2));
        // Item 3 is second in the second line, so both steps add up; an error that mixes the two
        // axes shows here.
        Assert.Equal(new Rect(x0 + subDx + lineDx, y0 + subDy + lineDy, 40, 30), ScreenRect(3));
        // Only the main axis scrolls.
        Assert.Equal((type == ListViewType.Horizontal, type == ListViewType.Vertical), (Scroll.Horizontal, Scroll.Vertical));
    }

    [Fact]
    public void Only_entries_meeting_the_viewport_have_nodes_and_nodes_move_between_entries_through_the_pool()
    {
        MakeList(l => l.itemPrefabs![0].pregenerate = 3);
        // Pregenerated nodes exist before there are any data, and the five entries below use them
        // up before new ones are made: 3 + 2 = 5, not 8.
        Assert.Equal(3, NodeCount());
        List.SetData(Data(1000));

        // Rows every 120 units in a 600 high viewport: entry 5 starts exactly at its bottom edge and is out.
        Assert.Equal([0, 1, 2, 3, 4], Shown());
        Assert.Equal(5, NodeCount());
        Assert.Equal(1000 * 120 - 20, Content.Rect.Height);
        Take();

        Content.AnchoredPosition = new Vector2(0, 250);
        Step();
        Assert.Equal([2, 3, 4, 5, 6, 7], Shown());
        // Leaving entries are recycled before arriving ones are filled, so entries 5 and 6 can
        // take over the two freed nodes and only entry 7 needs a new one. Filling first would cost
        // more nodes.
        Assert.Equal(["recycle 1 d1 T0", "recycle 0 d0 T0", "change 5 d5 T0", "change 6 d6 T0", "change 7 d7 T0"], Take());
        Assert.Equal(6, NodeCount());
        // Entry 2 starts at 240 while the view starts at 250, so 10 units of it stick out above
        // the viewport's top at 600.
        Assert.Equal(new Rect(100, 510, 300, 100), ScreenRect(2));

        Content.AnchoredPosition = new Vector2(0, 60000);
        Step();
        // 60000 is exactly 500 × 120, so five entries fit again; the sixth node stays as a spare
        // and the count remains 6.
        Assert.Equal([500, 501, 502, 503, 504], Shown());
        Assert.Equal(6, NodeCount());
        // A move below the threshold is no move at all.
        Take();
        Content.AnchoredPosition = new Vector2(0, 60000.1f);
        Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Setting_no_data_destroys_the_shown_entries_and_leaves_only_the_padding()
    {
        MakeList(l => l.gridPadding = new TListViewPadding(10, 5, 0, 0));
        List.SetData(Data(10));
        Take();

        List.SetData([]);
        // The entries go from last to first and are reported as destroyed, not recycled. No spares
        // stay behind either, as the node count of 0 shows.
        Assert.Equal(["destroy 4 d4 T0 t0", "destroy 3 d3 T0 t0", "destroy 2 d2 T0 t0", "destroy 1 d1 T0 t0", "destroy 0 d0 T0 t0"], Take());
        // Only the padding is left: 10 at the top and 5 at the bottom.
        Assert.Equal(15f, Content.Rect.Height);
        Assert.Equal(0, List.GetRowCount());
        Assert.Null(List.FindNodeTableByIndex(0));
        Step();
        Assert.Equal(0, NodeCount());
        Assert.Empty(Take());
    }

    [Fact]
    public void Fewer_entries_while_scrolled_far_keep_the_position_and_the_view_springs_back_onto_the_last_ones()
    {
        MakeList();
        List.SetData(Data(100));
        Content.AnchoredPosition = new Vector2(0, 6000);
        Step();
        Assert.Equal([50, 51, 52, 53, 54], Shown());

        // Position 6000 now lies far beyond the new end at 2380. SetData does not correct it, so
        // the view is empty until the scroll view springs back over the next frames.
        List.SetData(Data(20, "e"));
        Assert.Equal(6000f, Content.AnchoredPosition.Y);
        Assert.Equal(20 * 120 - 20, Content.Rect.Height);
        Assert.Empty(Shown());
        Step(200);
        Assert.Equal(2380f - 600f, Content.AnchoredPosition.Y, 2);
        // At 1780 entry 14, which spans 1680 to 1780, only touches the top edge and counts as out;
        // entry 15 starts at 1800.
        Assert.Equal([15, 16, 17, 18, 19], Shown());
        Assert.Contains("change 19 e19 T0", Take());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Fewer_entries_while_scrolled_far_and_a_jump_to_the_top_show_the_top_entries(int lineCount)
    {
        // The new data leave nothing in view, so the range has no shown entry to compare against the viewport.
        MakeList(l => l.lineCount = lineCount, null, new Vector2(100, 100));
        List.SetData(Data(100));
        Content.AnchoredPosition = new Vector2(0, 6000);
        Step();
        // 22 entries make 22 lines or, two to a line, 11: 2620 or 1300 high. Both end well above
        // position 6000.
        List.SetData(Data(22, "e"));
        Assert.Empty(Shown());

        List.LocationToItemIndex(0, 0f);
        Step();
        Assert.Equal(0f, Content.AnchoredPosition.Y);
        // Five lines of 120 meet the 600 high viewport, hence 5 entries with one per line and 10
        // with two.
        Assert.Equal(Enumerable.Range(0, 5 * lineCount), Shown());
    }

    /// <summary>
    /// An index of -1 means the end for both edits. Anything further below zero goes to the front
    /// and anything too large to the end, so no index is refused.
    /// </summary>
    public static TheoryData<string, int, string[]> EditCases => new()
    {
        { "add", -1, ["d0", "d1", "d2", "x"] },
        { "add", -5, ["x", "d0", "d1", "d2"] },
        { "add", 99, ["d0", "d1", "d2", "x"] },
        { "add", 1, ["d0", "x", "d1", "d2"] },
        { "remove", -1, ["d0", "d1"] },
        { "remove", -5, ["d1", "d2"] },
        { "remove", 99, ["d0", "d1"] },
        { "remove", 1, ["d0", "d2"] },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void Insertion_and_removal_clamp_their_index_and_every_shown_node_stands_where_its_entry_is(string edit, int index, string[] expected)
    {
        // Interning gives these strings the identity that equal literals such as "x" have, so
        // looking up by data works even when entries are matched by reference.
        expected = expected.Select(string.Intern).ToArray();
        MakeList();
        List.SetData(Data(3));
        if (edit == "add") List.AddData("x", index);
        else List.RemoveIndex(index);

        // Asks the list for the place of each expected entry and rebuilds the order from the
        // answers. Single throws if two entries claim a place or none does.
        var order = Enumerable.Range(0, expected.Length).Select(i => expected.Single(d => List.GetItemIndexByItemData(d) == i)).ToArray();
        Assert.Equal(expected, order);
        Assert.Equal(Enumerable.Range(0, expected.Length), Shown());
        // The computed place and the node's actual place must agree for each entry, including the
        // ones that the edit pushed along.
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(List.GetItemPosition(i), List.FindNodeTableByIndex(i)!.RectTransform!.AnchoredPosition);
        Assert.Equal(expected.Length * 120 - 20, Content.Rect.Height);
    }

    [Fact]
    public void Removing_from_an_empty_list_does_nothing()
    {
        MakeList();
        // Both 0 and the end marker -1 are tried, since clamping has no valid index to fall back
        // on in an empty list.
        List.RemoveIndex(0);
        List.RemoveIndex(-1);
        List.AddData("x", 0);
        Assert.Equal(0, List.GetItemIndexByItemData("x"));
        List.RemoveData("x");
        // The entry is already gone, so this second removal looks for data that the list no longer
        // holds.
        List.RemoveData("x");
        Assert.Equal(0, List.GetRowCount());
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Removing_a_selected_entry_deselects_it_with_its_old_index()
    {
        MakeList(l => l.maxSelectCount = 2);
        List.SetData(Data(5));
        List.SelectItem(1, false);
        List.SelectItem(3, false);
        Take();

        List.RemoveIndex(1);
        // The deselection is reported while entry 1 still has its index and its node, and the node
        // is destroyed afterwards. It is reported even though the selection itself was made
        // without callbacks.
        Assert.Equal(["deselected 1 d1 -", "select-changed 1 d1 T0 off", "destroy 1 d1 T0 t0"], Take().Where(c => !c.StartsWith("change")));
        Assert.Equal(1, List.SelectItemCount);
        // The other selected entry, d3, slides from index 3 to 2 and stays selected; a selection
        // that kept the bare index would now point to d4.
        Assert.Equal([2], List.GetSelectItemIndexs()!);
        Assert.Equal("d3", List.GetSelectItemData());
    }

    [Fact]
    public void Appending_to_an_empty_list_places_entries_exactly_as_setting_them()
    {
        MakeList(l => l.lineCount = 2, null, new Vector2(100, 70));
        var data = Data(9);
        List.SetData(data);
        // ToArray fixes the positions now. A lazy query would be evaluated only at the comparison,
        // after the list has changed, and would compare the list with itself.
        var placed = Enumerable.Range(0, 9).Select(List.GetItemPosition).ToArray();
        var shown = Shown();
        var height = Content.Rect.Height;
        List.SetData([]);

        List.AppendItems(data);
        Assert.Equal(placed, Enumerable.Range(0, 9).Select(List.GetItemPosition));
        Assert.Equal(shown, Shown());
        Assert.Equal(height, Content.Rect.Height);
        List.AppendItems(Data(2, "e"));
        // Nine entries leave the fifth line half full. The first new one completes it at index 9,
        // and e1 opens line six at index 10.
        Assert.Equal(10, List.GetItemIndexByItemData("e1") - 0);
        Assert.Equal(6, List.GetRowCount());
    }

    [Fact]
    public void A_changed_template_answer_switches_a_shown_entry_only_on_a_full_refresh_and_moves_the_entries_after_it()
    {
        var choice = new[] { 0, 0, 0, 0, 0 };
        // The callback reads the captured array at each call, so writing to choice later changes
        // the answer without telling the list.
        MakeList(l => l.OnGetItemPrefabByIndex = (i, _) => choice[i], null, new Vector2(300, 100), new Vector2(300, 60));
        List.SetData(Data(5));
        var oldNode = List.FindNodeTableByIndex(1);
        choice[1] = 1;
        Content.AnchoredPosition = new Vector2(0, 5);
        Step();
        // A scroll reaction leaves an entry that stays in view on its node, even though its
        // template answer has changed.
        Assert.Same(oldNode, List.FindNodeTableByIndex(1));
        Take();

        List.RefreshAll(true);
        var calls = Take();
        // The order matters to callers: the old node is handed over in "prefab" before the new one
        // is filled by "change", so they can let go of the first in time.
        Assert.Equal(["change 0 d0 T0", "prefab 1 d1 T0 t0", "change 1 d1 T1"], calls[..3]);
        Assert.Equal("T1", List.FindNodeTableByIndex(1)!.Name);
        Assert.NotSame(oldNode, List.FindNodeTableByIndex(1));
        // The replaced node has to be inactive, or it would stay visible beneath the new one.
        Assert.False(oldNode!.SceneObject.ActiveSelf);
        // Entry 1 is 40 shorter now: entry 2 starts at 100 + 20 + 60 + 20 = 200.
        Assert.Equal(new Vector2(0, -200), List.GetItemPosition(2));
        Assert.Equal(new Vector2(0, -200), List.FindNodeTableByIndex(2)!.RectTransform!.AnchoredPosition);
        // Five full rows take 580; entry 1 is 60 high instead of 100, which leaves 540.
        Assert.Equal(5 * 120 - 20 - 40, Content.Rect.Height);
        Assert.Contains("change 4 d4 T0", calls);
    }

    [Fact]
    public void Size_resets_by_index_and_by_data_move_the_shown_nodes_and_mismatched_arrays_change_nothing()
    {
        MakeList();
        var data = Data(6);
        List.SetData(data);

        // Two indexes but one size: the whole call is ignored, not just the unmatched part.
        List.ResetItemSizes([1, 2], [new Vector2(300, 50)]);
        // The lengths match here, but "nothing" is not in the data, and that cancels the new size
        // for d1 as well. Entry 2 therefore still starts at 240.
        List.ResetItemSizeByDatas(["d1", "nothing"], [new Vector2(300, 50), new Vector2(300, 50)]);
        Assert.Equal(new Vector2(0, -240), List.GetItemPosition(2));

        List.ResetItemSizes([1, 2], [new Vector2(300, 50), new Vector2(300, 30)]);
        // Entry 1 keeps its start at 120 and entry 2 moves up to 120 + 50 + 20 = 190, giving lower
        // edges of 600 - 170 = 430 and 600 - 220 = 380.
        Assert.Equal(new Rect(100, 430, 300, 50), ScreenRect(1));
        Assert.Equal(new Rect(100, 380, 300, 30), ScreenRect(2));
        List.ResetItemSizeByData(data[3], new Vector2(300, 10));
        Assert.Equal(new Rect(100, 350, 300, 10), ScreenRect(3));
        // The full height of 700 loses what the three entries gave up: 50, 70 and 90.
        Assert.Equal(6 * 120 - 20 - 50 - 70 - 90, Content.Rect.Height);
        // Entry 5 moved into view: its node comes with the next scroll reaction.
        Assert.DoesNotContain(5, Shown());
        Content.AnchoredPosition = new Vector2(0, 1);
        Step();
        Assert.Contains(5, Shown());
    }

    [Fact]
    public void Refreshes_call_the_change_callback_with_no_node_for_an_entry_not_shown()
    {
        MakeList();
        List.SetData(Data(20));
        Take();

        // Entry 8 is out of view but exists, so its callback runs with no node. Index 20 is one
        // past the end and causes no call, and RefreshAll(false) reaches just the five shown
        // entries.
        List.RefreshIndex(8);
        List.RefreshData("d1");
        List.RefreshIndex(20);
        List.RefreshAll(false);
        Assert.Equal(["change 8 d8 -", "change 1 d1 T0", "change 0 d0 T0", "change 1 d1 T0", "change 2 d2 T0", "change 3 d3 T0", "change 4 d4 T0"], Take());
    }

    /// <summary>
    /// Pairs the piece of setup to break with the exact text of the one error it must log.
    /// </summary>
    public static TheoryData<string, string> InitialisationFaults => new()
    {
        { "line count", "SuperListView: 每行/每列Item至少需要设定为1个" },
        { "templates", "SuperListView: 至少需要一个Item预设" },
        { "scroll view", "SuperListView: 需要附加ScrollRect组件" },
    };

    [Theory]
    [MemberData(nameof(InitialisationFaults))]
    public void A_list_that_fails_its_checks_stays_uninitialised_and_every_operation_answers_neutrally(string fault, string error)
    {
        var node = new SceneObject("Broken", new RectTransform());
        // The node stays inactive while its parts are put together, so that the list first starts
        // up on activation, with the chosen fault already in place.
        node.SetActive(false);
        node.SetParent(Canvas.SceneObject);
        if (fault != "scroll view") node.AddComponent<ScrollRect>().Content = Node("Content", Row, node);
        var list = node.AddComponent<TListView>();
        if (fault != "templates") list.itemPrefabs = [new ItemPrefab { nodeTable = Node("T", Row, node).SceneObject.AddComponent<UITable>() }];
        if (fault == "line count") list.lineCount = 0;
        node.SetActive(true);

        // One error only, and from here on each operation has to cope with a list that never set
        // itself up, without throwing.
        Assert.False(list.IsInitialized);
        Assert.Equal([error], Errors.Select(e => e.Text));
        list.SetData(Data(3));
        list.AddData("x", 0);
        list.SelectItem(0, true);
        list.SetItemChangedListener(0, (_, _, _) => { });
        list.OnItemChange = (_, _, _) => { };
        Assert.Equal((-1, -1, -1), (list.GetItemIndexByItemData("x"), list.GetItemPrefabIndexByItemIndex(0), list.GetSelectItemIndex()));
        Assert.Equal((Vector2.Zero, (object?)null, (object?)null), (list.GetItemPosition(0), list.FindNodeTableByIndex(0), list.GetSelectItemIndexs()));
        // The assignment above was dropped, so the property reads back null.
        Assert.Null(list.OnItemChange);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_template_answer_outside_the_templates_is_logged_and_the_entry_shows_with_the_first_template()
    {
        // Entry 1 answers 7 with only two templates present. The other entries use template 1, so
        // T0 on entry 1 shows a fallback to the first template rather than to a neighbour's.
        MakeList(l => l.OnGetItemPrefabByIndex = (i, _) => i == 1 ? 7 : 1, null, Row, new Vector2(300, 60));
        List.SetData(Data(3));

        Assert.Contains("TSuperListView: OnGetItemPrefabByIndex 返回了超出预设数组范围的索引 index = 7", Errors.Select(e => e.Text));
        Assert.Equal(["T1", "T0", "T1"], Enumerable.Range(0, 3).Select(i => List.FindNodeTableByIndex(i)!.Name));
        // The node comes from template 0, yet the query answers -1 for the invalid choice, so the
        // two must not be taken as the same thing.
        Assert.Equal(-1, List.GetItemPrefabIndexByItemIndex(1));
        Assert.Equal(1, List.GetItemPrefabIndexByItemIndex(2));
    }

    [Fact]
    public void The_list_node_takes_the_contents_size_and_a_second_initialisation_changes_nothing()
    {
        MakeList(l => l.enableLoopItem = true);
        List.SetData(Data(3));
        // The list is already set up and filled; running this again must neither drop the shown
        // entries nor log an error.
        List.Initialize();
        List.SetPerfectSize();

        // The height is that of three rows, 3 × 120 - 20 = 340, and no longer that of the
        // viewport.
        Assert.Equal(new Vector2(300, 340), ((RectTransform)List.Transform).Rect.Size);
        Assert.Equal([0, 1, 2], Shown());
        Assert.Empty(Errors);
    }
}
