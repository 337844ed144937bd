using System.Text.Json;
using Config;
using Loopback;
using LuaRuntime;

namespace Client.Tests.Services;

/// <summary>
/// The reporter against a loopback log server of the test's own, with the scheduler made, the switches set
/// by hand and, when a test asks for it, a real Lua state with the scripts' services.
/// </summary>
public abstract class AnalyticsTest : ClientTest
{
    /// <summary>The manual clock's instant in whole seconds since 1970 UTC.</summary>
    protected const long Now = 1714979289;

    protected AnalyticsTest()
    {
        Server = LogServer.Start();
        AnalyticsUtil.LogServer = Server.BaseUrl;
        MainThread.Initialize();
    }

    protected LogServer Server { get; }

    protected LuaState? Lua { get; private set; }

    /// <summary>What the Lua state logged (its look-up misses).</summary>
    protected List<string> LuaLog { get; } = new();

    /// <summary>Replaces the configuration record, as a new "res_config.txt" read during the run would.</summary>
    protected static void Switches(bool report, bool sdkLogin) =>
        ConfigManager.Instance.bc = new ModeTemplate { report_event = report, SDK_login = sdkLogin };

    /// <summary>Builds the Lua host's state over a packed script archive and runs the given script in it; the reporter finds it there.</summary>
    protected LuaState StartScripts(string script)
    {
        Host.ScriptHost.InTempDir(TempDir, PackagedDir).Build();
        Lua = MyLuaManager.Instance.luaState!;
        Lua.Log = LuaLog.Add;
        Lua.DoString(script);
        return Lua;
    }

    /// <summary>The scripts' services with fixed answers, and a "json.encode" that writes members in descending key order.</summary>
    protected const string ScriptServices = """
        local cjson = require('cjson')
        CommonTool = {
            GetIP = function() return '10.0.0.7' end,
            GetServerId = function() return 42 end,
        }
        json = {
            encode = function(t)
                if #t > 0 then return cjson.encode(t) end
                local keys = {}
                for k in pairs(t) do keys[#keys + 1] = k end
                table.sort(keys, function(a, b) return a > b end)
                local parts = {}
                for _, k in ipairs(keys) do
                    local v = t[k]
                    parts[#parts + 1] = cjson.encode(k) .. ':' .. (type(v) == 'table' and json.encode(v) or cjson.encode(v))
                end
                return '{' .. table.concat(parts, ',') .. '}'
            end,
        }
        """;

    /// <summary>A script table made by a Lua expression.</summary>
    protected LuaTable Table(string expression) => (LuaTable)Lua!.DoString("return " + expression)[0]!;

    /// <summary>Runs frames without moving the clocks until every post is done; answers the bodies received.</summary>
    protected IReadOnlyList<string> Drain()
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (AnalyticsUtil.PostsInFlight > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("posts still running after 20 s");
            Engine.Step(0f);
            Thread.Yield();
        }
        return Server.Bodies;
    }

    /// <summary>The event JSON inside a posted body, read by a JSON reader of its own.</summary>
    protected static string EventOf(string body)
    {
        using var doc = JsonDocument.Parse(body);
        using var array = JsonDocument.Parse(doc.RootElement.GetProperty("data").GetString()!);
        Assert.Equal(1, array.RootElement.GetArrayLength());
        return array.RootElement[0].GetString()!;
    }

    /// <summary>The events of every body received, in arrival order.</summary>
    protected IReadOnlyList<string> Events() => Drain().Select(EventOf).ToList();

    /// <summary>The device id stored in the preferences, or none.</summary>
    protected string? StoredId =>
        Engine.Services.Preferences.HasKey("distinct_id") ? Engine.Services.Preferences.GetString("distinct_id") : null;

    /// <summary>The members every event ends with, for an event without a running timer.</summary>
    protected string Tail(string eventName, string ip = "") =>
        "\"event\":\"" + eventName + "\",\"time\":" + Now + ",\"ip\":\"" + ip + "\",\"distinct_id\":\"" + StoredId + "\"";

    public override void Dispose()
    {
        Lua?.Close();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
