/*
 * Tests the list strategies that change how items map to data or how they look. Endless lists let
 * item indices run below zero and past the row count, and map each one onto a row; the gallery,
 * turntable and centring strategies pose items or move the viewport after layout. Tests build a
 * list, show rows, then move it by jumps, drags or a direct LateUpdate call, and compare positions
 * worked out from the row and viewport sizes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.ListView;

using ListView = Lumo.UI.ListView;

/// <summary>The endless strategies (index mapping, shown-range look-ups, scrolling back past item 0) and the gallery, turntable and centring looks.</summary>
public sealed class EndlessAndVisualTests : ListViewTest
{
    /// <summary>An item template whose UI table binds a child "obj".</summary>
    private SceneObject ObjTemplate(float width = 300f, float height = 100f)
    {
        var node = ItemTemplate("Item", width, height);
        var obj = new SceneObject("obj", new RectTransform());
        obj.SetParent(node);
        ((RectTransform)obj.Transform).SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), Vector2.Zero);
        // The binding is what lets Obj find the child through the item's UI table; items from
        // other templates have no such entry.
        node.GetComponent<UITable>()!.binds.Add(new UITable.BindPair("obj", obj));
        return node;
    }

    private static RectTransform Obj(ListViewItem item) => (RectTransform)item.UITable!.Find("obj")!.Transform;

    /// <summary>An endless list of five rows whose items are recycled once half a unit outside the viewport and added only when the viewport's edge is open.</summary>
    private ListView MakeLoop(float height, int count = 5)
    {
        MakeList(300f, height, imp: ListViewImpEnum.LoopImp);
        Scroll.Movement = ScrollRect.MovementType.Unrestricted;
        ShowRows(Rows(count));
        var tight = ListViewInitParam.CopyDefaultInitParam();
        tight.mDistanceForNew0 = 0f;
        tight.mDistanceForNew1 = 0f;
        tight.mDistanceForRecycle0 = 0.5f;
        tight.mDistanceForRecycle1 = 0.5f;
        // Applied after the rows are shown, so the tight distances take effect with the next move,
        // which ShowFrom makes.
        List.SetParam(tight);
        return List;
    }

    // Shows items first.. exactly, the first one unit before the viewport's start.
    private void ShowFrom(int first)
    {
        // The item before ends 1 unit outside, beyond the recycle distance of 0.5, and goes. In a
        // viewport of 450 the shown items then end at 99, 199, 299, 399 and 499, so exactly five
        // remain.
        List.MovePanelToItemIndex(first, -1f);
        Frame();
    }

    private string ShownData() => string.Join(" ", Enumerable.Range(0, List.ShownItemCount).Select(i => List.GetShownItemByIndex(i)!).Select(it => it.ItemIndex + "=" + it.SourceData));

    /// <summary>
    /// The remainder operator alone would give -6 % 5 = -1; adding the five rows brings it to 4.
    /// Item 12 gives 2 directly.
    /// </summary>
    [Theory]
    [InlineData(-1, 4)]
    [InlineData(-5, 0)]
    [InlineData(-6, 4)]
    [InlineData(5, 0)]
    [InlineData(12, 2)]
    [InlineData(0, 0)]
    public void Item_indices_map_onto_the_data_by_a_positive_modulo(int itemIndex, int dataIndex)
    {
        MakeLoop(500f);
        // A total of -1 marks the list as endless, and such a list offers no scroll bar.
        Assert.Equal(-1, List.ItemTotalCount);
        Assert.False(List.SupportScrollBar);
        var item = List.BaseImp!.OnGetItemByIndex(List, itemIndex)!;
        Assert.Equal(new Row(dataIndex), item.SourceData);
    }

    [Fact]
    public void Data_indices_find_the_highest_shown_item_showing_them_and_indices_are_brought_into_the_shown_range()
    {
        MakeLoop(450f);
        ShowFrom(8);
        Assert.Equal("8=r3 9=r4 10=r0 11=r1 12=r2", ShownData());
        var imp = List.BaseImp!;
        Assert.Equal(8, imp.DataIndex2ItemIndex(3));
        // Five rows have data indices 0 to 4, so no shown item matches 7 and the number comes back
        // unchanged.
        Assert.Equal(7, imp.DataIndex2ItemIndex(7));
        // Item 14 is not shown, but 14 and 9 both map to row 4, so the shown item 9 is returned.
        Assert.Same(List.GetShownItemByItemIndex(9), List.FindShownItemByItemIndex(14));
        Assert.Same(List.GetShownItemByItemIndex(12), List.FindShownItemByItemIndex(2));
        Assert.Same(List.GetShownItemByItemIndex(10), List.FindShownItemByItemIndex(10));
        Assert.Equal(11, imp.GetListViewItemIndexByItemData(new Row(1)));
        Assert.Equal(-1, imp.GetListViewItemIndexByItemData(new Row(9)));

        List.SetParam(ListViewInitParam.CopyDefaultInitParam());
        MakeLoop(650f);
        ShowFrom(3);
        Assert.Equal("3=r3 4=r4 5=r0 6=r1 7=r2 8=r3 9=r4", ShownData());
        // Row 3 is shown twice, by items 3 and 8, and the higher index wins.
        Assert.Equal(8, List.BaseImp!.DataIndex2ItemIndex(3));
    }

    [Fact]
    public void With_nothing_shown_a_data_index_stands_for_itself()
    {
        MakeList(imp: ListViewImpEnum.LoopImp);
        Assert.Equal(3, List.BaseImp!.DataIndex2ItemIndex(3));
        Assert.Null(List.FindShownItemByItemIndex(3));
        List.ScrollToItemIndex(3, 0f);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Dragging_back_past_item_zero_shows_the_last_elements_and_taps_select_them()
    {
        MakeList(imp: ListViewImpEnum.LoopImp, author: l => l.mSelectType = SelectEnum.Single);
        Scroll.Movement = ScrollRect.MovementType.Unrestricted;
        // Without inertia the content stays where the drag left it, so the positions below can be
        // exact.
        Scroll.Inertia = false;
        List.OnItemRecycled = (_, d) => Calls.Add("recycled " + d);
        List.OnItemSelectChange = (_, d, on) => Calls.Add("sel " + d + " " + on);
        ShowRows(Rows(5));
        Frame();
        DragY(250f, 500f, -250f);
        Up(250f, 240f);
        Frame();
        // Item 0 now starts 250 below the top; items -5..-1 came before it, showing rows 0..4, up to 200 past the top.
        Assert.StartsWith("-5=r0 -4=r1 -3=r2 -2=r3 -1=r4 0=r0", ShownData());
        // Item 0 starts at 250 and a row is 100 long, which puts item -1 at 150.
        Assert.Equal(150f, StartOf(List.GetShownItemByItemIndex(-1)!), 1);
        Calls.Clear();
        // Item -1 covers screen y 300..400.
        Tap(250f, 350f);
        Assert.Equal(new[] { "sel r4 True" }, Calls);
        Assert.Equal(new object?[] { new Row(4) }, List.SelectDataList);

        // A negative item given back reports its mapped element.
        DragY(250f, 100f, 400f);
        Up(250f, 510f);
        Frame();
        // Row 2 was on item -3, which started at -50 and is pushed far past the top by the upward
        // drag. Item 2 shows the same row but stays in view.
        Assert.Contains("recycled r2", Calls);
    }

    [Fact]
    public void New_data_refresh_the_shown_items_where_they_are_and_the_list_stays_endless()
    {
        MakeLoop(450f);
        ShowFrom(8);
        List.SetData([new Row(10), new Row(11)]);
        // With two rows, item 8 maps to 8 % 2 = 0, which is r10. After the append, 8 % 3 = 2 gives
        // r12, so the shown items must be filled again although none of them moved.
        Assert.Equal("8=r10 9=r11 10=r10 11=r11 12=r10", ShownData());
        // One more element changes what every item index maps to.
        List.AppendData(new Row(12));
        Assert.Equal("8=r12 9=r10 10=r11 11=r12 12=r10", ShownData());
        List.RemoveData(new Row(10));
        Assert.Equal(-1, List.ItemTotalCount);
        Assert.Equal("8=r11 9=r12 10=r11 11=r12 12=r11", ShownData());
    }

    [Fact]
    public void Refreshing_all_of_an_endless_list_with_one_shown_item_fills_that_item()
    {
        // An item that starts at -1 ends at 99, just past a viewport of 98, so no second one is
        // added.
        MakeLoop(98f);
        ShowFrom(4);
        Assert.Equal(1, List.ShownItemCount);
        Calls.Clear();
        List.RefreshAll();
        Assert.Equal(new[] { "fill r4" }, Calls);
    }

    /// <summary>
    /// The scale is 1 - distance / 700, but not below 0.4. Rows are 50 long, so with the container
    /// at 25 the centre of item k lies at 50k and the snap point at 250. Item 12 is 350 away and
    /// gets 0.5; item 14 is 450 away, which would give about 0.357 and is raised to 0.4.
    /// </summary>
    [Theory]
    // container, item, expected scale
    [InlineData(25f, 5, 1f)]
    [InlineData(25f, 12, 0.5f)]
    [InlineData(25f, 13, 1f - 400f / 700f)]
    [InlineData(25f, 14, 0.4f)]
    [InlineData(25f, 3, 1f - 100f / 700f)]
    public void A_gallery_fades_and_shrinks_its_items_by_their_distance_from_the_snap_point(float container, int index, float scale)
    {
        MakeList(imp: ListViewImpEnum.VerticalGalleryImp, author: l =>
        {
            l.mItemSnapEnable = true;
            l.mViewPortSnapPivot = new Vector2(0.5f, 0.5f);
            l.mItemSnapPivot = new Vector2(0.5f, 0.5f);
        }, templates: new ItemPrefabConfData { mItemPrefab = ObjTemplate() });
        ShowRows(Rows(40, 50f));
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(p.X, container, p.Z);
        // Called directly, so the looks are computed for the container position just set, without
        // running a whole frame.
        List.BaseImp!.LateUpdate();
        var obj = Obj(List.GetShownItemByItemIndex(index)!);
        Assert.Equal(scale, obj.LocalScale.X, 4);
        Assert.Equal((scale, 1f), (obj.LocalScale.Y, obj.LocalScale.Z));
        Assert.Equal(scale, obj.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 4);
    }

    [Fact]
    public void A_gallery_jump_lands_two_items_before_its_target_and_finishes_its_snap()
    {
        MakeList(500f, 300f, ListItemArrangeType.LeftToRight, ListViewImpEnum.HorizontalGalleryImp, l => l.mItemSnapEnable = true,
            new ItemPrefabConfData { mItemPrefab = ObjTemplate(100f, 300f) });
        ShowRows(Rows(40));
        // Two items before 1 would be -1, so the jump stops at item 0.
        List.ScrollToItemIndex(1, 0f);
        Assert.Equal(0f, StartOf(List.GetShownItemByItemIndex(0)!), 2);
        List.ScrollToItemIndex(20, 0f);
        // With item 18 at the start, item 20 covers 200 to 300 and sits in the middle of the 500
        // wide viewport.
        Assert.Equal(0f, StartOf(List.GetShownItemByItemIndex(18)!), 2);
        Assert.Equal(SnapStatus.SnapMoveFinish, List.CurSnapData.mSnapStatus);
    }

    [Fact]
    public void A_turntable_poses_its_items_along_the_curves_and_draws_the_nearest_last()
    {
        MakeList(1000f, 300f, ListItemArrangeType.LeftToRight, ListViewImpEnum.TurntableLoopImp,
            templates: new ItemPrefabConfData { mItemPrefab = ObjTemplate(100f, 300f) });
        Scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var turntable = (TurntableLoopImp)List.BaseImp!;
        var mark = new SceneObject("Centre", new RectTransform());
        mark.SetParent(Scroll.Viewport!.SceneObject);
        turntable.turntableLayout = Scroll.Viewport;
        turntable.turntableCenter = (RectTransform)mark.Transform;
        turntable.centerAnchorPos = new Vector2(0f, 10f);
        turntable.borderAnchorPos = new Vector2(40f, 90f);
        turntable.borderScale = new Vector3(0.5f, 0.5f, 1f);
        ShowRows(Rows(12));
        // Item k's centre lies at 100k + 50 across the viewport, from its left edge.
        void MarkAt(float x)
        {
            var p = mark.Transform.LocalPosition;
            mark.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
            turntable.LateUpdate();
        }
        MarkAt(250.5f);
        // The centre of item 2 lies at 250, half a unit from the mark, and that is near enough to
        // get the exact centre pose.
        Assert.Equal(0.5f, turntable.DistanceWithViewPortSnapCenter(List.GetShownItemByItemIndex(2)!), 3);
        Assert.Equal(new Vector2(0f, 10f), Obj(List.GetShownItemByItemIndex(2)!).AnchoredPosition);
        Assert.Equal(Vector3.One, Obj(List.GetShownItemByItemIndex(2)!).LocalScale);

        MarkAt(258.5f);
        var half = Obj(List.GetShownItemByItemIndex(0)!);
        // Item 0 is 258.5 - 50 = 208.5 away, half of the 417 at which the border pose is reached,
        // so position and scale lie halfway between centre and border.
        Assert.Equal(new Vector2(20f, 50f), half.AnchoredPosition);
        Assert.Equal(0.75f, half.LocalScale.X, 4);

        MarkAt(550f);
        // Items 0 and 10 are both 500 from the mark. The 83 beyond 417 is added to the border x,
        // and items on the other side of the mark get the mirrored sign, while the scale stays at
        // its border value.
        Assert.Equal(new Vector2(40f + 83f, 90f), Obj(List.GetShownItemByItemIndex(0)!).AnchoredPosition);
        Assert.Equal(new Vector2(-40f - 83f, 90f), Obj(List.GetShownItemByItemIndex(10)!).AnchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), Obj(List.GetShownItemByItemIndex(10)!).LocalScale);

        // Drawing order: the farthest first, the nearest (item 5, 0 away) last.
        var shown = Enumerable.Range(0, List.ShownItemCount).Select(i => List.GetShownItemByIndex(i)!).ToList();
        var byOrder = shown.OrderBy(i => i.SceneObject.SiblingIndex).Select(i => MathF.Abs(turntable.DistanceWithViewPortSnapCenter(i))).ToList();
        // Distances are compared rather than items, since items 4 and 6 are equally far away and
        // may come in either order.
        Assert.Equal(byOrder.OrderByDescending(d => d), byOrder);
        Assert.Equal(5, shown.OrderBy(i => i.SceneObject.SiblingIndex).Last().ItemIndex);
    }

    [Fact]
    public void A_centred_list_moves_its_viewport_by_half_the_free_space_and_back_before_new_data()
    {
        MakeList(imp: ListViewImpEnum.CenterImp);
        var start = Scroll.Viewport!.LocalPosition;
        ShowRows(Rows(3));
        Frame();
        // Three rows fill 300 of 500, so half of the free 200 is the shift; four rows leave 100
        // and shift by 50.
        Assert.Equal(start.Y - 100f, Scroll.Viewport.LocalPosition.Y, 3);
        Assert.Equal("0@0 1@100 2@200", Shown());

        List.SetData(Rows(4));
        // New data puts the viewport back at once, and the new shift appears only with the next
        // frame, so shifts do not add up.
        Assert.Equal(start.Y, Scroll.Viewport.LocalPosition.Y, 3);
        Frame();
        Assert.Equal(start.Y - 50f, Scroll.Viewport.LocalPosition.Y, 3);

        List.RemoveDataList([new Row(0)]);
        Assert.Equal(3, List.ItemTotalCount);
        Frame();
        Assert.Equal(start.Y - 100f, Scroll.Viewport.LocalPosition.Y, 3);
    }
}
