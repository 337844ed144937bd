using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Lumo.TilvaneGame;

namespace Client.Bench;

/// <summary>
/// The match-3 game on the harness's 7 x 9 board (no runs, no hint pair, one piece of each effect), built and
/// stable, with the harness component removed so only the game runs: an idle frame, the full-board scan and
/// the hint search that visits every slot without finding a pair.
/// </summary>
[MemoryDiagnoser]
public class Match3Benchmarks
{
    private GameEngine _engine = null!;
    private TilvaneManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Game.MonoSingletons.ResetForTests();
        _engine = new GameEngine();
        Display.Of(_engine).SetSize(1280, 720);
        var harness = Match3Harness.HarnessScene.Build(_engine);
        _manager = TilvaneManager.Instance;
        for (var i = 0; i < 500 && !_manager.IsInteractable; i++) _engine.Step(0.1f);
        if (!_manager.IsInteractable) throw new InvalidOperationException("the board did not settle");
        EngineObject.Destroy(harness);
        for (var i = 0; i < 10; i++) _engine.Step(0.1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Game.MonoSingletons.ResetForTests();
    }

    /// <summary>One frame of a stable board: nothing falls, swaps or plays.</summary>
    [Benchmark]
    public void IdleFrame() => _engine.Step(1f / 60f);

    /// <summary>The scan of every column and row for runs, and the check that finds none.</summary>
    [Benchmark]
    public void FullScan() => _manager.CheckAllCellObjects();

    /// <summary>The hint rule at all 63 slots, in board order, finding no pair.</summary>
    [Benchmark]
    public CellObject[]? HintSearch() => _manager.GetClearableCellObjects(false);
}
