using Config;
using Engine;
using Engine.Services;
using Game;
using Logger;

namespace Client.Tests;

/// <summary>
/// A fresh headless engine per test over folders of the test's own (removed afterwards), with the client's
/// static singletons forgotten before and after, and every main-thread engine log message kept.
/// </summary>
public abstract class ClientTest : IDisposable
{
    protected ClientTest()
    {
        ResetStatics();
        TempDir = Directory.CreateTempSubdirectory("client-test-").FullName;
        PersistentDir = Path.Combine(TempDir, "persistent");
        PackagedDir = Path.Combine(TempDir, "packaged");
        Engine = new GameEngine(new EngineOptions
        {
            Folders = new AppFolders(PersistentDir, PackagedDir, Path.Combine(TempDir, "cache")),
            TimeProvider = Time,
        });
        Engine.Log.MessageReceived += Logged.Add;
    }

    protected GameEngine Engine { get; }

    /// <summary>The wall clock the engine reads; moved by hand.</summary>
    protected ManualTime Time { get; } = new();

    /// <summary>A folder of this test's own.</summary>
    protected string TempDir { get; }

    /// <summary>The engine's persistent folder (not created yet).</summary>
    protected string PersistentDir { get; }

    /// <summary>The engine's packaged folder (not created yet).</summary>
    protected string PackagedDir { get; }

    protected List<LogEntry> Logged { get; } = new();

    protected IEnumerable<LogEntry> Exceptions => Logged.Where(e => e.Kind == LogKind.Exception);

    protected IEnumerable<LogEntry> Errors => Logged.Where(e => e.Kind == LogKind.Error);

    /// <summary>Runs frames of the given step (exact in binary, so sums of steps compare exactly).</summary>
    protected void Frames(int count, float dt = 0.25f)
    {
        for (var i = 0; i < count; i++) Engine.Step(dt);
    }

    /// <summary>Writes a file under the folder, making its parents; answers its full path.</summary>
    protected static string WriteFile(string folder, string relative, byte[] content)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    private static void ResetStatics()
    {
        MainThread.ResetForTests();
        MonoSingletons.ResetForTests();
        LoggerManager.ResetForTests();
        FileTool.ResetForTests();
        ConfigManager.ResetForTests();
        Tools.ResetForTests();
        AnalyticsUtil.ResetForTests();
        AssetLoad.LoadAssetManager.ResetForTests();
        AssetLoad.LoadLuaManager.ResetForTests();
        Socket.SocketManager.ResetForTests();
        MyLuaManager.ResetForTests();
        SDKManager.ResetForTests();
        ExtendMethods.ResetForTests();
        Launch.LaunchManager.ResetForTests();
        Launch.DownLoadManager.ResetForTests();
        Launch.LaunchTool.ResetForTests();
        Launch.LaunchUI.ResetVersionForTests();
        GetBtnPath.ResetForTests();
        LuaCollision.ResetForTests();
        LaunchProgress.ResetForTests();
        Lumo.UI.TRichTextUtility.ResetForTests();
    }

    private bool _released;

    /// <summary>
    /// Forgets the client's singletons and closes the engine, once. The Lua state among them belongs to the thread
    /// the test ran on, so a test that awaits in its clean-up (and may resume on another thread) calls this first.
    /// </summary>
    protected void ReleaseClient()
    {
        if (_released) return;
        _released = true;
        ResetStatics();
        Engine.Dispose();
    }

    public virtual void Dispose()
    {
        ReleaseClient();
        try { Directory.Delete(TempDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A wall clock that stands still until moved, in a time zone of the test's choosing (UTC by default); its
/// elapsed-time stamps move with it, so real elapsed time is not used by these tests.
/// </summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset _now = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public override long GetTimestamp() => _now.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => Zone;

    /// <summary>The device's time zone.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => _now += by;

    /// <summary>Moves the clock to the given instant.</summary>
    public void Set(DateTimeOffset at) => _now = at;
}
