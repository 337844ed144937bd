using System.Numerics;
using Engine;
using Engine.UI;

namespace Lumo.UI;

// Counts, sizes, the content's length, re-laying the shown items, jumps and refreshes.
public partial class ListView
{
    /// <summary>
    /// Sets the number of items (-1: endless). With <paramref name="resetPos"/> the list jumps to item 0; without
    /// it the shown items stay, unless the last of them is gone, in which case the list jumps to the new last item.
    /// </summary>
    public void SetListItemCount(int itemCount, bool resetPos)
    {
        if (!mListViewInited || itemCount == mItemTotalCount) return;
        mCurSnapData.Clear();
        mItemTotalCount = itemCount;
        if (mItemTotalCount < 0) mSupportScrollBar = false;
        mItemPosMgr!.SetItemMaxCount(mSupportScrollBar ? mItemTotalCount : 0);
        if (mItemTotalCount == 0)
        {
            mNeedCheckNextMaxItem = false;
            mNeedCheckNextMinItem = false;
            mCurReadyMaxItemIndex = 0;
            mCurReadyMinItemIndex = 0;
            RecycleAllItem();
            ClearAllTmpRecycledItem();
            UpdateContentSize();
            return;
        }
        ForceSnapUpdateCheck();
        mNeedCheckNextMaxItem = true;
        mNeedCheckNextMinItem = true;
        if (!resetPos && mItemList.Count > 0)
        {
            var lastIndex = mItemTotalCount - 1;
            if (lastIndex < mItemList[^1].ItemIndex) MovePanelToItemIndex(lastIndex, 0f);
            else
            {
                UpdateContentSize();
                UpdateAllShownItemsPos();
            }
            return;
        }
        MovePanelToItemIndex(0, 0f);
    }

    /// <summary>Records the size (padding included) of item <paramref name="itemIndex"/> in the position index.</summary>
    private void SetItemSize(int itemIndex, float itemSize, float padding)
    {
        mItemPosMgr!.SetItemSize(itemIndex, itemSize + padding);
        if (itemIndex >= mLastItemIndex)
        {
            mLastItemIndex = itemIndex;
            mLastItemPadding = padding;
        }
    }

    // Items are measured as they are placed, once the scripts have filled them.
    private void RecordItemSize(ListViewItem item)
    {
        if (mSupportScrollBar) SetItemSize(item.ItemIndex, item.ItemSize, item.Padding);
    }

    /// <summary>Re-measures shown item <paramref name="itemIndex"/> after the scripts changed it, and re-lays the shown items.</summary>
    public void OnItemSizeChangedImmediate(int itemIndex)
    {
        if (!mListViewInited) return;
        var item = GetShownItemByItemIndex(itemIndex);
        if (item is null) return;
        mHasItemSizeChanged = true;
        RecordItemSize(item);
        UpdateContentSize();
        UpdateAllShownItemsPos();
    }

    // The content's length along the axis: the whole list's with scroll bar support, else the shown items'.
    private float GetContentPanelSize()
    {
        if (mSupportScrollBar)
        {
            var total = mItemPosMgr!.mTotalSize;
            return total > 0f ? MathF.Max(total - mLastItemPadding, 0f) : 0f;
        }
        var count = mItemList.Count;
        if (count == 0) return 0f;
        if (count == 1) return mItemList[0].ItemSize;
        var sum = 0f;
        for (var i = 0; i < count - 1; i++) sum += mItemList[i].ItemSizeWithPadding;
        return sum + mItemList[count - 1].ItemSize;
    }

