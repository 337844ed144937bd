/// <summary>
/// The handle of one repeating call of <see cref="MainThread"/>: a function fired every <see cref="rate"/>
/// seconds until it answers false, its count or duration is used up, or it is cancelled; then the optional
/// finish action runs (not after a cancel).
/// </summary>
public sealed class UpdateItem
{
    private UpdateItem(Func<UpdateItem, bool> code, float rate)
    {
        this.code = code;
        this.rate = rate;
    }

    /// <summary>Seconds between firings.</summary>
    public float rate { get; }

    /// <summary>Group label matched by <see cref="MainThread.CancelAllCounterItemByTag"/>; none by default.</summary>
    public string? tag { get; private set; }

    /// <summary>The finish action; none by default.</summary>
    public Action? callback { get; private set; }

    /// <summary>The repeated call; an answer of true goes on, false finishes.</summary>
    public Func<UpdateItem, bool> code { get; }

    /// <summary>How many calls of <see cref="code"/> answered true.</summary>
    public int executeTimes { get; internal set; }

    /// <summary>Seconds since creation, on the item's clock.</summary>
    public float executeDuration { get; internal set; }

    /// <summary>True once cancelled; never cleared.</summary>
    public bool stop { get; private set; }

    /// <summary>Seconds since the last firing (or since creation).</summary>
    public float rateCounter { get; internal set; }

    /// <summary>The firing limit; -1 means none.</summary>
    public int MaxTimes { get; private set; }

    /// <summary>The time limit in seconds.</summary>
    public float MaxDuration { get; private set; }

    /// <summary>A new item limited by a number of firings; <paramref name="executeTimes"/> of 0 or less means no limit.</summary>
    public static UpdateItem CreateTimes(Func<UpdateItem, bool> code, float rate, int executeTimes) =>
        new(code, rate) { MaxTimes = executeTimes <= 0 ? -1 : executeTimes };

    /// <summary>A new item limited by a duration in seconds; <paramref name="executeDuration"/> of 0 or less means no limit.</summary>
    public static UpdateItem CreateDuration(Func<UpdateItem, bool> code, float rate, float executeDuration) =>
        new(code, rate) { MaxDuration = executeDuration <= 0 ? float.MaxValue : executeDuration };

    /// <summary>Starts the interval again from now.</summary>
    public void Reset() => rateCounter = 0;

    /// <summary>Sets the group label.</summary>
    public void SetTag(string? value) => tag = value;

    /// <summary>Sets the finish action.</summary>
    public void SetCallback(Action? action) => callback = action;

    /// <summary>Cancels the item; the next pass of its list removes it without calling anything.</summary>
    public void Cancel() => stop = true;

    // The limits as one test, shared by "may it fire" and "may it stay after answering true".
    internal bool WithinLimits => MaxTimes == -1 || executeDuration < MaxDuration || executeTimes < MaxTimes;
}
