using System.Text;
using System.Text.Json;
using Config;
using Engine.Services;
using Launch;
using Logger;
using Loopback;

namespace Client.Tests.HotUpdate;

/// <summary>
/// A client test with a content server and a log server of its own, the network under the test's control,
/// the log files open, event reporting on, and every launcher notice and script notification recorded.
/// </summary>
public abstract class LaunchTest : ClientTest, IAsyncLifetime
{
    protected LaunchTest()
    {
        Engine.Services.Network = Network;
        LoggerManager.Init();
        MainThread.Initialize();
        LogServer = LogServer.Start();
        AnalyticsUtil.LogServer = LogServer.BaseUrl;
        ConfigManager.Instance.bc = new ModeTemplate { report_event = true };
    }

    protected UpdateSite Site { get; private set; } = null!;

    protected FixedNetworkReachability Network { get; } = new();

    /// <summary>Every notice the launcher gave the launch screen, in order.</summary>
    protected List<LAUNCH_STYLE> Styles { get; } = new();

    /// <summary>The log server the analytics events go to.</summary>
    protected LogServer LogServer { get; }

    private Host.ScriptHost? _scripts;

    /// <summary>What the scripts' "Startup.MsgDispatch" received, one line per call; nothing while there is no Lua state.</summary>
    protected List<string> ScriptCalls => _scripts?.Records ?? [];

    /// <summary>Builds the Lua host's state with a "Startup.MsgDispatch" that records its calls (packed into the packaged folder, so call it before writing the packaged listing).</summary>
    protected void StartScripts()
    {
        _scripts = Host.ScriptHost.InTempDir(TempDir, PackagedDir);
        _scripts.Build();
        _scripts.Lua("Startup = { MsgDispatch = function(...) record('MsgDispatch', ...) end }");
    }

    /// <summary>The persistent resource folder with a trailing "/".</summary>
    protected string SaveRoot => PersistentDir.Replace('\\', '/') + "/AllRes/";

    protected IPreferences Preferences => Engine.Services.Preferences;

    public virtual Task InitializeAsync()
    {
        Site = new UpdateSite(Path.Combine(TempDir, "site"));
        return Task.CompletedTask;
    }

    public virtual async Task DisposeAsync()
    {
        // The client goes on the test's own thread: the servers' stops complete on threads of theirs, where the rest of the clean-up then runs.
        ReleaseClient();
        await Site.DisposeAsync();
        await LogServer.DisposeAsync();
    }

    /// <summary>Waits for every analytics post, then answers the events of the given name as JSON, in arrival order.</summary>
    protected List<JsonElement> Reported(string eventName)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (AnalyticsUtil.PostsInFlight > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("analytics posts still running after 20 s");
            Engine.Step(0f);
            Thread.Yield();
        }
        var events = new List<JsonElement>();
        foreach (var body in LogServer.Bodies)
        {
            using var doc = JsonDocument.Parse(body);
            using var array = JsonDocument.Parse(doc.RootElement.GetProperty("data").GetString()!);
            foreach (var item in array.RootElement.EnumerateArray())
            {
                var e = JsonDocument.Parse(item.GetString()!).RootElement.Clone();
                if (e.GetProperty("event").GetString() == eventName) events.Add(e);
            }
        }
        return events;
    }

    /// <summary>The launcher, made on first use with the notices recorded.</summary>
    protected LaunchManager Launcher
    {
        get
        {
            var existed = LaunchManager.Current is not null;
            var launcher = LaunchManager.Instance;
            if (!existed) launcher.ShowUi += Styles.Add;
            return launcher;
        }
    }

    protected static DownLoadManager Downloader => DownLoadManager.Instance;

    /// <summary>Writes the packaged listing "AllRes/res_list_all.txt" naming the site's versions file.</summary>
    protected void WritePackagedListing(string version, IEnumerable<ResFileInfo> entries) =>
        WriteFile(PackagedDir, "AllRes/res_list_all.txt", Encoding.UTF8.GetBytes(UpdateSite.Listing(version, Site.VersionsUrl, entries)));

    /// <summary>Writes the persistent listing "AllRes/res_list_all.txt" naming the site's versions file.</summary>
    protected void WritePersistentListing(string version, IEnumerable<ResFileInfo> entries) =>
        WriteFile(PersistentDir, "AllRes/res_list_all.txt", Encoding.UTF8.GetBytes(UpdateSite.Listing(version, Site.VersionsUrl, entries)));

    /// <summary>Writes a file of the persistent resource folder.</summary>
    protected string WriteResource(string path, byte[] bytes) => WriteFile(PersistentDir, "AllRes/" + path, bytes);

    protected byte[]? ReadResource(string path)
    {
        var full = SaveRoot + path;
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> until the condition holds. Answers from the server arrive in real
    /// time, so frames keep running until they do; the wall-clock limit only stops a test that would hang.
    /// </summary>
    protected void StepUntil(Func<bool> done, float dt = 0.25f, int maxSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not hold within " + maxSeconds + " s");
            Engine.Step(dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the version check until it gives its last notice (anything but WAIT).</summary>
    protected void RunCheck()
    {
        var before = Styles.Count;
        Launcher.CheckResVersion();
        StepUntil(() => Styles.Count > before && Styles[^1] != LAUNCH_STYLE.WAIT);
    }

    /// <summary>Publishes the site's update over a packaged listing of <paramref name="local"/>, runs the check to UPDATE and starts the update.</summary>
    protected void StartPublishedUpdate(IEnumerable<ResFileInfo>? local = null)
    {
        Site.Publish();
        WritePackagedListing("1.0.0", local ?? []);
        RunCheck();
        Assert.True(Styles[^1] == LAUNCH_STYLE.UPDATE, "the check ended in " + Styles[^1] + ": " + string.Join(" | ", Messages));
        Launcher.StartUpdate();
    }

    /// <summary>Every line of the log files so far.</summary>
    protected string LogText()
    {
        var folder = Path.Combine(PersistentDir, "Log");
        var sb = new StringBuilder();
        if (!Directory.Exists(folder)) return "";
        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            sb.Append(reader.ReadToEnd());
        }
        return sb.ToString();
    }

    /// <summary>The messages of the engine's log so far.</summary>
    protected IEnumerable<string> Messages => Logged.Select(e => e.Text);
}
