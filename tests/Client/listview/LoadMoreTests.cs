/*
 * Checks how the load-more strategies of a list view keep a tip row behind the data, change its
 * status under drags and react when data arrives. A test builds its list with MakeTipList or the
 * inherited MakeList, sets the rows, then plays touches and frames or changes the data, and
 * compares the status, the shown items or the inherited Calls log. Fill callbacks have to be in
 * place before the rows are set, because setting them already fills items. The strategy is read
 * from List.BaseImp after the list has been made.
 */
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.ListView;

using ListView = Lumo.UI.ListView;

/// <summary>The load-more strategies: the tip row, pulls under dragging fingers, finished loads fitting the rows, and the delayed refresh request.</summary>
public sealed class LoadMoreTests : ListViewTest
{
    private LoadingTipImp Tip => (LoadingTipImp)List.BaseImp!;

    /// <summary>A list of 100-unit data rows and a 50-unit tip row (template 1, chosen for no element).</summary>
    private ListView MakeTipList(ListViewImpEnum imp, Action<ListView>? author = null)
    {
        // A default row takes 110 along the list (100 plus padding 10) and the tip 50; the tap
        // position and pull lengths below rest on these sizes.
        MakeList(imp: imp, author: author, templates: [
            new ItemPrefabConfData { mItemPrefab = ItemTemplate("Row"), mPadding = 10f },
            new ItemPrefabConfData { mItemPrefab = ItemTemplate("Tip", height: 50f) },
        ]);
        // Null data marks the row past the last element, so the tip is chosen by having no element
        // and not by its index.
        List.GetPrefabIndexByItemData = data => data is null ? 1 : 0;
        // Fill logs the same line itself, so one fill of a data row leaves two entries; count
        // entries with that in mind.
        List.OnItemDataChange = (table, data) =>
        {
            Calls.Add("fill " + data);
            Fill(table, data);
        };
        // The tip's callback receives the strategy itself as its data, so the log keeps the status
        // at the moment of the call.
        List.OnItemDataChange2 = (_, data) => Calls.Add("tip " + ((LoadingTipImp)data).mLoadingTipStatus);
        return List;
    }

