namespace Lumo.UI;

/// <summary>
/// Where every item of a list lies along the scrolling axis, without creating any item: the sizes
/// (padding included) in blocks of 100, a running total kept current on every change, and block and item
/// starts summed lazily. Answers the start of item i and the item covering a position by two binary searches.
/// </summary>
public sealed class ItemPosMgr
{
    /// <summary>Items per block.</summary>
    public const int mItemMaxCountPerGroup = 100;

    /// <summary>The blocks in order; block k holds items 100k to 100k + 99.</summary>
    public readonly List<ItemSizeGroup> mItemSizeGroupList = new();

    /// <summary>First block whose start and end are stale.</summary>
    public int mDirtyBeginIndex = int.MaxValue;

    /// <summary>Sum of all block sizes.</summary>
    public float mTotalSize;

    /// <summary>Size given to items never measured.</summary>
    public float mItemDefaultSize = 20f;

    /// <summary>An empty index whose unmeasured items have <paramref name="itemDefaultSize"/>.</summary>
    public ItemPosMgr(float itemDefaultSize)
    {
        mItemDefaultSize = itemDefaultSize;
    }

    /// <summary>Sets the number of items; sizes measured in blocks that survive are kept.</summary>
    public void SetItemMaxCount(int maxCount)
    {
        mDirtyBeginIndex = 0;
        mTotalSize = 0f;
        var last = maxCount % mItemMaxCountPerGroup;
        var groups = maxCount / mItemMaxCountPerGroup;
        if (last > 0) groups++;
        else last = mItemMaxCountPerGroup;
        if (groups < 0) groups = 0;
        var have = mItemSizeGroupList.Count;
        if (have > groups) mItemSizeGroupList.RemoveRange(groups, have - groups);
        for (var k = have; k < groups; k++) mItemSizeGroupList.Add(new ItemSizeGroup(k, mItemDefaultSize));
        if (groups == 0) return;
        for (var k = 0; k < groups - 1; k++) mItemSizeGroupList[k].SetItemCount(mItemMaxCountPerGroup);
        mItemSizeGroupList[groups - 1].SetItemCount(last);
        for (var k = 0; k < groups; k++) mTotalSize += mItemSizeGroupList[k].mGroupSize;
    }

    /// <summary>Records the measured size (padding included) of item <paramref name="itemIndex"/>; the total is current at once.</summary>
    public void SetItemSize(int itemIndex, float size)
    {
        var groupIndex = itemIndex / mItemMaxCountPerGroup;
        var change = mItemSizeGroupList[groupIndex].SetItemSize(itemIndex % mItemMaxCountPerGroup, size);
        if (change != 0f && groupIndex < mDirtyBeginIndex) mDirtyBeginIndex = groupIndex;
        mTotalSize += change;
    }

    /// <summary>The start of item <paramref name="itemIndex"/> from the content start.</summary>
    public float GetItemPos(int itemIndex)
    {
        Update(true);
        return mItemSizeGroupList[itemIndex / mItemMaxCountPerGroup].GetItemStartPos(itemIndex % mItemMaxCountPerGroup);
    }

    /// <summary>Brings block positions up to date: all of them, or at most two (the once-a-frame form).</summary>
    public void Update(bool updateAll)
    {
        var count = mItemSizeGroupList.Count;
        if (count == 0 || mDirtyBeginIndex >= count) return;
        var done = 0;
        for (var k = mDirtyBeginIndex; k < count; k++)
        {
            var group = mItemSizeGroupList[k];
            mDirtyBeginIndex++;
            group.UpdateAllItemStartPos();
            group.mGroupStartPos = k == 0 ? 0f : mItemSizeGroupList[k - 1].mGroupEndPos;
            group.mGroupEndPos = group.mGroupStartPos + group.mGroupSize;
            if (!updateAll && ++done >= 2) return;
        }
    }

    /// <summary>The item covering <paramref name="pos"/> and that item's start; item 0 at 0 for a position outside the content.</summary>
    public void GetItemIndexAndPosAtGivenPos(float pos, out int index, out float itemPos)
    {
        Update(true);
        index = 0;
        itemPos = 0f;
        var count = mItemSizeGroupList.Count;
        if (count == 0) return;
        ItemSizeGroup? hit = null;
        var low = 0;
        var high = count - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var group = mItemSizeGroupList[mid];
            if (group.mGroupStartPos <= pos && pos <= group.mGroupEndPos)
            {
                hit = group;
                break;
            }
            if (group.mGroupEndPos < pos) low = mid + 1;
            else high = mid - 1;
        }
        if (hit is null) return;
        var slot = hit.GetItemIndexByPos(pos - hit.mGroupStartPos);
        if (slot < 0) return;
        index = hit.mGroupIndex * mItemMaxCountPerGroup + slot;
        itemPos = hit.GetItemStartPos(slot);
    }
}
