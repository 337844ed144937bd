using Engine;
using Engine.Services;

namespace Engine.Tests;

/// <summary>A fresh headless engine per test, with every main-thread log message kept for inspection.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        TempDir = Directory.CreateTempSubdirectory("engine-test-").FullName;
        Folders = new AppFolders(Path.Combine(TempDir, "persistent"), Path.Combine(TempDir, "packaged"), Path.Combine(TempDir, "cache"));
        Engine = new GameEngine(new EngineOptions { Folders = Folders });
        Engine.Log.MessageReceived += Logged.Add;
        Recorder.Sink = Journal;
    }

    /// <summary>Where every recorder made during the test writes its callbacks.</summary>
    protected List<string> Journal { get; } = new();

    protected GameEngine Engine { get; }

    /// <summary>A folder of this test's own, removed afterwards.</summary>
    protected string TempDir { get; }

    /// <summary>The engine's folders, all inside <see cref="TempDir"/>.</summary>
    protected AppFolders Folders { get; }

    protected List<LogEntry> Logged { get; } = new();

    protected IEnumerable<LogEntry> Exceptions => Logged.Where(e => e.Kind == LogKind.Exception);

    /// <summary>Runs frames of 1/60 s, or of the given step.</summary>
    protected void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Engine.Step(dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; background work (HTTP) completes in real time, so the bound is generous.</summary>
    protected void StepUntil(Func<bool> done, int maxSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not hold within " + maxSeconds + " s");
            Engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(TempDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every lifecycle callback it receives as "name.Callback" into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>The journal new recorders write to (tests run one at a time), so that Awake inside the add is caught.</summary>
    public static List<string>? Sink;

    public List<string> Journal = Sink ?? new();
    public string Tag = "";
    public Action<Recorder>? OnAwakeDo;
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnUpdateDo;

    private void Note(string what) => Journal.Add((Tag.Length > 0 ? Tag : Name) + "." + what);

    protected override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationQuit() => Note("Quit");
    protected override void OnApplicationPause(bool paused) => Note("Pause(" + paused + ")");
    protected override void OnApplicationFocus(bool focused) => Note("Focus(" + focused + ")");
}