    [Theory]
    [InlineData(ListViewImpEnum.ClickAndLoadMoreImp)]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp)]
    public void Ten_elements_make_eleven_rows_whose_last_is_the_tip_filled_with_the_strategy(ListViewImpEnum imp)
    {
        MakeTipList(imp);
        List.SetData(Rows(10, 40f));
        Assert.Equal(11, List.ItemTotalCount);
        Assert.Equal("tip None", Calls[^1]);
        // With rows of 40 the tip starts at 10 x 50 = 500 under the click strategy and at 9 x 50 +
        // 40 = 490 under the pull strategy, right at the edge of the 500-high viewport.
        var tip = List.GetShownItemByItemIndex(10)!;
        Assert.Equal("Tip", tip.ItemPrefabName);
        // The pull strategy leaves no gap between the last data row and the tip.
        var expected = imp == ListViewImpEnum.PullToLoadMoreImp ? 0f : 10f;
        Assert.Equal(expected, List.GetShownItemByItemIndex(9)!.Padding);
        Assert.Equal(10f, List.GetShownItemByItemIndex(8)!.Padding);

        // Without elements index 0 is already the one past the data, so the count is 0 + 1.
        List.SetData([]);
        Assert.Equal(1, List.ItemTotalCount);
        Assert.Equal("Tip", List.GetShownItemByIndex(0)!.ItemPrefabName);
    }

    [Fact]
    public void A_pull_past_the_tip_height_arms_the_tip_coming_back_disarms_it_and_a_release_starts_the_load()
    {
        MakeTipList(ListViewImpEnum.PullToLoadMoreImp);
        Scroll.Inertia = false;
        List.SetData(Rows(20));
        List.MovePanelToItemIndex(20, 0f);
        Frame();
        // At the end the tip shows whole: the last data row's bottom lies 50 above the viewport's bottom.
        Calls.Clear();
        // By the elastic formula noted in the refresh test, 100 pixels of travel show about 49.6
        // and 150 about 71, so the pull needs the third 50-pixel step to exceed the tip's 50.
        DragY(250f, 100f, 150f);
        Assert.Equal(LoadingTipStatus.WaitRelease, Tip.mLoadingTipStatus);
        // The drag began at y = 110, after the 10-pixel threshold, so this leaves a pull of 20,
        // which shows only about 11.
        Move(250f, 110f + 20f);
        Assert.Equal(LoadingTipStatus.None, Tip.mLoadingTipStatus);
        Assert.Equal(new[] { "tip WaitRelease", "tip None" }, Calls);

        Move(250f, 110f + 150f);
        Up(250f, 110f + 150f);
        Assert.Equal(LoadingTipStatus.WaitLoad, Tip.mLoadingTipStatus);
        Assert.Equal(new[] { "tip WaitRelease", "tip None", "tip WaitRelease", "tip WaitLoad" }, Calls);

        // While loading, pulls change nothing.
        Frames(60);
        // The second of frames lets the elastic view settle at its end again, so the next pull
        // starts from rest. Only tip lines are checked after it, since data rows may be filled
        // again.
        Calls.Clear();
        DragY(250f, 100f, 200f);
        Up(250f, 310f);
        Assert.DoesNotContain(Calls, c => c.StartsWith("tip"));
        Assert.Equal(LoadingTipStatus.WaitLoad, Tip.mLoadingTipStatus);
    }

    /// <summary>
    /// The pull of 200 is longer than the 150 that arms a filled list, so the missing data is what
    /// keeps the status at None.
    /// </summary>
    [Fact]
    public void With_no_data_row_the_pull_never_arms()
    {
        MakeTipList(ListViewImpEnum.PullToLoadMoreImp);
        List.SetData([]);
        Calls.Clear();
        DragY(250f, 100f, 200f);
        Up(250f, 310f);
        Assert.Equal(LoadingTipStatus.None, Tip.mLoadingTipStatus);
        Assert.Empty(Calls);
    }

    /// <summary>
    /// Five elements and the tip make 6 rows; three more elements make 8 + 1 = 9. The count follows
    /// the append only when the status was WaitLoad or mNeedWaitLoad is off.
    /// </summary>
    [Theory]
    // strategy, waits for its load, status before the append, rows after
    [InlineData(ListViewImpEnum.ClickAndLoadMoreImp, true, LoadingTipStatus.None, 6)]
    [InlineData(ListViewImpEnum.ClickAndLoadMoreImp, true, LoadingTipStatus.WaitLoad, 9)]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp, true, LoadingTipStatus.None, 6)]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp, true, LoadingTipStatus.WaitLoad, 9)]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp, false, LoadingTipStatus.None, 9)]
    public void A_finished_load_fits_the_rows_when_the_strategy_was_loading(ListViewImpEnum imp, bool needWaitLoad, LoadingTipStatus status, int rows)
    {
        MakeTipList(imp, l => l.mNeedWaitLoad = needWaitLoad);
        List.SetData(Rows(5));
        var finished = 0;
        Tip.OnRequestLoadMoreDataList(() => finished++);
        Tip.mLoadingTipStatus = status;
        List.AppendMoreDataList([new Row(5), new Row(6), new Row(7)]);
        Assert.Equal(rows, List.ItemTotalCount);
        // The callback runs once with the append even in the cases where the count stays at 6.
        Assert.Equal(1, finished);
        Assert.Equal(rows == 9 ? LoadingTipStatus.None : status, Tip.mLoadingTipStatus);
        // The tip row is the one past the data: while the count is not fitted, the old tip row shows an element.
        List.MovePanelToItemIndex(rows, 0f);
        // The target index is one past the last row, so the panel stops at its end. With the count
        // still 6, index 5 holds element r5 and therefore uses the "Row" template.
        Assert.Equal(rows - 1, List.ShownMaxItemIndex);
        Assert.Equal(rows == 9 ? "Tip" : "Row", List.GetShownItemByItemIndex(rows - 1)!.ItemPrefabName);
    }

    [Theory]
    [InlineData(ListViewImpEnum.ClickAndLoadMoreImp, "remove", "r0 r2 r3 tip")]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp, "remove", "r0 r2 r3 tip")]
    [InlineData(ListViewImpEnum.ClickAndLoadMoreImp, "remove list", "r0 r3 tip")]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp, "append", "r0 r1 r2 r3 r9 tip")]
    [InlineData(ListViewImpEnum.ClickAndLoadMoreImp, "append", "r0 r1 r2 r3 r9 tip")]
    [InlineData(ListViewImpEnum.PullToLoadMoreImp, "insert", "r0 r1 r9 r2 r3 tip")]
    public void Single_data_changes_keep_the_tip_row_after_the_data(ListViewImpEnum imp, string change, string rows)
    {
        MakeTipList(imp);
        List.SetData(Rows(4));
        switch (change)
        {
            // Row is a record and compares by value: a new Row(1) matches the listed one because
            // both have id 1 and the default size 100.
            case "remove": List.RemoveData(new Row(1)); break;
            case "remove list": List.RemoveDataList([new Row(1), new Row(2)]); break;
            case "append": List.AppendData(new Row(9)); break;
            default: List.InsertData(new Row(9), 2); List.MovePanelToItemIndex(0, 0f); break;
        }
        Frame();
        var expected = rows.Split(' ');
        Assert.Equal(expected.Length, List.ItemTotalCount);
        // With five elements the tip starts at 540 or 550, below the 500-high viewport, so the
        // comparison relies on the list keeping items shown past its edge.
        var shown = Enumerable.Range(0, List.ShownItemCount).Select(i => List.GetShownItemByIndex(i)!)
            .Select(item => item.ItemPrefabName == "Tip" ? "tip" : item.SourceData?.ToString());
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_click_on_the_tip_row_clears_a_single_selection()
    {
        MakeTipList(ListViewImpEnum.ClickAndLoadMoreImp, l => l.mSelectType = SelectEnum.Single);
        // The tip row has no element, so this callback gets null where the fill callback gets the
        // strategy.
        List.OnItemClick2 = (_, data) => Calls.Add("tip clicked " + (data is null ? "with nothing" : data));
        List.SetData(Rows(2));
        Assert.True(List.SelectData(new Row(1)));
        // The tip row lies at 220..270 below the top: screen y 280..330.
        Tap(250f, 300f);
        Assert.Empty(List.SelectDataList);
        Assert.Equal("tip clicked with nothing", Calls[^1]);
    }

    [Fact]
    public void A_pull_to_refresh_asks_for_data_three_tenths_of_a_second_after_the_last_release()
    {
        MakeList(imp: ListViewImpEnum.PullToRefreshImp);
        Scroll.Inertia = false;
        var refresh = (PullToRefreshImp)List.BaseImp!;
        var asked = new List<string>();
        // The time is kept to one decimal, which suits this timeline: from a clock at zero the
        // releases fall at 0.15 and 0.4 s and the request at 0.7 s. Other frame counts would need
        // more decimals.
        refresh.OnLoadMore = dir => asked.Add(dir + "@" + Engine.Clock.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        ShowRows(Rows(20));
        Assert.Equal(20, List.ItemTotalCount);

        void PullDown()
        {
            // Past the top the elastic view shows the overshoot o as (1 - 1 / (o 0.55 / 500 + 1)) 500: 300 shows 124.
            DragY(250f, 200f, -300f);
            Assert.Equal(LoadingTipStatus.WaitRelease, refresh.mLoadingTipStatus);
            Up(250f, -110f);
            Assert.Equal(LoadingTipStatus.WaitLoad, refresh.mLoadingTipStatus);
        }
        PullDown();
        var first = Engine.Clock.Time;
        Engine.Step(0.1f);
        // A new pull 0.1 s later re-arms: one request, 0.3 s after the second release.
        PullDown();
        var second = Engine.Clock.Time;
        // A pull takes 9 frames (0.15 s), so the second release comes 0.25 s after the first and
        // the first delay would end 0.05 s into this loop. The 0.4 s run here would therefore show
        // a request that had not been postponed.
        for (var i = 0; i < 40; i++) Engine.Step(0.01f);
        Assert.Single(asked);
        Assert.StartsWith("-1@", asked[0]);
        var at = float.Parse(asked[0][3..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(at >= second + 0.3f - 0.011f && at <= second + 0.3f + 0.011f, $"asked at {at}, released at {second} (first at {first})");
        Assert.Equal(LoadingTipStatus.None, refresh.mLoadingTipStatus);
    }

    [Fact]
    public void A_pull_up_at_the_bottom_asks_for_the_next_data_and_no_callback_is_no_call()
    {
        MakeList(imp: ListViewImpEnum.PullToRefreshImp);
        Scroll.Inertia = false;
        var refresh = (PullToRefreshImp)List.BaseImp!;
        ShowRows(Rows(8));
        List.MovePanelToItemIndex(7, 0f);
        Frame();
        DragY(250f, 100f, 300f);
        Up(250f, 410f);
        // 25 frames are about 0.42 s, longer than the 0.3 s delay, so the first pull is over
        // before a callback is set and cannot add to the second one's single call.
        for (var i = 0; i < 25; i++) Frame();
        Assert.Equal(LoadingTipStatus.None, refresh.mLoadingTipStatus);
        var asked = new List<int>();
        refresh.OnLoadMore = asked.Add;
        DragY(250f, 100f, 300f);
        Up(250f, 410f);
        for (var i = 0; i < 25; i++) Frame();
        Assert.Equal(new[] { 1 }, asked);
    }
}
