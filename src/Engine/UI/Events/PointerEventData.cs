using System.Numerics;

namespace Engine.UI;

/// <summary>A pointer (touch or mouse) event of the UI event system.</summary>
public class PointerEventData : BaseEventData
{
    /// <summary>The pointer's number (the touch's, or a mouse button's).</summary>
    public int PointerId;

    /// <summary>The screen position, in pixels from the bottom left.</summary>
    public Vector2 Position;

    /// <summary>The movement since the last event.</summary>
    public Vector2 Delta;
}
