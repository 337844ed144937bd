namespace Launch;

/// <summary>
/// How long a file that keeps failing waits before its next attempt: 1 s after the first failure, doubling
/// with each further one, at most 30 s; a success forgets it. Retries never give up, so without this a file
/// that always fails would be fetched on every frame.
/// </summary>
internal sealed class RetryBackoff
{
    /// <summary>The wait after the first failure, in seconds.</summary>
    public const double FirstDelay = 1;

    /// <summary>The longest wait, in seconds.</summary>
    public const double MaxDelay = 30;

    private readonly Dictionary<string, (int Failures, double NotBefore)> _byPath = new(StringComparer.Ordinal);

    /// <summary>The time before which the file's next attempt waits; 0 for a file that has not failed.</summary>
    public double NotBefore(string path) => _byPath.TryGetValue(path, out var state) ? state.NotBefore : 0;

    /// <summary>Notes a failure at <paramref name="now"/> and answers the wait it earns.</summary>
    public double Failed(string path, double now)
    {
        var failures = (_byPath.TryGetValue(path, out var state) ? state.Failures : 0) + 1;
        var delay = Math.Min(MaxDelay, FirstDelay * Math.Pow(2, Math.Min(failures - 1, 30)));
        _byPath[path] = (failures, now + delay);
        return delay;
    }

    /// <summary>Forgets the file's failures.</summary>
    public void Succeeded(string path) => _byPath.Remove(path);
}
