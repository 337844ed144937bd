using Engine.UI;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>Filling the viewport and recycling at its edges, at rest and under dragging fingers, in all four arrangements.</summary>
public sealed class FillAndRecycleTests : ListViewTest
{
    [Theory]
    [InlineData(ListItemArrangeType.TopToBottom)]
    [InlineData(ListItemArrangeType.BottomToTop)]
    [InlineData(ListItemArrangeType.LeftToRight)]
    [InlineData(ListItemArrangeType.RightToLeft)]
    public void The_first_data_fill_the_viewport_by_the_jump_then_the_frame_recycles_past_three_hundred(ListItemArrangeType arrange)
    {
        var vertical = arrange is ListItemArrangeType.TopToBottom or ListItemArrangeType.BottomToTop;
        MakeList(vertical ? 300f : 500f, vertical ? 500f : 300f, arrange);
        ShowRows(Rows(50));
        // The first data jump to item 0, which fills with the viewport's size as creation distance: item 9 ends
        // exactly 500 past the viewport, so item 10 is not made.
        Assert.Equal("0@0 1@100 2@200 3@300 4@400 5@500 6@600 7@700 8@800 9@900", Shown());
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "fill r" + i), Calls);
        // Measured items count 100, the 40 never shown the default 20.
        Assert.Equal(10 * 100f + 40 * 20f, ContentLength);

        // The frame's own pass: item 9 starts 400 past the viewport, more than 300, and goes; item 8 starts exactly
        // 300 past it and stays; item 8 ends 400 past it, not less than 200, so nothing is added.
        Frame();
        Assert.Equal("0@0 1@100 2@200 3@300 4@400 5@500 6@600 7@700 8@800", Shown());
        Frames(3);
        Assert.Equal(9, List.ShownItemCount);
        Assert.Equal(10, Calls.Count);
        Assert.Empty(ErrorLines);
    }

    [Theory]
    // scrolled by, first shown item once released
    [InlineData(400f, 0)]
    [InlineData(401f, 1)]
    [InlineData(520f, 2)]
    public void A_dragged_list_recycles_the_first_item_once_released_past_three_hundred(float by, int firstAfter)
    {
        MakeList();
        Scroll.Inertia = false;
        ShowRows(Rows(50));
        Frame();
        DragY(250f, 100f, by);
        Assert.True(List.IsDraging);
        Assert.Equal(by, ContainerPos, 3);
        // Nothing is recycled while the drag lasts; items are added at the far end.
        Assert.Equal(0, List.ShownMinItemIndex);
        var last = List.ShownMaxItemIndex;
        Assert.True(100f * (last + 1) - by - 500f >= 200f, "the viewport's end is filled 200 past it");

        Up(250f, 110f + by);
        Assert.False(List.IsDraging);
        Frame();
        Assert.Equal(firstAfter, List.ShownMinItemIndex);
        Assert.Equal(by, ContainerPos, 3);
        Assert.Equal(Fmt(100f * firstAfter - by), Shown().Split(' ')[0].Split('@')[1]);
    }

    [Theory]
    // dragged back by, first shown item during the drag
    [InlineData(101f, 1)]
    [InlineData(102f, 0)]
    public void An_item_comes_back_once_the_first_shown_one_starts_less_than_two_hundred_before_the_viewport(float back, int first)
    {
        MakeList();
        Scroll.Inertia = false;
        ShowRows(Rows(50));
        Frame();
        DragY(250f, 100f, 401f);
        Up(250f, 511f);
        Frame();
        Assert.Equal(1, List.ShownMinItemIndex);

        // Item 1 starts 401 - 100 = 301 before the viewport; item 0 returns once that is less than 200.
        DragY(250f, 500f, -back);
        Assert.Equal(401f - back, ContainerPos, 3);
        Assert.Equal(first, List.ShownMinItemIndex);
    }
}
