using System.Numerics;

namespace Engine;

/// <summary>The stage of a touch in this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame.</summary>
    Ended,
    /// <summary>The system took the touch away (the window lost the pointer).</summary>
    Canceled,
}

/// <summary>One finger on the screen in this frame. Positions are screen pixels with the origin at the bottom left.</summary>
/// <param name="FingerId">Which finger; the mouse is finger 0.</param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="DeltaPosition">How far it moved since the last frame.</param>
/// <param name="Phase">The stage of the touch.</param>
/// <param name="TapCount">1 for a single tap.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);
