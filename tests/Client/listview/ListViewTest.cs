using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using Lumo;
using Lumo.UI;

namespace Client.Tests.ListView;

using ListView = Lumo.UI.ListView;

/// <summary>One data element of a test list: an id and the size its item takes along the axis.</summary>
public sealed record Row(int Id, float Size = 100f)
{
    public override string ToString() => "r" + Id;
}

/// <summary>
/// A list view on an 800 x 600 overlay canvas, built the way an authored UI node holds one: a scroll view with a
/// stretched viewport (an image, so drags hit it) and a content node, the list view beside it, and item templates
/// with an image and a UI table. The list's node covers the screen rectangle <see cref="ViewX"/>, <see cref="ViewY"/>
/// (bottom left) with the size given to <see cref="MakeList"/>. Fills give each item the size of its
/// <see cref="Row"/> along the axis; every callback writes a line into <see cref="Calls"/>. Touches go through the
/// real input module, one frame of 1/60 s per report.
/// </summary>
public abstract class ListViewTest : ClientTest
{
    protected const float Dt = 1f / 60f;
    protected const float ViewX = 100f;
    protected const float ViewY = 50f;

    protected ListViewTest()
    {
        Display.Of(Engine).SetSize(800, 600);
        Canvas = new SceneObject("Canvas", new RectTransform());
        Canvas.AddComponent<Canvas>();
    }

    protected SceneObject Canvas { get; }

    protected ListView List { get; private set; } = null!;

    protected ScrollRect Scroll { get; private set; } = null!;

    protected RectTransform Content => Scroll.Content!;

    /// <summary>What the callbacks reported, in order.</summary>
    protected List<string> Calls { get; } = new();

    /// <summary>Rows 0..count-1 of the given size.</summary>
    protected static object?[] Rows(int count, float size = 100f) => Enumerable.Range(0, count).Select(i => (object?)new Row(i, size)).ToArray();

