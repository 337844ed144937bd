using System.Numerics;

namespace Engine.Gestures;

/// <summary>
/// One touch on the screen, from the moment it goes down until it is lifted. Positions are in screen pixels
/// with the origin at the bottom left. <see cref="Hits"/> holds the UI elements under the finger, found
/// again whenever it goes down, moves or is lifted (empty when no raycaster is set).
/// </summary>
public sealed class Finger
{
    internal Finger(int index)
    {
        Index = index;
    }

    /// <summary>The number the input gave this touch (0 for the mouse).</summary>
    public int Index { get; }

    /// <summary>Where the finger is now.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger was before its last move.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>The movement of the last move.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>True from the moment it goes down until it is lifted.</summary>
    public bool IsDown { get; internal set; }

    /// <summary>Real seconds from going down until now, or until it was lifted.</summary>
    public float Age { get; internal set; }

    /// <summary>True when the finger was lifted as a tap: soon enough and near enough to where it went down.</summary>
    public bool IsTap { get; internal set; }

    /// <summary>The UI elements under the finger, as the raycaster gave them; callers may sort the list.</summary>
    public List<ScreenHit> Hits { get; } = new();

    internal double DownTime;
}
