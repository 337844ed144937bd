using System.Numerics;
using Engine;

namespace Lumo.UI;

// Snapping: once the user lets go, the list settles with one item's snap point on the viewport's.
public partial class ListView
{
    /// <summary>The state of a list view's current snap.</summary>
    public sealed class SnapData
    {
        /// <summary>State of the snap.</summary>
        public SnapStatus mSnapStatus = SnapStatus.NoTargetSet;

        /// <summary>Item index snapped to.</summary>
        public int mSnapTargetIndex;

        /// <summary>Total container movement of this snap along the axis.</summary>
        public float mTargetSnapVal;

        /// <summary>Movement done so far.</summary>
        public float mCurSnapVal;

        /// <summary>The target was chosen from outside and holds even when the nearest item changes.</summary>
        public bool mIsForceSnapTo;

        /// <summary>Back to no target; index and values stay.</summary>
        public void Clear()
        {
            mSnapStatus = SnapStatus.NoTargetSet;
            mIsForceSnapTo = false;
        }
    }

    /// <summary>The current snap's state.</summary>
    internal SnapData CurSnapData => mCurSnapData;

    /// <summary>Aims the snap at item <paramref name="itemIndex"/>, held even when the nearest item changes on the way.</summary>
    public void SetSnapTargetItemIndex(int itemIndex)
    {
        mCurSnapData.mSnapTargetIndex = itemIndex;
        mCurSnapData.mSnapStatus = SnapStatus.TargetHasSet;
        mCurSnapData.mIsForceSnapTo = true;
    }

    /// <summary>Drops the current snap.</summary>
    public void ClearSnapData() => mCurSnapData.Clear();

    /// <summary>Finishes the current snap move at once.</summary>
    public void FinishSnapImmediately() => UpdateSnapMove(true);

    /// <summary>Asks for one more search of the nearest item even if the container does not move.</summary>
    public void ForceSnapUpdateCheck()
    {
        if (mLeftSnapUpdateExtraCount <= 0) mLeftSnapUpdateExtraCount = 1;
    }

    /// <summary>Stores every shown item's snap distance (nothing when snapping is off or nothing is shown).</summary>
    public void UpdateAllShownItemSnapData()
    {
        if (!mItemSnapEnable || mItemList.Count == 0) return;
        var viewPoint = ViewPortSnapPoint();
        var edge = FirstItemSnapEdge();
        foreach (var item in mItemList)
        {
            item.DistanceWithViewPortSnapCenter = viewPoint - ItemSnapPoint(edge, item.ItemSize);
            edge += EdgeStep(item);
        }
    }

    /// <summary>
    /// The viewport snap pivot that puts item <paramref name="itemIndex"/> (with its padding) in the middle of the
    /// viewport, in <paramref name="pivot"/>; false (pivot untouched) when the list is not set up or the item is not shown.
    /// </summary>
    public bool CalculateRunTimeViewPortSnapPivot(int itemIndex, ref Vector2 pivot)
    {
        if (!mListViewInited || mItemList.Count == 0) return false;
        var item = GetShownItemByItemIndex(itemIndex);
        if (item is null) return false;
        var size = item.CachedRectTransform.SizeDelta;
        if (!mIsVertList)
        {
            pivot.Y = 0f;
            pivot.X = mArrangeType == ListItemArrangeType.RightToLeft ? 1f - size.X / ViewPortWidth : 0f;
            return true;
        }
        pivot.X = 0f;
        var padding = ItemPrefabDataAt(item.prefabIdx)?.mPadding ?? 0f;
        var a = 1f - (size.Y + padding) * 0.5f / ViewPortHeight;
        pivot.Y = mArrangeType == ListItemArrangeType.TopToBottom ? a : 1f - a;
        return true;
    }

    // ---- the snap points ----------------------------------------------------------------------------

    private float ViewPortSnapPoint() => mArrangeType switch
    {
        ListItemArrangeType.TopToBottom => -(1f - mViewPortSnapPivot.Y) * ViewPortHeight,
        ListItemArrangeType.BottomToTop => mViewPortSnapPivot.Y * ViewPortHeight,
        ListItemArrangeType.LeftToRight => mViewPortSnapPivot.X * ViewPortWidth,
        _ => -(1f - mViewPortSnapPivot.X) * ViewPortWidth,
    };

    // The first shown item's start edge (top, bottom, left or right) in the viewport's space.
    private float FirstItemSnapEdge()
    {
        var corner = mArrangeType switch
        {
            ListItemArrangeType.TopToBottom => ItemCornerEnum.LeftTop,
            ListItemArrangeType.BottomToTop => ItemCornerEnum.LeftBottom,
            ListItemArrangeType.LeftToRight => ItemCornerEnum.LeftBottom,
            _ => ItemCornerEnum.RightBottom,
        };
        return AxisOf(GetItemCornerPosInViewPort(mItemList[0], corner));
    }

    private float EdgeStep(ListViewItem item) => AxisSign * item.ItemSizeWithPadding;

    private float ItemSnapPoint(float edge, float size) => mArrangeType switch
    {
        ListItemArrangeType.TopToBottom => edge - size * (1f - mItemSnapPivot.Y),
        ListItemArrangeType.BottomToTop => edge + size * mItemSnapPivot.Y,
        ListItemArrangeType.LeftToRight => edge + size * mItemSnapPivot.X,
        _ => edge - size * (1f - mItemSnapPivot.X),
    };

    // ---- the snap update ----------------------------------------------------------------------------

