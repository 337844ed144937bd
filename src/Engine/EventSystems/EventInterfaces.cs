namespace Engine.EventSystems;

/// <summary>Base of every handler kind the event system dispatches to components.</summary>
public interface IEventSystemHandler
{
}

/// <summary>Gets a click: pressed and released over the same handler, unless a drag took the press.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>A click on this node.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Gets told when a pointer comes over this node or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>A pointer entered.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Gets told when a pointer leaves this node and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>A pointer left.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Gets the press of a pointer over it (the nearest such handler above the front hit).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>A pointer went down.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Gets the release of a pointer that pressed it, wherever the release happens.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>A pointer that pressed this node was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Gets told, at the press, that it may be dragged (it is the nearest drag handler).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>A press may become a drag of this node.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>Gets told when a drag of it begins (the pointer moved past the drag threshold).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>A drag began.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Gets every movement of a drag of it.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>The dragging pointer moved.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>Gets told when a drag of it ends.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>A drag ended.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Gets a dragged thing released over it.</summary>
public interface IDropHandler : IEventSystemHandler
{
    /// <summary>A drag ended over this node.</summary>
    void OnDrop(PointerEventData eventData);
}

/// <summary>Gets the scroll wheel while the pointer is over it.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>The wheel turned (<see cref="PointerEventData.ScrollDelta"/>).</summary>
    void OnScroll(PointerEventData eventData);
}

/// <summary>Gets a call every frame while its node is the selected one.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <summary>This frame's turn of the selected node; using the event stops this frame's navigation events.</summary>
    void OnUpdateSelected(BaseEventData eventData);
}

/// <summary>Gets told when its node becomes the selected one.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>The node was selected.</summary>
    void OnSelect(BaseEventData eventData);
}

/// <summary>Gets told when its node stops being the selected one.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>The node was deselected.</summary>
    void OnDeselect(BaseEventData eventData);
}

/// <summary>Gets the arrow keys while its node is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    /// <summary>A move in <see cref="AxisEventData.MoveDir"/>.</summary>
    void OnMove(AxisEventData eventData);
}

/// <summary>Gets the submit key (Enter) while its node is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    /// <summary>Submit was pressed.</summary>
    void OnSubmit(BaseEventData eventData);
}

/// <summary>Gets the cancel key (Escape) while its node is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    /// <summary>Cancel was pressed.</summary>
    void OnCancel(BaseEventData eventData);
}
