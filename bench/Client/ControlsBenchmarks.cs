using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo.UI;

namespace Client.Bench;

/// <summary>
/// The pointer controls on an 800 x 600 overlay canvas: a frame of 1,000 event triggers and 1,000 press controls
/// with nobody touching them, a press and release handed down a stack of eight passing press controls, and a
/// read of the values of a multiple-choice group of 20 toggles.
/// </summary>
[MemoryDiagnoser]
public class ControlsBenchmarks
{
    private GameEngine _engine = null!;
    private MyToggleGroup _group = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        Display.Of(_engine).SetSize(800, 600);
        var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>().SceneObject;
        for (var i = 0; i < 1000; i++)
        {
            Node(canvas, "Trigger", new Vector2(600, 500)).AddComponent<UIEventTrigger>();
            Node(canvas, "Press", new Vector2(600, 500)).AddComponent<RepeatClick>();
        }
        for (var i = 0; i < 8; i++)
        {
            var press = Node(canvas, "Passing", new Vector2(100, 100));
            press.AddComponent<Image>();
            press.AddComponent<RepeatClick>().eventStatus = RepeatClick.EventStatus.Propagation;
        }
        _group = Node(canvas, "Group", new Vector2(700, 100)).AddComponent<MyToggleGroup>();
        _group.allowSwitchOff = true;
        for (var i = 0; i < 20; i++)
        {
            var toggle = Node(_group.SceneObject, "Toggle", new Vector2(700, 100)).AddComponent<MyToggle>();
            toggle.value = i;
            toggle.group = _group;
            toggle.isOn = i % 2 == 0;
        }
        for (var i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One frame with every trigger and press control idle.</summary>
    [Benchmark]
    public void IdleFrame() => _engine.Step(1f / 60f);

    /// <summary>A press and its release passed down eight stacked controls: two frames.</summary>
    [Benchmark]
    public void PassedPressAndRelease()
    {
        _engine.Input.SetTouch(0, new Vector2(50, 50), true);
        _engine.Step(1f / 60f);
        _engine.Input.SetTouch(0, new Vector2(50, 50), false);
        _engine.Step(1f / 60f);
    }

    /// <summary>The values of the ten members that are on, in the group's one list.</summary>
    [Benchmark]
    public int ValuesRead() => _group.values.Count;

    private static SceneObject Node(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent);
        var rt = (RectTransform)obj.Transform;
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, size, Vector2.Zero);
        return obj;
    }
}
