namespace Lumo.UI;

/// <summary>
/// One block of 100 consecutive item sizes of an <see cref="ItemPosMgr"/>, with the starts of its items
/// relative to the block's own start. Starts are summed lazily, from the first slot whose start went stale.
/// </summary>
public sealed class ItemSizeGroup
{
    /// <summary>Size of each item of the block along the scrolling axis, padding included.</summary>
    public float[] mItemSizeArray = null!;

    /// <summary>Start of each item relative to the block's start (entry 0 is always 0).</summary>
    public float[] mItemStartPosArray = null!;

    /// <summary>Number of slots in use (1 to 100).</summary>
    public int mItemCount;

    /// <summary>First slot whose start is stale; equal to <see cref="mItemCount"/> (or more) when none is.</summary>
    public int mDirtyBeginIndex = ItemPosMgr.mItemMaxCountPerGroup;

    /// <summary>Sum of the sizes of the slots in use.</summary>
    public float mGroupSize;

    /// <summary>Start of the block from the content start.</summary>
    public float mGroupStartPos;

    /// <summary>Start plus size as of the block's last position update.</summary>
    public float mGroupEndPos;

    /// <summary>Position of the block in its index.</summary>
    public int mGroupIndex;

    /// <summary>Size given to items never measured.</summary>
    public float mItemDefaultSize;

    /// <summary>A block at position <paramref name="groupIndex"/> whose items all have <paramref name="itemDefaultSize"/>.</summary>
    public ItemSizeGroup(int groupIndex, float itemDefaultSize)
    {
        mGroupIndex = groupIndex;
        mItemDefaultSize = itemDefaultSize;
        Init();
    }

    /// <summary>(Re)builds both arrays: every slot at the default size, 100 slots in use.</summary>
    public void Init()
    {
        const int n = ItemPosMgr.mItemMaxCountPerGroup;
        mItemSizeArray = new float[n];
        if (mItemDefaultSize != 0f) Array.Fill(mItemSizeArray, mItemDefaultSize);
        mItemStartPosArray = new float[n];
        mItemStartPosArray[0] = 0f;
        mItemCount = n;
        mGroupSize = mItemDefaultSize * n;
        // With a default of 0 every start is 0 already; otherwise all of them must be summed.
        mDirtyBeginIndex = mItemDefaultSize != 0f ? 0 : n;
    }

    /// <summary>The start of slot <paramref name="index"/> from the content start.</summary>
    public float GetItemStartPos(int index) => mGroupStartPos + mItemStartPosArray[index];

    /// <summary>Whether some start in the block is stale.</summary>
    public bool IsDirty => mDirtyBeginIndex < mItemCount;

    /// <summary>Records the size of slot <paramref name="index"/>; answers how much the block size changed.</summary>
    public float SetItemSize(int index, float size)
    {
        var old = mItemSizeArray[index];
        if (old == size) return 0f;
        mItemSizeArray[index] = size;
        if (index < mDirtyBeginIndex) mDirtyBeginIndex = index;
        var change = size - old;
        mGroupSize += change;
        return change;
    }

    /// <summary>Sets the number of slots in use; slots beyond it keep their sizes for when the count rises again.</summary>
    public void SetItemCount(int count)
    {
        if (mItemCount == count) return;
        mItemCount = count;
        RecalcGroupSize();
    }

    /// <summary>Sums the sizes of the slots in use into <see cref="mGroupSize"/>.</summary>
    public void RecalcGroupSize()
    {
        var sum = 0f;
        for (var i = 0; i < mItemCount; i++) sum += mItemSizeArray[i];
        mGroupSize = sum;
    }

    /// <summary>Brings the starts up to date from the first stale slot on.</summary>
    public void UpdateAllItemStartPos()
    {
        if (mDirtyBeginIndex >= mItemCount) return;
        for (var i = Math.Max(mDirtyBeginIndex, 1); i < mItemCount; i++)
            mItemStartPosArray[i] = mItemStartPosArray[i - 1] + mItemSizeArray[i - 1];
        mDirtyBeginIndex = mItemCount;
    }

    /// <summary>The slot covering <paramref name="pos"/> (from the block's start), -1 when none does; a border belongs to both its items.</summary>
    public int GetItemIndexByPos(float pos)
    {
        if (mItemCount == 0) return -1;
        var low = 0;
        var high = mItemCount - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var start = mItemStartPosArray[mid];
            var end = start + mItemSizeArray[mid];
            if (start <= pos && pos <= end) return mid;
            if (end < pos) low = mid + 1;
            else high = mid - 1;
        }
        return -1;
    }
}
