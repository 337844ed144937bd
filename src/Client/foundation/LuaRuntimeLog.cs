using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The log of the Lua binding runtime: messages of the host helpers that speak for the runtime (the file
/// writers, the texture tool) and of the runtime itself. While <see cref="useLog"/> is on, each message goes to
/// the engine's log, which the log writer records, with a time prefix of its own: "[" + local time
/// "HH:mm:ss.fff" + "] " + message. While it is off, messages are dropped.
/// </summary>
public static class LuaRuntimeLog
{
    /// <summary>Whether the runtime's messages reach the engine's log; on by default.</summary>
    public static bool useLog = true;

    /// <summary>Writes an information message of the runtime.</summary>
    public static void Log(string? message)
    {
        if (useLog) GameEngine.CurrentOrNull?.Log.Info(Prefixed(message));
    }

    /// <summary>Writes an error message of the runtime (an error of the engine's log).</summary>
    public static void LogError(string? message)
    {
        if (useLog) GameEngine.CurrentOrNull?.Log.Error(Prefixed(message));
    }

    /// <summary>The message as the engine's log receives it.</summary>
    public static string Prefixed(string? message)
    {
        var now = GameEngine.CurrentOrNull?.Clock.Now.DateTime ?? DateTime.Now;
        return "[" + now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + "] " + message;
    }

    /// <summary>Turns the runtime's logging back on, as a new run would.</summary>
    internal static void ResetForTests() => useLog = true;
}
