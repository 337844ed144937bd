using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics2D;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>
/// The stand-ins under the load the mini-games and UI give them: a frame of 1,000 running tweens; one fixed
/// step of contact finding over a bubble board of 200 touching circles between two walls; and one shot path
/// (50 ray casts) across that board.
/// </summary>
[MemoryDiagnoser]
public class StandInBenchmarks
{
    private GameEngine _engine = null!;
    private float[] _values = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _values = new float[1000];
        for (var i = 0; i < _values.Length; i++)
        {
            var index = i;
            _engine.Tweens.To(() => _values[index], v => _values[index] = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        // Ten rows of twenty bubbles of radius 0.5, each row shifted by half a bubble, touching their neighbours.
        for (var row = 0; row < 10; row++)
        {
            for (var col = 0; col < 20; col++)
            {
                var obj = new SceneObject("bubble");
                obj.Transform.LocalPosition = new Vector3(col + (row % 2) * 0.5f, -row * 0.866f, 0f);
                obj.AddComponent<CircleCollider2D>();
            }
        }
        foreach (var x in new[] { -1.5f, 21f })
        {
            var wall = new SceneObject("wall");
            wall.Transform.LocalPosition = new Vector3(x, -5f, 0f);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 30f);
        }
        for (var i = 0; i < 3; i++) _engine.Step(0.02f);
    }

    /// <summary>One frame of 20 ms: the tweens advance and one fixed step finds the board's contacts.</summary>
    [Benchmark]
    public void Frame() => _engine.Step(0.02f);

    /// <summary>Ten casts of five rays from below the board, as one shot path does.</summary>
    [Benchmark]
    public int ShotPath()
    {
        var hits = 0;
        var physics = _engine.Physics2D;
        for (var cast = 0; cast < 10; cast++)
        {
            for (var ray = 0; ray < 5; ray++)
            {
                var origin = new Vector2(2f + cast + ray * 0.2f, -20f);
                if (physics.Raycast(origin, new Vector2(0.3f, 1f)) is not null) hits++;
            }
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
