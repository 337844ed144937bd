using System.Text;
using Engine;
using LuaRuntime;

namespace Logger;

/// <summary>
/// The front of the log writer: one line per call, "[" + level + "][" + local date and time + "]" + message,
/// written to the rotating log files, and a copy of every engine log message raised on the main thread.
/// Error lines and engine exceptions also become analytics events. It writes to files only, never to the
/// console, and raises nothing to its callers. Main thread only.
/// </summary>
public static partial class LoggerManager
{
    // Indexed by level value, so formatting a line never asks the enumeration for its name.
    private static readonly string[] LevelNames = ["LOG_NORMAL", "LOG_ERROR", "LOG_EXCEPTION", "LOG_WARNING"];

    private static readonly StringBuilder sb = new(256);
    private static readonly Action<LogEntry> Hook = entry => OnLogCallBack(entry.Text, entry.Stack, entry.Kind);
    private static EngineLog? hookedLog;
    private static bool inited;

    /// <summary>File writing on or off; on by default.</summary>
    public static bool isWriteLog = true;

    /// <summary>Once per run: opens the log files and, when file writing is on now, copies the engine's main-thread log into them.</summary>
    public static void Init()
    {
        if (inited) return;
        inited = true;
        LoggerFile.Init();
        var log = GameEngine.CurrentOrNull?.Log;
        if (hookedLog is not null) hookedLog.MessageReceived -= Hook;
        hookedLog = null;
        if (isWriteLog && log is not null)
        {
            log.MessageReceived += Hook;
            hookedLog = log;
        }
    }

    /// <summary>Formats and writes one line at the given level.</summary>
    public static void Log(string? logMsg, LOG_TYPE logType)
    {
        sb.Append('[').Append(LevelName(logType)).Append("][");
        LogTime.AppendNow(sb);
        sb.Append(']').Append(logMsg);
        if (isWriteLog) LoggerFile.WriteFile(sb);
        if (logType != LOG_TYPE.LOG_ERROR)
        {
            sb.Clear();
            return;
        }
        // The builder is free again before the report: building the event may log a line of its own.
        var line = sb.ToString();
        sb.Clear();
        ReportLog("log_error", line);
    }

    /// <summary>Writes a line at <see cref="LOG_TYPE.LOG_NORMAL"/>.</summary>
    public static void Print(string? msg) => Log(msg, LOG_TYPE.LOG_NORMAL);

    /// <summary>Writes a line at <see cref="LOG_TYPE.LOG_ERROR"/>.</summary>
    public static void PrintError(string? msg) => Log(msg, LOG_TYPE.LOG_ERROR);

    /// <summary>Writes a line at <see cref="LOG_TYPE.LOG_WARNING"/>.</summary>
    public static void PrintWarning(string? msg) => Log(msg, LOG_TYPE.LOG_WARNING);

    /// <summary>Writes a line at <see cref="LOG_TYPE.LOG_EXCEPTION"/>.</summary>
    public static void PrintException(string? msg) => Log(msg, LOG_TYPE.LOG_EXCEPTION);

    /// <summary>Flushes and closes the log file; lines are dropped from then on for the rest of the run.</summary>
    [NotForScripts]
    public static void OnDestroy() => LoggerFile.FlushAndCloseLogWriter();

    private static void OnLogCallBack(string condition, string stackTrace, LogKind type)
    {
        if (isWriteLog) LoggerFile.WriteFile(type == LogKind.Exception ? condition + "\nstack:" + stackTrace : condition);
        if (type == LogKind.Exception) ReportExceptionLog(condition, stackTrace);
    }

    private static string LevelName(LOG_TYPE level) =>
        (uint)level < (uint)LevelNames.Length ? LevelNames[(int)level] : level.ToString();

    /// <summary>Forgets the run's state (files, hook, switches, subscribers), so a test can start a fresh run.</summary>
    internal static void ResetForTests()
    {
        LoggerFile.ResetForTests();
        if (hookedLog is not null) hookedLog.MessageReceived -= Hook;
        hookedLog = null;
        inited = false;
        isWriteLog = true;
        m_ExceptionFilter.Clear();
        lastPrune = 0f;
        sb.Clear();
    }
}
