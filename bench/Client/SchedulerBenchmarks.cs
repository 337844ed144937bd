using BenchmarkDotNet.Attributes;
using Engine;

namespace Client.Bench;

/// <summary>
/// One frame of the scheduler with 10,000 live delayed items and 10,000 live repeating items (none due:
/// the steady state), and with the repeating items firing on every frame. The frame holds only the
/// scheduler's object, so the figure is the scheduler's pass.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private const int Items = 10_000;
    private GameEngine _engine = null!;

    [Params(false, true)]
    public bool RepeatingFireEveryFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        MainThread.ResetForTests();
        _engine = new GameEngine();
        MainThread.Initialize();
        var fireRate = RepeatingFireEveryFrame ? 0f : 1e9f;
        Func<UpdateItem, bool> keepGoing = static _ => true;
        Action nothing = static () => { };
        for (var i = 0; i < Items / 2; i++)
        {
            MainThread.Run(nothing, 1e9f);
            MainThread.RunScaled(nothing, 1e9f);
            MainThread.RunTimes(keepGoing, fireRate);
            MainThread.RunTimesScaled(keepGoing, fireRate);
        }
        _engine.Step(1f / 60f); // first frame: the helper's start callback
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        MainThread.ResetForTests();
    }

    /// <summary>One frame: the scheduler's four lists walked once.</summary>
    [Benchmark]
    public void OnePass() => _engine.Step(1f / 60f);
}
