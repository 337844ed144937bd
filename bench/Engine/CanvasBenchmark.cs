/*
 * Measures the canvas system at its two extremes, with every mesh dirty and with none. Setup
 * creates the engine, builds the list scene into it and runs three frames, so that first-frame
 * work stays out of the figures. The scene builder is static and returns the graphics it made,
 * which lets the event system benchmark use the same scene while this class keeps the list for
 * marking meshes dirty.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Bench;

/// <summary>A canvas of 2,000 images and 500 texts: rebuilding every mesh, and a frame in which nothing is dirty.</summary>
[MemoryDiagnoser]
public class CanvasBenchmark
{
    private GameEngine _engine = null!;
    private CanvasSystem _canvases = null!;
    private readonly List<Graphic> _graphics = new();

    [Params(2_000)]
    public int Images { get; set; }

    [Params(500)]
    public int Texts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Must precede BuildListScene, which takes no engine and builds into the current one.
        _engine = new GameEngine();
        _canvases = CanvasSystem.Of(_engine);
        _graphics.AddRange(BuildListScene(Images, Texts));
        for (var i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    /// <summary>Rows of list items on one overlay canvas of the current engine: image-only panels and panels with a label.</summary>
    public static List<Graphic> BuildListScene(int images, int texts)
    {
        var graphics = new List<Graphic>();
        var canvasObj = new SceneObject("Canvas", new RectTransform());
        canvasObj.AddComponent<Canvas>();
        var bordered = Sprite.Create(Texture2D.Solid(32, 32, Color32.White), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8));
        var plain = Sprite.Create(Texture2D.Solid(16, 16, Color32.White));
        // Simple appears twice, so of every four images two are Simple, one Sliced and one Filled:
        // 1,000, 500 and 500 of the 2,000. Only the Sliced ones get the bordered sprite.
        var types = new[] { ImageType.Simple, ImageType.Sliced, ImageType.Filled, ImageType.Simple };
        for (var i = 0; i < images; i++)
        {
            var obj = new SceneObject("Image" + i, new RectTransform());
            obj.SetParent(canvasObj);
            var rt = (RectTransform)obj.Transform;
            rt.SizeDelta = new Vector2(120, 40);
            rt.AnchoredPosition = new Vector2(i % 10 * 125 - 600, i / 10 * 3 - 300);
            var image = obj.AddComponent<Image>();
            image.Type = types[i % types.Length];
            image.Sprite = image.Type == ImageType.Sliced ? bordered : plain;
            image.FillAmount = 0.7f;
            graphics.Add(image);
        }
        for (var i = 0; i < texts; i++)
        {
            var obj = new SceneObject("Text" + i, new RectTransform());
            // At this point the canvas has only the images as children, in creation order, so
            // child i is image i and becomes the label's panel. This needs texts to be no larger
            // than images; with 500 and 2,000, the first 500 images carry a label.
            obj.SetParent(canvasObj.GetChild(i));
            ((RectTransform)obj.Transform).SizeDelta = new Vector2(110, 36);
            var text = obj.AddComponent<Text>();
            text.FontSize = 18;
            // A third of the labels are plain text and the rest carry a colour tag, so markup is
            // part of the load. Item 16, for example, shows x12, from 16 * 7 % 100.
            text.TextValue = i % 3 == 0 ? "奖励 " + i + " 金币" : "Item " + i + " <color=#FFCC00>x" + (i * 7 % 100) + "</color>";
            graphics.Add(text);
        }
        return graphics;
    }

    [Benchmark]
    public void RebuildEveryMesh()
    {
        foreach (var g in _graphics) g.SetVerticesDirty();
        _canvases.Rebuild();
    }

    [Benchmark]
    public long CleanFrame()
    {
        // The counter is cumulative, so the difference is the number of meshes rebuilt by this one
        // step: 0 if the frame really was clean.
        var before = _canvases.MeshRebuildCount;
        _engine.Step(1f / 60f);
        return _canvases.MeshRebuildCount - before;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