    private void UpdateContentSize()
    {
        var size = GetContentPanelSize();
        var rect = mContainerTrans!.Rect;
        if (mIsVertList)
        {
            if (rect.Height != size) mContainerTrans.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size);
        }
        else if (rect.Width != size)
        {
            mContainerTrans.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size);
        }
    }

    // Lays the shown items end to end from the first one's indexed start and moves the container against
    // the first item's displacement, so nothing moves on screen; a drag under way goes on from there.
    private void UpdateAllShownItemsPos()
    {
        if (mItemList.Count == 0) return;
        var dt = Engine.Clock.DeltaTime;
        var moved = mContainerTrans!.LocalPosition - mLastFrameContainerPos;
        mAdjustedVec = dt > 0f ? new Vector2(moved.X, moved.Y) / dt : Vector2.Zero;
        var first = mItemList[0];
        var oldPos = AxisOf(first.CachedRectTransform.LocalPosition);
        var pos = mSupportScrollBar ? AxisSign * mItemPosMgr!.GetItemPos(first.ItemIndex) : 0f;
        PlaceItem(first, pos);
        for (var i = 1; i < mItemList.Count; i++)
        {
            var previous = mItemList[i - 1];
            pos += AxisSign * (previous.ItemSize + previous.Padding);
            PlaceItem(mItemList[i], pos);
        }
        var displacement = AxisOf(first.CachedRectTransform.LocalPosition) - oldPos;
        if (displacement != 0f)
        {
            var container = mContainerTrans.LocalPosition;
            mContainerTrans.LocalPosition = WithAxis(container, AxisOf(container) - displacement);
        }
        if (mIsDraging && mPointerEventData is not null)
        {
            mScrollRect!.OnBeginDrag(mPointerEventData);
            mScrollRect.Rebuild(CanvasUpdate.PostLayout);
            mScrollRect.Velocity = mAdjustedVec;
            mNeedAdjustVec = true;
        }
    }

    // Re-lays the shown items when they no longer start at the content's start, overrun its length, or
    // the ends of the known range do not meet the content's edges.
    private void CheckIfNeedUpdataItemPos()
    {
        if (mItemList.Count == 0) return;
        var length = GetContentPanelSize();
        var first = mItemList[0];
        var last = mItemList[^1];
        var firstStart = AxisSign * AxisOf(first.CachedRectTransform.LocalPosition);
        var lastEnd = AxisSign * AxisOf(last.CachedRectTransform.LocalPosition) + last.ItemSize;
        if (firstStart < 0f
            || (first.ItemIndex == mCurReadyMinItemIndex && firstStart != 0f)
            || length < lastEnd
            || (last.ItemIndex == mCurReadyMaxItemIndex && length != lastEnd))
            UpdateAllShownItemsPos();
    }

    /// <summary>Jumps to item <paramref name="itemIndex"/> (clamped to the last), <paramref name="offset"/> into the viewport from its start edge.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset)
    {
        if (!mListViewInited) return;
        mScrollRect!.StopMovement();
        mCurSnapData.Clear();
        if (itemIndex < 0 || mItemTotalCount == 0) return;
        var viewSize = ViewPortSize;
        if (offset > viewSize) offset = viewSize;
        var scrolled = MathF.Max(-AxisSign * AxisOf(mContainerTrans!.LocalPosition), 0f);
        var target = AxisSign * (scrolled + offset);
        RecycleAllItem();
        if (mItemTotalCount > 0 && itemIndex >= mItemTotalCount) itemIndex = mItemTotalCount - 1;
        var item = GetNewItemByIndex(itemIndex);
        if (item is null)
        {
            ClearAllTmpRecycledItem();
            return;
        }
        PlaceItem(item, target);
        RecordItemSize(item);
        mItemList.Add(item);
        UpdateContentSize();
        if (mUseAppearInterval && isTweening) next_update_time = Engine.Clock.Time + mRowColAppearInterval;
        UpdateListView(viewSize + 100f, viewSize + 100f, viewSize, viewSize);
        AdjustPanelPos();
        ClearAllTmpRecycledItem();
    }

    // After a jump: a first item inside the viewport (or content no longer than it) goes to the start edge;
    // otherwise a last item ending inside the viewport is brought to its end edge.
    private void AdjustPanelPos()
    {
        if (mItemList.Count == 0) return;
        UpdateAllShownItemsPos();
        GetViewPortEdges(out var viewStart, out var viewEnd);
        var first = mItemList[0];
        GetItemEdgesInViewPort(first, out var firstStart, out _);
        if (GetContentPanelSize() <= ViewPortSize || firstStart > viewStart)
        {
            mContainerTrans!.LocalPosition = WithAxis(mContainerTrans.LocalPosition, 0f);
            PlaceItem(first, 0f);
            UpdateAllShownItemsPos();
            return;
        }
        GetItemEdgesInViewPort(mItemList[^1], out _, out var lastEnd);
        var inside = viewEnd - lastEnd;
        if (inside > 0f)
        {
            PlaceItem(first, AxisOf(first.CachedRectTransform.LocalPosition) + AxisSign * inside);
            UpdateAllShownItemsPos();
        }
    }

    /// <summary>Makes the shown items again for the current data, from the current first index.</summary>
    public void RefreshAllShownItem()
    {
        if (mItemList.Count == 0) return;
        RefreshAllShownItemWithFirstIndex(mItemList[0].ItemIndex);
    }

    /// <summary>Makes the shown items again from item <paramref name="firstItemIndex"/> on, the first in the old first item's place.</summary>
    public void RefreshAllShownItemWithFirstIndex(int firstItemIndex)
    {
        if (!mListViewInited || mItemList.Count == 0) return;
        RebuildShownItems(firstItemIndex, AxisOf(mItemList[0].CachedRectTransform.LocalPosition), mItemList.Count);
    }

    // Recycles the shown items and makes count items from firstItemIndex on, spread out from pos.
    private void RebuildShownItems(int firstItemIndex, float pos, int count)
    {
        RecycleAllItem();
        for (var k = 0; k < count; k++)
        {
            var item = GetNewItemByIndex(firstItemIndex + k);
            if (item is null) break;
            PlaceItem(item, pos);
            RecordItemSize(item);
            mItemList.Add(item);
        }
        UpdateContentSize();
        UpdateAllShownItemsPos();
        ClearAllTmpRecycledItem();
    }

    /// <summary>Shows item <paramref name="firstItemIndex"/> at <paramref name="pos"/> (along the axis, z kept) and fills the viewport around it.</summary>
    public void RefreshAllShownItemWithFirstIndexAndPos(int firstItemIndex, Vector3 pos)
    {
        if (!mListViewInited) return;
        RecycleAllItem();
        var item = GetNewItemByIndex(firstItemIndex);
        if (item is null)
        {
            ClearAllTmpRecycledItem();
            return;
        }
        PlaceItem(item, AxisOf(pos), pos.Z);
        RecordItemSize(item);
        mItemList.Add(item);
        UpdateContentSize();
        UpdateAllShownItemsPos();
        UpdateListView(mDistanceForRecycle0, mDistanceForRecycle1, mDistanceForNew0, mDistanceForNew1);
        ClearAllTmpRecycledItem();
    }

    /// <summary>Makes shown item <paramref name="itemIndex"/> again in its place (its size re-measured).</summary>
    public void RefreshItemByItemIndex(int itemIndex)
    {
        if (!mListViewInited) return;
        var old = GetShownItemByItemIndex(itemIndex);
        if (old is null) return;
        var place = mItemList.IndexOf(old);
        var pos = AxisOf(old.CachedRectTransform.LocalPosition);
        var firstIndex = mItemList[0].ItemIndex;
        var firstPos = AxisOf(mItemList[0].CachedRectTransform.LocalPosition);
        var count = mItemList.Count;
        RecycleItemTmp(old);
        var item = GetNewItemByIndex(itemIndex);
        if (item is null)
        {
            // The old item is back in its pool already: it leaves the shown list before the rest goes.
            mItemList.RemoveAt(place);
            RebuildShownItems(firstIndex, firstPos, count);
            return;
        }
        mItemList[place] = item;
        PlaceItem(item, pos);
        OnItemSizeChangedImmediate(itemIndex);
        ClearAllTmpRecycledItem();
    }
}
