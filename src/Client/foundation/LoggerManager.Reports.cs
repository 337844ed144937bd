using Engine;

namespace Logger;

// Error lines and engine exceptions as analytics events; the reporter decides whether each is posted,
// kept or dropped, and never fails back into the log.
public static partial class LoggerManager
{
    private const float ExceptionThrottleSeconds = 10f;

    // Per exception text, the frame clock of its last report.
    private static readonly Dictionary<string, float> m_ExceptionFilter = new(StringComparer.Ordinal);
    private static float lastTime;
    private static float lastPrune;

    private static void ReportExceptionLog(string condition, string stackTrace)
    {
        var now = GameEngine.CurrentOrNull?.Clock.Time ?? 0f;
        if (m_ExceptionFilter.TryGetValue(condition, out lastTime) && now < lastTime + ExceptionThrottleSeconds) return;
        PruneExceptionFilter(now);
        m_ExceptionFilter[condition] = now;
        ReportLog("log_exception", condition + "\nstack:" + stackTrace);
    }

    // An entry past its window throttles nothing, so dropping it changes no answer; pruning at most once a
    // window keeps a flood of distinct texts from growing the map for the whole run, at little cost per report.
    private static void PruneExceptionFilter(float now)
    {
        if (now < lastPrune + ExceptionThrottleSeconds) return;
        lastPrune = now;
        List<string>? expired = null;
        foreach (var (text, at) in m_ExceptionFilter)
            if (now >= at + ExceptionThrottleSeconds) (expired ??= new()).Add(text);
        if (expired is null) return;
        foreach (var text in expired) m_ExceptionFilter.Remove(text);
    }

    private static void ReportLog(string eventName, string log) =>
        AnalyticsUtil.EventTrack2(eventName, new Dictionary<string, object?> { ["stackTrace"] = log });

    /// <summary>The exception texts the throttle remembers.</summary>
    internal static int ExceptionFilterCount => m_ExceptionFilter.Count;
}
