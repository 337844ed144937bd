namespace Engine;

/// <summary>
/// The frame-cycle waits a routine can yield. Yielding null is the same as <see cref="NextFrame"/>.
/// Waits hold no state, so the shared instances (and any <see cref="WaitSeconds"/>) can be yielded again and again.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind)
    {
        Kind = kind;
    }

    internal WaitKind Kind { get; }

    /// <summary>Resume in the routine pass of the next frame.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resume at the end of the current frame, after drawing (at the end of the next frame when the current frame's end has passed).</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Resume right after the next fixed step.</summary>
    public static Wait FixedStep { get; } = new(WaitKind.FixedStep);
}

/// <summary>Resume in the first frame pass at which the given number of game-time seconds has passed.</summary>
/// <param name="seconds">Seconds of game time (scaled by the time scale).</param>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The game-time seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Anything a routine can wait on by yielding it: polled once per frame until done (for example a web request).</summary>
public interface IRoutineWait
{
    /// <summary>True when the waiting routine may go on.</summary>
    bool IsDone { get; }
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    FixedStep,
    Seconds,
    Poll,
    Routine,
}
