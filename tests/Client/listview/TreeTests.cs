using Engine;
using LuaRuntime;
using Lumo.UI;

namespace Client.Tests.ListView;

using ListView = Lumo.UI.ListView;

/// <summary>
/// The tree list: node tables from real Lua whose array parts are their children, header and child rows, expanding
/// and collapsing, the child selection under taps and calls, and the data changes that keep the rows in step.
/// </summary>
public sealed class TreeTests : ListViewTest
{
    private readonly LuaState _lua = new();

    public TreeTests()
    {
        LuaBinder.Bind(_lua);
        DelegateFactory.Init(_lua);
    }

    public override void Dispose()
    {
        _lua.Close();
        base.Dispose();
    }

    private TreeImp Tree => (TreeImp)List.BaseImp!;

    private object? Lua(string code) => _lua.DoString(code) is [var first, ..] ? first : null;

    /// <summary>The nodes of the global script table <paramref name="name"/> as the host receives them.</summary>
    private object?[] Nodes(string name = "tree")
    {
        var t = (LuaTable)Lua("return " + name)!;
        return Enumerable.Range(1, t.Length).Select(i => t[i]).ToArray();
    }

    /// <summary>How a row's data reads in <see cref="Calls"/>: "hN" for a header, a child's text, "t:name" for a node table.</summary>
    private static string Describe(object? data) => data switch
    {
        int n => "h" + n,
        LuaTable t => "t:" + t["name"],
        _ => data?.ToString() ?? "nothing",
    };

    /// <summary>
    /// A 300 x 500 tree list with 100-unit rows: template 0 "Head" for header rows (their data is a number), template 1
    /// "Child" for the rest; every callback writes a line. Nodes: a (a0 a1), b (none), c (c0 c1 c2) unless given.
    /// </summary>
    private ListView MakeTree(SelectEnum select = SelectEnum.None, string tree = "{ { name = 'a', 'a0', 'a1' }, { name = 'b' }, { name = 'c', 'c0', 'c1', 'c2' } }")
    {
        MakeList(imp: ListViewImpEnum.TreeImp, author: l => l.mSelectType = select, templates: [
            new ItemPrefabConfData { mItemPrefab = ItemTemplate("Head") },
            new ItemPrefabConfData { mItemPrefab = ItemTemplate("Child") },
        ]);
        Lua("tree = " + tree);
        List.GetPrefabIndexByItemData = data => data is int ? 0 : 1;
        List.OnItemDataChange = (_, data) => Calls.Add("head " + Describe(data));
        List.OnItemDataChange2 = (_, data) => Calls.Add("fill " + Describe(data));
        List.OnItemClick = (_, data) => Calls.Add("click " + Describe(data));
        List.OnItemClick2 = (_, data) => Calls.Add("click " + Describe(data));
        List.OnItemSelectChange = (_, data, on) => Calls.Add("sel " + Describe(data) + " " + on.ToString().ToLowerInvariant());
        List.SetData(Nodes());
        return List;
    }

    /// <summary>The shown rows as "row:template:data" from what their items were last filled with.</summary>
    private string Rows()
    {
        var parts = new List<string>();
        for (var i = 0; i < List.ShownItemCount; i++)
        {
            var item = List.GetShownItemByIndex(i)!;
            parts.Add(item.ItemIndex + ":" + item.ItemPrefabName + ":" + Describe(item.SourceData));
        }
        return string.Join(" ", parts);
    }

    private string Ranges()
    {
        var mgr = Tree.CountMgr;
        mgr.GetTotalItemAndChildCount();
        return string.Join(" ", Enumerable.Range(0, mgr.TreeViewItemCount).Select(k => mgr.GetTreeItem(k)!).Select(r => r.mBeginIndex + "-" + r.mEndIndex));
    }

    /// <summary>A tap on the middle of row <paramref name="row"/> of the unscrolled list (row r covers screen y 450 - 100 r .. 550 - 100 r).</summary>
    private void TapRow(int row) => Tap(250f, 500f - 100f * row);

