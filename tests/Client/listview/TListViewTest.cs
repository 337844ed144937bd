using System.Globalization;
using System.Numerics;
using Client.Tests.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Lumo;
using Veltro.UI;

namespace Client.Tests.ListView;

/// <summary>
/// A <see cref="TListView"/> on a real scroll view on the 800 x 600 overlay canvas, built as a template would
/// hold it: the list node is assembled while inactive and wakes (and so initialises) when shown. Item templates
/// are image nodes carrying a node table, under the content. Touches go through the real input module, one
/// frame (1/64 s) per report. Callbacks are written into <see cref="Calls"/> as "name index data node" lines.
/// </summary>
public abstract class TListViewTest : UiTest
{
    protected const float Dt = 1f / 64f;

    // The viewport's bottom-left corner on screen.
    protected static readonly Vector2 ViewOrigin = new(100, 0);

    protected List<string> Calls { get; } = new();

    protected TListView List { get; private set; } = null!;

    protected ScrollRect Scroll => List.ScrollRect!;

    protected RectTransform Content { get; private set; } = null!;

    protected RectTransform Viewport { get; private set; } = null!;

    /// <summary>Whether the templates <see cref="MakeList"/> builds have an "obj" child spanning them.</summary>
    protected bool TemplatesWithObj { get; set; }

    /// <summary>
    /// Builds the list with templates of the given sizes (template t is named "T{t}"), lets <paramref name="configure"/>
    /// set its fields, then shows it. <paramref name="view"/> is the viewport's size (300 x 600 by default).
    /// </summary>
    protected TListView MakeList(Action<TListView>? configure = null, Vector2? view = null, params Vector2[] templates)
    {
        if (templates.Length == 0) templates = [new Vector2(300, 100)];
        var size = view ?? new Vector2(300, 600);
        var node = new SceneObject("List", new RectTransform());
        node.SetActive(false);
        node.SetParent(Canvas.SceneObject);
        ((RectTransform)node.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, size, ViewOrigin);
        node.AddComponent<Image>();
        Viewport = Node("Viewport", Vector2.Zero, node);
        Viewport.SetLayout(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Viewport.SceneObject.AddComponent<RectMask2D>();
        Content = Node("Content", size, Viewport.SceneObject);
        var scroll = node.AddComponent<ScrollRect>();
        scroll.Content = Content;
        scroll.Viewport = Viewport;
        var list = node.AddComponent<TListView>();
        list.itemPrefabs = templates.Select((s, t) => new TListView.ItemPrefab { nodeTable = Template("T" + t, s, TemplatesWithObj), clickable = true }).ToArray();
        configure?.Invoke(list);
        node.SetActive(true);
        List = list;
        Record(list);
        // The scroll view reports moves from its second frame on: its first one only takes note of where it is.
        Step();
        return list;
    }

    /// <summary>An item template: an image node of the given size with a node table, under the content.</summary>
    protected UITable Template(string name, Vector2 size, bool obj = false)
    {
        var rt = Node(name, size, Content.SceneObject);
        rt.SceneObject.AddComponent<Image>();
        if (obj) Node("obj", size, rt.SceneObject);
        return rt.SceneObject.AddComponent<UITable>();
    }

    /// <summary>Writes every callback of the list into <see cref="Calls"/>.</summary>
    protected void Record(TListView list)
    {
        if (!list.IsInitialized) return;
        for (var t = 0; t < list.itemPrefabs!.Length; t++)
        {
            list.SetItemChangedListener(t, (i, d, n) => Calls.Add(Line("change", i, d, n)));
            list.SetItemRecycledListener(t, (i, d, n) => Calls.Add(Line("recycle", i, d, n)));
            list.SetItemClickedListener(t, (i, d, n) => Calls.Add(Line("click", i, d, n)));
        }
        list.OnItemDestroy = (i, t, d, n) => Calls.Add(Line("destroy", i, d, n) + " t" + t);
        list.OnItemPrefabChanged = (i, t, d, n) => Calls.Add(Line("prefab", i, d, n) + " t" + t);
        list.OnItemSelected = (i, d) => Calls.Add(Line("selected", i, d, null));
        list.OnItemDeselected = (i, d) => Calls.Add(Line("deselected", i, d, null));
        list.OnItemSelectChanged = (i, d, n, on) => Calls.Add(Line("select-changed", i, d, n) + (on ? " on" : " off"));
        list.OnItemAdsorbFinished = (i, d, n) => Calls.Add(Line("adsorbed", i, d, n));
        list.OnLoadMoreStateChanged = s => Calls.Add("load-more " + s);
    }

    private static string Line(string what, int index, object? data, UITable? node) =>
        what + " " + index + " " + (data ?? "-") + " " + (node is null ? "-" : node.Name);

    /// <summary>Takes the recorded callbacks of one kind (all when <paramref name="kind"/> is null) and empties the record.</summary>
    protected string[] Take(string? kind = null)
    {
        var taken = Calls.Where(c => kind is null || c.StartsWith(kind + " ", StringComparison.Ordinal)).ToArray();
        Calls.Clear();
        return taken;
    }

    /// <summary>The data objects "d0", "d1", ... as an array; interned, so a literal names the very object.</summary>
    protected static object[] Data(int count, string prefix = "d") =>
        Enumerable.Range(0, count).Select(i => (object)string.Intern(prefix + i.ToString(CultureInfo.InvariantCulture))).ToArray();

    /// <summary>The indexes of the entries that have a shown node, in index order.</summary>
    protected int[] Shown()
    {
        var shown = new List<int>();
        for (var i = 0; i < List.GetRowCount() * List.lineCount; i++)
            if (List.FindNodeTableByIndex(i) is not null) shown.Add(i);
        return shown.ToArray();
    }

    /// <summary>The screen rectangle of entry <paramref name="index"/>'s node (bottom-left x, y, width, height).</summary>
    protected Rect ScreenRect(int index)
    {
        var node = List.FindNodeTableByIndex(index) ?? throw new InvalidOperationException("entry " + index + " is not shown");
        var corners = node.RectTransform!.GetWorldCorners();
        return Rect.FromMinMax(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>How many item nodes exist under the content (templates excluded), shown or pooled.</summary>
    protected int NodeCount() => Content.SceneObject.Children.Count(c => c.GetComponent<UITable>() is { } t && EngineObject.IsAlive(t)) - List.itemPrefabs!.Length;

    /// <summary>Finger 0 down, moved and lifted through the input module, one frame per report.</summary>
    protected void Down(float x, float y) => Finger(x, y, true);

    protected void Move(float x, float y) => Finger(x, y, true);

    protected void Up(float x, float y) => Finger(x, y, false);

    private void Finger(float x, float y, bool down)
    {
        Engine.Input.SetTouch(0, new Vector2(x, y), down);
        Engine.Step(Dt);
    }

    /// <summary>One frame of <see cref="Dt"/>.</summary>
    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>Taps the middle of entry <paramref name="index"/>'s node.</summary>
    protected void Tap(int index)
    {
        var r = ScreenRect(index);
        Down(r.Center.X, r.Center.Y);
        Up(r.Center.X, r.Center.Y);
    }
}
