using System.Globalization;
using Engine;
using Logger;

/// <summary>
/// Helpers the scripts call on the host: the server clock and time conversions, arithmetic on 64-bit
/// integers held as decimal text, amounts in Chinese units, and small text, colour and device helpers.
/// Main thread only; failures are an engine error-log line and a neutral result.
/// </summary>
public static partial class Tools
{
    /// <summary>Server clock minus device clock in whole seconds (truncated toward zero); 0 until <see cref="InitTime"/>.</summary>
    // Held in 64 bits: a device clock set months off must still give the right answers.
    public static long timespan;

    /// <summary>Server clock minus device clock in whole milliseconds (truncated toward zero); 0 until <see cref="InitTime"/>.</summary>
    public static long timeSpanMs;

    private const long m_1970 = 621355968000000000;

    private const string StampParseFailed = "时间戳转 long 失败";

    // Server stamps mark instants, so remaining and elapsed times are differences of UTC instants: a
    // daylight-saving change between a stamp and now moves neither side.

    /// <summary>Measures the server-minus-device offset from the server's time of now (milliseconds since 1970 UTC) and logs it.</summary>
    public static void InitTime(long serverTime)
    {
        var span = StampTicks(serverTime) - UtcNowTicks();
        timespan = SaturateToLong(span / TimeSpan.TicksPerSecond);
        timeSpanMs = SaturateToLong(span / TimeSpan.TicksPerMillisecond);
        LoggerManager.Log("服务端 减 客户端 时间:  timespan " + timespan.ToString(CultureInfo.InvariantCulture)
            + "   timeSpanMs  " + timeSpanMs.ToString(CultureInfo.InvariantCulture), LOG_TYPE.LOG_NORMAL);
    }

    /// <summary>The server's time now: the device's UTC milliseconds since 1970 (truncated) plus <see cref="timeSpanMs"/>.</summary>
    public static long GetServerTime() =>
        unchecked((UtcNowTicks() - m_1970) / TimeSpan.TicksPerMillisecond + timeSpanMs);

    /// <summary>The device's UTC time now in milliseconds since 1970, rounded to the nearest (ties to even), as decimal text; no offset.</summary>
    public static string GetLocalTimeStamp() =>
        RoundTicksToMilliseconds(UtcNowTicks() - m_1970).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole seconds left until the server stamp on the server's clock; 0 once it has passed.</summary>
    public static int GetRestTime(long time) =>
        ClampToSeconds((Int128)WholeSecondsUntil(time) - timespan);

    /// <summary>Whole seconds left until the server stamp given as decimal text; 0 (and an error-log line) when the text is no 64-bit integer.</summary>
    public static int GetRestTime(string? time) =>
        TryParseStamp(time, out var stamp) ? GetRestTime(stamp) : 0;

    /// <summary>Whole seconds left until the server stamp, plus <paramref name="changeTime"/> seconds; 0 once that has passed.</summary>
    public static int GetRestTime(long time, int changeTime) =>
        ClampToSeconds((Int128)changeTime + WholeSecondsUntil(time) - timespan);

    /// <summary>Seconds elapsed since the date on the device clock (no offset); 0 for a date in the future.</summary>
    public static float GetRestTime(DateTime time)
    {
        var elapsed = UtcNowTicks() - (Int128)DateTicksAsUtc(time);
        return elapsed > 0 ? (float)((double)elapsed / TimeSpan.TicksPerSecond) : 0f;
    }

    /// <summary>Milliseconds left until the server stamp on the server's clock, to 2 decimals; negative once it has passed.</summary>
    public static float GetRestTimeMS(long time)
    {
        var ms = (double)(StampTicks(time) - UtcNowTicks()) / TimeSpan.TicksPerMillisecond - timeSpanMs;
        return (float)Math.Round(ms, 2, MidpointRounding.ToEven);
    }

    /// <summary>Seconds left until the server stamp on the server's clock; negative once it has passed.</summary>
    public static float GetRestSecond(long time) => GetRestTimeMS(time) * 0.001f;

    /// <summary>Seconds left until the server stamp given as decimal text; 0 (and an error-log line) when the text is no 64-bit integer.</summary>
    public static float GetRestSecond(string? time) =>
        TryParseStamp(time, out var stamp) ? GetRestTimeMS(stamp) / 1000f : 0f;

