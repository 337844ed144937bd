using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>One frame of a busy scene: 10,000 behaviours with a per-frame callback and 1,000 running routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameEngine _engine = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [Params(1_000)]
    public int Routines { get; set; }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private static IEnumerator Forever()
    {
        var n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        // A realistic shape: objects in small trees, a few behaviours each.
        for (var i = 0; i < Behaviours / 10; i++)
        {
            var parent = new SceneObject("group" + i);
            for (var j = 0; j < 10; j++)
            {
                var child = new SceneObject("item" + j);
                child.SetParent(parent);
                child.AddComponent<Ticker>();
            }
        }
        var host = new SceneObject("routines");
        for (var i = 0; i < Routines; i++) host.StartRoutine(Forever());
        // Warm up: starts run, lists settle.
        for (var i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