    // The nearest item: distances fall and then rise along the shown list, so the walk stops at the first rise.
    private void FindNearestItem()
    {
        var viewPoint = ViewPortSnapPoint();
        var edge = FirstItemSnapEdge();
        var best = float.MaxValue;
        ListViewItem? nearest = null;
        foreach (var item in mItemList)
        {
            var distance = MathF.Abs(viewPoint - ItemSnapPoint(edge, item.ItemSize));
            if (distance >= best) break;
            best = distance;
            nearest = item;
            edge += EdgeStep(item);
        }
        if (nearest is null) return;
        var previous = mCurSnapNearestItemIndex;
        mCurSnapNearestItemIndex = nearest.ItemIndex;
        if (previous == mCurSnapNearestItemIndex) return;
        mOnSnapNearestChanged?.Invoke(this, nearest);
        baseImp?.mOnSnapNearestChanged?.Invoke(this, nearest);
    }

    // Once per frame (and from FinishSnapImmediately): finds the nearest item when the container moved and
    // moves the container one damped step towards the target.
    internal void UpdateSnapMove(bool immediate)
    {
        if (!mItemSnapEnable || mItemList.Count == 0) return;
        var container = mContainerTrans!.LocalPosition;
        var moved = AxisOf(container) != AxisOf(mLastSnapCheckPos);
        mLastSnapCheckPos = container;
        if (moved) FindNearestItem();
        else if (mLeftSnapUpdateExtraCount > 0)
        {
            mLeftSnapUpdateExtraCount--;
            FindNearestItem();
        }
        if (!CanSnap())
        {
            mCurSnapData.Clear();
            return;
        }
        var velocity = AxisOf(new Vector3(mScrollRect!.Velocity, 0f));
        UpdateCurSnapData();
        if (mCurSnapData.mSnapStatus != SnapStatus.SnapMoving) return;
        if (velocity != 0f) mScrollRect.StopMovement();
        var old = mCurSnapData.mCurSnapVal;
        mCurSnapData.mCurSnapVal = Damping.SmoothDamp(old, mCurSnapData.mTargetSnapVal, ref mSmoothDumpVel, mSmoothDumpRate, float.PositiveInfinity, Engine.Clock.DeltaTime);
        float movement;
        if (immediate || MathF.Abs(mCurSnapData.mTargetSnapVal - mCurSnapData.mCurSnapVal) < mSnapFinishThreshold)
        {
            movement = mCurSnapData.mTargetSnapVal - old;
            mCurSnapData.mSnapStatus = SnapStatus.SnapMoveFinish;
            var item = GetShownItemByItemIndex(mCurSnapNearestItemIndex);
            if (item is not null)
            {
                mOnSnapItemFinished?.Invoke(this, item);
                baseImp?.OnSnapItemFinished?.Invoke(this, item);
            }
        }
        else
        {
            movement = mCurSnapData.mCurSnapVal - old;
        }
        var pos = ClampToScrollRange(AxisOf(container) + movement);
        mContainerTrans.LocalPosition = WithAxis(container, pos);
    }

    // The container's scroll range along the axis.
    private void GetScrollRange(out float min, out float max)
    {
        var content = mIsVertList ? mContainerTrans!.Rect.Height : mContainerTrans!.Rect.Width;
        var room = content - ViewPortSize;
        if (mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.RightToLeft)
        {
            min = 0f;
            max = room;
        }
        else
        {
            min = -room;
            max = 0f;
        }
    }

    private float ClampToScrollRange(float pos)
    {
        GetScrollRange(out var min, out var max);
        // A finish hook may have shortened the content below the viewport's size: the start edge then.
        return min > max ? 0f : Math.Clamp(pos, min, max);
    }

    private bool CanSnap()
    {
        if (mIsDraging) return false;
        if (mScrollBarClickEventListener is { IsPressd: true }) return false;
        var content = mIsVertList ? mContainerTrans!.Rect.Height : mContainerTrans!.Rect.Width;
        if (content <= ViewPortSize) return false;
        var v = MathF.Abs(AxisOf(new Vector3(mScrollRect!.Velocity, 0f)));
        if (v > mSnapVecThreshold) return false;
        if (v < 2f) return true;
        GetScrollRange(out var min, out var max);
        var pos = AxisOf(mContainerTrans.LocalPosition);
        return pos >= min - 3f && pos <= max + 3f;
    }

    // Steps 2 to 5 run on in one call, so a finished or abandoned snap is re-aimed and moves in the same frame.
    private void UpdateCurSnapData()
    {
        if (mItemList.Count == 0)
        {
            mCurSnapData.Clear();
            return;
        }
        var data = mCurSnapData;
        if (data.mSnapStatus == SnapStatus.SnapMoveFinish)
        {
            if (data.mSnapTargetIndex == mCurSnapNearestItemIndex) return;
            data.mSnapStatus = SnapStatus.NoTargetSet;
        }
        if (data.mSnapStatus == SnapStatus.SnapMoving)
        {
            if (data.mIsForceSnapTo || data.mSnapTargetIndex == mCurSnapNearestItemIndex) return;
            data.mSnapStatus = SnapStatus.NoTargetSet;
        }
        if (data.mSnapStatus == SnapStatus.NoTargetSet)
        {
            if (GetShownItemByItemIndex(mCurSnapNearestItemIndex) is null) return;
            data.mSnapTargetIndex = mCurSnapNearestItemIndex;
            data.mIsForceSnapTo = false;
            data.mSnapStatus = SnapStatus.TargetHasSet;
        }
        if (data.mSnapStatus == SnapStatus.TargetHasSet)
        {
            var target = GetShownItemByItemIndex(data.mSnapTargetIndex);
            if (target is null)
            {
                data.Clear();
                return;
            }
            UpdateAllShownItemSnapData();
            data.mTargetSnapVal = target.DistanceWithViewPortSnapCenter;
            data.mCurSnapVal = 0f;
            data.mSnapStatus = SnapStatus.SnapMoving;
        }
    }
}
