namespace Engine.UI;

/// <summary>An event of the UI event system as its handlers receive it.</summary>
public class BaseEventData
{
    /// <summary>True once a handler has taken the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as taken.</summary>
    public void Use() => Used = true;
}
