using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// The recycling list view, placed beside a scroll view: shows lists of any length while keeping only the
/// items near the viewport alive. Items come from authored templates through one pool per template, are laid
/// along one axis in one of four arrangements, added or recycled one at a time as the content moves, and
/// measured as they appear so that the position index can size the whole content for the scroll bar. A
/// strategy object (chosen by <see cref="ListViewImpEnum"/>) decides what lies behind an item index; the data
/// calls of the scripts are forwarded to it.
/// <para>
/// Positions along the axis are worked out in list space: s grows from the content's start edge in the
/// list's direction (downwards for a top-to-bottom list, leftwards for a right-to-left one), so a local
/// coordinate along the axis is s times <see cref="AxisSign"/>.
/// </para>
/// </summary>
public partial class ListView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // Pools by template name, by template index (order of creation) and in order.
    private readonly Dictionary<string, ItemPool> mItemPoolDict = new();
    private readonly Dictionary<int, ItemPool> mItemPoolDict2 = new();
    private readonly List<ItemPool> mItemPoolList = new();
    [TemplateField] internal List<ItemPrefabConfData> mItemPrefabDataList = new();
    [TemplateField] internal ListItemArrangeType mArrangeType = ListItemArrangeType.TopToBottom;
    [TemplateField] internal ListViewImpEnum mImpEnum = ListViewImpEnum.TopToBottomImp;
    // Shown items, consecutive item indices in ascending order.
    private readonly List<ListViewItem> mItemList = new();
    private RectTransform? mContainerTrans;
    private ScrollRect? mScrollRect;
    private RectTransform? mScrollRectTransform;
    private RectTransform? mViewPortRectTransform;
    [TemplateField] internal float mItemDefaultWithPaddingSize = 20f;
    private int mItemTotalCount;
    private bool mIsVertList;
    private Func<ListView, int, ListViewItem?>? mOnGetItemByIndex;
    private readonly Vector3[] mItemWorldCorners = new Vector3[4];
    private readonly Vector3[] mViewPortRectLocalCorners = new Vector3[4];
    private int mCurReadyMinItemIndex;
    private int mCurReadyMaxItemIndex;
    private bool mNeedCheckNextMinItem = true;
    private bool mNeedCheckNextMaxItem = true;
    private ItemPosMgr? mItemPosMgr;
    [TemplateField] internal float mDistanceForRecycle0 = 300f;
    [TemplateField] internal float mDistanceForNew0 = 200f;
    [TemplateField] internal float mDistanceForRecycle1 = 300f;
    [TemplateField] internal float mDistanceForNew1 = 200f;
    [TemplateField] internal bool mSupportScrollBar = true;
    private bool mIsDraging;
    private PointerEventData? mPointerEventData;

    /// <summary>Drag hook of strategies: called after the list's own begin-drag handling.</summary>
    public Action? mOnBeginDragAction;

    /// <summary>Drag hook of strategies: called after the list's own drag handling.</summary>
    public Action? mOnDragingAction;

    /// <summary>Drag hook of strategies: called after the list's own end-drag handling.</summary>
    public Action? mOnEndDragAction;

    /// <summary>Drag hook for the scripts: called first when a drag begins.</summary>
    public Action? OnBeginDragAction;

    /// <summary>Drag hook for the scripts: called first on every drag move.</summary>
    public Action? OnDraggingAction;

    /// <summary>Drag hook for the scripts: called first when a drag ends.</summary>
    public Action? OnEndDragAction;

    private int mLastItemIndex;
    private float mLastItemPadding;
    private float mSmoothDumpVel;
    [TemplateField] internal float mSmoothDumpRate = 0.3f;
    [TemplateField] internal float mSnapFinishThreshold = 0.1f;
    [TemplateField] internal float mSnapVecThreshold = 145f;
    [TemplateField] internal bool mItemSnapEnable;
    private Vector3 mLastFrameContainerPos;

    /// <summary>Called with the list and the nearest item when a snap has finished.</summary>
    public Action<ListView, ListViewItem>? mOnSnapItemFinished;

    /// <summary>Called with the list and the new nearest item when the item nearest the snap point changed.</summary>
    public Action<ListView, ListViewItem>? mOnSnapNearestChanged;

    private int mCurSnapNearestItemIndex = -1;
    private Vector2 mAdjustedVec;
    private bool mNeedAdjustVec;
    private int mLeftSnapUpdateExtraCount = 1;
    [TemplateField] internal Vector2 mViewPortSnapPivot;
    [TemplateField] internal Vector2 mItemSnapPivot;
    private ClickEventListener? mScrollBarClickEventListener;
    private readonly SnapData mCurSnapData = new();
    private Vector3 mLastSnapCheckPos;
    private bool mListViewInited;
    private int mListUpdateCheckFrameCount;
    [TemplateField] internal bool mCanDrag = true;
    [TemplateField] internal bool mFixedExeSelectChange;
    [TemplateField] internal int mItemCountPerRow = 3;
    [TemplateField] internal int mItemCountPerPage = 1;
    [TemplateField] internal SelectEnum mSelectType = SelectEnum.None;
    [TemplateField] internal bool mNeedWaitLoad = true;
    [TemplateField] internal bool mUseAppearInterval;
    [TemplateField] internal float mRowColAppearInterval;
    private float next_update_time;
    private bool last_interactable_horizontal = true;
    private bool last_interactable_vertical = true;
    private bool isTweening;
    private ListViewBaseImp? baseImp;
    private bool mHasItemSizeChanged;

    /// <summary>The arrangement of the items.</summary>
    public ListItemArrangeType ArrangeType
    {
        get => mArrangeType;
        set => mArrangeType = value;
    }

    /// <summary>Whether items are being revealed one step at a time; writing it also switches the scroll directions off or back on.</summary>
    public bool IsTweening
    {
        get => isTweening;
        set
        {
            isTweening = value;
            if (!EngineObject.IsAlive(mScrollRect)) return;
            mScrollRect!.Horizontal = last_interactable_horizontal && !value;
            mScrollRect.Vertical = last_interactable_vertical && !value;
        }
    }

    /// <summary>Whether the arrangement is vertical.</summary>
    public bool IsVertList => mIsVertList;

    /// <summary>The number of items; -1 for an endless list.</summary>
    public int ItemTotalCount => mItemTotalCount;

    /// <summary>The scroll view's content node, under which the items live.</summary>
    public RectTransform? ContainerTrans => mContainerTrans;

    /// <summary>The scroll view on the list's node, fetched on first use.</summary>
    public ScrollRect? ScrollRect
    {
        get
        {
            if (!EngineObject.IsAlive(mScrollRect)) mScrollRect = GetComponent<ScrollRect>();
            return mScrollRect;
        }
    }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDraging => mIsDraging;

    /// <summary>Whether snapping is on.</summary>
    public bool ItemSnapEnable
    {
        get => mItemSnapEnable;
        set => mItemSnapEnable = value;
    }

    /// <summary>Whether the position index is kept and the content sized for the whole list.</summary>
    public bool SupportScrollBar
    {
        get => mSupportScrollBar;
        set => mSupportScrollBar = value;
    }

    /// <summary>Whether <see cref="InitListView"/> has run.</summary>
    public bool ListViewInited => mListViewInited;

    /// <summary>Cells per row of the grid strategy.</summary>
    public int ItemCountPerRow => mItemCountPerRow;

    /// <summary>Cells per page of the page strategy.</summary>
    public int ItemCountPerPage => mItemCountPerPage;

    /// <summary>Whether every fill of an item is followed by its selection callback.</summary>
    public bool FixedExeSelectChange => mFixedExeSelectChange;

    /// <summary>How clicks select data.</summary>
    public SelectEnum SelectType => mSelectType;

    /// <summary>Whether the pull-to-load strategy waits for a load it started before taking new data.</summary>
    public bool NeedWaitLoad => mNeedWaitLoad;

    /// <summary>The viewport's snap point, normalized in its rectangle.</summary>
    public Vector2 ViewPortSnapPivot
    {
        get => mViewPortSnapPivot;
        set => mViewPortSnapPivot = value;
    }

    /// <summary>Whether the scripts have reported a size change of an item.</summary>
    public bool HasItemSizeChanged => mHasItemSizeChanged;

    /// <summary>The strategy, or null when none could be made.</summary>
    public ListViewBaseImp? BaseImp => baseImp;

    /// <summary>The scroll view's viewport (its own rectangle when it has none).</summary>
    public RectTransform? ViewPortRectTransform => mViewPortRectTransform;

    /// <summary>The viewport's height for a vertical list, else its width.</summary>
    public float ViewPortSize => mIsVertList ? ViewPortHeight : ViewPortWidth;

    /// <summary>The viewport's width.</summary>
    public float ViewPortWidth => EngineObject.IsAlive(mViewPortRectTransform) ? mViewPortRectTransform!.Rect.Width : 0f;

    /// <summary>The viewport's height.</summary>
    public float ViewPortHeight => EngineObject.IsAlive(mViewPortRectTransform) ? mViewPortRectTransform!.Rect.Height : 0f;

    /// <summary>The index of the item nearest the snap point, -1 before any.</summary>
    public int CurSnapNearestItemIndex => mCurSnapNearestItemIndex;

    /// <summary>The number of authored template entries.</summary>
    public int ItemPrefabDataListCnt => mItemPrefabDataList.Count;

    /// <summary>Creates the strategy if there is none and wakes it with this list.</summary>
    public void Initialize()
    {
        if (baseImp is not null) return;
        baseImp = GetImpInstance(mImpEnum);
        baseImp?.Awake(this);
    }

    /// <inheritdoc />
    protected override void Awake() => Initialize();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!mListViewInited) return;
        if (mNeedAdjustVec)
        {
            mNeedAdjustVec = false;
            var velocity = mScrollRect!.Velocity;
            // Only a re-lay that kept the drag's direction hands its measured speed back.
            if (mIsVertList ? velocity.Y * mAdjustedVec.Y > 0f : velocity.X * mAdjustedVec.X > 0f) mScrollRect.Velocity = mAdjustedVec;
        }
        if (mSupportScrollBar) mItemPosMgr!.Update(false);
        UpdateSnapMove(false);
        UpdateListView(mDistanceForRecycle0, mDistanceForRecycle1, mDistanceForNew0, mDistanceForNew1);
        ClearAllTmpRecycledItem();
        mLastFrameContainerPos = mContainerTrans!.LocalPosition;
    }

    /// <inheritdoc />
    protected override void LateUpdate() => baseImp?.LateUpdate();

    /// <inheritdoc />
    protected override void OnDestroy() => baseImp?.OnDestroy();

    /// <summary>The strategy of kind <paramref name="kind"/>, or null for a kind without one.</summary>
    public static ListViewBaseImp? GetImpInstance(ListViewImpEnum kind) => kind switch
    {
        ListViewImpEnum.TopToBottomImp => new TopToBottomImp(),
        ListViewImpEnum.BottomToTopImp => new BottomToTopImp(),
        ListViewImpEnum.LeftToRightImp => new LeftToRightImp(),
        ListViewImpEnum.RightToLeftImp => new RightToLeftImp(),
        ListViewImpEnum.GridImp => new GridImp(),
        ListViewImpEnum.PageImp => new PageImp(),
        ListViewImpEnum.ClickAndLoadMoreImp => new ClickAndLoadMoreImp(),
        ListViewImpEnum.PullToLoadMoreImp => new PullToLoadMoreImp(),
        ListViewImpEnum.PullToRefreshImp => new PullToRefreshImp(),
        ListViewImpEnum.HorizontalGalleryImp => new HorizontalGalleryImp(),
        ListViewImpEnum.VerticalGalleryImp => new VerticalGalleryImp(),
        ListViewImpEnum.CenterImp => new CenterImp(),
        ListViewImpEnum.TreeImp => new TreeImp(),
        ListViewImpEnum.LoopImp => new LoopImp(),
        ListViewImpEnum.TurntableLoopImp => new TurntableLoopImp(),
        ListViewImpEnum.HorizontalGalleryLoopImp => new HorizontalGalleryLoopImp(),
        ListViewImpEnum.VerticalGalleryLoopImp => new VerticalGalleryLoopImp(),
        ListViewImpEnum.ChatMsgImp => new ChatMsgImp(),
        ListViewImpEnum.ChangeItemHeightImp => new ChangeItemHeightImp(),
        _ => null,
    };

    /// <summary>
    /// Sets the list up over its scroll view for <paramref name="itemTotalCount"/> items (-1: endless), each made by
    /// <paramref name="onGetItemByIndex"/>, with <paramref name="initParam"/>'s tuning when given.
    /// </summary>
    public void InitListView(int itemTotalCount, Func<ListView, int, ListViewItem?>? onGetItemByIndex, ListViewInitParam? initParam = null)
    {
        if (initParam is not null) SetParam(initParam);
        mScrollRect = GetComponent<ScrollRect>();
        if (mScrollRect is null)
        {
            Engine.Log.Error("ListView Init Failed! ScrollRect component not found!");
            return;
        }
        if (!EngineObject.IsAlive(mScrollRect.Content))
        {
            Engine.Log.Error("ListView Init Failed! ScrollRect content not found!");
            return;
        }
        if (mDistanceForRecycle0 <= mDistanceForNew0) Engine.Log.Error("mDistanceForRecycle0 should be bigger than mDistanceForNew0");
        if (mDistanceForRecycle1 <= mDistanceForNew1) Engine.Log.Error("mDistanceForRecycle1 should be bigger than mDistanceForNew1");
        mCurSnapData.Clear();
        mItemPosMgr = new ItemPosMgr(mItemDefaultWithPaddingSize);
        mScrollRectTransform = mScrollRect.RectTransform;
        mContainerTrans = mScrollRect.Content;
        mViewPortRectTransform = EngineObject.IsAlive(mScrollRect.Viewport) ? mScrollRect.Viewport : mScrollRectTransform;
        if (mScrollRect.HorizontalScrollbarVisibility == ScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport && EngineObject.IsAlive(mScrollRect.HorizontalScrollbar))
            Engine.Log.Error("ScrollRect.horizontalScrollbarVisibility cannot be set to AutoHideAndExpandViewport");
        if (mScrollRect.VerticalScrollbarVisibility == ScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport && EngineObject.IsAlive(mScrollRect.VerticalScrollbar))
            Engine.Log.Error("ScrollRect.verticalScrollbarVisibility cannot be set to AutoHideAndExpandViewport");
        mIsVertList = mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.BottomToTop;
        mScrollRect.Horizontal = !mIsVertList;
        mScrollRect.Vertical = mIsVertList;
        SetScrollbarListener();
        AdjustPivot(mViewPortRectTransform!);
        AdjustAnchor(mContainerTrans!);
        AdjustContainerPivot(mContainerTrans!);
        InitItemPool();
        mOnGetItemByIndex = onGetItemByIndex;
        if (mListViewInited) Engine.Log.Error("ListView.InitListView method can be called only once.");
        mListViewInited = true;
        last_interactable_horizontal = mCanDrag && mScrollRect.Horizontal;
        last_interactable_vertical = mCanDrag && mScrollRect.Vertical;
        isTweening = mUseAppearInterval;
        ResetListView();
        SetListItemCount(itemTotalCount, true);
        if (!mCanDrag)
        {
            mScrollRect.Horizontal = false;
            mScrollRect.Vertical = false;
        }
    }

    /// <summary>Copies the eight tuning values of <paramref name="param"/>.</summary>
    public void SetParam(ListViewInitParam? param)
    {
        if (param is null) return;
        mDistanceForRecycle0 = param.mDistanceForRecycle0;
        mDistanceForNew0 = param.mDistanceForNew0;
        mDistanceForRecycle1 = param.mDistanceForRecycle1;
        mDistanceForNew1 = param.mDistanceForNew1;
        mSmoothDumpRate = param.mSmoothDumpRate;
        mSnapFinishThreshold = param.mSnapFinishThreshold;
        mSnapVecThreshold = param.mSnapVecThreshold;
        mItemDefaultWithPaddingSize = param.mItemDefaultWithPaddingSize;
    }

    /// <summary>Takes the viewport's corners, puts the container at the origin and asks for one more snap check.</summary>
    public void ResetListView()
    {
        if (!EngineObject.IsAlive(mViewPortRectTransform) || !EngineObject.IsAlive(mContainerTrans)) return;
        mViewPortRectTransform!.GetLocalCorners(mViewPortRectLocalCorners);
        mContainerTrans!.LocalPosition = Vector3.Zero;
        ForceSnapUpdateCheck();
    }

    /// <summary>An item from the pool of the template named <paramref name="itemPrefabName"/>, placed in the container; null when there is no such pool.</summary>
    public ListViewItem? NewListViewItem(string itemPrefabName)
    {
        if (!mItemPoolDict.TryGetValue(itemPrefabName, out var pool)) return null;
        return TakeFrom(pool);
    }

    /// <summary>An item from the pool of template index <paramref name="prefabIdx"/>, placed in the container; null when there is no such pool.</summary>
    public ListViewItem? NewListViewItem2(int prefabIdx)
    {
        if (!mItemPoolDict2.TryGetValue(prefabIdx, out var pool)) return null;
        var item = TakeFrom(pool);
        item.prefabIdx = prefabIdx;
        return item;
    }

    private ListViewItem TakeFrom(ItemPool pool)
    {
        var item = pool.GetItem();
        var node = item.SceneObject;
        if (!ReferenceEquals(node.Parent, mContainerTrans!.SceneObject)) node.SetParent(mContainerTrans.SceneObject);
        node.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, Vector3.One);
        item.ParentListView = this;
        return item;
    }

    /// <summary>The first authored template entry whose template is named <paramref name="prefabName"/>, or null.</summary>
    public ItemPrefabConfData? GetItemPrefabConfData(string prefabName)
    {
        foreach (var data in mItemPrefabDataList)
        {
            if (!EngineObject.IsAlive(data.mItemPrefab))
            {
                Engine.Log.Error("A item prefab is null ");
                continue;
            }
            if (data.mItemPrefab!.Name == prefabName) return data;
        }
        return null;
    }

    /// <summary>The authored template entry at <paramref name="index"/> (template indices count valid entries only), or null.</summary>
    internal ItemPrefabConfData? ItemPrefabDataAt(int index) =>
        index >= 0 && index < mItemPrefabDataList.Count ? mItemPrefabDataList[index] : null;

    private void InitItemPool()
    {
        foreach (var data in mItemPrefabDataList)
        {
            if (!EngineObject.IsAlive(data.mItemPrefab))
            {
                Engine.Log.Error("A item prefab is null ");
                continue;
            }
            var prefab = data.mItemPrefab!;
            var name = prefab.Name;
            if (mItemPoolDict.ContainsKey(name))
            {
                Engine.Log.Error("A item prefab with name " + name + " has existed!");
                continue;
            }
            if (prefab.Transform is not RectTransform rt)
            {
                Engine.Log.Error("RectTransform component is not found in the prefab " + name);
                continue;
            }
            AdjustAnchor(rt);
            AdjustPivot(rt);
            if (prefab.GetComponent<ListViewItem>() is null) prefab.AddComponent<ListViewItem>();
            var pool = new ItemPool();
            pool.Init(prefab, data.mPadding, data.mStartPosOffset, data.mInitCreateCount, mContainerTrans!);
            mItemPoolDict[name] = pool;
            mItemPoolDict2[mItemPoolList.Count] = pool;
            mItemPoolList.Add(pool);
        }
    }

    // The arrangement's pivot along the axis: the start edge of the list (top, bottom, left or right).
    private float StartEdgeFraction => mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.RightToLeft ? 1f : 0f;

    private void AdjustPivot(RectTransform rt)
    {
        var pivot = rt.Pivot;
        if (mIsVertList) pivot.Y = StartEdgeFraction;
        else pivot.X = StartEdgeFraction;
        rt.Pivot = pivot;
    }

    private void AdjustContainerPivot(RectTransform rt) => AdjustPivot(rt);

    private void AdjustAnchor(RectTransform rt)
    {
        var min = rt.AnchorMin;
        var max = rt.AnchorMax;
        if (mIsVertList) { min.Y = StartEdgeFraction; max.Y = StartEdgeFraction; }
        else { min.X = StartEdgeFraction; max.X = StartEdgeFraction; }
        rt.AnchorMin = min;
        rt.AnchorMax = max;
    }

    private void SetScrollbarListener()
    {
        mScrollBarClickEventListener = null;
        var bar = mIsVertList ? mScrollRect!.VerticalScrollbar : mScrollRect!.HorizontalScrollbar;
        if (!EngineObject.IsAlive(bar)) return;
        var listener = ClickEventListener.Get(bar!.SceneObject);
        listener.SetPointerDownHandler(_ => mCurSnapData.Clear());
        listener.SetPointerUpHandler(_ => ForceSnapUpdateCheck());
        mScrollBarClickEventListener = listener;
    }

    /// <summary>Begin of a drag on the list (the scroll view on the node scrolls with the same events).</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!AcceptsDrag(eventData)) return;
        OnBeginDragAction?.Invoke();
        mIsDraging = true;
        CacheDragPointerEventData(eventData);
        mCurSnapData.Clear();
        mOnBeginDragAction?.Invoke();
    }

    /// <summary>A drag move on the list.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!AcceptsDrag(eventData)) return;
        OnDraggingAction?.Invoke();
        CacheDragPointerEventData(eventData);
        mOnDragingAction?.Invoke();
    }

    /// <summary>End of a drag on the list.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!AcceptsDrag(eventData)) return;
        OnEndDragAction?.Invoke();
        mPointerEventData = null;
        mIsDraging = false;
        mOnEndDragAction?.Invoke();
        ForceSnapUpdateCheck();
    }

    private bool AcceptsDrag(PointerEventData eventData) =>
        mCanDrag && !isTweening && eventData.Button == PointerEventData.InputButton.Left;

    // Re-laying during a drag restarts the scroll view's drag from this copy of the last event.
    private void CacheDragPointerEventData(PointerEventData eventData)
    {
        mPointerEventData ??= new PointerEventData(EventSystem.Of(Engine));
        mPointerEventData.Button = eventData.Button;
        mPointerEventData.Position = eventData.Position;
        mPointerEventData.PointerPressRaycast = eventData.PointerPressRaycast;
        mPointerEventData.PointerCurrentRaycast = eventData.PointerCurrentRaycast;
    }
}
