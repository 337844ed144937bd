using System.Numerics;
using Engine;

namespace Lumo.UI;

// The shown items: adding and recycling them at the viewport's edges, and the queries over them.
public partial class ListView
{
    private const int MaxUpdateSteps = 9998;

    /// <summary>The number of shown items.</summary>
    public int ShownItemCount => mItemList.Count;

    /// <summary>The item index of the first shown item, 0 when none is shown.</summary>
    public int ShownMinItemIndex => mItemList.Count == 0 ? 0 : mItemList[0].ItemIndex;

    /// <summary>The item index of the last shown item, 0 when none is shown.</summary>
    public int ShownMaxItemIndex => mItemList.Count == 0 ? 0 : mItemList[^1].ItemIndex;

    /// <summary>The smallest item index among the shown items, found by scanning them (the largest int when none is shown).</summary>
    public int ShownMinItemIndex2
    {
        get
        {
            var min = int.MaxValue;
            foreach (var item in mItemList) min = Math.Min(min, item.ItemIndex);
            return min;
        }
    }

    /// <summary>The largest item index among the shown items, found by scanning them (the smallest int when none is shown).</summary>
    public int ShownMaxItemIndex2
    {
        get
        {
            var max = int.MinValue;
            foreach (var item in mItemList) max = Math.Max(max, item.ItemIndex);
            return max;
        }
    }

    /// <summary>The shown item with item index <paramref name="itemIndex"/>, or null when that index is not shown.</summary>
    public ListViewItem? GetShownItemByItemIndex(int itemIndex)
    {
        if (mItemList.Count == 0) return null;
        if (itemIndex < mItemList[0].ItemIndex || itemIndex > mItemList[^1].ItemIndex) return null;
        return mItemList[itemIndex - mItemList[0].ItemIndex];
    }

    /// <summary>The first shown item with item index <paramref name="itemIndex"/>, found by scanning, or null.</summary>
    public ListViewItem? GetShownItemByItemIndex2(int itemIndex)
    {
        foreach (var item in mItemList)
            if (item.ItemIndex == itemIndex) return item;
        return null;
    }

    /// <summary>The <paramref name="index"/>-th shown item, or null.</summary>
    public ListViewItem? GetShownItemByIndex(int index) => index >= 0 && index < mItemList.Count ? mItemList[index] : null;

    /// <summary>The <paramref name="index"/>-th shown item; the caller keeps the index within the shown count.</summary>
    public ListViewItem GetShownItemByIndexWithoutCheck(int index) => mItemList[index];

    /// <summary>The position of <paramref name="item"/> among the shown items, -1 when it is not shown.</summary>
    public int GetIndexInShownItemList(ListViewItem? item) => item is null ? -1 : mItemList.IndexOf(item);

    /// <summary>Calls <paramref name="action"/> with each shown item, in order, and <paramref name="param"/>.</summary>
    public void DoActionForEachShownItem(Action<ListViewItem, object>? action, object? param)
    {
        if (action is null) return;
        // A copy: the action may change the list.
        foreach (var item in mItemList.ToArray()) action(item, param!);
    }

    /// <summary>Adds or recycles items at the viewport's edges until nothing changes, with the given creation and recycle distances.</summary>
    public void UpdateListView(float distanceForRecycle0, float distanceForRecycle1, float distanceForNew0, float distanceForNew1)
    {
        if (!mListViewInited) return;
        if (mUseAppearInterval && isTweening)
        {
            var now = Engine.Clock.Time;
            if (now < next_update_time) return;
            var previous = next_update_time;
            next_update_time = now + mRowColAppearInterval;
            if (previous == 0f)
            {
                mScrollRect!.Horizontal = false;
                mScrollRect.Vertical = false;
                return;
            }
            IsTweening = UpdateStep(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1);
            if (isTweening) return;
        }
        mListUpdateCheckFrameCount++;
        for (var i = 0; i < MaxUpdateSteps; i++)
        {
            if (!UpdateStep(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1)) return;
        }
        Engine.Log.Error((mIsVertList ? "UpdateListView Vertical while loop " : "UpdateListView  Horizontal while loop ")
            + (MaxUpdateSteps + 1) + " times! something is wrong!");
    }

