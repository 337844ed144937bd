/*
 * Sets lists up with odd or conflicting settings and checks what is reported in ErrorLines and
 * what state the list is left in; further tests step the gradual reveal, call the drag handlers
 * directly, tap items and query the shown ones. MakeList builds the list but does not set it up,
 * so a test can still call InitListView with its own tuning. ErrorLines keeps growing during a
 * test and is compared in order, so the sequence of checks inside set-up matters here.
 */
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.ListView;

using ListView = Lumo.UI.ListView;

/// <summary>Setting the list up: its scroll view, tuning checks, template pools, revealing, and the guards of drags and clicks.</summary>
public sealed class SetupTests : ListViewTest
{
    [Fact]
    public void Without_a_scroll_view_the_list_stays_uninitialised()
    {
        var node = new SceneObject("Bare", new RectTransform());
        node.SetParent(Canvas);
        var list = node.AddComponent<ListView>();
        list.InitListView(5, (_, _) => null);
        Assert.Equal("ListView Init Failed! ScrollRect component not found!", Assert.Single(ErrorLines));
        Assert.False(list.ListViewInited);
        // The component stays on its node after the failed set-up, so a frame has to pass without
        // throwing.
        Frame();
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Bad_tuning_a_second_set_up_and_an_expanding_scroll_bar_are_reported_and_set_up_goes_on()
    {
        MakeList();
        var bar = new SceneObject("Bar", new RectTransform());
        // The bar and its visibility must be in place before InitListView, which is where they are
        // checked.
        bar.SetParent(List.SceneObject);
        Scroll.VerticalScrollbar = bar.AddComponent<Scrollbar>();
        Scroll.VerticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport;
        var param = ListViewInitParam.CopyDefaultInitParam();
        // Neither 200 nor 150 is above the default mDistanceForNew0 and mDistanceForNew1, so each
        // side gives its own message.
        param.mDistanceForRecycle0 = 200f;
        param.mDistanceForRecycle1 = 150f;
        List.InitListView(10, List.BaseImp!.OnGetItemByIndex, param);
        Assert.Equal(new[]
        {
            "mDistanceForRecycle0 should be bigger than mDistanceForNew0",
            "mDistanceForRecycle1 should be bigger than mDistanceForNew1",
            "ScrollRect.verticalScrollbarVisibility cannot be set to AutoHideAndExpandViewport",
        }, ErrorLines);
        Assert.True(List.ListViewInited);
        Assert.Equal(10, List.ItemTotalCount);

        // A second set-up finds every template registered, and keeps the pools and the count.
        List.InitListView(10, List.BaseImp!.OnGetItemByIndex);
        // The first three lines are from the earlier call and the next five from this one. Their
        // order shows that tuning and templates are checked before the once-only guard. This call
        // passes no tuning and yet repeats both distance messages, so the values given to the
        // first call are still in force.
        Assert.Equal(new[]
        {
            "mDistanceForRecycle0 should be bigger than mDistanceForNew0",
            "mDistanceForRecycle1 should be bigger than mDistanceForNew1",
            "ScrollRect.verticalScrollbarVisibility cannot be set to AutoHideAndExpandViewport",
        }.Concat([
            "mDistanceForRecycle0 should be bigger than mDistanceForNew0",
            "mDistanceForRecycle1 should be bigger than mDistanceForNew1",
            "ScrollRect.verticalScrollbarVisibility cannot be set to AutoHideAndExpandViewport",
            "A item prefab with name Item has existed!",
            "ListView.InitListView method can be called only once.",
        ]), ErrorLines);
        Assert.True(List.ListViewInited);
    }

    [Fact]
    public void Template_entries_without_a_template_or_with_a_taken_name_take_no_template_index()
    {
        var first = ItemTemplate("Row");
        var second = ItemTemplate("Row", height: 60f);
        var other = ItemTemplate("Other", height: 40f);
        MakeList(templates: [
            new ItemPrefabConfData(),
            new ItemPrefabConfData { mItemPrefab = first },
            new ItemPrefabConfData { mItemPrefab = second },
            new ItemPrefabConfData { mItemPrefab = other },
        ]);
        // A count of 0 registers the templates without needing an item callback, so null will do.
        List.InitListView(0, null);
        Assert.Equal(new[] { "A item prefab is null ", "A item prefab with name Row has existed!" }, ErrorLines);

        // Skipped entries leave no gap: of the four authored entries the second becomes index 0
        // and the fourth index 1, so index 2 finds nothing.
        var row = List.NewListViewItem2(0)!;
        var otherItem = List.NewListViewItem2(1)!;
        // A size of 100 and not 60 shows that the first template registered under a name keeps it.
        Assert.Equal(("Row", 100f), (row.ItemPrefabName, row.ItemSize));
        Assert.Equal(("Other", 40f, 1), (otherItem.ItemPrefabName, otherItem.ItemSize, otherItem.prefabIdx));
        Assert.Null(List.NewListViewItem2(2));
        Assert.Null(List.NewListViewItem("Missing"));
        Assert.Same(List, row.ParentListView);
        Assert.Same(Content.SceneObject, row.SceneObject.Parent);
        // The templates got the arrangement's anchors and pivot along the axis, and an item component.
        var rt = (RectTransform)first.Transform;
        Assert.Equal((1f, 1f, 1f), (rt.AnchorMin.Y, rt.AnchorMax.Y, rt.Pivot.Y));
        Assert.NotNull(first.GetComponent<ListViewItem>());
        Assert.Same(List.GetItemPrefabConfData("Other"), List.GetItemPrefabConfData("Other"));
        Assert.Null(List.GetItemPrefabConfData("Missing"));
    }

    [Fact]
    public void Revealing_shows_one_more_item_per_interval_with_scrolling_off_until_the_viewport_is_full()
    {
        MakeList(author: l => { l.mUseAppearInterval = true; l.mRowColAppearInterval = 0.25f; });
        // The first data's jump settles its lone item at the viewport's end (nothing else is revealed yet); a clamped
        // view puts the content back at the start in its first frame, while it still scrolls.
        Scroll.Movement = ScrollRect.MovementType.Clamped;
        ShowRows(Rows(50));
        Assert.Equal("0@400", Shown());
        var counts = new List<int>();
        var scrolling = new List<bool>();
        for (var i = 0; i < 20; i++)
        {
            // Two steps of 0.125 make exactly one interval, with no rounding in binary, so the
            // step at which each item appears is fixed.
            Engine.Step(0.125f);
            counts.Add(List.ShownItemCount);
            scrolling.Add(Scroll.Vertical);
        }
        // One item each 0.25 s until item 6 ends 200 past the viewport; a step that changes nothing ends the reveal.
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 7, 7, 7, 7, 7, 7, 7 }, counts);
        // Scrolling is still on after step 1. It goes off at step 2, when the second item appears,
        // and stays off through step 13. Item 6 came at step 12, so step 14 is the next one due;
        // it adds nothing, and that turns scrolling back on.
        Assert.Equal(Enumerable.Repeat(true, 1).Concat(Enumerable.Repeat(false, 12)).Concat(Enumerable.Repeat(true, 7)), scrolling);
        Assert.False(List.IsTweening);
        Assert.Equal("0@0 1@100 2@200 3@300 4@400 5@500 6@600", Shown());
    }

    [Fact]
    public void Drags_with_another_button_or_while_revealing_are_ignored()
    {
        MakeList();
        ShowRows(Rows(50));
        // The pending target serves as a witness: a drag that is ignored must leave it set, and
        // one that is accepted clears it to NoTargetSet.
        List.SetSnapTargetItemIndex(3);
        var hooks = 0;
        List.OnBeginDragAction = () => hooks++;
        List.mOnBeginDragAction = () => hooks++;

        List.OnBeginDrag(Pointer(PointerEventData.InputButton.Right));
        Assert.False(List.IsDraging);
        Assert.Equal((SnapStatus.TargetHasSet, 0), (List.CurSnapData.mSnapStatus, hooks));

        // Setting IsTweening also switches the scroll view's own scrolling, so the two must not be
        // set apart from each other.
        List.IsTweening = true;
        Assert.False(Scroll.Vertical);
        List.OnBeginDrag(Pointer(PointerEventData.InputButton.Left));
        Assert.Equal((false, 0), (List.IsDraging, hooks));
        List.IsTweening = false;
        Assert.True(Scroll.Vertical);

        // The same call that was refused a moment ago now goes through and runs both hooks, so
        // only the reveal was holding it back.
        List.OnBeginDrag(Pointer(PointerEventData.InputButton.Left));
        Assert.Equal((true, 2, SnapStatus.NoTargetSet), (List.IsDraging, hooks, List.CurSnapData.mSnapStatus));
    }

    [Fact]
    public void A_click_reaches_the_strategy_unless_the_item_leaves_clicks_to_its_cells()
    {
        MakeList(author: l => l.mSelectType = SelectEnum.Multi);
        ShowRows(Rows(20));
        Frame();
        var clicked = new List<string>();
        List.OnItemClick = (_, data) => clicked.Add(data.ToString()!);
        List.RefreshAllShownItem();

        // Item 0 covers screen y 450..550, item 1 350..450.
        Tap(250f, 500f);
        List.GetShownItemByItemIndex(1)!.inherit = true;
        Tap(250f, 400f);
        Assert.Equal(new[] { "r0" }, clicked);
        // Item 1 adds neither a click nor a selection; without inherit, its tap in Multi mode
        // would have added r1.
        Assert.Equal(new object?[] { new Row(0) }, List.SelectDataList);
    }

    [Fact]
    public void Shown_item_queries_answer_nothing_out_of_range()
    {
        MakeList();
        // With nothing shown, the first pair gives a minimum above the maximum, so a loop over it
        // runs zero times. The second pair gives 0 and 0, which cannot be told from item 0 alone
        // being shown.
        Assert.Equal((int.MaxValue, int.MinValue), (List.ShownMinItemIndex2, List.ShownMaxItemIndex2));
        Assert.Equal((0, 0), (List.ShownMinItemIndex, List.ShownMaxItemIndex));
        // A null action must be tolerated while nothing is shown.
        List.DoActionForEachShownItem(null, null);
        ShowRows(Rows(20));
        var seen = new List<string>();
        List.DoActionForEachShownItem((item, p) => seen.Add(item.ItemIndex + p.ToString()), "!");
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i + "!"), seen);
        // Item 10 exists in the data but lies just past the shown items 0..9.
        Assert.Null(List.GetShownItemByItemIndex(10));
        Assert.Null(List.GetShownItemByIndex(-1));
        Assert.Equal(-1, List.GetIndexInShownItemList(null));
        Assert.Equal(3, List.GetIndexInShownItemList(List.GetShownItemByItemIndex(3)));
        // One lookup goes by place in the shown list and the other by item index. They agree here
        // only because the first shown item is item 0.
        Assert.Same(List.GetShownItemByIndexWithoutCheck(2), List.GetShownItemByItemIndex2(2));
        Assert.Equal((0, 9), (List.ShownMinItemIndex2, List.ShownMaxItemIndex2));
    }
}
