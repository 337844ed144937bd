/*
 * Exercises how a data-driven list keeps its items, count and callbacks in step while its data or
 * its position changes. A test builds the list with the inherited MakeList, gives it rows, and
 * runs Frame where layout or motion has to advance. Fill and recycle callbacks append text to the
 * shared Calls log, so a test clears it just before the step it measures. Shown gives the layout
 * as one string of index@start pairs, in which most rows are 100 apart.
 */
using System.Numerics;
using Lumo;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>The base strategy on a plain list: data changes reaching the shown items, templates chosen by data, recycling, and the animated move.</summary>
public sealed class StrategyTests : ListViewTest
{
    [Fact]
    public void An_insertion_remakes_the_shown_items_from_the_index_after_it_at_the_first_ones_place()
    {
        MakeList();
        ShowRows(Rows(20));
        Frame();
        Calls.Clear();
        List.InsertData(new Row(100), 3);
        // The shown items are made again from item 4 (the old r3), the first of them where item 0 was.
        Assert.Equal("4@0 5@100 6@200 7@300 8@400 9@500 10@600 11@700 12@800", Shown());
        // Calls was cleared just before the insertion, so its first entry proves that remaking
        // starts with the row after the new one; r100 itself is not filled first.
        Assert.Equal("fill r3", Calls[0]);
        Assert.Equal(21, List.ItemTotalCount);
    }

    [Fact]
    public void Removals_and_appends_keep_the_count_in_step_with_the_data_as_the_base_does()
    {
        MakeList();
        ShowRows(Rows(20));
        // Row 77 is not in the data and is skipped, so the count drops by one only, from 20 to 19.
        // Freshly made Row objects find the stored ones, so rows are matched by value.
        List.RemoveDataList([new Row(1), new Row(77)]);
        Assert.Equal(19, List.ItemTotalCount);
        Assert.Equal(new Row(2), List.FindShownItemByItemIndex(1)!.SourceData);
        Assert.Equal(2, List.GetItemIndexByItemData(new Row(3)));

        // AppendMoreDataList adds its row without raising the count. The AppendData after it
        // catches up on both rows: 19 + 2 = 21.
        List.AppendMoreDataList([new Row(50)]);
        Assert.Equal(19, List.ItemTotalCount);
        List.AppendData(new Row(51));
        Assert.Equal(21, List.ItemTotalCount);
        List.RemoveData(new Row(0));
        Assert.Equal(20, List.ItemTotalCount);
        Assert.Equal("r2", List.FindShownItemByItemIndex(0)!.SourceData!.ToString());
        Assert.Same(List.FindShownItemByItemIndex(0)!.UITable, List.FindItemUITableByData(new Row(2)));
    }

    [Fact]
    public void Each_template_index_has_one_fill_and_one_click_callback_the_last_setting_wins()
    {
        var tall = ItemTemplate("Tall", height: 150f);
        MakeList(templates: [new ItemPrefabConfData { mItemPrefab = ItemTemplate("Item") }, new ItemPrefabConfData { mItemPrefab = tall }]);
        List.GetPrefabIndexByItemData = data => ((Row)data).Id % 2;
        List.OnItemDataChange = (_, d) => Calls.Add("even " + d);
        List.OnItemDataChange2 = (_, d) => Calls.Add("first odd " + d);
        // This second assignment replaces the first, so "first odd" must not turn up in the log.
        // OnItemDataChange serves template 0 and OnItemDataChange2 template 1.
        List.OnItemDataChange2 = (_, d) => Calls.Add("odd " + d);
        List.SetData(Rows(4));
        Assert.Equal(new[] { "even r0", "odd r1", "even r2", "odd r3" }, Calls);
        // Item 1 uses the 150 high template, so item 2 starts at 100 + 150 = 250 and item 3 at
        // 350.
        Assert.Equal("0@0 1@100 2@250 3@350", Shown());
        Assert.Equal(new[] { "Item", "Tall", "Item", "Tall" }, Enumerable.Range(0, 4).Select(i => List.GetShownItemByIndex(i)!.ItemPrefabName));
        Assert.Equal(1, List.GetShownItemByIndex(1)!.prefabIdx);

        Calls.Clear();
        List.RefreshItemByData(new Row(3));
        // No row 9 exists, so this call must add nothing to the log.
        List.RefreshItemByData(new Row(9));
        Assert.Equal(new[] { "odd r3" }, Calls);
        Calls.Clear();
        List.RefreshAll();
        Assert.Equal(new[] { "even r0", "odd r1", "even r2", "odd r3" }, Calls);
    }

    [Fact]
    public void A_failing_fill_is_logged_and_the_list_goes_on()
    {
        MakeList();
        List.OnItemDataChange = (t, d) =>
        {
            // The exception leaves the callback for item 1 only; the five items still have to be
            // shown, and its message has to be the one logged error.
            if (((Row)d).Id == 1) throw new InvalidOperationException("bad row");
            Fill(t, d);
        };
        List.SetData(Rows(5));
        Assert.Equal(5, List.ShownItemCount);
        Assert.Equal("bad row", Assert.Single(ErrorLines));
    }

