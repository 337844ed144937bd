/// <summary>
/// The handle of one delayed call of <see cref="MainThread"/>: an action that runs once when its remaining
/// time has run out. Once the call has run, or the item was cancelled and its list's pass reached it, the
/// handle has no further effect.
/// </summary>
public sealed class DelayedItem
{
    internal DelayedItem(Action? code, float delay)
    {
        Code = code;
        Time = delay;
        remain = delay;
    }

    /// <summary>Group label matched by <see cref="MainThread.CancelAllDelayItemsByTag"/>; none by default.</summary>
    public string? tag { get; private set; }

    /// <summary>Seconds left before the call runs, on the item's clock.</summary>
    public float remain { get; internal set; }

    /// <summary>True while paused: the pass leaves the item alone.</summary>
    public bool isPuase { get; private set; }

    /// <summary>The delay as last set by creation or <see cref="SetTime"/>.</summary>
    public float Time { get; private set; }

    /// <summary>The call; never changes.</summary>
    public Action? Code { get; }

    /// <summary>True once cancelled; never cleared.</summary>
    public bool stop { get; private set; }

    /// <summary>Clears the pause and starts the full delay again.</summary>
    public void Restart()
    {
        isPuase = false;
        remain = Time;
    }

    /// <summary>Starts the full delay again, keeping the pause state.</summary>
    public void Reset() => remain = Time;

    /// <summary>Pauses the item: its remaining time stands still.</summary>
    public void Pause() => isPuase = true;

    /// <summary>Ends a pause.</summary>
    public void Continue() => isPuase = false;

    /// <summary>Sets the group label.</summary>
    public void SetTag(string? value) => tag = value;

    /// <summary>Sets a new delay and restarts the remaining time from it.</summary>
    public void SetTime(float t)
    {
        Time = t;
        remain = t;
    }

    /// <summary>Adds to the remaining time only; a negative amount brings the call forward.</summary>
    public void AppendTime(float t) => remain += t;

    /// <summary>Cancels the call; the next pass of its list removes the item without running it.</summary>
    public void Cancel() => stop = true;
}