    /// <summary>An inactive item template under the canvas: a rectangle with an image and a UI table.</summary>
    protected SceneObject ItemTemplate(string name, float width = 300f, float height = 100f)
    {
        var node = new SceneObject(name, new RectTransform());
        node.SetParent(Canvas);
        // Centred across the list: the list sets the anchors and pivot along its axis, items sit at cross offset 0.
        ((RectTransform)node.Transform).SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, height), Vector2.Zero);
        node.AddComponent<Image>();
        node.AddComponent<UITable>();
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Builds the scroll view and its list view (authored settings through <paramref name="author"/>, before the
    /// list wakes) with one template entry per given template, or one 100-unit template "Item" when none is given.
    /// </summary>
    protected ListView MakeList(float width = 300f, float height = 500f, ListItemArrangeType arrange = ListItemArrangeType.TopToBottom,
        ListViewImpEnum imp = ListViewImpEnum.TopToBottomImp, Action<ListView>? author = null, params ItemPrefabConfData[] templates)
    {
        var node = new SceneObject("List", new RectTransform());
        node.SetParent(Canvas);
        node.SetActive(false);
        ((RectTransform)node.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(ViewX, ViewY));
        var viewport = new SceneObject("Viewport", new RectTransform());
        viewport.SetParent(node);
        var viewportRect = (RectTransform)viewport.Transform;
        viewportRect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        viewport.AddComponent<Image>();
        var content = new SceneObject("Content", new RectTransform());
        content.SetParent(viewport);
        var vertical = arrange is ListItemArrangeType.TopToBottom or ListItemArrangeType.BottomToTop;
        ((RectTransform)content.Transform).SetLayout(Vector2.Zero, vertical ? new Vector2(1f, 0f) : new Vector2(0f, 1f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var scroll = node.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.Viewport = viewportRect;
        var list = node.AddComponent<ListView>();
        list.mArrangeType = arrange;
        list.mImpEnum = imp;
        list.mItemPrefabDataList = templates.Length > 0 ? templates.ToList() : [new ItemPrefabConfData { mItemPrefab = ItemTemplate("Item") }];
        author?.Invoke(list);
        node.SetActive(true);
        List = list;
        Scroll = scroll;
        return list;
    }

    /// <summary>Sets the list up with plain fills: each item takes its row's size along the axis, each fill is noted as "fill rN".</summary>
    protected void ShowRows(object?[] rows)
    {
        List.OnItemDataChange = Fill;
        List.SetData(rows);
    }

    /// <summary>The fill the tests use: the row's size along the list's axis.</summary>
    protected void Fill(UITable table, object data)
    {
        Calls.Add("fill " + data);
        if (data is not Row row) return;
        var rt = (RectTransform)table.Transform;
        rt.SetSizeWithCurrentAnchors(List.IsVertList ? RectTransform.Axis.Vertical : RectTransform.Axis.Horizontal, row.Size);
    }

    /// <summary>The shown items as "index@start" in list space (distance from the viewport's start edge in the list's direction), rounded to 0.01.</summary>
    protected string Shown()
    {
        var parts = new List<string>();
        for (var i = 0; i < List.ShownItemCount; i++)
        {
            var item = List.GetShownItemByIndex(i)!;
            parts.Add(item.ItemIndex + "@" + Fmt(StartOf(item)));
        }
        return string.Join(" ", parts);
    }

    /// <summary>An item's start edge in list space: its distance from the viewport's start edge in the list's direction.</summary>
    protected float StartOf(ListViewItem item) => List.ArrangeType switch
    {
        ListItemArrangeType.TopToBottom => -List.GetItemCornerPosInViewPort(item, ItemCornerEnum.LeftTop).Y,
        ListItemArrangeType.BottomToTop => List.GetItemCornerPosInViewPort(item, ItemCornerEnum.LeftBottom).Y,
        ListItemArrangeType.LeftToRight => List.GetItemCornerPosInViewPort(item, ItemCornerEnum.LeftBottom).X,
        _ => -List.GetItemCornerPosInViewPort(item, ItemCornerEnum.RightBottom).X,
    };

    /// <summary>The container's position along the list's axis.</summary>
    protected float ContainerPos => List.IsVertList ? Content.LocalPosition.Y : Content.LocalPosition.X;

    /// <summary>The content's length along the list's axis.</summary>
    protected float ContentLength => List.IsVertList ? Content.Rect.Height : Content.Rect.Width;

    protected static string Fmt(float v)
    {
        var r = MathF.Round(v, 2);
        if (r == 0f) r = 0f;
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>Runs one frame of 1/60 s.</summary>
    protected void Frame() => Engine.Step(Dt);

    /// <summary>Runs frames of 1/60 s.</summary>
    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Finger 0 down at screen (x, y), then one frame.</summary>
    protected void Down(float x, float y) => Finger(x, y, true);

    /// <summary>Finger 0 (still down) at screen (x, y), then one frame.</summary>
    protected void Move(float x, float y) => Finger(x, y, true);

    /// <summary>Finger 0 lifted at screen (x, y), then one frame.</summary>
    protected void Up(float x, float y) => Finger(x, y, false);

    private void Finger(float x, float y, bool down)
    {
        Engine.Input.SetTouch(0, new Vector2(x, y), down);
        Frame();
    }

    /// <summary>A press and release at a screen point (a tap, two frames).</summary>
    protected void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    /// <summary>
    /// Drags finger 0 from (x, y) by <paramref name="by"/> screen pixels along y: first across the 10-pixel drag threshold
    /// (which does not move the content), then in steps of at most 50 pixels, one frame each; not released.
    /// </summary>
    protected void DragY(float x, float y, float by)
    {
        var dir = MathF.Sign(by);
        Down(x, y);
        Move(x, y + 10f * dir);
        var done = 0f;
        while (MathF.Abs(by - done) > 0f)
        {
            var step = MathF.Min(50f, MathF.Abs(by - done)) * dir;
            done += step;
            Move(x, y + 10f * dir + done);
        }
    }

    /// <summary>A pointer event of the given button at a screen point, for calling handlers directly.</summary>
    protected PointerEventData Pointer(PointerEventData.InputButton button, float x = 250f, float y = 300f) =>
        new(EventSystem.Of(Engine)) { Button = button, Position = new Vector2(x, y) };

    /// <summary>The error lines of the engine log.</summary>
    protected IEnumerable<string> ErrorLines => Errors.Select(e => e.Text);
}