    [Fact]
    public void A_recycled_item_reports_the_data_now_at_its_index()
    {
        MakeList();
        List.OnItemRecycled = (_, d) => Calls.Add("recycled " + d);
        ShowRows(Rows(20));
        Frame();
        Calls.Clear();
        // Only the count falls to five while the data keep their 20 rows, so the recycled items 5
        // to 8 can still report r5 to r8.
        List.SetItemCount(5, false);
        Assert.Equal(new[] { "recycled r0", "recycled r1", "recycled r2", "recycled r3", "recycled r4", "recycled r5", "recycled r6", "recycled r7", "recycled r8" },
            Calls.Where(c => c.StartsWith("recycled")));
    }

    [Fact]
    public void A_list_without_a_strategy_forwards_nothing()
    {
        // 99 names no strategy, so BaseImp stays null. Setters then lose their value and queries
        // give neutral answers: -1, false, empty or null.
        MakeList(imp: (ListViewImpEnum)99);
        Assert.Null(List.BaseImp);
        List.SetData(Rows(3));
        List.OnItemDataChange = Fill;
        Assert.Null(List.OnItemDataChange);
        Assert.Equal((-1, false, 0), (List.GetItemIndexByItemData(new Row(1)), List.SelectData(new Row(1)), List.SelectDataList.Length));
        Assert.Null(List.FindItemUITableByData(new Row(1)));
        Frame();
        Assert.False(List.ListViewInited);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void An_animated_move_hops_over_the_shown_range_until_its_target_shows_and_then_restores_the_tuning()
    {
        MakeList(author: l =>
        {
            l.mItemSnapEnable = true;
            l.mViewPortSnapPivot = new Vector2(0.5f, 0.5f);
            l.mItemSnapPivot = new Vector2(0.5f, 0.5f);
            // Differs from the 200 that the move leaves behind, so the check at the end can tell
            // the authored value from the replaced one.
            l.mDistanceForNew1 = 250f;
        });
        ShowRows(Rows(100));
        Frame();
        // Item 2 spans 200 to 300, so its middle lies on the snap line at 250. Item 50 must finish
        // at the same start of 200.
        Assert.Equal(2, List.CurSnapNearestItemIndex);
        var nearest = new List<int>();
        // The move takes the list's own nearest-item hook; the strategy's one still reports.
        List.OnSnapNearestChanged = (_, item) => nearest.Add(item.ItemIndex);

        List.TranslateToItemIndex(50);
        // Item 50 is not shown: the move aims at the last shown item, held as the nearest item changes.
        Assert.Equal(List.ShownMaxItemIndex, List.CurSnapData.mSnapTargetIndex);
        Assert.True(List.CurSnapData.mIsForceSnapTo);
        // The finish hook becomes null when the move is over; the limit of 2000 frames keeps a
        // stuck move from hanging the test.
        for (var i = 0; i < 2000 && List.mOnSnapItemFinished is not null; i++) Frame();

        Assert.Null(List.mOnSnapItemFinished);
        Assert.Equal(50, List.CurSnapNearestItemIndex);
        Assert.Equal(200f, StartOf(List.GetShownItemByItemIndex(50)!), 1);
        Assert.Equal(SnapStatus.NoTargetSet, List.CurSnapData.mSnapStatus);
        Assert.True(nearest.Count > 3);
        // Equality with its own sorted copy means that the nearest index never went backwards on
        // the way to 50.
        Assert.Equal(nearest.OrderBy(n => n), nearest);
        // The tuning is the parameter record's now, whatever was authored.
        Assert.Equal(200f, List.mDistanceForNew1);
        Assert.Equal(0.01f, List.mSnapFinishThreshold);
        Assert.Equal(0.3f, List.mSmoothDumpRate);
    }

    [Fact]
    public void An_animated_move_to_the_nearest_item_or_without_snapping_does_nothing()
    {
        MakeList(author: l => l.mViewPortSnapPivot = new Vector2(0.5f, 0.5f));
        ShowRows(Rows(100));
        Frame();
        // Snapping is off here, so the call leaves the container at 0 and installs no finish hook.
        List.TranslateToItemIndex(40);
        Frames(5);
        Assert.Equal(0f, ContainerPos);
        Assert.Null(List.mOnSnapItemFinished);

        List.ItemSnapEnable = true;
        Frame();
        var nearest = List.CurSnapNearestItemIndex;
        List.TranslateToItemIndex(nearest);
        Assert.Null(List.mOnSnapItemFinished);
        // A completed move leaves 0.01 here, so 0.1 shows that the ignored call did not touch the
        // tuning.
        Assert.Equal(0.1f, List.mSnapFinishThreshold);
    }
}
