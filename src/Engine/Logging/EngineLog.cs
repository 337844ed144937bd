using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's own log. Any thread may write to it; only messages written on the main thread reach
/// <see cref="MessageReceived"/>, so subscribers never need to be thread-safe.
/// </summary>
public sealed class EngineLog
{
    // A subscriber that logs from inside its handler is allowed a few nested levels; deeper than that
    // is a feedback loop, and the message only goes to the echo writer.
    private const int MaxNestedDispatch = 4;

    private readonly int _mainThreadId;
    private TextWriter? _echo;
    private int _dispatchDepth;

    internal EngineLog(int mainThreadId)
    {
        _mainThreadId = mainThreadId;
    }

    /// <summary>Raised on the main thread for every message written on the main thread.</summary>
    public event Action<LogEntry>? MessageReceived;

    /// <summary>Where every message (from any thread) is also written as one line; none by default.</summary>
    public TextWriter? Echo
    {
        get => _echo;
        set => _echo = value is null ? null : TextWriter.Synchronized(value);
    }

    /// <summary>Writes an information message.</summary>
    public void Info(string text) => Write(LogKind.Message, text, string.Empty);

    /// <summary>Writes a warning.</summary>
    public void Warning(string text) => Write(LogKind.Warning, text, string.Empty);

    /// <summary>Writes an error, with the stack of the caller.</summary>
    public void Error(string text) => Write(LogKind.Error, text, CallerStack());

    /// <summary>Writes an assertion message when <paramref name="condition"/> is false.</summary>
    public void Assert(bool condition, string text)
    {
        if (!condition) Write(LogKind.Assertion, text, CallerStack());
    }

    /// <summary>Writes an exception: its message as text and its stack trace as stack.</summary>
    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogKind.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? string.Empty);
    }

    /// <summary>Writes a message of any kind with a stack of the caller's choosing.</summary>
    public void Write(LogKind kind, string text, string stack)
    {
        var entry = new LogEntry(kind, text ?? string.Empty, stack ?? string.Empty);
        _echo?.WriteLine("[" + kind + "] " + entry.Text);
        if (Environment.CurrentManagedThreadId != _mainThreadId) return;
        Dispatch(entry);
    }

    private void Dispatch(LogEntry entry)
    {
        var handlers = MessageReceived;
        if (handlers is null) return;
        if (_dispatchDepth >= MaxNestedDispatch) return;
        _dispatchDepth++;
        try
        {
            foreach (Action<LogEntry> handler in handlers.GetInvocationList())
            {
                try
                {
                    handler(entry);
                }
                catch (Exception e)
                {
                    // Reporting a failing subscriber through the log would feed the failure back into it.
                    _echo?.WriteLine("[Exception] log subscriber failed: " + e);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
        }
    }

    private static string CallerStack() => new StackTrace(2, true).ToString();
}
