using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Bench;

/// <summary>
/// The recycling list view: position look-ups in an index of 100,000 items with a size change near the top
/// (which every look-up's full update must fold in), and one frame of a 10,000-item list of 60-unit items in
/// a 600-unit viewport scrolled 13 units a frame, with an item recycled at one end and one added at the other
/// every few frames.
/// </summary>
[MemoryDiagnoser]
public class ListViewBenchmarks
{
    private ItemPosMgr _index = null!;
    private int _flip;
    private GameEngine _engine = null!;
    private ListView _list = null!;
    private RectTransform _content = null!;
    private float _scrolled;

    [GlobalSetup]
    public void Setup()
    {
        _index = new ItemPosMgr(20f);
        _index.SetItemMaxCount(100_000);
        _index.Update(true);

        _engine = new GameEngine();
        var canvas = ListBenchScene.Canvas(_engine);
        var template = new SceneObject("Item", new RectTransform());
        template.SetParent(canvas);
        ((RectTransform)template.Transform).SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300f, 60f), Vector2.Zero);
        template.AddComponent<Image>();
        template.AddComponent<UITable>();
        template.SetActive(false);
        var node = ListBenchScene.Viewport(canvas, out _content);
        _content.SetLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        ListBenchScene.Scroll(node, _content);
        _list = node.AddComponent<ListView>();
        _list.mItemPrefabDataList = [new ItemPrefabConfData { mItemPrefab = template, mInitCreateCount = 20 }];
        node.SetActive(true);
        _list.OnItemDataChange = static (_, _) => { };
        _list.SetData(Enumerable.Range(0, 10_000).Select(i => (object?)i).ToArray());
        for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
        for (var i = 0; i < 100; i++) ScrollingFrame();
        if (_list.ShownMinItemIndex < 15) throw new InvalidOperationException("the list did not scroll");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>A size change at item 10, then the item at a position deep in the list and the start of another.</summary>
    [Benchmark]
    public float IndexLookUp()
    {
        _flip ^= 1;
        _index.SetItemSize(10, _flip == 0 ? 20f : 35f);
        _index.GetItemIndexAndPosAtGivenPos(1_234_567f, out _, out var pos);
        return pos + _index.GetItemPos(77_777);
    }

    /// <summary>One frame with the container moved on by 13 units (back to the start after 500,000).</summary>
    [Benchmark]
    public void ScrollingFrame()
    {
        _scrolled = _scrolled > 500_000f ? 0f : _scrolled + 13f;
        var p = _content.LocalPosition;
        _content.LocalPosition = new Vector3(p.X, _scrolled, p.Z);
        _engine.Step(1f / 60f);
    }
}
