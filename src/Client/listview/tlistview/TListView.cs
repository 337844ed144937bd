using System.Numerics;
using Engine;
using Engine.Events;
using Engine.EventSystems;
using Engine.UI;
using Lumo;

namespace Veltro.UI;

/// <summary>
/// The second recycling list view, on the node of a scroll view. The scripts hand it an array of data objects;
/// it keeps one entry per object (its size, accumulated size and template), places every entry without making
/// anything, and gives nodes (copies of the item templates, pooled per template) only to the entries whose
/// rectangles meet the viewport. Entries are laid in lines of <see cref="lineCount"/>: one makes a plain list,
/// more a grid. Every callback into the scripts carries an entry as its index, data object and node table.
/// Main thread only: calls from the scripts, the scroll view's value-changed event, pointer events and the
/// list's three routines (adsorb, scroll-to and the spread-out creation of <see cref="SetDataAsync"/>).
/// </summary>
public partial class TListView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const string LineCountError = "SuperListView: 每行/每列Item至少需要设定为1个";
    private const string NoTemplateError = "SuperListView: 至少需要一个Item预设";
    private const string NoScrollRectError = "SuperListView: 需要附加ScrollRect组件";

    /// <summary>The smallest main-axis move of the content that makes a layout check; also the end tolerance of the easing routines.</summary>
    public float updateThreshold = 0.2f;

    /// <summary>The easing speed of <see cref="ScrollToItemIndex"/> (share of the remaining way per second).</summary>
    public float scrollToItemSpeed = 10f;

    /// <summary>Keeps the content centred in the viewport along the main axis at every size change (the view then scrolls without bounds).</summary>
    public bool autoAlignCenter;

    /// <summary>Kept for the scripts; nothing depends on it.</summary>
    public bool enableLoopItem;

    /// <summary>Dragging past the far end of the list asks the scripts for more.</summary>
    public bool enableLoadMore;

    /// <summary>How far past the far end a drag must go to arm the load-more.</summary>
    public float loadMoreDragThreshold = 80f;

    /// <summary>The label shown while the load-more is armed or loading (a child of the content).</summary>
    public RectTransform? loadMoreLabel;

    /// <summary>After a fling or a jump, eases the entry nearest the adsorb point onto it.</summary>
    public bool autoAdsorb;

    /// <summary>The adsorb point along the main axis of the viewport: 0 its left or bottom edge, 1 its right or top edge.</summary>
    public float adsorbPivot = 0.5f;

    /// <summary>The easing speed of the adsorb (share of the remaining way per second).</summary>
    public float adsorbToPivotSpeed = 4f;

    /// <summary>Scales the "obj" child of every shown node by its distance from the adsorb point.</summary>
    public bool enableGalleryMode;

    /// <summary>With the gallery mode, also fades the shown nodes by their distance.</summary>
    public bool enableGalleryAlpha;

    /// <summary>The gallery scale of an entry at the gallery radius or beyond.</summary>
    public float galleryMinScale = 0.5f;

    /// <summary>The gallery scale of an entry centred on the adsorb point.</summary>
    public float galleryMaxScale = 1.1f;

    /// <summary>The gallery alpha of an entry at the gallery radius or beyond.</summary>
    public float galleryMinAlpha = 0.3f;

    /// <summary>The gallery alpha of an entry centred on the adsorb point.</summary>
    public float galleryMaxAlpha = 1f;

    /// <summary>Items per line; at least 1.</summary>
    public int lineCount = 1;

    /// <summary>The fewest selected entries a deselection may leave.</summary>
    public int minSelectCount;

    /// <summary>The most entries that may be selected; 0 turns selection off.</summary>
    public int maxSelectCount;

    /// <summary>The gap between neighbouring items: x along x, y along y.</summary>
    public Vector2 gridSpacing = new(20f, 20f);

    /// <summary>The padding inside the content.</summary>
    public TListViewPadding gridPadding = new();

    /// <summary>The orientation.</summary>
    public ListViewType viewType = ListViewType.Vertical;

    /// <summary>Where item 0 sits and where lines follow: top or bottom for vertical lists, left or right for horizontal ones.</summary>
    public ListViewDirection direction = ListViewDirection.TopToBottom;

    /// <summary>The order of the items inside a line: left or right for vertical lists, top or bottom for horizontal ones.</summary>
    public ListViewDirection subDirection = ListViewDirection.LeftToRight;

    /// <summary>The item templates; at least one.</summary>
    public ItemPrefab[]? itemPrefabs;

    /// <summary>The click callbacks, one per template; made by initialisation.</summary>
    public Action<int, object, UITable>?[]? OnItemClicks;

    private Action<int, object, UITable>?[]? OnItemChanges;
    private Action<int, object, UITable>?[]? OnItemRecycleds;

    private int firstItemIndex = -1;
    private int lastItemIndex = -1;
    private float lastItemSideValue;
    private Vector2 lastContentPosition;
    private List<Vector2>? lineMaxSizes;
    private List<ListViewItem>? activeItems;
    private List<ListViewItem>? selectItems;
    private List<ListViewItem>? listViewItems;
    private Queue<UITable>?[]? itemPools;
    private RectTransform? contentRect;
    private RectTransform? viewportRect;
    private EventAction<Vector2>? scrollListener;

    /// <summary>Whether <see cref="Initialize"/> has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The scroll view on the list's node, once initialised.</summary>
    public ScrollRect? ScrollRect { get; private set; }

    /// <summary>The click callback of template 0.</summary>
    public Action<int, object, UITable>? OnItemClicked
    {
        get => OnItemClicks is { Length: > 0 } a ? a[0] : null;
        set { if (OnItemClicks is { Length: > 0 } a) a[0] = value; }
    }

    /// <summary>The change callback of template 0: an entry was laid out or refreshed.</summary>
    public Action<int, object, UITable>? OnItemChange
    {
        get => OnItemChanges is { Length: > 0 } a ? a[0] : null;
        set { if (OnItemChanges is { Length: > 0 } a) a[0] = value; }
    }

    /// <summary>The recycled callback of template 0: a shown entry left the viewport.</summary>
    public Action<int, object, UITable>? OnItemRecycled
    {
        get => OnItemRecycleds is { Length: > 0 } a ? a[0] : null;
        set { if (OnItemRecycleds is { Length: > 0 } a) a[0] = value; }
    }

    /// <summary>An entry was selected: (index, data).</summary>
    public Action<int, object>? OnItemSelected { get; set; }

    /// <summary>An entry was deselected: (index, data).</summary>
    public Action<int, object>? OnItemDeselected { get; set; }

    /// <summary>The adsorb ended on an entry: (index, data, node table).</summary>
    public Action<int, object, UITable>? OnItemAdsorbFinished { get; set; }

    /// <summary>A shown entry's selection changed: (index, data, node table, selected).</summary>
    public Action<int, object, UITable, bool>? OnItemSelectChanged { get; set; }

    /// <summary>Chooses an entry's template: (index, data) → template index.</summary>
    public Func<int, object, int>? OnGetItemPrefabByIndex { get; set; }

    /// <summary>An entry that has a node is removed, before its node goes: (index, template index, data, node table).</summary>
    public Action<int, int, object, UITable>? OnItemDestroy { get; set; }

    /// <summary>A layout pass switches an entry's template: (index, previous template, data, current node table or none).</summary>
    public Action<int, int, object, UITable>? OnItemPrefabChanged { get; set; }

    /// <summary>The load-more state changed.</summary>
    public Action<ListViewLoadMoreState>? OnLoadMoreStateChanged { get; set; }

    /// <summary>A drag of the list moved.</summary>
    public Action<PointerEventData>? OnDragEvent { get; set; }

    /// <summary>A drag of the list began.</summary>
    public Action<PointerEventData>? OnBeginDragEvent { get; set; }

    /// <summary>A drag of the list ended.</summary>
    public Action<PointerEventData>? OnEndDragEvent { get; set; }

    private bool IsVertical => viewType == ListViewType.Vertical;

    private int Count => listViewItems?.Count ?? 0;

    // A line count below 1 is refused by initialisation; scripts may still write one later.
    private int Lines => lineCount > 0 ? (Count + lineCount - 1) / lineCount : 0;

    /// <inheritdoc />
    protected override void Awake() => Initialize();

    /// <inheritdoc />
    protected override void OnEnable() => Listen(true);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Listen(false);
        // Routines of a disabled list must not move its content; they are not resumed on enable.
        StopAdsorb();
        StopScrollToItemUpdate();
        StopAsyncCreation();
        targetAdsorbItem = null;
        targetAdsorbPos = Vector2.Zero;
    }

    private void Listen(bool on)
    {
        if (on && (!IsInitialized || scrollListener is not null || !IsAlive(ScrollRect))) return;
        if (on)
        {
            scrollListener = _ => OnListContentChanged();
            ScrollRect!.OnValueChanged.AddListener(scrollListener);
        }
        else if (scrollListener is not null)
        {
            if (IsAlive(ScrollRect)) ScrollRect!.OnValueChanged.RemoveListener(scrollListener);
            scrollListener = null;
        }
    }

    /// <summary>Checks the settings and prepares the pools, anchors and selection; runs when the component wakes, and a second call does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        if (lineCount <= 0)
        {
            Engine.Log.Error(LineCountError);
            return;
        }
        if (itemPrefabs is not { Length: > 0 })
        {
            Engine.Log.Error(NoTemplateError);
            return;
        }
        var scroll = GetComponent<ScrollRect>();
        if (scroll is null)
        {
            Engine.Log.Error(NoScrollRectError);
            return;
        }
        if (!IsAlive(scroll.Content))
        {
            // The content is the one thing a scroll view cannot stand in for.
            Engine.Log.Error("SuperListView: the ScrollRect has no content");
            return;
        }
        ScrollRect = scroll;
        var templates = itemPrefabs.Length;
        activeItems = new List<ListViewItem>();
        listViewItems = new List<ListViewItem>();
        itemPools = new Queue<UITable>?[templates];
        OnItemClicks = new Action<int, object, UITable>?[templates];
        OnItemChanges = new Action<int, object, UITable>?[templates];
        OnItemRecycleds = new Action<int, object, UITable>?[templates];
        for (var t = 0; t < templates; t++)
        {
            var template = itemPrefabs[t];
            if (template is null || !IsAlive(template.nodeTable)) continue;
            itemPools[t] = new Queue<UITable>();
            template.nodeTable!.SetActive(false);
            if (!template.clickable) continue;
            var relay = template.nodeTable.GetComponent<TListViewItemClickHandler>() ?? template.nodeTable.SceneObject.AddComponent<TListViewItemClickHandler>();
            relay.listView = this;
            template.nodeTable.clickHandler = relay;
        }
        if (minSelectCount < 0)
        {
            minSelectCount = 0;
            if (maxSelectCount < 0) maxSelectCount = 0;
        }
        else
        {
            minSelectCount = Math.Min(minSelectCount, maxSelectCount);
        }
        selectItems = maxSelectCount > 0 ? new List<ListViewItem>(maxSelectCount) : null;
        contentRect = scroll.Content;
        // A scroll view without a viewport looks through its own rectangle; so does the list.
        viewportRect = IsAlive(scroll.Viewport) ? scroll.Viewport : scroll.RectTransform;
        if (scroll.Horizontal || scroll.Vertical)
        {
            scroll.Vertical = IsVertical;
            scroll.Horizontal = !IsVertical;
        }
        AnchorToStartCorner();
        for (var t = 0; t < templates; t++)
        {
            var template = itemPrefabs[t];
            if (template is null || !IsAlive(template.nodeTable) || template.pregenerate <= 0) continue;
            var pool = itemPools[t]!;
            while (pool.Count < template.pregenerate)
            {
                var node = NewNode(t);
                node.SetActive(false);
                pool.Enqueue(node);
            }
        }
        IsInitialized = true;
        if (IsActiveAndEnabled) Listen(true);
    }

    // The content and every template root share the corner where item 0 sits, so an item's anchored position
    // is the offset of its corner from the content's corner.
    private void AnchorToStartCorner()
    {
        var corner = StartCorner();
        SetCorner(contentRect!, corner);
        foreach (var template in itemPrefabs!)
            if (template is not null && IsAlive(template.nodeTable) && template.nodeTable!.RectTransform is { } rt) SetCorner(rt, corner);
        if (!IsAlive(loadMoreLabel)) return;
        var labelCorner = IsVertical
            ? new Vector2(0.5f, direction == ListViewDirection.TopToBottom ? 1f : 0f)
            : new Vector2(direction == ListViewDirection.LeftToRight ? 0f : 1f, 0.5f);
        SetCorner(loadMoreLabel!, labelCorner);
    }

    private Vector2 StartCorner()
    {
        if (IsVertical)
            return new Vector2(subDirection == ListViewDirection.LeftToRight ? 0f : 1f, direction == ListViewDirection.TopToBottom ? 1f : 0f);
        return new Vector2(direction == ListViewDirection.LeftToRight ? 0f : 1f, subDirection == ListViewDirection.TopToBottom ? 1f : 0f);
    }

    private static void SetCorner(RectTransform rt, Vector2 corner)
    {
        rt.Pivot = corner;
        rt.AnchorMin = corner;
        rt.AnchorMax = corner;
    }

    /// <summary>Gives the list's own node the content's current width and height (keeping its anchors).</summary>
    public void SetPerfectSize()
    {
        if (!IsInitialized || SceneObject.Transform is not RectTransform own) return;
        var size = contentRect!.Rect.Size;
        own.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }
}
