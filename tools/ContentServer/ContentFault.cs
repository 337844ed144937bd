namespace Loopback;

/// <summary>How the content server misbehaves for a path.</summary>
public enum FaultKind
{
    /// <summary>Answers 404 Not Found.</summary>
    NotFound,
    /// <summary>Answers 500 Internal Server Error.</summary>
    ServerError,
    /// <summary>Holds the request without answering until <see cref="ContentServer.Release"/> (then serves it) or the server stops.</summary>
    Stall,
    /// <summary>Promises the whole length, sends half of the body and drops the connection.</summary>
    ShortBody,
    /// <summary>Serves the body at <see cref="ContentFault.BytesPerSecond"/>.</summary>
    Slow,
}

/// <summary>
/// A fault for the requests of one path: the first <see cref="Times"/> of them (every one by default) get
/// <see cref="Kind"/>, later ones are served normally.
/// </summary>
public sealed record ContentFault(FaultKind Kind, int Times = int.MaxValue, int BytesPerSecond = 64 * 1024)
{
    /// <summary>Reads "404", "500", "stall", "short" or "slow", optionally followed by ":TIMES" (for slow, "slow=BYTES_PER_SECOND").</summary>
    public static ContentFault Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var times = int.MaxValue;
        var colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            if (!int.TryParse(text[(colon + 1)..], out times) || times < 1) throw new ArgumentException("bad fault count in " + text);
            text = text[..colon];
        }
        var rate = 64 * 1024;
        var equals = text.IndexOf('=');
        if (equals >= 0)
        {
            if (!int.TryParse(text[(equals + 1)..], out rate) || rate < 1) throw new ArgumentException("bad rate in " + text);
            text = text[..equals];
        }
        var kind = text switch
        {
            "404" => FaultKind.NotFound,
            "500" => FaultKind.ServerError,
            "stall" => FaultKind.Stall,
            "short" => FaultKind.ShortBody,
            "slow" => FaultKind.Slow,
            _ => throw new ArgumentException("unknown fault '" + text + "' (404, 500, stall, short, slow)"),
        };
        return new ContentFault(kind, times, rate);
    }
}
