using System.Collections;
using System.Text;
using System.Text.Json;
using Analytics;
using Config;
using Engine;
using Engine.Net;
using LuaRuntime;

/// <summary>
/// The analytics reporter: builds events from typed host properties or from a script table, and by the
/// switches "report_event" and "SDK_login" posts each to the log server, keeps it for later, or drops it.
/// Main thread only; the posts run as routines on the scheduler's object.
/// </summary>
public static class AnalyticsUtil
{
    /// <summary>The path of the log server that takes the events.</summary>
    public const string LoggerPath = "/sorrelby/logger";

    /// <summary>The most kept events; beyond it the oldest are dropped.</summary>
    internal const int MaxCachedEvents = 1000;

    // Seconds a post may take before it is given up, so a stalled connection cannot hold a drain forever.
    private const double PostTimeoutSeconds = 30;

    private static readonly Type mInt = typeof(int);
    private static readonly Type mFloat = typeof(float);
    private static readonly Type mDouble = typeof(double);
    private static readonly Type mString = typeof(string);

    private static string? logServer;
    private static string? logUrl;
    private static LuaFunction? m_encode;
    private static LuaFunction? m_GetServerId;
    private static LuaFunction? m_GetIP;
    private static readonly Queue<string> localCacheEvents = new();
    private static bool cacheOverflowReported;
    private static Routine? drainRoutine;
    private static bool buildingHostEvent;
    private static int postsInFlight;

    /// <summary>
    /// The log server's base address (scheme, host and port); by default from <see cref="LogServerSetting"/>.
    /// Events go to this address + <see cref="LoggerPath"/>.
    /// </summary>
    [NotForScripts]
    public static string LogServer
    {
        get => logServer ??= LogServerSetting.Resolve([], Environment.GetEnvironmentVariable);
        set
        {
            logServer = LogServerSetting.Validate(value);
            logUrl = null;
        }
    }

    /// <summary>The number of kept events, waiting for posting to be switched on.</summary>
    internal static int CachedEventCount => localCacheEvents.Count;

    /// <summary>Reports "ta_app_install" on the first start of this installation, then "ta_app_start".</summary>
    public static void StartAnalytics()
    {
        if (!AnalyticsAPI.IsInstalled())
        {
            AnalyticsAPI.GetDistinctId();
            EventTrack2("ta_app_install", null);
        }
        EventTrack2("ta_app_start", null);
    }

    /// <summary>
    /// Reports an event from host code. Properties of type int, float (rounded to two decimals), double and
    /// string become members in the map's order; others are left out. Never fails: a failure is an engine
    /// error line, and an event raised while another host event is being built is dropped.
    /// </summary>
    [NotForScripts]
    public static void EventTrack2(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        // A script function called while building may log an error, whose report would come back here.
        if (buildingHostEvent)
        {
            GameEngine.CurrentOrNull?.Log.Warning("AnalyticsUtil.EventTrack2: the event " + eventName + " was raised while another event was being built and is dropped");
            return;
        }
        buildingHostEvent = true;
        try
        {
            Decide(() => DictionaryEvent2Body(eventName, properties));
        }
        catch (Exception e)
        {
            GameEngine.CurrentOrNull?.Log.Error("AnalyticsUtil.EventTrack2: the event " + eventName + " failed: " + e);
        }
        finally
        {
            buildingHostEvent = false;
        }
    }

