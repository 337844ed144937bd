using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Lumo;
using Veltro.UI;

namespace Client.Bench;

/// <summary>
/// The second list view: emptying a list and giving it 10,000 entries (the records, their accumulated sizes,
/// the first layout with new nodes, and one frame), and one frame of a 10,000-entry list of 60-unit rows (spacing 20) in a
/// 600-unit viewport scrolled 13 units a frame, a row's node recycled at one end and given to the other every
/// few frames.
/// </summary>
[MemoryDiagnoser]
public class TListViewBenchmarks
{
    private GameEngine _engine = null!;
    private TListView _list = null!;
    private RectTransform _content = null!;
    private object[] _data = null!;
    private float _scrolled;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        var node = ListBenchScene.Viewport(ListBenchScene.Canvas(_engine), out _content);
        _content.SizeDelta = new Vector2(300f, 0f);
        var template = new SceneObject("Row", new RectTransform());
        template.SetParent(_content.SceneObject);
        ((RectTransform)template.Transform).SizeDelta = new Vector2(300f, 60f);
        template.AddComponent<Image>();
        var scroll = ListBenchScene.Scroll(node, _content);
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        _list = node.AddComponent<TListView>();
        _list.itemPrefabs = [new TListView.ItemPrefab { nodeTable = template.AddComponent<UITable>(), pregenerate = 10 }];
        node.SetActive(true);
        _list.OnItemChange = static (_, _, _) => { };
        _data = Enumerable.Range(0, 10_000).Select(i => (object)i).ToArray();
        _list.SetData(_data);
        for (var i = 0; i < 100; i++) ScrollingFrame();
        if (_list.FindNodeTableByIndex(20) is null || _list.FindNodeTableByIndex(10) is not null) throw new InvalidOperationException("the list did not scroll");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>An emptied list given 10,000 entries, and the frame in which the emptying's nodes are destroyed.</summary>
    [Benchmark]
    public int SetTenThousand()
    {
        _list.SetData([]);
        _list.SetData(_data);
        _engine.Step(1f / 60f);
        return _list.GetRowCount();
    }

    /// <summary>One frame with the content moved on by 13 units (back to the start after 700,000).</summary>
    [Benchmark]
    public void ScrollingFrame()
    {
        _scrolled = _scrolled > 700_000f ? 0f : _scrolled + 13f;
        _content.AnchoredPosition = new Vector2(0f, _scrolled);
        _engine.Step(1f / 60f);
    }
}
