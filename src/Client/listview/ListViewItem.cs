using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// The component on the root of every shown item of a <see cref="ListView"/>: its item index, its pool's
/// bookkeeping, free slots for the scripts, and the callbacks through which its strategy fills it from its
/// data, reports clicks, selection changes and its recycling. Scripts see an item as its <see cref="UITable"/>
/// and its data object.
/// </summary>
public class ListViewItem : Behaviour, IPointerClickHandler
{
    private int mItemIndex = -1;
    private int mItemId = -1;
    private ListView? mParentListView;
    private bool mIsInitHandlerCalled;
    private string mItemPrefabName = "";
    private RectTransform? mCachedRectTransform;
    private float mPadding;
    private float mDistanceWithViewPortSnapCenter;
    private int mItemCreatedCheckFrameCount;
    private float mStartPosOffset;
    private object? mUserObjectData;
    private int mUserIntData1;
    private int mUserIntData2;
    private string? mUserStringData1;
    private string? mUserStringData2;

    /// <summary>Index of the authored template entry the item came from.</summary>
    public int prefabIdx;

    /// <summary>When set, clicks are handled by a cell holder inside the item, not by the list.</summary>
    public bool inherit;

    /// <summary>The data the item was made for.</summary>
    public object? SourceData;

    /// <summary>Fills the item from its data.</summary>
    public Action<UITable, object>? OnItemDataChange;

    /// <summary>Called when the item is clicked.</summary>
    public Action<UITable, object>? OnItemClick;

    /// <summary>Called when the item's data is selected or unselected.</summary>
    public Action<UITable, object, bool>? OnItemSelectChange;

    /// <summary>Called when the list took the item back.</summary>
    public Action<UITable, object>? OnItemRecycled;

    /// <summary>The item's UI table (the template root's), or null when it has none.</summary>
    public UITable? UITable { get; private set; }

    /// <summary>A free object slot for the scripts.</summary>
    public object? UserObjectData { get => mUserObjectData; set => mUserObjectData = value; }

    /// <summary>A free number slot for the scripts.</summary>
    public int UserIntData1 { get => mUserIntData1; set => mUserIntData1 = value; }

    /// <summary>A second free number slot for the scripts.</summary>
    public int UserIntData2 { get => mUserIntData2; set => mUserIntData2 = value; }

    /// <summary>A free text slot for the scripts.</summary>
    public string? UserStringData1 { get => mUserStringData1; set => mUserStringData1 = value; }

    /// <summary>A second free text slot for the scripts.</summary>
    public string? UserStringData2 { get => mUserStringData2; set => mUserStringData2 = value; }

    /// <summary>The container movement that would bring the item's snap point onto the viewport's, as last computed.</summary>
    public float DistanceWithViewPortSnapCenter { get => mDistanceWithViewPortSnapCenter; set => mDistanceWithViewPortSnapCenter = value; }

    /// <summary>Offset of the item across the scrolling axis.</summary>
    public float StartPosOffset { get => mStartPosOffset; set => mStartPosOffset = value; }

    /// <summary>The list's update pass in which the item was made (items are not recycled in the pass that made them).</summary>
    public int ItemCreatedCheckFrameCount { get => mItemCreatedCheckFrameCount; set => mItemCreatedCheckFrameCount = value; }

    /// <summary>Gap after the item along the scrolling axis.</summary>
    public float Padding { get => mPadding; set => mPadding = value; }

    /// <summary>The node's rectangle transform, fetched once.</summary>
    public RectTransform CachedRectTransform => mCachedRectTransform ??= (RectTransform)Transform;

    /// <summary>The name of the template the item came from (its pool's key).</summary>
    public string ItemPrefabName { get => mItemPrefabName; set => mItemPrefabName = value; }

    /// <summary>The item's position in the list (for strategies that map data, not its data index).</summary>
    public int ItemIndex { get => mItemIndex; set => mItemIndex = value; }

    /// <summary>The id handed out with the item, new on every hand-out.</summary>
    public int ItemId { get => mItemId; set => mItemId = value; }

    /// <summary>A free flag for the scripts.</summary>
    public bool IsInitHandlerCalled { get => mIsInitHandlerCalled; set => mIsInitHandlerCalled = value; }

    /// <summary>The list view the item belongs to.</summary>
    public ListView? ParentListView { get => mParentListView; set => mParentListView = value; }

    /// <summary>The item's top edge in the container's space (0 for a horizontal list).</summary>
    public float TopY => Arrangement switch
    {
        ListItemArrangeType.TopToBottom => CachedRectTransform.LocalPosition.Y,
        ListItemArrangeType.BottomToTop => CachedRectTransform.LocalPosition.Y + CachedRectTransform.Rect.Height,
        _ => 0f,
    };

    /// <summary>The item's bottom edge in the container's space (0 for a horizontal list).</summary>
    public float BottomY => Arrangement switch
    {
        ListItemArrangeType.TopToBottom => CachedRectTransform.LocalPosition.Y - CachedRectTransform.Rect.Height,
        ListItemArrangeType.BottomToTop => CachedRectTransform.LocalPosition.Y,
        _ => 0f,
    };

    /// <summary>The item's left edge in the container's space (0 for a vertical list).</summary>
    public float LeftX => Arrangement switch
    {
        ListItemArrangeType.LeftToRight => CachedRectTransform.LocalPosition.X,
        ListItemArrangeType.RightToLeft => CachedRectTransform.LocalPosition.X - CachedRectTransform.Rect.Width,
        _ => 0f,
    };

    /// <summary>The item's right edge in the container's space (0 for a vertical list).</summary>
    public float RightX => Arrangement switch
    {
        ListItemArrangeType.LeftToRight => CachedRectTransform.LocalPosition.X + CachedRectTransform.Rect.Width,
        ListItemArrangeType.RightToLeft => CachedRectTransform.LocalPosition.X,
        _ => 0f,
    };

    /// <summary>The item's size along the scrolling axis: its height in a vertical list, else its width.</summary>
    public float ItemSize => mParentListView is { IsVertList: true } ? CachedRectTransform.Rect.Height : CachedRectTransform.Rect.Width;

    /// <summary><see cref="ItemSize"/> plus <see cref="Padding"/>.</summary>
    public float ItemSizeWithPadding => ItemSize + mPadding;

    private ListItemArrangeType Arrangement => mParentListView?.ArrangeType ?? ListItemArrangeType.TopToBottom;

    /// <inheritdoc />
    protected override void Awake() => UITable = GetComponent<UITable>();

    /// <summary>A click on the item's node goes to its list's strategy, unless a cell holder inside the item takes clicks.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (inherit) return;
        mParentListView?.BaseImp?.OnPointerClick(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        UITable = null;
        OnItemDataChange = null;
        OnItemClick = null;
        OnItemSelectChange = null;
        OnItemRecycled = null;
    }
}
