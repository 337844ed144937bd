using Engine;
using Game;

namespace Client.Tests;

/// <summary>
/// A fresh headless engine per test, with the client's static singletons forgotten before and after, and
/// every main-thread engine log message kept for inspection.
/// </summary>
public abstract class ClientTest : IDisposable
{
    protected ClientTest(EngineOptions? options = null)
    {
        ResetStatics();
        Engine = new GameEngine(options);
        Engine.Log.MessageReceived += Logged.Add;
    }

    protected GameEngine Engine { get; }

    protected List<LogEntry> Logged { get; } = new();

    protected IEnumerable<LogEntry> Exceptions => Logged.Where(e => e.Kind == LogKind.Exception);

    protected IEnumerable<LogEntry> Errors => Logged.Where(e => e.Kind == LogKind.Error);

    /// <summary>Runs frames of the given step (exact in binary, so sums of steps compare exactly).</summary>
    protected void Frames(int count, float dt = 0.25f)
    {
        for (var i = 0; i < count; i++) Engine.Step(dt);
    }

    private static void ResetStatics()
    {
        MainThread.ResetForTests();
        MonoSingletons.ResetForTests();
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
        GC.SuppressFinalize(this);
    }
}
