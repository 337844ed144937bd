using Engine.Events;

namespace Engine.EventSystems;

/// <summary>The event kinds an <see cref="EventTrigger"/> entry can answer, numbered as templates and scripts store them.</summary>
public enum EventTriggerType
{
    /// <summary>A pointer entered.</summary>
    PointerEnter = 0,
    /// <summary>A pointer left.</summary>
    PointerExit = 1,
    /// <summary>A pointer went down.</summary>
    PointerDown = 2,
    /// <summary>A pointer was released.</summary>
    PointerUp = 3,
    /// <summary>A click.</summary>
    PointerClick = 4,
    /// <summary>A drag moved.</summary>
    Drag = 5,
    /// <summary>A drag ended over it.</summary>
    Drop = 6,
    /// <summary>The wheel turned.</summary>
    Scroll = 7,
    /// <summary>The selected node's turn of a frame.</summary>
    UpdateSelected = 8,
    /// <summary>It was selected.</summary>
    Select = 9,
    /// <summary>It was deselected.</summary>
    Deselect = 10,
    /// <summary>A navigation move.</summary>
    Move = 11,
    /// <summary>A press that may become a drag.</summary>
    InitializePotentialDrag = 12,
    /// <summary>A drag began.</summary>
    BeginDrag = 13,
    /// <summary>A drag ended.</summary>
    EndDrag = 14,
    /// <summary>Submit.</summary>
    Submit = 15,
    /// <summary>Cancel.</summary>
    Cancel = 16,
}

/// <summary>
/// A component that answers every event kind on its node and passes each one to the entries listed for that
/// kind, in list order, through their <see cref="Entry.Callback"/>. Because it handles every kind, its node
/// takes presses, clicks and drags that would otherwise go to a node above it (a scroll view, for one).
/// The handlers are virtual so that a trigger can add behaviour of its own.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The event type of an entry, with the event's data.</summary>
    public class TriggerEvent : UIEvent<BaseEventData> { }

    /// <summary>One kind of event and what it calls.</summary>
    public class Entry
    {
        /// <summary>The kind answered.</summary>
        public EventTriggerType EventID = EventTriggerType.PointerClick;

        /// <summary>What the event calls.</summary>
        public TriggerEvent Callback = new();
    }

    [TemplateField] private List<Entry> _delegates = new();

    /// <summary>The entries, in the order they are called.</summary>
    public List<Entry> Triggers
    {
        get => _delegates;
        set => _delegates = value ?? new List<Entry>();
    }

    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        var entries = _delegates;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.EventID == id) e.Callback?.Invoke(eventData);
        }
    }

    /// <summary>Passes a pointer enter to its entries.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    /// <summary>Passes a pointer exit to its entries.</summary>
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    /// <summary>Passes a pointer down to its entries.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    /// <summary>Passes a pointer up to its entries.</summary>
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    /// <summary>Passes a click to its entries.</summary>
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    /// <summary>Passes a potential drag to its entries.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);

    /// <summary>Passes a drag's beginning to its entries.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    /// <summary>Passes a drag to its entries.</summary>
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    /// <summary>Passes a drag's end to its entries.</summary>
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    /// <summary>Passes a drop to its entries.</summary>
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    /// <summary>Passes the wheel to its entries.</summary>
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);

    /// <summary>Passes the selected node's turn to its entries.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);

    /// <summary>Passes a select to its entries.</summary>
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    /// <summary>Passes a deselect to its entries.</summary>
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    /// <summary>Passes a move to its entries.</summary>
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);

    /// <summary>Passes a submit to its entries.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);

    /// <summary>Passes a cancel to its entries.</summary>
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}
