using System.Globalization;
using System.Text;
using Engine;

namespace Logger;

/// <summary>
/// The local date and time of log lines, in the general form of the current culture (short date, a blank,
/// long time). The text of the current second is kept, so most lines format no date at all.
/// </summary>
internal static class LogTime
{
    private static long cachedSecond = long.MinValue;
    private static CultureInfo? cachedCulture;
    private static string cachedText = "";

    /// <summary>The local date and time now, as log lines show it.</summary>
    public static string Now()
    {
        var now = LocalNow();
        var culture = CultureInfo.CurrentCulture;
        var second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == cachedSecond && ReferenceEquals(culture, cachedCulture)) return cachedText;
        var text = now.ToString("G", culture);
        // A culture whose long time shows fractions of a second must be formatted every time.
        if (!HasFractions(culture))
        {
            cachedSecond = second;
            cachedCulture = culture;
            cachedText = text;
        }
        return text;
    }

    /// <summary>Appends the local date and time now.</summary>
    public static void AppendNow(StringBuilder sb) => sb.Append(Now());

    private static DateTime LocalNow() => GameEngine.CurrentOrNull?.Clock.Now.DateTime ?? DateTime.Now;

    private static bool HasFractions(CultureInfo culture)
    {
        var pattern = culture.DateTimeFormat.LongTimePattern;
        return pattern.Contains('f') || pattern.Contains('F');
    }

    internal static void ResetForTests()
    {
        cachedSecond = long.MinValue;
        cachedCulture = null;
        cachedText = "";
    }
}
