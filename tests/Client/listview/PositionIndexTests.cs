/*
 * Builds an ItemPosMgr directly, with no list view around it, sets a count and sizes, and reads
 * back both its answers and the block records behind them. Every test makes its own index, so
 * nothing is shared. The order of calls matters: SetItemSize changes the total immediately, but
 * block starts are refreshed only by Update or by a query, so the tests that inspect block fields
 * do so before asking for a position.
 */
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>The position index: blocks of 100 sizes, a running total, lazy starts and the two binary searches.</summary>
public sealed class PositionIndexTests
{
    private static (int index, float pos) At(ItemPosMgr mgr, float pos)
    {
        mgr.GetItemIndexAndPosAtGivenPos(pos, out var index, out var itemPos);
        return (index, itemPos);
    }

    [Theory]
    // count, expected block sizes, total
    [InlineData(250, new[] { 100, 100, 50 }, 5000f)]
    [InlineData(200, new[] { 100, 100 }, 4000f)]
    [InlineData(1, new[] { 1 }, 20f)]
    [InlineData(0, new int[0], 0f)]
    [InlineData(-1, new int[0], 0f)]
    public void The_count_makes_blocks_of_a_hundred_with_the_remainder_last(int count, int[] blocks, float total)
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(count);
        Assert.Equal(blocks, mgr.mItemSizeGroupList.Select(g => g.mItemCount));
        Assert.Equal(total, mgr.mTotalSize);
        // The total is kept apart from the block sizes, so the two must agree: for 250 items 2000
        // + 2000 + 1000 = 5000.
        Assert.Equal(mgr.mTotalSize, mgr.mItemSizeGroupList.Sum(g => g.mGroupSize));
    }

    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(4990f, 249, 4980f)]
    [InlineData(5000f, 249, 4980f)]
    [InlineData(5001f, 0, 0f)]
    [InlineData(-1f, 0, 0f)]
    [InlineData(2010f, 100, 2000f)]
    public void A_position_answers_the_item_covering_it_and_its_start(float pos, int index, float start)
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(250);
        // The last start is 249 * 20 = 4980. The upper end is inclusive: 5000 equals the total and
        // still answers item 249, while 5001 and -1 lie outside and get item 0 at 0, the same
        // answer as a real hit on item 0.
        Assert.Equal(4980f, mgr.GetItemPos(249));
        Assert.Equal((index, start), At(mgr, pos));
    }

    [Fact]
    public void An_empty_index_answers_item_zero_at_zero()
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(0);
        Assert.Equal((0, 0f), At(mgr, 0f));
        Assert.Equal((0, 0f), At(mgr, 100f));
    }

    [Fact]
    public void A_border_between_two_items_belongs_to_one_of_them()
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(10);
        // Item 3 ends and item 4 starts at 80.
        var (index, start) = At(mgr, 80f);
        Assert.Contains(index, new[] { 3, 4 });
        // Whichever neighbour the search lands on, the start must belong to it: 60 for item 3, 80
        // for item 4.
        Assert.Equal(index * 20f, start);
        var group = mgr.mItemSizeGroupList[0];
        Assert.Contains(group.GetItemIndexByPos(80f), new[] { 3, 4 });
    }

    [Fact]
    public void A_size_change_counts_in_the_total_at_once_and_shifts_later_starts()
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(250);
        mgr.Update(true);
        // Setting the size an item already has must mark nothing. The blocks are 0..2, so a begin
        // index of 3 or more means none is waiting.
        mgr.SetItemSize(5, 20f);
        Assert.False(mgr.mItemSizeGroupList[0].IsDirty);
        Assert.True(mgr.mDirtyBeginIndex >= 3);

        mgr.SetItemSize(5, 30f);
        Assert.Equal(5010f, mgr.mTotalSize);
        Assert.True(mgr.mItemSizeGroupList[0].IsDirty);
        // Item 6 starts after five items of 20 and one of 30, so at 130; item 5 itself does not
        // move.
        Assert.Equal(130f, mgr.GetItemPos(6));
        Assert.Equal(100f, mgr.GetItemPos(5));
        Assert.Equal(4990f, mgr.GetItemPos(249));
    }

    [Fact]
    public void The_frame_update_walks_two_blocks_while_queries_update_everything()
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(1000);
        mgr.Update(true);
        mgr.SetItemSize(0, 50f);

        // This call handles blocks 0 and 1 only. Block 1 then runs from 99 * 20 + 50 = 2030 to
        // 4030, and block 2 is the next one waiting.
        mgr.Update(false);
        Assert.Equal(2, mgr.mDirtyBeginIndex);
        Assert.Equal(2030f, mgr.mItemSizeGroupList[1].mGroupStartPos);
        Assert.Equal(4030f, mgr.mItemSizeGroupList[1].mGroupEndPos);
        // Block 2 still has its old place until the next updates or a query.
        Assert.Equal(4000f, mgr.mItemSizeGroupList[2].mGroupStartPos);

        Assert.Equal(999 * 20f + 30f, mgr.GetItemPos(999));
        Assert.Equal(10, mgr.mDirtyBeginIndex);
        // Item 999 covers 20010..20030, so 20025 falls inside it.
        Assert.Equal((999, 999 * 20f + 30f), At(mgr, 20000f + 25f));
    }

    [Fact]
    public void Shrinking_and_growing_again_keeps_the_sizes_of_surviving_blocks()
    {
        var mgr = new ItemPosMgr(20f);
        mgr.SetItemMaxCount(250);
        for (var i = 120; i < 250; i++) mgr.SetItemSize(i, 40f);
        mgr.SetItemMaxCount(120);
        // Block 1 now counts only items 100..119, all still 20, but it keeps the sizes of 120..199
        // uncounted; the growth below relies on that.
        Assert.Equal(120 * 20f, mgr.mTotalSize);
        Assert.Equal(2, mgr.mItemSizeGroupList.Count);

        mgr.SetItemMaxCount(250);
        // Items 120..199 got their measured 40 back; the new block 2 holds defaults again.
        Assert.Equal(120 * 20f + 80 * 40f + 50 * 20f, mgr.mTotalSize);
        Assert.Equal(120 * 20f + 80 * 40f, mgr.GetItemPos(200));
        Assert.Equal(120 * 20f + 80 * 40f + 20f, mgr.GetItemPos(201));
    }

    [Fact]
    public void A_default_size_of_zero_leaves_every_start_at_zero_and_positions_find_nothing_past_zero()
    {
        var mgr = new ItemPosMgr(0f);
        mgr.SetItemMaxCount(150);
        Assert.Equal(0f, mgr.mTotalSize);
        Assert.Equal(0f, mgr.GetItemPos(149));
        Assert.Equal((0, 0f), At(mgr, 10f));
        mgr.SetItemSize(120, 15f);
        // The total is now 15, and item 120 covers 0..15 because all items before it have no
        // length.
        Assert.Equal((120, 0f), At(mgr, 10f));
    }
}
