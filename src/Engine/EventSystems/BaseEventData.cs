namespace Engine.EventSystems;

/// <summary>What every event carries: the event system it came from, and whether a handler used it up.</summary>
public class BaseEventData
{
    /// <summary>Makes event data of <paramref name="eventSystem"/>.</summary>
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
    }

    /// <summary>The event system that sends the event.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event used up, so that the sender does not act on it further.</summary>
    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> before the event is sent again.</summary>
    public virtual void Reset() => Used = false;

    /// <summary>The node the event system has selected now, or null.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedObject;
        set => EventSystem.SetSelectedObject(value, this);
    }
}

/// <summary>The direction of a navigation move.</summary>
public enum MoveDirection
{
    /// <summary>Towards smaller x.</summary>
    Left,
    /// <summary>Towards larger y.</summary>
    Up,
    /// <summary>Towards larger x.</summary>
    Right,
    /// <summary>Towards smaller y.</summary>
    Down,
    /// <summary>No move.</summary>
    None,
}

/// <summary>A navigation move from the arrow keys.</summary>
public class AxisEventData : BaseEventData
{
    /// <summary>Makes move data of <paramref name="eventSystem"/>.</summary>
    public AxisEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>The move as a vector: x -1..1 left to right, y -1..1 down to up.</summary>
    public System.Numerics.Vector2 MoveVector { get; set; }

    /// <summary>The move's direction.</summary>
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