    // One step: recycles one item or adds one; answers whether anything changed.
    private bool UpdateStep(float recycle0, float recycle1, float new0, float new1)
    {
        if (mItemTotalCount == 0)
        {
            if (mItemList.Count > 0) RecycleAllItem();
            return false;
        }
        if (mItemList.Count == 0) return AddFirstItem();

        GetViewPortEdges(out var viewStart, out var viewEnd);
        var first = mItemList[0];
        GetItemEdgesInViewPort(first, out var firstStart, out var firstEnd);
        if (!mIsDraging && first.ItemCreatedCheckFrameCount != mListUpdateCheckFrameCount && viewStart - firstEnd > recycle0)
        {
            mItemList.RemoveAt(0);
            RecycleItemTmp(first);
            AfterEdgeRecycle();
            return true;
        }
        var last = mItemList[^1];
        GetItemEdgesInViewPort(last, out var lastStart, out var lastEnd);
        if (!mIsDraging && last.ItemCreatedCheckFrameCount != mListUpdateCheckFrameCount && lastStart - viewEnd > recycle1)
        {
            mItemList.RemoveAt(mItemList.Count - 1);
            RecycleItemTmp(last);
            AfterEdgeRecycle();
            return true;
        }
        if (lastEnd - viewEnd < new1)
        {
            var i = last.ItemIndex;
            if (i > mCurReadyMaxItemIndex)
            {
                mCurReadyMaxItemIndex = i;
                mNeedCheckNextMaxItem = true;
            }
            if (i + 1 <= mCurReadyMaxItemIndex || mNeedCheckNextMaxItem)
            {
                var next = GetNewItemByIndex(i + 1);
                if (next is not null)
                {
                    RecordItemSize(next);
                    mItemList.Add(next);
                    PlaceItem(next, AxisOf(last.CachedRectTransform.LocalPosition) + AxisSign * (last.ItemSize + last.Padding));
                    UpdateContentSize();
                    CheckIfNeedUpdataItemPos();
                    if (mCurReadyMaxItemIndex < i + 1) mCurReadyMaxItemIndex = i + 1;
                    return true;
                }
                mNeedCheckNextMaxItem = false;
                // A bottom-to-top list keeps the ready index it had.
                if (mArrangeType != ListItemArrangeType.BottomToTop) mCurReadyMaxItemIndex = i;
                CheckIfNeedUpdataItemPos();
            }
        }
        if (viewStart - firstStart < new0)
        {
            var i = first.ItemIndex;
            if (i < mCurReadyMinItemIndex)
            {
                mCurReadyMinItemIndex = i;
                mNeedCheckNextMinItem = true;
            }
            if (i - 1 >= mCurReadyMinItemIndex || mNeedCheckNextMinItem)
            {
                var previous = GetNewItemByIndex(i - 1);
                if (previous is not null)
                {
                    RecordItemSize(previous);
                    mItemList.Insert(0, previous);
                    PlaceItem(previous, AxisOf(first.CachedRectTransform.LocalPosition) - AxisSign * (previous.ItemSize + previous.Padding));
                    UpdateContentSize();
                    CheckIfNeedUpdataItemPos();
                    if (mCurReadyMinItemIndex > i - 1) mCurReadyMinItemIndex = i - 1;
                    return true;
                }
                mNeedCheckNextMinItem = false;
                if (mArrangeType != ListItemArrangeType.BottomToTop) mCurReadyMinItemIndex = i;
                return false;
            }
        }
        return false;
    }

