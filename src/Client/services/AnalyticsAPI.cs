using System.Text;
using Engine;
using LuaRuntime;

namespace Analytics;

/// <summary>
/// The device's analytics id, kept in the preferences store, and the named timers that give an event its
/// "duration" in whole seconds of the frame clock. Main thread only.
/// </summary>
public static class AnalyticsAPI
{
    private const string IdCharacters = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const int IdLength = 16;

    private static Random? random;

    /// <summary>The preference key of the id.</summary>
    public const string distinct_id_key = "distinct_id";

    private static string distinct_id = string.Empty;

    private static readonly Dictionary<string, int> timeEventDic = new(StringComparer.Ordinal);

    /// <summary>The device's id: read from the preferences store, or made (16 random letters and digits) and stored on first need.</summary>
    public static string GetDistinctId()
    {
        if (distinct_id.Length > 0) return distinct_id;
        var preferences = GameEngine.Current.Services.Preferences;
        if (preferences.HasKey(distinct_id_key))
        {
            distinct_id = preferences.GetString(distinct_id_key);
        }
        else
        {
            distinct_id = GenerateUUID(IdLength);
            preferences.SetString(distinct_id_key, distinct_id);
        }
        return distinct_id;
    }

    /// <summary>True when the preferences store holds the id, that is after the first start of this installation.</summary>
    [NotForScripts]
    public static bool IsInstalled() => GameEngine.Current.Services.Preferences.HasKey(distinct_id_key);

    /// <summary>Starts, or restarts, the timer of <paramref name="eventName"/> at the frame clock's whole seconds.</summary>
    public static void TimeEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        timeEventDic[eventName] = FrameSeconds();
    }

    /// <summary>Stops the timer of <paramref name="eventName"/>: true with its elapsed whole seconds when one was running, else false and 0.</summary>
    [NotForScripts]
    public static bool StopTimeEvent(string eventName, out int duration)
    {
        if (timeEventDic.Remove(eventName, out var start))
        {
            duration = FrameSeconds() - start;
            return true;
        }
        duration = 0;
        return false;
    }

    private static int FrameSeconds() => (int)MathF.Floor(GameEngine.Current.Clock.Time);

    private static string GenerateUUID(int length)
    {
        random ??= new Random();
        var id = new StringBuilder(length);
        for (var i = 0; i < length; i++) id.Append(IdCharacters[random.Next(IdCharacters.Length)]);
        return id.ToString();
    }

    /// <summary>Forgets the id read, the timers and the generator, as a new run would.</summary>
    internal static void ResetForTests()
    {
        random = null;
        distinct_id = string.Empty;
        timeEventDic.Clear();
    }
}
