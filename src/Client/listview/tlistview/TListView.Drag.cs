using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Veltro.UI;

// The drag hooks of the list's node and the load-more they drive: dragging past the far end arms it,
// releasing there starts loading, and the scripts end the loading with OnLoadMoreDone.
public partial class TListView
{
    private bool isLoadMore;
    private Vector2 loadMoreSize;
    private ListViewLoadMoreState loadMoreState = ListViewLoadMoreState.Disabled;

    /// <summary>The engine's drag of the list's node (scripts may call it too): the drag callback, then the load-more arming.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        OnDragEvent?.Invoke(eventData);
        if (!enableLoadMore || !IsInitialized || loadMoreState == ListViewLoadMoreState.Loading) return;
        var distance = GetLoadMoreDragDistance();
        if (distance >= loadMoreDragThreshold)
        {
            if (isLoadMore || loadMoreState == ListViewLoadMoreState.Activated) return;
            isLoadMore = true;
            ActivateLoadMore();
        }
        else if (isLoadMore && loadMoreState != ListViewLoadMoreState.Disabled)
        {
            isLoadMore = false;
            DisableLoadMore();
        }
    }

    /// <summary>The engine's begin-drag of the list's node (scripts may call it too): stops the easing routines, then the begin callback.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        isDraging = true;
        StopAdsorb();
        StopScrollToItemUpdate();
        OnBeginDragEvent?.Invoke(eventData);
    }

    /// <summary>The engine's end-drag of the list's node (scripts may call it too): the release adsorb, the end callback, then the start of a load.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        isDraging = false;
        StopAdsorb();
        StopScrollToItemUpdate();
        if (autoAdsorb && IsInitialized)
        {
            var v = MathF.Abs(MainOf(ScrollRect!.Velocity));
            lastVelocity = v;
            if (v <= adsorbThresholdVelocity) StartAdsorbToPivot();
        }
        OnEndDragEvent?.Invoke(eventData);
        if (!enableLoadMore || !IsInitialized || !isLoadMore || loadMoreState == ListViewLoadMoreState.Loading) return;
        isLoadMore = false;
        loadMoreState = ListViewLoadMoreState.Loading;
        // A list without a label still reserves the spacing before the loading space.
        var label = IsAlive(loadMoreLabel) ? loadMoreLabel!.Rect.Size : Vector2.Zero;
        loadMoreSize = label + (IsVertical ? new Vector2(0f, gridSpacing.Y) : new Vector2(gridSpacing.X, 0f));
        UpdateContentSize();
        OnLoadMoreStateChanged?.Invoke(ListViewLoadMoreState.Loading);
    }

    /// <summary>Ends a load: gives the reserved space back and hides the label.</summary>
    public void OnLoadMoreDone()
    {
        if (!enableLoadMore || !IsInitialized) return;
        loadMoreSize = Vector2.Zero;
        UpdateContentSize();
        DisableLoadMore();
    }

    // How far the content is dragged past its far end (the reserved loading space not counted).
    private float GetLoadMoreDragDistance()
    {
        var s = ScrollOffset;
        var hidden = ContentExtent - ViewportExtent;
        if (hidden <= 0f) return s;
        return s > hidden ? s - hidden - MainOf(loadMoreSize) : 0f;
    }

    private void ActivateLoadMore()
    {
        loadMoreState = ListViewLoadMoreState.Activated;
        if (IsAlive(loadMoreLabel))
        {
            UpdateLoadMoreLabelPosition();
            loadMoreLabel!.SceneObject.SetActive(true);
        }
        OnLoadMoreStateChanged?.Invoke(ListViewLoadMoreState.Activated);
    }

    private void DisableLoadMore()
    {
        loadMoreState = ListViewLoadMoreState.Disabled;
        if (IsAlive(loadMoreLabel)) loadMoreLabel!.SceneObject.SetActive(false);
        OnLoadMoreStateChanged?.Invoke(ListViewLoadMoreState.Disabled);
    }

    // Armed: just beyond the content's far end. Loading: inside the reserved space, next to the trailing padding.
    private void UpdateLoadMoreLabelPosition()
    {
        if (!IsAlive(loadMoreLabel)) return;
        var content = contentRect!.Rect.Size;
        var label = loadMoreLabel!.Rect.Size;
        var pad = Padding;
        Vector2 position;
        switch (loadMoreState)
        {
            case ListViewLoadMoreState.Activated:
                position = IsVertical
                    ? new Vector2(0f, TopDown ? -content.Y : content.Y)
                    : new Vector2(LeftRight ? content.X : -content.X, 0f);
                break;
            case ListViewLoadMoreState.Loading:
                position = IsVertical
                    ? new Vector2(0f, TopDown ? label.Y - content.Y + pad.bottom : content.Y - label.Y - pad.top)
                    : new Vector2(LeftRight ? content.X - label.X - pad.right : label.X - content.X + pad.left, 0f);
                break;
            default:
                return;
        }
        loadMoreLabel.AnchoredPosition = position;
    }
}