    /// <summary>Whole seconds passed since the server stamp on the server's clock; 0 for a stamp still ahead.</summary>
    public static int GetPassTime(long serverTick) =>
        ClampToSeconds(timespan - (Int128)WholeSecondsUntil(serverTick));

    /// <summary>Seconds passed since the server stamp given as decimal text, to 2 decimals; 0 for one still ahead, or (with an error-log line) for bad text.</summary>
    public static float GetPassTimeSecond(string? lastTime)
    {
        if (!TryParseStamp(lastTime, out var stamp)) return 0f;
        var s = ((double)(UtcNowTicks() - StampTicks(stamp)) / TimeSpan.TicksPerMillisecond + timeSpanMs) * 0.001;
        return (float)Math.Round(Math.Max(s, 0), 2, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The date of kind local whose wall clock reads 1970-01-01 08:00:00 plus <paramref name="time"/> seconds,
    /// whatever the device's zone: the scripts read these dates as the game server's wall clock (UTC+8).
    /// Counts beyond the calendar's range give its first or last date.
    /// </summary>
    public static DateTime TimeStampToDateTime(long time)
    {
        var ticks = m_1970 + TimeSpan.TicksPerHour * 8 + (Int128)time * TimeSpan.TicksPerSecond;
        return new DateTime((long)Int128.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
    }

    /// <summary>Whole seconds since 1970 UTC (truncated toward zero) of the date; a local or unspecified date is read in the device's zone.</summary>
    public static long DateTimeToTimeStamp(DateTime dateTime) =>
        (DateTicksAsUtc(dateTime) - m_1970) / TimeSpan.TicksPerSecond;

    /// <summary>The device's local time now as "yyyy-MM-dd HH:mm:ss fff".</summary>
    public static string GetNowTime() =>
        DeviceClock.GetLocalNow().DateTime.ToString("yyyy-MM-dd HH:mm:ss fff", CultureInfo.InvariantCulture);

    private static TimeProvider DeviceClock => GameEngine.CurrentOrNull?.Clock.TimeProvider ?? TimeProvider.System;

    private static long UtcNowTicks() => DeviceClock.GetUtcNow().UtcTicks;

    // A stamp may lie far outside the calendar, so its ticks are held in 128 bits and never made a date.
    private static Int128 StampTicks(long stamp) => (Int128)stamp * TimeSpan.TicksPerMillisecond + m_1970;

    // Whole seconds from now to the stamp, truncated toward zero before any offset is applied.
    private static Int128 WholeSecondsUntil(long stamp) => (StampTicks(stamp) - UtcNowTicks()) / TimeSpan.TicksPerSecond;

    private static int ClampToSeconds(Int128 seconds) => (int)Int128.Clamp(seconds, 0, int.MaxValue);

    private static long SaturateToLong(Int128 value) => (long)Int128.Clamp(value, long.MinValue, long.MaxValue);

    private static long RoundTicksToMilliseconds(long ticks)
    {
        var (q, r) = Math.DivRem(ticks, TimeSpan.TicksPerMillisecond);
        if (r < 0) { q--; r += TimeSpan.TicksPerMillisecond; }
        const long half = TimeSpan.TicksPerMillisecond / 2;
        return r > half || (r == half && (q & 1) != 0) ? q + 1 : q;
    }

    // Local and unspecified dates are wall-clock times of the device's zone; a wall-clock time skipped by a
    // daylight-saving change is read with the zone's standard offset rather than refused.
    private static long DateTicksAsUtc(DateTime date)
    {
        if (date.Kind == DateTimeKind.Utc) return date.Ticks;
        var zone = DeviceClock.LocalTimeZone;
        var offset = zone.GetUtcOffset(DateTime.SpecifyKind(date, DateTimeKind.Unspecified));
        return date.Ticks - offset.Ticks;
    }

    private static bool TryParseStamp(string? text, out long stamp)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out stamp)) return true;
        ReportError(StampParseFailed);
        return false;
    }

    // The engine's error log reaches the log files through the log writer's hook.
    private static void ReportError(string message)
    {
        var log = GameEngine.CurrentOrNull?.Log;
        if (log is not null) log.Error(message);
    }

    /// <summary>Forgets the offsets, so a test starts from a fresh run.</summary>
    internal static void ResetForTests()
    {
        timespan = 0;
        timeSpanMs = 0;
    }
}
