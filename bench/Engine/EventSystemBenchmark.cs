using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.EventSystems;

namespace Engine.Bench;

/// <summary>The UI raycast and the input module over the canvas of <see cref="CanvasBenchmark"/> (2,000 images, 500 texts).</summary>
[MemoryDiagnoser]
public class EventSystemBenchmark
{
    private GameEngine _engine = null!;
    private EventSystem _events = null!;
    private readonly List<RaycastResult> _hits = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        CanvasBenchmark.BuildListScene(2_000, 500);
        _events = EventSystem.Of(_engine);
        for (var i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    /// <summary>Every graphic under a point in the middle of the list, front to back.</summary>
    [Benchmark]
    public int RaycastAll()
    {
        _hits.Clear();
        _events.RaycastAll(new Vector2(640f, 360f), _hits);
        return _hits.Count;
    }

    /// <summary>One whole frame with a finger held down and moving (hover, drag and press tracking).</summary>
    [Benchmark]
    public void FrameWithMovingFinger()
    {
        _frame++;
        _engine.Input.SetTouch(0, new Vector2(600f + _frame % 50, 360f), true);
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
