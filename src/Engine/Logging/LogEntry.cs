namespace Engine;

/// <summary>One message of the engine log.</summary>
/// <param name="Kind">What kind of message it is.</param>
/// <param name="Text">The message text; for an exception, its message.</param>
/// <param name="Stack">The stack trace as text; empty when none was taken.</param>
public readonly record struct LogEntry(LogKind Kind, string Text, string Stack);