    [Fact]
    public void An_expanded_tree_shows_each_header_followed_by_its_children()
    {
        MakeTree();
        Frame();
        Assert.Equal(8, List.ItemTotalCount);
        Assert.Equal("0-2 3-3 4-7", Ranges());
        Assert.Equal(
            new[] { "head h0", "fill a0", "fill a1", "head h1", "head h2", "fill c0", "fill c1", "fill c2" },
            Calls.Where(c => c.StartsWith("head") || c.StartsWith("fill")).Distinct());
        var header = List.GetShownItemByItemIndex(3)!;
        Assert.Equal(("Head", (object)1), (header.ItemPrefabName, header.SourceData!));
        var child = List.GetShownItemByItemIndex(5)!;
        Assert.Equal(("Child", (object)"c0"), (child.ItemPrefabName, child.SourceData!));
        Assert.Equal(3, List.BaseImp!.ItemDataMgr.TotalItemCount);
        Assert.True(Tree.IsTreeItemExpand(0) && Tree.IsTreeItemExpand(2));
        Assert.False(Tree.IsTreeItemExpand(3));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Collapsing_a_node_folds_its_children_into_its_header_and_expanding_brings_them_back()
    {
        MakeTree();
        Calls.Clear();
        Tree.ToggleItemExpand(0);
        Assert.False(Tree.IsTreeItemExpand(0));
        Assert.Equal(6, List.ItemTotalCount);
        Assert.Equal("0-0 1-1 2-5", Ranges());
        // The shown rows are made again in place: row 1 is now node 1's header.
        Assert.Equal("0:Head:h0 1:Head:h1 2:Head:h2 3:Child:c0 4:Child:c1 5:Child:c2", Rows());

        // Outside the nodes nothing flips.
        Tree.ToggleItemExpand(3);
        Tree.ToggleItemExpand(-1);
        Assert.Equal("0-0 1-1 2-5", Ranges());

        // The six shown items are made again from row 0.
        Tree.ToggleItemExpand(0);
        Assert.Equal(8, List.ItemTotalCount);
        Assert.Equal("0:Head:h0 1:Child:a0 2:Child:a1 3:Head:h1 4:Head:h2 5:Child:c0", Rows());
    }

    [Fact]
    public void Nodes_added_after_the_first_data_start_collapsed_and_take_one_row_each()
    {
        MakeTree();
        var loaded = 0;
        Tree.ItemDataMgr.OnRequestLoadMoreDataList(() => loaded++);
        Lua("extra = { { name = 'd', 'd0', 'd1' }, { name = 'e', 'e0' } }");
        List.AppendMoreDataList(Nodes("extra"));
        Assert.Equal(1, loaded);
        Assert.Equal(10, List.ItemTotalCount);
        Assert.Equal("0-2 3-3 4-7 8-8 9-9", Ranges());
        Assert.False(Tree.IsTreeItemExpand(3));

        List.AppendData(Lua("return { name = 'f', 'f0' }"));
        Assert.Equal(11, List.ItemTotalCount);

        // An insertion renumbers the later nodes; the shown items are made again from the next node's header on,
        // in the old first item's place, as plain lists lead with the element after the inserted one.
        List.InsertData(Lua("return { name = 'x', 'x0', 'x1' }"), 1);
        Assert.Equal(12, List.ItemTotalCount);
        Assert.Equal("0-2 3-3 4-4 5-8 9-9 10-10 11-11", Ranges());
        Assert.Equal("4:Head:h2 5:Head:h3 6:Child:c0 7:Child:c1 8:Child:c2 9:Head:h4 10:Head:h5 11:Head:h6", Rows());
        Assert.Equal(2, List.GetItemIndexByItemData(Lua("return tree[2]")));

        Tree.ToggleItemExpand(1);
        Assert.Equal("0-2 3-5 6-6 7-10 11-11 12-12 13-13", Ranges());
        Assert.Equal("4:Child:x0 5:Child:x1 6:Head:h2 7:Head:h3 8:Child:c0 9:Child:c1 10:Child:c2 11:Head:h4", Rows());
    }

    [Theory]
    // node, child, expanded node 0, row
    [InlineData(2, 2, true, 7)]
    [InlineData(1, 0, true, 4)]
    [InlineData(0, 0, true, 1)]
    [InlineData(0, 1, true, 2)]
    [InlineData(2, 9, true, 8)]
    [InlineData(0, 1, false, 1)]
    [InlineData(2, 1, false, 4)]
    [InlineData(-1, 0, true, -1)]
    [InlineData(3, 0, true, -1)]
    [InlineData(0, -1, true, -1)]
    public void A_child_is_found_at_the_row_after_its_node_header(int node, int child, bool expanded, int row)
    {
        MakeTree();
        if (!expanded) Tree.ToggleItemExpand(0);
        Assert.Equal(row, Tree.ViewIndexOf(node, child));
    }

    [Fact]
    public void Row_queries_find_the_node_of_every_row_and_keep_the_last_hit_until_the_ranges_change()
    {
        var mgr = new TreeItemCountMgr();
        var expected = new List<int>();
        for (var k = 0; k < 40; k++)
        {
            var node = new TreeItemData(null);
            for (var c = 0; c < k % 4; c++) node.AddChild("n" + k + "c" + c);
            var expand = k % 5 != 3;
            mgr.AddTreeItem(node, expand);
            expected.AddRange(Enumerable.Repeat(k, 1 + (expand ? k % 4 : 0)));
        }
        Assert.Equal(expected.Count, mgr.GetTotalItemAndChildCount());
        for (var r = 0; r < expected.Count; r++) Assert.Equal(expected[r], mgr.QueryTreeItemByTotalIndex(r)!.mTreeItemIndex);
        Assert.Null(mgr.QueryTreeItemByTotalIndex(expected.Count));
        Assert.Null(mgr.QueryTreeItemByTotalIndex(-1));

        var hit = mgr.QueryTreeItemByTotalIndex(4);
        Assert.Same(hit, mgr.LastQueryResult);
        Assert.Same(hit, mgr.QueryTreeItemByTotalIndex(5));
        mgr.ToggleItemExpand(39);
        Assert.True(mgr.IsDirty);
        Assert.Equal(expected.Count - 3, mgr.GetTotalItemAndChildCount());
        Assert.Null(mgr.LastQueryResult);

        // Inserting renumbers; clearing leaves no rows.
        mgr.InsertTreeItem(new TreeItemData(null), 0, false);
        Assert.Equal(1, mgr.QueryTreeItemByTotalIndex(1)!.mTreeItemIndex);
        mgr.Clear();
        Assert.Equal(0, mgr.GetTotalItemAndChildCount());
        Assert.Null(mgr.QueryTreeItemByTotalIndex(0));
    }

    [Fact]
    public void In_single_mode_a_tap_selects_a_child_and_a_tap_on_a_header_only_clears_the_selection()
    {
        MakeTree(SelectEnum.Single);
        Calls.Clear();
        TapRow(2);
        Assert.Equal(new[] { "sel a1 true", "click a1" }, Calls);
        TapRow(5);
        Assert.Equal(new[] { "sel a1 false", "sel c0 true", "click c0" }, Calls.Skip(2));
        Assert.Equal(new object?[] { "c0" }, List.SelectDataList);
        // The same row again changes nothing.
        TapRow(5);
        Assert.Equal("click c0", Calls[^1]);
        Assert.Equal(6, Calls.Count);

        Calls.Clear();
        TapRow(3);
        Assert.Equal(new[] { "sel c0 false", "click h1" }, Calls);
        Assert.Empty(List.SelectDataList);
    }

    [Fact]
    public void A_selected_child_of_a_folded_node_has_no_row_so_no_header_hears_its_deselection()
    {
        MakeTree(SelectEnum.Single);
        TapRow(1);
        Tree.ToggleItemExpand(0);
        List.MovePanelToItemIndex(0, 0f);
        Frame();
        // Rows now: h0, h1, h2, c0, c1, c2; a0 is selected but not shown.
        Calls.Clear();
        TapRow(1);
        Assert.Equal(new[] { "click h1" }, Calls);
        Assert.Empty(List.SelectDataList);

        // Unselecting a folded child from the scripts is quiet: no click reaches the header below it.
        Tree.ToggleItemExpand(0);
        Assert.True(Tree.SelectChildData(0, "a1"));
        Tree.ToggleItemExpand(0);
        Calls.Clear();
        Tree.UnSelectChildData(0, "a1");
        Assert.Empty(Calls);
        Assert.Empty(List.SelectDataList);

        Tree.ToggleItemExpand(0);
        List.MovePanelToItemIndex(0, 0f);
        Frame();
        TapRow(2);
        Tree.ToggleItemExpand(0);
        List.MovePanelToItemIndex(0, 0f);
        Frame();
        Calls.Clear();
        TapRow(3);
        Assert.Equal(new[] { "sel c0 true", "click c0" }, Calls);
        Assert.Equal(new object?[] { "c0" }, List.SelectDataList);
    }

    [Fact]
    public void Single_and_cancel_unselects_on_the_second_tap_and_multi_keeps_children_of_every_node()
    {
        MakeTree(SelectEnum.SingleAndCancel);
        Calls.Clear();
        TapRow(1);
        TapRow(1);
        Assert.Equal(new[] { "sel a0 true", "click a0", "sel a0 false", "click a0" }, Calls);
        Assert.Empty(List.SelectDataList);

        MakeTree(SelectEnum.Multi);
        TapRow(6);
        TapRow(1);
        TapRow(7);
        // Node by node, each in selection order.
        Assert.Equal(new object?[] { "a0", "c1", "c2" }, List.SelectDataList);
        Calls.Clear();
        TapRow(6);
        Assert.Equal(new[] { "sel c1 false", "click c1" }, Calls);
        Assert.True(List.IsSelect("a0"));
        Assert.False(List.IsSelect("c1"));
        var nodes = Nodes();
        Assert.Equal(new object?[] { "c2" }, ((TreeItemDataMgr)Tree.ItemDataMgr).SelectedChildDataListByTreeData(nodes[2]));

        Calls.Clear();
        List.ClearAllSelect();
        Assert.Empty(List.SelectDataList);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Selecting_a_child_from_the_scripts_clicks_its_row_when_shown_and_refuses_folded_children()
    {
        MakeTree(SelectEnum.Multi, "{ { name = 'a', 'a0', 'a1' }, { name = 'b' }, { name = 'c', 'c0', 'c1', 'c2' }, { name = 'long' } }");
        Lua("for i = 1, 20 do tree[4][i] = 'l' .. (i - 1) end");
        List.SetData(Nodes());
        Frame();
        Calls.Clear();
        Assert.True(Tree.SelectChildData(0, "a1"));
        Assert.Equal(new[] { "sel a1 true", "click a1" }, Calls);
        Assert.True(Tree.SelectChildData(0, "a1"));
        Assert.Equal(2, Calls.Count);

        // Far below the viewport: selected quietly; a child of another node is none of this one.
        Assert.True(Tree.SelectChildData(3, "l19"));
        Assert.False(Tree.SelectChildData(3, "c0"));
        Assert.Equal(new object?[] { "a1", "l19" }, List.SelectDataList);
        Assert.Equal(2, Calls.Count);

        Tree.UnSelectChildData(0, "a1");
        Tree.UnSelectChildData(3, "l19");
        Tree.UnSelectChildData(3, "l18");
        Assert.Equal(new[] { "sel a1 false", "click a1" }, Calls.Skip(2));
        Assert.Empty(List.SelectDataList);

        // A folded child's row would be the next header.
        Tree.ToggleItemExpand(0);
        Assert.False(Tree.SelectChildData(0, "a0"));
        Assert.Equal("操作无效，TreeItem 无法被选中", ErrorLines.Last());
        // The last node folded points past the rows: refused silently.
        Tree.ToggleItemExpand(3);
        var errors = ErrorLines.Count();
        Assert.False(Tree.SelectChildData(3, "l0"));
        Assert.Equal(errors, ErrorLines.Count());

        // Nodes themselves are never selected, and shown items are not looked up by index.
        Assert.False(List.SelectData(Nodes()[1]));
        Assert.Equal("操作无效，TreeItem 无法被选中，仅 TreeChildItem，请使用 SelectChildData 选中子数组中的数据>>>>>>>> ", ErrorLines.Last());
        Assert.Null(List.FindShownItemByItemIndex(0));
        Assert.Null(List.FindShownItemUITableByItemIndex(0));
        Assert.Equal(new[] { "此特性不支持该操作", "此特性不支持该操作" }, ErrorLines.TakeLast(2));
    }

    [Fact]
    public void Removing_nodes_keeps_the_rows_in_step_and_unknown_tables_or_no_data_change_nothing()
    {
        MakeTree(SelectEnum.Multi);
        var nodes = Nodes();
        List.SetData(null);
        Assert.Equal("传入的 datas 不能为空", ErrorLines.Last());
        TapRow(5);
        List.RemoveData(Lua("return { name = 'c', 'c0' }"));
        Assert.Equal("0-2 3-3 4-7", Ranges());
        Assert.Equal(8, List.ItemTotalCount);
        Assert.Equal(new object?[] { "c0" }, List.SelectDataList);

        Logged.Clear();
        List.RemoveDataList([nodes[0], Lua("return {}"), nodes[0]]);
        Assert.Equal(new[] { "idx 0", "idx -1", "idx -1" }, Logged.Select(e => e.Text));
        Assert.Equal("0-0 1-4", Ranges());
        Assert.Equal("0:Head:h0 1:Head:h1 2:Child:c0 3:Child:c1 4:Child:c2", Rows());
        List.RemoveData(nodes[2]);
        Assert.Equal(1, List.ItemTotalCount);
        Assert.Empty(List.SelectDataList);
        Assert.Equal(0, List.GetItemIndexByItemData(nodes[1]));
    }

    [Fact]
    public void A_node_is_addressed_by_the_row_after_its_header_for_jumps_and_refreshes()
    {
        MakeTree(tree: "{ { name = 'a', 'a0', 'a1' }, { name = 'b' }, { name = 'c', 'c0', 'c1', 'c2' }, { name = 'd', 'd0', 'd1', 'd2', 'd3', 'd4' } }");
        Frame();
        var nodes = Nodes();
        Calls.Clear();
        List.RefreshItemByData(nodes[2]);
        Assert.Equal(new[] { "fill t:c" }, Calls);

        // Node 2's first child (row 5) goes to the top of the 500-unit viewport.
        List.ScrollToItemIndex(2, 0f);
        Frame();
        Assert.Equal(0f, StartOf(List.GetShownItemByItemIndex(5)!), 2);
        Assert.Equal(-100f, StartOf(List.GetShownItemByItemIndex(4)!), 2);

        // Refreshing every shown row fills each with what it shows, without looking items up by index.
        Calls.Clear();
        List.RefreshAll();
        Assert.Contains("head h3", Calls);
        Assert.Contains("fill c0", Calls);
        Assert.DoesNotContain(ErrorLines, e => e == "此特性不支持该操作");
    }

    [Fact]
    public void Recycled_rows_report_what_they_showed_and_destroying_the_list_drops_the_nodes()
    {
        MakeTree(tree: "{ { name = 'a' } }");
        Lua("for i = 1, 30 do tree[1][i] = 'a' .. (i - 1) end");
        var recycled = new List<string>();
        List.OnItemRecycled = (_, data) => recycled.Add(Describe(data));
        List.SetData(Nodes());
        Frame();
        List.ScrollToItemIndex(0, 0f);
        List.MovePanelToItemIndex(20, 0f);
        Assert.Contains("h0", recycled);
        Assert.Contains("a0", recycled);
        Assert.DoesNotContain(recycled, r => r.StartsWith("t:") || r == "nothing");

        var dataMgr = Tree.ItemDataMgr;
        EngineObject.Destroy(List.SceneObject);
        Frame();
        Assert.Equal(0, dataMgr.TotalItemCount);
    }

    [Fact]
    public void A_script_builds_folds_and_selects_in_a_tree()
    {
        MakeList(imp: ListViewImpEnum.TreeImp, author: l => l.mSelectType = SelectEnum.Single);
        _lua.SetGlobal("list", List);
        Lua("""
            log = {}
            list.OnItemDataChange = function(ui, data)
              if type(data) == "number" then log[#log + 1] = "h" .. data else log[#log + 1] = data.name end
            end
            list.OnItemSelectChange = function(ui, data, on) log[#log + 1] = data.name .. " " .. tostring(on) end
            tree = {
              { name = "fruit", { name = "apple" }, { name = "pear" } },
              { name = "tools", { name = "saw" } },
            }
            list:SetData(tree)
            """);
        Frame();
        Assert.Equal("h0 apple pear h1 saw", Lua("return table.concat(log, ' ')"));
        Assert.Equal(5.0, Lua("return list.ItemTotalCount"));
        Lua("""
            log = {}
            list.BaseImp:ToggleItemExpand(0)
            folded = list.BaseImp:IsTreeItemExpand(0)
            picked = list.BaseImp:SelectChildData(1, tree[2][1])
            """);
        Assert.Equal(3.0, Lua("return list.ItemTotalCount"));
        Assert.Equal(false, Lua("return folded"));
        Assert.Equal(true, Lua("return picked and list:IsSelect(tree[2][1])"));
        // The refresh after the count change fills the three rows last; the click on "saw" selects it.
        Assert.EndsWith("h0 h1 saw saw true", (string)Lua("return table.concat(log, ' ')")!);
        Assert.Equal(1.0, Lua("return list:GetItemIndexByItemData(tree[2])"));
        Assert.Empty(Exceptions);
    }
}
