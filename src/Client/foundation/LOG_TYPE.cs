namespace Logger;

/// <summary>The level of a log line; the enumerator's name is the level text written in the line.</summary>
public enum LOG_TYPE
{
    /// <summary>An ordinary line.</summary>
    LOG_NORMAL = 0,
    /// <summary>An error.</summary>
    LOG_ERROR = 1,
    /// <summary>An exception.</summary>
    LOG_EXCEPTION = 2,
    /// <summary>A warning.</summary>
    LOG_WARNING = 3,
}
