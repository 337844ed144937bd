/*
 * Runs Lua snippets against a real list view. Each test builds the list with MakeList, publishes
 * it as the global "list", and lets the script assign callbacks, supply row tables and call list
 * methods. C# then steps frames or taps, and reads results back either by evaluating a Lua return
 * statement or from List itself. The constructor has to bind the classes and delegates to the Lua
 * state before a script can use them, and each test gets its own state.
 */
using LuaRuntime;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>A list view driven from real Lua through the binding surface and the callback bridge, as the game's screens drive it.</summary>
public sealed class ScriptDrivenListTests : ListViewTest
{
    private readonly LuaState _lua = new();

    public ScriptDrivenListTests()
    {
        LuaBinder.Bind(_lua);
        DelegateFactory.Init(_lua);
    }

    public override void Dispose()
    {
        _lua.Close();
        base.Dispose();
    }

    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns none; further values are
    /// dropped. Lua numbers arrive as doubles, which is why the tests compare with 30.0 rather than
    /// 30.
    /// </summary>
    private object? Lua(string code) => _lua.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void A_script_fills_items_from_its_tables_hears_taps_and_selects_by_its_own_tables()
    {
        MakeList(author: l => l.mSelectType = SelectEnum.Single);
        _lua.SetGlobal("list", List);
        Lua("""
            filled, log = {}, {}
            list.OnItemDataChange = function(ui, data) filled[#filled + 1] = data.name end
            list.OnItemSelectChange = function(ui, data, on) log[#log + 1] = data.name .. " " .. tostring(on) end
            list.OnItemClick = function(ui, data) log[#log + 1] = "click " .. data.name end
            rows = {}
            for i = 1, 30 do rows[i] = { name = "n" .. (i - 1) } end
            list:SetData(rows)
            """);
        Frame();
        // Each name appears once, so neither the first layout nor the frame after it filled a row
        // twice.
        Assert.Equal("n0 n1 n2 n3 n4 n5 n6 n7 n8 n9", Lua("return table.concat(filled, ' ')"));
        Assert.Equal(30.0, Lua("return list.ItemTotalCount"));

        // Item 1 covers screen y 350..450.
        Tap(250f, 400f);
        // The selection report comes before the click, so a click handler already sees the new
        // selection.
        Assert.Equal("n1 true|click n1", Lua("return table.concat(log, '|')"));
        // The scripts' own tables find their elements: the host sees each as a new handle on the same table.
        Assert.Equal(true, Lua("return list:IsSelect(rows[2]) and not list:IsSelect({ name = 'n1' })"));
        // Lua tables count from 1 and the list from 0: rows[5] is item 4.
        Assert.Equal(4.0, Lua("return list:GetItemIndexByItemData(rows[5])"));
        // rows[21] is item 20, which is not shown, so it is added beside rows[2] although the mode
        // is Single; hence two selected elements.
        Assert.Equal(true, Lua("return list:SelectData(rows[21])"));
        Assert.Equal(2, List.SelectDataList.Length);
        Assert.Equal(true, Lua("return list:FindItemUITableByData(rows[3]) == list:FindShownItemByItemIndex(2).UITable"));
        Assert.Equal(true, Lua("return list:FindShownItemUITableByItemIndex(25) == nil"));
    }

    [Fact]
    public void A_script_tunes_the_list_with_its_own_record_and_jumps()
    {
        MakeList();
        _lua.SetGlobal("list", List);
        // The item callback only forwards to the strategy in BaseImp, and the rows go straight to
        // that strategy instead of through list:SetData. The recycle distance 80 stays above the
        // new distance 50, as set-up demands. The threshold is stored in a global because a local
        // would be gone when the next chunk runs.
        Lua("""
            local p = Lumo.UI.ListViewInitParam.New()
            p.mDistanceForNew1 = 50
            p.mDistanceForRecycle1 = 80
            list.OnItemDataChange = function(ui, data) end
            local rows = {}
            for i = 1, 40 do rows[i] = { id = i } end
            list:InitListView(40, function(lv, index) return lv.BaseImp:OnGetItemByIndex(lv, index) end, p)
            list.BaseImp:SetData(rows)
            list:ScrollToItemIndex(20, 0)
            default = Lumo.UI.ListViewInitParam.CopyDefaultInitParam().mSnapFinishThreshold
            """);
        Frame();
        // The field is a float widened to a Lua double, so it is compared to six decimals and not
        // exactly.
        Assert.Equal(0.01, (double)Lua("return default")!, 6);
        // Before the viewport the authored 300 holds: item 16 ends exactly 300 before it and stays. After it the
        // script's 80: item 25 starts at the viewport's end and stays, item 26 starts 100 past it and goes.
        Assert.Equal((16, 25), (List.ShownMinItemIndex, List.ShownMaxItemIndex));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void A_script_loads_more_when_its_tip_row_is_clicked()
    {
        // The order of the templates is part of the script's contract: its
        // GetPrefabIndexByItemData answers 1 for the tip row, which has no data, and 0 for the
        // others.
        MakeList(imp: ListViewImpEnum.ClickAndLoadMoreImp, templates: [
            new ItemPrefabConfData { mItemPrefab = ItemTemplate("Row") },
            new ItemPrefabConfData { mItemPrefab = ItemTemplate("Tip", height: 50f) },
        ]);
        _lua.SetGlobal("list", List);
        Lua("""
            local UI = Lumo.UI
            tips, loaded = {}, 0
            list.GetPrefabIndexByItemData = function(data) if data == nil then return 1 end return 0 end
            list.OnItemDataChange = function(ui, data) end
            list.OnItemDataChange2 = function(ui, imp)
                tips[#tips + 1] = (imp.mLoadingTipStatus == UI.LoadingTipStatus.None) and "none" or "loading"
            end
            list.OnItemClick2 = function(ui, data)
                local imp = list.BaseImp
                imp.mLoadingTipStatus = UI.LoadingTipStatus.WaitLoad
                imp:OnRequestLoadMoreDataList(function() loaded = loaded + 1 end)
                list:AppendMoreDataList({ { id = 3 }, { id = 4 } })
            end
            list:SetData({ { id = 1 }, { id = 2 } })
            """);
        // Two rows and the tip make 3; after the click appends two more, 4 rows and the tip make
        // 5.
        Assert.Equal(3, List.ItemTotalCount);
        // The tip row lies 200..250 below the top: screen y 300..350.
        Tap(250f, 320f);
        Assert.Equal(1.0, Lua("return loaded"));
        Assert.Equal(5, List.ItemTotalCount);
        // The script only ever sets WaitLoad, so the return to None comes from the list's side.
        Assert.Equal(LoadingTipStatus.None, ((ClickAndLoadMoreImp)List.BaseImp!).mLoadingTipStatus);
        // The tip is filled twice, once at first and once after the append, and neither fill
        // catches it in the loading state.
        Assert.Equal("none none", Lua("return table.concat(tips, ' ')"));
        // The tip stays last, moving from index 2 to index 4.
        Assert.Equal("Tip", List.GetShownItemByItemIndex(4)!.ItemPrefabName);
    }
}
