using System.Numerics;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// One pointer (a finger, or the mouse as finger 0) as the event system tracks it: where it is and how it
/// moved, where it was pressed, what it hit then and hits now, and which nodes its press, drag and hover
/// went to. Positions are screen pixels with the origin at the bottom left. The same object serves one
/// pointer for its whole life; the fields of a press are reset when the next press begins.
/// </summary>
public class PointerEventData : BaseEventData
{
    /// <summary>Which button a pointer event is for.</summary>
    public enum InputButton
    {
        /// <summary>The primary button; every touch.</summary>
        Left = 0,
        /// <summary>The secondary button.</summary>
        Right = 1,
        /// <summary>The middle button.</summary>
        Middle = 2,
    }

    /// <summary>Makes the data of one pointer of <paramref name="eventSystem"/>.</summary>
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>The pointer's number: the touch's finger id (0 for the mouse).</summary>
    public int PointerId { get; set; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where it was pressed.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The button this pointer stands for.</summary>
    public InputButton Button { get; set; } = InputButton.Left;

    /// <summary>True while the pointer is down and has moved past the drag threshold with a drag handler to drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether the drag waits for the threshold; a potential-drag handler may switch it off to drag at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a release now still makes a click (false once a drag took the press away).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses of the same node in quick succession: 1 for a single press, 2 for a double press...</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public float ClickTime { get; set; }

    /// <summary>The scroll wheel's movement this frame (lines; y up is positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The front hit at the press.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The front hit under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The node the pointer is over (the front hit), or null.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The node that took the press (nearest down handler, else nearest click handler), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The front hit of the press, whether or not anything handled it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The node a drag of this pointer moves (nearest drag handler at the press), or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The node that took the last press, kept for counting repeated presses.</summary>
    public SceneObject? LastPress { get; set; }

    /// <summary>The nodes that got an enter and no exit yet, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>The camera of the press's hit, or null for an overlay canvas.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    /// <summary>The camera of the current hit, or null for an overlay canvas.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    /// <summary>True when the scroll wheel moved this frame.</summary>
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    /// <summary>Copies what a cached event keeps of another: button, position, delta, press position and both raycasts.</summary>
    public void CopyFrom(PointerEventData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Button = other.Button;
        Position = other.Position;
        Delta = other.Delta;
        PressPosition = other.PressPosition;
        PointerPressRaycast = other.PointerPressRaycast;
        PointerCurrentRaycast = other.PointerCurrentRaycast;
        PointerId = other.PointerId;
    }

    /// <inheritdoc />
    public override string ToString() =>
        "pointer " + PointerId + " at " + Position + " delta " + Delta + " pressed at " + PressPosition
        + (Dragging ? " dragging" : "") + " over " + (PointerEnter?.Name ?? "nothing") + " press " + (PointerPress?.Name ?? "none")
        + " drag " + (PointerDrag?.Name ?? "none");
}
