using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Lumo.OrbivexGame;

namespace Client.Bench;

/// <summary>
/// The bubble board of the development scene (12 by 13, ten generated rows, 115 bubbles) at rest, with the harness
/// component removed so only the board runs: an idle frame, and the shot path computed at launch, either over the
/// full board (one wall contact, then a bubble) or over an emptied board (ten wall contacts, the longest path).
/// </summary>
[MemoryDiagnoser]
public class BubbleBenchmarks
{
    private GameEngine _engine = null!;
    private OrbivexManager _board = null!;
    private PellixItem _shot = null!;

    /// <summary>Whether the board is full or emptied.</summary>
    [Params(true, false)]
    public bool Full { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        Display.Of(_engine).SetSize(1080, 1920);
        var (scene, harness) = BubbleHarness.HarnessScene.Build(_engine);
        _board = scene.Board;
        _engine.Step(1f / 60f);
        for (var i = 0; i < 100 && !_board.IsInteractable(); i++) _engine.Step(1f / 60f);
        if (!_board.IsInteractable()) throw new InvalidOperationException("the board did not settle");
        EngineObject.Destroy(harness.SceneObject);
        if (!Full) _board.ClearMap();
        _engine.Step(1f / 60f);
        _shot = _board.CreateItem();
        _shot.SetPosition(_board.WorldToContainerPoint(_board.GetGridWorldPosition(6, 12)));
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One frame of a board at rest: nothing flies, falls, is pushed or slides.</summary>
    [Benchmark]
    public void IdleFrame() => _engine.Step(1f / 60f);

    /// <summary>The whole path of a shot 40 degrees to the left: five rays per cast, a reflection at each wall.</summary>
    [Benchmark]
    public int ShotPath()
    {
        _shot.SetShotData(new Vector2(-0.6427876f, 0.7660444f), EffectType.None);
        _shot.ClearData();
        return _shot.pathPoints!.Count;
    }
}
