using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// A scroll view that hands a gesture beginning across its own axis to its parent scroll view, whole: a
/// horizontal strip inside a vertical list scrolls sideways, while a swipe up that starts on it scrolls the list.
/// The owner of a gesture is decided once, from the pointer's movement when the drag begins (a tie counts as
/// vertical); the wheel follows the axis of the last drag begun. Without a parent it is an ordinary scroll view.
/// </summary>
public class ScrollRectExtend : ScrollRect
{
    /// <summary>An axis of scrolling.</summary>
    public enum Direction
    {
        /// <summary>Sideways.</summary>
        Horizontal = 0,
        /// <summary>Up and down.</summary>
        Vertical = 1,
    }

    // Set in the template, or found when the view wakes: the nearest ScrollRectExtend above this node.
    [TemplateField] private ScrollRect? parentScrollRect;
    private Direction m_Direction = Direction.Horizontal;
    private Direction m_BeginDragDirection = Direction.Horizontal;

    /// <summary>The scroll view that takes the gestures across this one's axis.</summary>
    internal ScrollRect? ParentScrollRect
    {
        get => parentScrollRect;
        set => parentScrollRect = value;
    }

    private bool HandsOver => IsAlive(parentScrollRect) && m_BeginDragDirection != m_Direction;

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        // Only views of this kind are found: a plain scroll view above takes a handed-over gesture only when a template says so.
        if (!IsAlive(parentScrollRect) && SceneObject.Parent is { } parent) parentScrollRect = parent.GetComponentInParent<ScrollRectExtend>();
        m_Direction = Vertical && !Horizontal ? Direction.Vertical : Direction.Horizontal;
    }

    /// <summary>Decides the gesture's owner from its first movement; across this view's axis it goes to the parent.</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (IsAlive(parentScrollRect))
        {
            var delta = eventData.Delta;
            m_BeginDragDirection = MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? Direction.Horizontal : Direction.Vertical;
            if (m_BeginDragDirection != m_Direction)
            {
                ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.BeginDragHandler);
                return;
            }
        }
        base.OnBeginDrag(eventData);
    }

    /// <summary>A drag of a handed-over gesture goes to the parent; otherwise this view scrolls.</summary>
    public override void OnDrag(PointerEventData eventData)
    {
        if (HandsOver) ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.DragHandler);
        else base.OnDrag(eventData);
    }

    /// <summary>The end of a handed-over gesture goes to the parent; otherwise this view ends its drag.</summary>
    public override void OnEndDrag(PointerEventData eventData)
    {
        if (HandsOver) ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.EndDragHandler);
        else base.OnEndDrag(eventData);
    }

    /// <summary>The wheel goes where the last drag begun went.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
        if (HandsOver) ScrollForwarding.Forward(parentScrollRect, this, eventData, ExecuteEvents.ScrollHandler);
        else base.OnScroll(eventData);
    }
}
