/*
 * Exercises a list's item bookkeeping by changing its count or jumping to an index, then reading
 * back which items are shown and where they start, measured from the viewport's start. MakeList
 * only builds the list; it is ShowRows that sets it up with data, so the order of the two matters.
 * Unless a test says otherwise, rows are 100 long in a viewport of 500.
 */
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>Item counts, content length, jumps with the panel settling at either edge, and the pass limit.</summary>
public sealed class CountAndJumpTests : ListViewTest
{
    private float EndOf(ListViewItem item) => StartOf(item) + item.ItemSize;

    [Fact]
    public void The_content_length_counts_every_gap_but_the_last_and_defaults_for_unmeasured_items()
    {
        var template = new ItemPrefabConfData { mItemPrefab = ItemTemplate("Item"), mPadding = 10f };
        MakeList(templates: template);
        ShowRows(Rows(3));
        // Starts are 110 apart, 100 for the row and 10 for the gap; three of them less the last
        // gap give 320.
        Assert.Equal("0@0 1@110 2@220", Shown());
        Assert.Equal(320f, ContentLength);

        // Twenty rows: the shown ones are measured (110 with the gap), the others count the default 20.
        List.SetData(Rows(20));
        var measured = List.ShownMaxItemIndex + 1;
        // If 8 rows were measured, this would be 8 * 110 + 12 * 20 - 10 = 1110.
        Assert.Equal(measured * 110f + (20 - measured) * 20f - 10f, ContentLength);
    }

    [Fact]
    public void A_count_of_zero_recycles_everything_and_the_same_count_again_does_nothing()
    {
        MakeList();
        ShowRows(Rows(50));
        Frame();
        var recycled = new List<string>();
        List.OnItemRecycled = (_, data) => recycled.Add(data.ToString()!);
        // Only items handed out after the setting carry the recycle callback: remake the shown ones.
        List.RefreshAllShownItem();
        recycled.Clear();

        List.SetListItemCount(0, false);
        Assert.Equal(0, List.ShownItemCount);
        Assert.Equal(0f, ContentLength);
        // Nine rows of 100 were shown, more than the five that fit the viewport, because items are
        // also kept ready beyond its edge.
        Assert.Equal(9, recycled.Count);
        Assert.All(Content.SceneObject.Children, c => Assert.False(c.ActiveSelf));

        Calls.Clear();
        List.SetListItemCount(0, true);
        Frame();
        Assert.Equal((0, 0), (List.ShownItemCount, Calls.Count));
    }

    [Fact]
    public void Fewer_items_than_the_last_shown_index_jump_to_the_new_last_item_and_a_reset_jumps_to_the_first()
    {
        MakeList();
        ShowRows(Rows(50));
        // Brings items past index 31 on screen, so that cutting the count to 32 removes items that
        // are being shown.
        List.MovePanelToItemIndex(30, 0f);
        Frame();
        Assert.True(List.ShownMaxItemIndex > 31);

        List.SetListItemCount(32, false);
        Assert.Equal(31, List.ShownMaxItemIndex);
        Assert.Equal(500f, EndOf(List.GetShownItemByItemIndex(31)!), 2);

        // More items than shown with the position kept: the shown items stay where they are.
        var before = Shown();
        List.SetListItemCount(45, false);
        Assert.Equal(before, Shown());

        List.SetListItemCount(40, true);
        Assert.Equal("0@0", Shown().Split(' ')[0]);
        Assert.Equal(0f, ContainerPos);
    }

    /// <summary>
    /// An offset of 800 is cut to the viewport length of 500. Index 5000 becomes 99, the last item;
    /// starting it at 50 would leave empty space after its end at 150, so it settles at 500 - 100 =
    /// 400.
    /// </summary>
    [Theory]
    // item, offset, item shown, its start in the viewport
    [InlineData(10, 50f, 10, 50f)]
    [InlineData(10, 800f, 10, 500f)]
    [InlineData(5000, 50f, 99, 400f)]
    [InlineData(99, 0f, 99, 400f)]
    public void A_jump_clamps_the_index_and_the_offset_and_settles_the_last_item_at_the_viewport_end(int index, float offset, int shown, float start)
    {
        MakeList();
        ShowRows(Rows(100));
        List.MovePanelToItemIndex(index, offset);
        var item = List.GetShownItemByItemIndex(shown);
        Assert.NotNull(item);
        Assert.Equal(start, StartOf(item!), 2);
        // A further frame must not move the item, so the jump itself has already settled the
        // position.
        Frame();
        Assert.Equal(start, StartOf(List.GetShownItemByItemIndex(shown)!), 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_jump_in_a_list_shorter_than_the_viewport_leaves_the_container_at_the_start(int index)
    {
        MakeList();
        ShowRows(Rows(3));
        List.MovePanelToItemIndex(index, 120f);
        Assert.Equal(0f, ContainerPos);
        Assert.Equal("0@0 1@100 2@200", Shown());
    }

    /// <summary>
    /// ShowRows is left out on purpose: without it the list is built but not initialised, and each
    /// call has to return without effect or exception.
    /// </summary>
    [Fact]
    public void Jumps_and_counts_before_the_list_is_set_up_do_nothing()
    {
        MakeList();
        List.MovePanelToItemIndex(3, 0f);
        List.SetListItemCount(10, true);
        List.RefreshAllShownItemWithFirstIndex(2);
        List.OnItemSizeChangedImmediate(0);
        Frame();
        Assert.False(List.ListViewInited);
        Assert.Equal(0, List.ShownItemCount);
        Assert.Empty(Exceptions);
    }

    [Theory]
    [InlineData(ListItemArrangeType.TopToBottom, "UpdateListView Vertical while loop 9999 times! something is wrong!")]
    [InlineData(ListItemArrangeType.LeftToRight, "UpdateListView  Horizontal while loop 9999 times! something is wrong!")]
    public void Items_of_size_zero_stop_a_pass_after_9998_steps_with_the_loop_message(ListItemArrangeType arrange, string message)
    {
        var vertical = arrange == ListItemArrangeType.TopToBottom;
        MakeList(vertical ? 300f : 500f, vertical ? 500f : 300f, arrange);
        // Items without length never fill the viewport, so only the step limit can end the pass;
        // 20000 rows keep the data from running out first.
        List.OnItemDataChange = (table, data) => Fill(table, new Row(((Row)data).Id, 0f));
        List.SetData(Rows(20000));
        // The first data jump places item 0, then its pass adds 9998 items and stops with the message.
        Assert.Equal(1 + 9998, List.ShownItemCount);
        Assert.Equal(message, Assert.Single(ErrorLines));
    }
}
