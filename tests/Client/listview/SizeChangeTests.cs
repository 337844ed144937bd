using Engine.UI;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>Items re-measured after the scripts change them: the content follows, the shown items are re-laid from the position index, and nothing moves on screen, not even under a dragging finger.</summary>
public sealed class SizeChangeTests : ListViewTest
{
    private void Resize(int itemIndex, float height) =>
        List.GetShownItemByItemIndex(itemIndex)!.CachedRectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);

    [Fact]
    public void A_grown_item_pushes_the_later_ones_and_lengthens_the_content()
    {
        MakeList();
        ShowRows(Rows(50));
        Frame();
        var length = ContentLength;
        Resize(2, 150f);
        Assert.False(List.HasItemSizeChanged);
        List.OnItemSizeChanged(2);
        Assert.True(List.HasItemSizeChanged);
        Assert.Equal("0@0 1@100 2@200 3@350 4@450 5@550 6@650 7@750 8@850", Shown());
        Assert.Equal(length + 50f, ContentLength);
        // An item that is not shown is not measured.
        List.OnItemSizeChangedImmediate(40);
        Assert.Equal(length + 50f, ContentLength);
    }

    [Fact]
    public void Items_added_before_a_jump_target_drift_from_the_index_until_a_re_lay_moves_the_container_under_the_dragging_finger()
    {
        MakeList();
        Scroll.Inertia = false;
        ShowRows(Rows(100));
        List.MovePanelToItemIndex(50, 0f);
        Frame();
        // The jump filled 500 before item 50; the frame recycled item 45, which ends 400 before the viewport.
        Assert.Equal("46@-400 47@-300 48@-200 49@-100 50@0", string.Join(" ", Shown().Split(' ').Take(5)));

        // Dragging down brings back items before 46, each placed against the first shown one: on screen they
        // follow the finger, while the index still counts 20 for the items before 45 it never measured.
        var tracked = List.GetShownItemByItemIndex(50)!;
        Down(250f, 300f);
        Move(250f, 290f);
        for (var step = 1; step <= 40; step++)
        {
            var start = StartOf(tracked);
            Move(250f, 290f - 20f * step);
            Assert.Equal(start + 20f, StartOf(tracked), 2);
        }
        var first = List.GetShownItemByIndex(0)!;
        Assert.True(first.ItemIndex < 44);
        // Items 0..9 were measured by the first data's jump, 45..58 by this one; the rest count 20.
        var indexedStart = 10 * 100f + (first.ItemIndex - 10) * 20f;
        Assert.NotEqual(indexedStart, -first.CachedRectTransform.LocalPosition.Y);

        // A size change re-lays the shown items from the index: the container takes the correction, nothing
        // before the grown item moves on screen, the items after it move by the growth.
        var firstStart = StartOf(first);
        var item48 = StartOf(List.GetShownItemByItemIndex(48)!);
        var container = ContainerPos;
        Resize(47, 130f);
        List.OnItemSizeChangedImmediate(47);
        Assert.Equal(indexedStart, -first.CachedRectTransform.LocalPosition.Y, 2);
        Assert.NotEqual(container, ContainerPos, 2);
        Assert.Equal(firstStart, StartOf(first), 2);
        Assert.Equal(item48 + 30f, StartOf(List.GetShownItemByItemIndex(48)!), 2);

        // The drag goes on from the new content position without a jump.
        Move(250f, 290f - 20f * 41);
        Assert.Equal(firstStart + 20f, StartOf(first), 2);
        Assert.True(List.IsDraging);
    }
}
