/*
 * Moves the content by hand or by pointer, steps frames, and checks which item is nearest, which
 * SnapStatus the list is in and where the container comes to rest. MakeSnappingList switches
 * snapping on before the rows are loaded, runs one frame so that the snap at rest is over, and
 * then empties hooks, the log that its callbacks write to. A snap goes through SnapMoving to
 * SnapMoveFinish, when the finished callbacks run; content that is too short, flung, out of bounds
 * or held by the scroll bar stays in NoTargetSet.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>Snapping, frame by frame: the nearest item, the damped move onto the viewport's snap point, and when snapping waits or stays.</summary>
public sealed class SnapTests : ListViewTest
{
    private readonly List<string> hooks = new();

    /// <summary>A 500-unit vertical list of 50 items of 100 whose item and viewport snap pivots are the centres.</summary>
    private void MakeSnappingList(Vector2? viewPivot = null, Vector2? itemPivot = null, int count = 50, float itemSize = 100f)
    {
        MakeList(author: l =>
        {
            l.mItemSnapEnable = true;
            l.mViewPortSnapPivot = viewPivot ?? new Vector2(0.5f, 0.5f);
            l.mItemSnapPivot = itemPivot ?? new Vector2(0.5f, 0.5f);
        });
        List.mOnSnapItemFinished = (_, item) => hooks.Add("list finished " + item.ItemIndex);
        List.mOnSnapNearestChanged = (_, item) => hooks.Add("nearest " + item.ItemIndex);
        List.OnSnapItemFinished = (_, item) => hooks.Add("strategy finished " + item.ItemIndex);
        ShowRows(Rows(count, itemSize));
        Frame();
        hooks.Clear();
    }

    /// <summary>
    /// Scrolls without pointer input. A positive y moves the content up, so in a list of 100-unit
    /// items item k starts at 100k - y below the viewport's top.
    /// </summary>
    private void PutContainer(float y)
    {
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    [Fact]
    public void A_snap_moves_the_container_by_the_damped_step_each_frame_and_ends_within_the_threshold()
    {
        MakeSnappingList();
        // At rest item 2's centre is on the viewport's centre: that snap finished in the first frame.
        Assert.Equal((2, SnapStatus.SnapMoveFinish), (List.CurSnapNearestItemIndex, List.CurSnapData.mSnapStatus));

        // Scrolled 130: item 3's centre lies 30 above the viewport's centre, item 4's 70 below.
        PutContainer(130f);
        // The test runs the same damping beside the list. cur goes from 0 towards -30, the offset
        // still to cover, and the container moves by the change in cur each frame, from 130 down
        // to 100.
        float cur = 0f, velocity = 0f, expected = 130f;
        var frames = 0;
        while (true)
        {
            Frame();
            frames++;
            var old = cur;
            cur = Damping.SmoothDamp(old, -30f, ref velocity, 0.3f, float.PositiveInfinity, Dt);
            // Within 0.1 of the goal the last step takes all that is left, so the container lands
            // on 100 and not merely near it.
            var done = MathF.Abs(-30f - cur) < 0.1f;
            expected += done ? -30f - old : cur - old;
            Assert.Equal(expected, ContainerPos, 3);
            if (done) break;
            Assert.Equal(SnapStatus.SnapMoving, List.CurSnapData.mSnapStatus);
        }
        // Guards against a jump that would reach the right place without a gradual move.
        Assert.True(frames > 10);
        Assert.Equal(100f, ContainerPos, 3);
        Assert.Equal(new[] { "nearest 3", "list finished 3", "strategy finished 3" }, hooks);

        // A finished snap stays finished while the nearest item stays: the scripts' nudge is left alone.
        hooks.Clear();
        PutContainer(110f);
        // At 110 item 3's centre is 10 off the viewport's centre and item 2's is 110 off, so the
        // nearest item is unchanged and no new snap begins.
        Frames(5);
        Assert.Equal(110f, ContainerPos);
        Assert.Empty(hooks);

        // Another nearest item starts a new move in the same frame.
        PutContainer(160f);
        // At 160 item 4's centre is 40 below the viewport's centre and item 3's 60 above, so item
        // 4 wins and the container must move on from 160 towards 200.
        Frame();
        Assert.Equal("nearest 4", Assert.Single(hooks));
        Assert.Equal(SnapStatus.SnapMoving, List.CurSnapData.mSnapStatus);
        Assert.True(ContainerPos > 160f);
    }

    /// <summary>
    /// Pivot 1 is the top and 0 the bottom. At 130 with pivot 0, item 5 ends at 470, 30 from the
    /// viewport's end at 500, and item 6 ends 70 past it, so item 5 wins. With pivot 1, item 1
    /// starts 30 above the top and item 2 starts 70 below it. At 150 items 3 and 4 are both 50 from
    /// the centre, and the earlier is taken.
    /// </summary>
    [Theory]
    // viewport pivot, item pivot, container, nearest item, its start in the viewport once snapped
    [InlineData(0.5f, 0.5f, 130f, 3, 200f)]
    [InlineData(0f, 0f, 130f, 5, 400f)]
    [InlineData(1f, 1f, 130f, 1, 0f)]
    [InlineData(0.5f, 0.5f, 150f, 3, 200f)]
    public void The_snap_brings_the_items_snap_point_onto_the_viewports(float viewPivot, float itemPivot, float container, int nearest, float start)
    {
        MakeSnappingList(new Vector2(0f, viewPivot), new Vector2(0f, itemPivot));
        PutContainer(container);
        // The frame picks the nearest item and starts the move; finishing at once then spares the
        // test the damped frames.
        Frame();
        List.FinishSnapImmediately();
        Assert.Equal(nearest, List.CurSnapNearestItemIndex);
        Assert.Equal(start, StartOf(List.GetShownItemByItemIndex(nearest)!), 2);
    }

    [Fact]
    public void Finishing_at_once_puts_the_container_on_the_target_and_runs_both_hooks()
    {
        MakeSnappingList();
        PutContainer(130f);
        Frame();
        Assert.Equal(SnapStatus.SnapMoving, List.CurSnapData.mSnapStatus);
        hooks.Clear();
        List.FinishSnapImmediately();
        // The frame has already covered part of the way, so finishing must add only the rest;
        // adding the full 30 again would overshoot 100.
        Assert.Equal(100f, ContainerPos, 3);
        Assert.Equal(new[] { "list finished 3", "strategy finished 3" }, hooks);
        Assert.Equal(SnapStatus.SnapMoveFinish, List.CurSnapData.mSnapStatus);
    }

    [Fact]
    public void Content_no_longer_than_the_viewport_never_snaps()
    {
        // Five items of 100 exactly fill the 500 viewport, so this is the boundary case: equal
        // length already counts as too short to snap.
        MakeSnappingList(count: 5);
        PutContainer(-30f);
        Frame();
        Assert.Equal(SnapStatus.NoTargetSet, List.CurSnapData.mSnapStatus);
        Assert.DoesNotContain(hooks, h => h.Contains("finished"));
    }

    [Fact]
    public void A_fast_fling_is_left_to_the_scroll_view_until_it_slows_to_the_threshold()
    {
        // 200 rows give 20000 units of content, room for the fling to slow down by itself before
        // it meets the end.
        MakeSnappingList(count: 200);
        // A fling upwards: 40 pixels a frame for ten frames.
        Down(250f, 100f);
        Move(250f, 110f);
        for (var i = 1; i <= 10; i++) Move(250f, 110f + 40f * i);
        Up(250f, 510f);
        var sawFast = false;
        // The limit of 600 frames turns a snap that never finishes into a failed assertion below
        // instead of an endless loop.
        for (var i = 0; i < 600 && List.CurSnapData.mSnapStatus != SnapStatus.SnapMoveFinish; i++)
        {
            // Speed is read before the frame because the frame itself changes it. The status is
            // checked only in frames that began faster than 145.
            var speed = MathF.Abs(Scroll.Velocity.Y);
            Frame();
            if (speed > 145f)
            {
                sawFast = true;
                Assert.NotEqual(SnapStatus.SnapMoving, List.CurSnapData.mSnapStatus);
            }
        }
        // Without this the test could pass with no fast frame ever checked.
        Assert.True(sawFast);
        Assert.Equal(SnapStatus.SnapMoveFinish, List.CurSnapData.mSnapStatus);
        var item = List.GetShownItemByItemIndex(List.CurSnapNearestItemIndex)!;
        // A start at 200 puts the centre of a 100-unit item at 250, the middle of the viewport.
        Assert.Equal(200f, StartOf(item), 1);
        Assert.Equal(0f, Scroll.Velocity.Y);
    }

    [Fact]
    public void A_release_past_the_start_waits_until_the_scroll_view_is_within_three_units()
    {
        // With both pivots at the top the snap goal is an item's start, so at -10 the content lies
        // 10 before item 0's resting place.
        MakeSnappingList(new Vector2(0f, 1f), new Vector2(0f, 1f));
        PutContainer(-10f);
        Scroll.Velocity = new Vector2(0f, 50f);
        var wasOut = false;
        for (var i = 0; i < 120 && List.CurSnapData.mSnapStatus != SnapStatus.SnapMoving; i++)
        {
            var before = ContainerPos;
            Frame();
            // The position is from before the frame and the speed from after it. Only frames that
            // began more than 3 units out and still move at 2 or more must be without a target.
            if (before < -3f && MathF.Abs(Scroll.Velocity.Y) >= 2f)
            {
                wasOut = true;
                Assert.Equal(SnapStatus.NoTargetSet, List.CurSnapData.mSnapStatus);
            }
        }
        Assert.True(wasOut);
    }

    [Fact]
    public void Holding_the_scroll_bar_stops_a_snap_until_it_is_released()
    {
        MakeList(author: l => { l.mItemSnapEnable = true; l.mViewPortSnapPivot = new Vector2(0.5f, 0.5f); l.mItemSnapPivot = new Vector2(0.5f, 0.5f); });
        var barNode = new SceneObject("Bar", new RectTransform());
        barNode.SetParent(Canvas);
        ((RectTransform)barNode.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 500f), new Vector2(420f, 50f));
        barNode.AddComponent<Image>();
        var handle = new SceneObject("Handle", new RectTransform());
        handle.SetParent(barNode);
        ((RectTransform)handle.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = barNode.AddComponent<Scrollbar>();
        bar.HandleRect = (RectTransform)handle.Transform;
        bar.BarDirection = Slider.Direction.BottomToTop;
        Scroll.VerticalScrollbar = bar;
        ShowRows(Rows(50));
        Frame();
        PutContainer(130f);
        Frame();
        Assert.Equal(SnapStatus.SnapMoving, List.CurSnapData.mSnapStatus);

        // The bar covers x 420..440 and y 50..550, so this press lands near its lower end.
        Down(430f, 60f);
        // The test does not add this listener to the bar itself; IsPressd on it is the sign that
        // the bar is being held.
        Assert.True(barNode.GetComponent<ClickEventListener>()!.IsPressd);
        var held = ContainerPos;
        Frames(10);
        // Holding does more than pause the move: the target is dropped, and a new one has to be
        // chosen after the release.
        Assert.Equal(SnapStatus.NoTargetSet, List.CurSnapData.mSnapStatus);

        Up(430f, 60f);
        for (var i = 0; i < 200 && List.CurSnapData.mSnapStatus != SnapStatus.SnapMoveFinish; i++) Frame();
        Assert.Equal(SnapStatus.SnapMoveFinish, List.CurSnapData.mSnapStatus);
        Assert.Equal(200f, StartOf(List.GetShownItemByItemIndex(List.CurSnapNearestItemIndex)!), 1);
        // The container was moved after the press, so the final snap did not simply stay where the
        // hold began.
        Assert.NotEqual(held, ContainerPos);
    }

    [Fact]
    public void Of_two_items_as_near_the_earlier_wins()
    {
        MakeSnappingList();
        // Items 2 and 3 lie 50 from the viewport's centre, above and below it.
        PutContainer(50f);
        Frame();
        Assert.Equal(2, List.CurSnapNearestItemIndex);
    }

    [Theory]
    [InlineData(ListItemArrangeType.TopToBottom, 0f, 0.89f)]
    [InlineData(ListItemArrangeType.BottomToTop, 0f, 0.11f)]
    [InlineData(ListItemArrangeType.LeftToRight, 0f, 0f)]
    [InlineData(ListItemArrangeType.RightToLeft, 0.8f, 0f)]
    public void The_run_time_pivot_centres_the_item_with_its_gap(ListItemArrangeType arrange, float x, float y)
    {
        var vertical = arrange is ListItemArrangeType.TopToBottom or ListItemArrangeType.BottomToTop;
        var template = new ItemPrefabConfData { mItemPrefab = ItemTemplate("Item"), mPadding = 10f };
        // The viewport is 500 long along the scrolling axis in all four arrangements; only the
        // side across it is 300.
        MakeList(vertical ? 300f : 500f, vertical ? 500f : 300f, arrange, templates: template);
        // The 7s are marker values: a call that answers false must leave the ref argument as it
        // was.
        var pivot = new Vector2(7f, 7f);
        Assert.False(List.CalculateRunTimeViewPortSnapPivot(0, ref pivot));
        ShowRows(Rows(20));
        Assert.False(List.CalculateRunTimeViewPortSnapPivot(40, ref pivot));
        Assert.Equal(new Vector2(7f, 7f), pivot);
        // For the vertical lists the expected 0.11 equals half of 110, the item's 100 plus its gap
        // of 10, divided by 500; 0.89 is 1 - 0.11. The component across the axis is overwritten
        // with 0.
        Assert.True(List.CalculateRunTimeViewPortSnapPivot(1, ref pivot));
        Assert.Equal(x, pivot.X, 4);
        Assert.Equal(y, pivot.Y, 4);
    }
}