    /// <summary>
    /// Reports an event from the scripts with the members of <paramref name="table"/> (encoded by "json.encode");
    /// an empty name does nothing. A table that does not encode to a JSON object raises an error.
    /// </summary>
    public static void EventTrack(string? eventName, LuaTable? table = null)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        Decide(() => LuaEvent2Body(eventName, table));
    }

    /// <summary>Does nothing; kept for the scripts.</summary>
    public static void CalibrateTime(string timestamp)
    {
    }

    /// <summary>Does nothing; kept for the scripts.</summary>
    public static void Login(string userId, string accountId)
    {
    }

    /// <summary>Does nothing; kept for the scripts.</summary>
    public static void Logout()
    {
    }

    // The switches are read at every event, so a replaced configuration takes effect at once.
    private static void Decide(Func<string> buildBody)
    {
        var config = ConfigManager.Instance;
        if (config.ENABLED_REPORT_EVENT)
        {
            StartPost(buildBody(), null);
            CheckPostEvent();
        }
        else if (config.IS_SDK_LOGIN)
        {
            Keep(buildBody());
        }
    }

    private static void Keep(string body)
    {
        if (localCacheEvents.Count >= MaxCachedEvents)
        {
            localCacheEvents.Dequeue();
            if (!cacheOverflowReported)
            {
                cacheOverflowReported = true;
                GameEngine.CurrentOrNull?.Log.Warning("AnalyticsUtil: more than " + MaxCachedEvents + " events kept while posting is off; the oldest are dropped");
            }
        }
        localCacheEvents.Enqueue(body);
    }

    // Kept events go out one at a time: a drain already under way carries on by itself.
    private static void CheckPostEvent()
    {
        if (!ConfigManager.Instance.ENABLED_REPORT_EVENT || localCacheEvents.Count == 0) return;
        // Without the scheduler the post could not start and the kept event would be lost with it.
        if (drainRoutine is { IsRunning: true } || !MainThread.IsInitialize()) return;
        drainRoutine = StartPost(localCacheEvents.Dequeue(), () =>
        {
            drainRoutine = null;
            CheckPostEvent();
        });
    }

    private static Routine? StartPost(string body, Action? callback)
    {
        logUrl ??= LogServer + LoggerPath;
        return MainThread.StartCoroutines(PosEvent(logUrl, body, callback));
    }

    private static IEnumerator PosEvent(string url, string body, Action? callback)
    {
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json");
        // The answer is not examined: a post that fails is lost, as the log server's events may be.
        request.TimeoutSeconds = PostTimeoutSeconds;
        postsInFlight++;
        try
        {
            request.Send();
            yield return request;
        }
        finally
        {
            postsInFlight--;
            request.Dispose();
        }
        callback?.Invoke();
    }

    private static string DictionaryEvent2Body(string eventName, IReadOnlyDictionary<string, object?>? properties)
    {
        var item = new JsonMembers();
        if (properties is not null)
        {
            foreach (var (name, value) in properties)
            {
                var type = value?.GetType();
                if (type == mInt) item.Set(name, (int)value!);
                else if (type == mFloat) item.Set(name, RoundFloat((float)value!));
                else if (type == mDouble) item.Set(name, (double)value!);
                else if (type == mString) item.Set(name, (string)value!);
            }
        }
        SetCommonMembers(item, eventName);
        SetDuration(item, eventName);
        return Packaging(item.ToString());
    }

    // Two decimals, halves to even, in double arithmetic on the widened value; magnitudes from 10^16 up
    // have no decimals to round.
    private static double RoundFloat(float value)
    {
        double x = value;
        if (Math.Abs(x) < 1e16) x = Math.Round(x * 100, MidpointRounding.ToEven) / 100;
        return x;
    }

    private static string LuaEvent2Body(string eventName, LuaTable? table)
    {
        if (table is null) return Packaging(GetEmptyEvent(eventName));
        return Packaging(JsonEncode(table, eventName));
    }

    private static string GetEmptyEvent(string eventName)
    {
        var item = new JsonMembers();
        SetCommonMembers(item, eventName);
        return item.ToString();
    }

    private static string JsonEncode(LuaTable table, string eventName)
    {
        if (m_encode is not { IsAlive: true }) m_encode = table.State.GetFunction("json.encode");
        if (m_encode is null) return string.Empty;
        var call = m_encode.BeginCall();
        table.PushOnto(call.Stack);
        call.Invoke(1, 1);
        var text = call.Stack.ToString(call.ResultIndex(1));
        call.End();
        object? encoded;
        try
        {
            encoded = text is null ? null : AnalyticsJson.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException("AnalyticsUtil.EventTrack: the table of " + eventName + " does not encode to JSON: " + e.Message, e);
        }
        if (encoded is not JsonMembers item)
            throw new InvalidOperationException("AnalyticsUtil.EventTrack: the table of " + eventName + " does not encode to a JSON object: " + (text ?? "no text"));
        SetCommonMembers(item, eventName);
        SetDuration(item, eventName);
        return item.ToString();
    }

    private static void SetCommonMembers(JsonMembers item, string eventName)
    {
        item.Set("event", eventName);
        item.Set("time", GetTimeSec());
        item.Set("ip", GetIP());
        item.Set("distinct_id", AnalyticsAPI.GetDistinctId());
    }

    private static void SetDuration(JsonMembers item, string eventName)
    {
        if (AnalyticsAPI.StopTimeEvent(eventName, out var duration)) item.Set("duration", duration);
    }

    private static string Packaging(string eventItem)
    {
        var body = new JsonMembers();
        body.Set("server_id", GetServerId());
        body.Set("t", GetTimeSec());
        body.Set("data", "[" + AnalyticsJson.Quote(eventItem) + "]");
        return body.ToString();
    }

    private static long GetTimeSec() => GameEngine.Current.Clock.UtcNow.ToUnixTimeSeconds();

    private static string GetIP()
    {
        var function = Lookup(ref m_GetIP, "CommonTool.GetIP");
        if (function is null) return string.Empty;
        var call = function.BeginCall();
        call.Invoke(0, 1);
        var ip = call.Stack.ToString(call.ResultIndex(1)) ?? string.Empty;
        call.End();
        return ip;
    }

    private static long GetServerId()
    {
        var function = Lookup(ref m_GetServerId, "CommonTool.GetServerId");
        if (function is null) return 0;
        var call = function.BeginCall();
        call.Invoke(0, 1);
        var id = call.Stack.ToInteger(call.ResultIndex(1));
        call.End();
        return id;
    }

    // Before the Lua state exists nothing is looked up; a miss is tried again at the next event.
    private static LuaFunction? Lookup(ref LuaFunction? kept, string name)
    {
        if (kept is { IsAlive: true }) return kept;
        kept = null;
        var state = MyLuaManager.Instance.luaState;
        if (state is null) return null;
        kept = state.GetFunction(name);
        return kept;
    }

    /// <summary>The posts started and not yet done.</summary>
    internal static int PostsInFlight => postsInFlight;

    /// <summary>Forgets the run's state (kept events, handles, setting), as a new run would.</summary>
    internal static void ResetForTests()
    {
        logServer = null;
        logUrl = null;
        m_encode = null;
        m_GetServerId = null;
        m_GetIP = null;
        localCacheEvents.Clear();
        cacheOverflowReported = false;
        drainRoutine = null;
        buildingHostEvent = false;
        postsInFlight = 0;
        AnalyticsAPI.ResetForTests();
    }
}
