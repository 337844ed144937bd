using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// Lets a node inside a scroll view (an item that takes clicks) pass its drags on: to its parent scroll view
/// (single-finger drags only) and to a pinch zoom, while raising click and drag events of its own for the
/// scripts. A click is raised only while no drag is under way; a drag lasts from an enabled drag to an enabled
/// end-drag. Destroying the component removes the listeners of its four events.
/// </summary>
public class ScrollViewLayers : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>An event with one argument, the pointer event; scripts add listeners.</summary>
    public class UIEvent : Engine.Events.UIEvent<PointerEventData>
    {
    }

    /// <summary>Raise <see cref="onClick"/> on clicks.</summary>
    public bool enabledPointerClick = true;

    /// <summary>Handle begin-drags.</summary>
    public bool enabledBeginDrag = true;

    /// <summary>Handle end-drags.</summary>
    public bool enabledEndDrag = true;

    /// <summary>Handle drags.</summary>
    public bool enabledDrag = true;

    /// <summary>Kept for the scripts; nothing depends on it.</summary>
    public bool enableScroll = true;

    /// <summary>A click while no drag is under way.</summary>
    public UIEvent onClick = new();

    /// <summary>A drag began on the node.</summary>
    public UIEvent onBeginDrag = new();

    /// <summary>A drag on the node moved.</summary>
    public UIEvent onDrag = new();

    /// <summary>A drag on the node ended.</summary>
    public UIEvent onEndDrag = new();

    /// <summary>The scroll view drags are passed to; when unset, the nearest one on this node or above, found on the first frame.</summary>
    public ScrollRect? parentScrollRect;

    /// <summary>The pinch zoom drags are passed to.</summary>
    public UIZoom? parentUIZoom;

    private bool isDrag;

    /// <inheritdoc />
    protected override void Start()
    {
        if (!IsAlive(parentScrollRect)) parentScrollRect = GetComponentInParent<ScrollRect>();
    }

    /// <summary>Passes the begin on to the scroll view and the zoom, then raises <see cref="onBeginDrag"/>.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!enabledBeginDrag || !SceneObject.ActiveInHierarchy) return;
        ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.BeginDragHandler);
        if (IsAlive(parentUIZoom)) parentUIZoom!.OnBeginDrag(eventData);
        onBeginDrag.Invoke(eventData);
    }

    /// <summary>Passes a single finger's drag on to the scroll view and every drag to the zoom, then raises <see cref="onDrag"/>.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!enabledDrag || !SceneObject.ActiveInHierarchy) return;
        isDrag = true;
        // A second finger makes the gesture a pinch: the scroll view must not follow either finger.
        if (Engine.Input.TouchCount <= 1) ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.DragHandler);
        if (IsAlive(parentUIZoom)) parentUIZoom!.OnDrag(eventData);
        onDrag.Invoke(eventData);
    }

    /// <summary>Ends the drag (also on an inactive node), passes it on, then raises <see cref="onEndDrag"/>.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!enabledEndDrag) return;
        isDrag = false;
        ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.EndDragHandler);
        if (IsAlive(parentUIZoom)) parentUIZoom!.OnEndDrag(eventData);
        onEndDrag.Invoke(eventData);
    }

    /// <summary>Raises <see cref="onClick"/> unless a drag is under way.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (enabledPointerClick && !isDrag) onClick.Invoke(eventData);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        onClick.RemoveAllListeners();
        onBeginDrag.RemoveAllListeners();
        onDrag.RemoveAllListeners();
        onEndDrag.RemoveAllListeners();
    }
}
