namespace Engine;

/// <summary>The kinds of message the engine log carries.</summary>
public enum LogKind
{
    /// <summary>An ordinary information message.</summary>
    Message,
    /// <summary>Something unexpected that the engine or game survived.</summary>
    Warning,
    /// <summary>A failure.</summary>
    Error,
    /// <summary>A failed assertion.</summary>
    Assertion,
    /// <summary>An exception, with its stack.</summary>
    Exception,
}
