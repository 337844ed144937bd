/*
 * Checks that Lua scripts can configure a list, receive its callbacks and build its value types.
 * The constructor binds a fresh LuaState and defines the global `record`, which turns each call's
 * arguments into one line of the global `log`. Tests run chunks through `Lua`, then compare what
 * `Log` drains, so callback order and argument conversion are both checked as plain text.
 */
using LuaRuntime;
using Veltro.UI;

namespace Client.Tests.ListView;

/// <summary>The list driven from real Lua through the binding surface and the callback bridge, as the game's scripts drive it.</summary>
public sealed class TListViewScriptTests : TListViewTest
{
    private readonly LuaState state = new();

    public TListViewScriptTests()
    {
        LuaBinder.Bind(state);
        DelegateFactory.Init(state);
        // `select('#', ...)` counts nil arguments too, and `tostring` is needed because
        // `table.concat` rejects booleans and nils. The extra parentheses cut `select` down to one
        // value.
        state.DoString("log = {} function record(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end log[#log + 1] = table.concat(t, ' ') end");
    }

    public override void Dispose()
    {
        state.Close();
        base.Dispose();
    }

    /// <summary>
    /// Gives the chunk's first return value, or null when it returns nothing.
    /// </summary>
    private object? Lua(string code) => state.DoString(code) is [var first, ..] ? first : null;

    /// <summary>
    /// Reading also empties the log, so each assertion sees only lines recorded since the previous
    /// call.
    /// </summary>
    private string[] Log()
    {
        var lines = ((string?)Lua("return table.concat(log, '\\n')") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Lua("log = {}");
        return lines;
    }

    [Fact]
    public void A_script_fills_the_list_with_tables_hears_about_each_entry_and_finds_its_tables_again()
    {
        MakeList(l => l.maxSelectCount = 2);
        // Must follow MakeList, which assigns `List`.
        state.SetGlobal("list", List);
        Lua("""
            rows = {}
            for i = 1, 30 do rows[i] = { name = 'row' .. i } end
            list.OnGetItemPrefabByIndex = function(index, data) return 0 end
            list.OnItemChange = function(index, data, node) record('change', index, data.name, node.Name) end
            list:SetItemRecycledListener(0, function(index, data, node) record('recycle', index, data.name) end)
            list.OnItemSelected = function(index, data) record('selected', index, data.name) end
            list.OnItemSelectChanged = function(index, data, node, on) record('select-changed', index, data.name, on) end
            list:SetData(rows)
            """);
        // Rows start every 120 units in a 600 high viewport, so five fit (0 to 480). List indexes
        // start at 0, so `rows[1]` is entry 0.
        Assert.Equal(["change 0 row1 T0", "change 1 row2 T0", "change 2 row3 T0", "change 3 row4 T0", "change 4 row5 T0"], Log());

        // Data is matched by table identity: `rows[7]` is found at 6, while a new table with the
        // same name gives -1.
        Lua("""
            record('index', list:GetItemIndexByItemData(rows[7]), list:GetItemIndexByItemData({ name = 'row7' }))
            local p = list:GetItemPosition(2)
            record('position', p.x, p.y, list:GetRowCount(), list.IsInitialized)
            local node = list:FindNodeTableByData(rows[2])
            node.clickHandler:OnPointerClick(nil)
            record('handler', node.clickHandler.viewItem.index, node.clickHandler.viewItem.data.name, node.clickHandler.listView == list)
            local picked = list:GetSelectItemDatas()
            record('picked', picked.Length, picked:GetValue(0).name, list.SelectItemCount)
            list:LocationToItemData(rows[20], 0.5)
            """);
        // The jump moves the content at once, but entry 19's node appears only on the next frame.
        Step();
        // The jump also logs changes and recycles, which are filtered out here.
        Assert.Equal(["index 6 -1", "position 0 -240 30 true", "selected 1 row2", "select-changed 1 row2 true", "handler 1 row2 true", "picked 1 row2 1"],
            Log().Where(l => !l.StartsWith("change") && !l.StartsWith("recycle")));
        Assert.Contains(19, Shown());
    }

    [Fact]
    public void Scripts_see_the_enums_the_padding_and_entries_they_make_themselves()
    {
        // Vertical is top plus bottom (1 + 2 = 3), Horizontal is left plus right (3 + 4 = 7).
        Lua("""
            local V = Veltro.UI
            local pad = V.TListViewPadding.New(1, 2, 3, 4)
            record(pad.top, pad.bottom, pad.left, pad.right, pad.Vertical, pad.Horizontal)
            record(V.TListView.ListViewType.Horizontal:ToInt(), tostring(V.TListView.ListViewDirection.IntToEnum(3)),
                V.TListView.ListViewLoadMoreState.Loading:ToInt(), V.TListView.ListViewDirection.TopToBottom:ToInt())
            local item = V.TListView.ListViewItem.New()
            item.index = 4
            item.data = 'x'
            item.itemSize = { x = 10, y = 20 }
            record(item.index, item.data, item.itemSize.y, item.visible, item.nodeTable == nil)
            """);
        Assert.Equal(["1 2 3 4 3 7", "1 BottomToTop 2 2", "4 x 20 false true"], Log());
    }
}