    // With no item shown, the item at the scrolled distance comes first.
    private bool AddFirstItem()
    {
        var scrolled = MathF.Max(-AxisSign * AxisOf(mContainerTrans!.LocalPosition), 0f);
        var index = 0;
        var pos = scrolled;
        if (mSupportScrollBar) mItemPosMgr!.GetItemIndexAndPosAtGivenPos(scrolled, out index, out pos);
        var item = GetNewItemByIndex(index);
        if (item is null) return false;
        RecordItemSize(item);
        mItemList.Add(item);
        PlaceItem(item, AxisSign * pos);
        UpdateContentSize();
        return true;
    }

    private void AfterEdgeRecycle()
    {
        if (mSupportScrollBar) return;
        UpdateContentSize();
        CheckIfNeedUpdataItemPos();
    }

    // An item for an index the list may show, or null; the factory fills it before it is measured.
    private ListViewItem? GetNewItemByIndex(int index)
    {
        if (mSupportScrollBar && index < 0) return null;
        if (mItemTotalCount > 0 && index >= mItemTotalCount) return null;
        if (mOnGetItemByIndex is null) return null;
        var item = mOnGetItemByIndex(this, index);
        if (item is null) return null;
        item.ItemIndex = index;
        item.ItemCreatedCheckFrameCount = mListUpdateCheckFrameCount;
        return item;
    }

    private void RecycleItemTmp(ListViewItem? item)
    {
        if (item is null || string.IsNullOrEmpty(item.ItemPrefabName)) return;
        if (!mItemPoolDict.TryGetValue(item.ItemPrefabName, out var pool)) return;
        pool.RecycleItem(item);
        baseImp?.OnRecycled(item);
    }

    private void RecycleAllItem()
    {
        foreach (var item in mItemList) RecycleItemTmp(item);
        mItemList.Clear();
    }

    private void ClearAllTmpRecycledItem()
    {
        foreach (var pool in mItemPoolList) pool.ClearTmpRecycledItem();
    }

    // ---- axis helpers ------------------------------------------------------------------------------

    // Local coordinates along the axis are list-space distances times this sign.
    private float AxisSign => mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.RightToLeft ? -1f : 1f;

    private float AxisOf(Vector3 v) => mIsVertList ? v.Y : v.X;

    private Vector3 WithAxis(Vector3 v, float value)
    {
        if (mIsVertList) v.Y = value;
        else v.X = value;
        return v;
    }

    /// <summary>Puts an item at <paramref name="axisPos"/> along the axis (a local coordinate), at its cross offset and z.</summary>
    private void PlaceItem(ListViewItem item, float axisPos, float z = 0f)
    {
        var cross = item.StartPosOffset;
        item.CachedRectTransform.LocalPosition = mIsVertList ? new Vector3(cross, axisPos, z) : new Vector3(axisPos, cross, z);
    }

    // The viewport's start and end edges in list space, from its corners taken at the last reset.
    private void GetViewPortEdges(out float start, out float end)
    {
        var a = AxisSign * AxisOf(mViewPortRectLocalCorners[0]);
        var b = AxisSign * AxisOf(mViewPortRectLocalCorners[2]);
        start = MathF.Min(a, b);
        end = MathF.Max(a, b);
    }

    // An item's start and end edges in list space, from its corners brought into the viewport's space.
    private void GetItemEdgesInViewPort(ListViewItem item, out float start, out float end)
    {
        item.CachedRectTransform.GetWorldCorners(mItemWorldCorners);
        var toView = mViewPortRectTransform!.WorldToLocalMatrix;
        var a = AxisSign * AxisOf(Vector3.Transform(mItemWorldCorners[0], toView));
        var b = AxisSign * AxisOf(Vector3.Transform(mItemWorldCorners[2], toView));
        start = MathF.Min(a, b);
        end = MathF.Max(a, b);
    }

    /// <summary>A corner of <paramref name="item"/> in the viewport's space.</summary>
    public Vector3 GetItemCornerPosInViewPort(ListViewItem item, ItemCornerEnum corner = ItemCornerEnum.LeftBottom)
    {
        item.CachedRectTransform.GetWorldCorners(mItemWorldCorners);
        return mViewPortRectTransform!.InverseTransformPoint(mItemWorldCorners[(int)corner]);
    }
}
