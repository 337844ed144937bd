/*
 * Measures two costs on one canvas: rebuilding the meshes of 1,800 graphics, and stepping a frame
 * while 1,000 tween lists play. Setup makes the nodes through one shared helper and keeps the
 * graphics in a list, leaving the tween objects out of it. The rebuild benchmark marks that list
 * dirty and calls the canvas system directly, while the frame benchmark steps the whole engine
 * with the same canvas in the scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Bench;

/// <summary>
/// A canvas of the client's own images and text effects: every mesh rebuilt with its effects (500 cut
/// nine-slice images, 500 discs of 36 steps with a gradient, 500 mirrored and greyed images, 300 texts with
/// spacing, slant or vertical columns), and one frame of 1,000 playing tween lists of three entries each.
/// </summary>
[MemoryDiagnoser]
public class UiEffectsBenchmarks
{
    private GameEngine _engine = null!;
    private CanvasSystem _canvases = null!;
    private readonly List<Graphic> _graphics = new();

    [GlobalSetup]
    public void Setup()
    {
        // The engine has to exist before the scene objects below, because they are created without
        // being handed one.
        _engine = new GameEngine();
        _canvases = CanvasSystem.Of(_engine);
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        var bordered = Sprite.Create(Texture2D.Solid(32, 32, Color32.White), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8));
        for (var i = 0; i < 500; i++)
        {
            var multi = Node<MultiTypeImage>(canvas, i);
            multi.Sprite = bordered;
            multi.FillAmount = 0.6f;
            var disc = Node<UICircleImage>(canvas, i);
            disc.Sprite = bordered;
            disc.SceneObject.AddComponent<Gradient>().Type = GradientType.LeftBank;
            var mirrored = Node<Image>(canvas, i);
            mirrored.Sprite = bordered;
            mirrored.SceneObject.AddComponent<UIImageMirror>();
            mirrored.SceneObject.AddComponent<Grey>();
            _graphics.AddRange([multi, disc, mirrored]);
        }
        for (var i = 0; i < 300; i++)
        {
            var text = Node<Text>(canvas, i);
            text.FontSize = 18;
            text.TextValue = i % 2 == 0 ? "奖励 " + i + " 金币" : "Item " + i + "\nline two";
            // The string alternates with i % 2 and the effect with i % 3, so six items in a row
            // cover every pairing: item 0 is a single line with UITextExpand, item 1 two lines
            // with UITextItalic, item 3 two lines with UITextExpand.
            switch (i % 3)
            {
                case 0: text.SceneObject.AddComponent<UITextExpand>().fitWidth = 2f; break;
                case 1: text.SceneObject.AddComponent<UITextItalic>().slope = 3f; break;
                default: text.SceneObject.AddComponent<VirticalText>(); break;
            }
            _graphics.Add(text);
        }
        for (var i = 0; i < 1_000; i++)
        {
            var tween = Node<CurveTweenBase>(canvas, i);
            tween.tweens = [Entry(TweenStyle.AnchorPosition_Curve), Entry(TweenStyle.LocalScale), Entry(TweenStyle.Alpha)];
            // Long entries, so every list keeps playing for the whole run.
            tween.Init(tween.tweens, 0f);
        }
        for (var i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    private static TweenConfig Entry(TweenStyle style) => new() { style = style, duration = 1e6f, endAnchorPos = new Vector2(100, 0), curveOfferSet = 150 };

    private static T Node<T>(SceneObject canvas, int i) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name + i, new RectTransform());
        obj.SetParent(canvas);
        var rt = (RectTransform)obj.Transform;
        rt.SizeDelta = new Vector2(120, 40);
        // Ten columns 125 apart, with rows only 3 apart, so nodes 40 high overlap heavily. For i =
        // 37 this gives x = 7 * 125 - 600 = 275 and y = 3 * 3 - 300 = -291. The integer division
        // must come before the multiplication by 3. Nodes of different types with the same i share
        // a position.
        rt.AnchoredPosition = new Vector2(i % 10 * 125 - 600, i / 10 * 3 - 300);
        return obj.AddComponent<T>();
    }

    [Benchmark]
    public void RebuildEveryEffectMesh()
    {
        // Each pass must mark the graphics again, since the previous rebuild has already dealt
        // with the earlier marks.
        foreach (var g in _graphics) g.SetVerticesDirty();
        _canvases.Rebuild();
    }

    [Benchmark]
    public void TweenFrame() => _engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
