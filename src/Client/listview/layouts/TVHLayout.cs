using System.Numerics;
using Engine.Fonts;
using Engine.UI;

namespace Veltro.UI;

/// <summary>
/// The shared part of the row and column layouts: which children take part, the settings, and the helpers
/// both use. Every child a layout places gets its anchors at the node's top-left corner (0, 1), so its
/// anchored position is the offset of its pivot from that corner (y pointing up).
/// </summary>
public abstract class TVHLayout : TAutoLayout
{
    /// <summary>The centre column of the nine anchors.</summary>
    protected static readonly TextAnchor[] CentreColumn = [TextAnchor.UpperCenter, TextAnchor.MiddleCenter, TextAnchor.LowerCenter];

    /// <summary>The right column of the nine anchors.</summary>
    protected static readonly TextAnchor[] RightColumn = [TextAnchor.UpperRight, TextAnchor.MiddleRight, TextAnchor.LowerRight];

    /// <summary>The middle row of the nine anchors.</summary>
    protected static readonly TextAnchor[] MiddleRow = [TextAnchor.MiddleLeft, TextAnchor.MiddleCenter, TextAnchor.MiddleRight];

    /// <summary>The lower row of the nine anchors.</summary>
    protected static readonly TextAnchor[] LowerRow = [TextAnchor.LowerLeft, TextAnchor.LowerCenter, TextAnchor.LowerRight];

    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>Spreads the children evenly along the main axis instead of packing them.</summary>
    public bool autoAlign;

    /// <summary>The layout sets its children's widths.</summary>
    public bool ctrlChildWidth;

    /// <summary>The layout sets its children's heights.</summary>
    public bool ctrlChildHeight;

    /// <summary>The layout sets its own width from its children.</summary>
    public bool syncOwnWidth;

    /// <summary>The layout sets its own height from its children.</summary>
    public bool syncOwnHeight;

    /// <summary>The gap between neighbouring children along the main axis.</summary>
    public float space = 10f;

    /// <summary>Where the children sit in the node.</summary>
    public TextAnchor aligment = TextAnchor.UpperLeft;

    /// <summary>The inner margins.</summary>
    public TLayoutPadding padding = new();

    [NonSerialized] private readonly List<RectTransform> placed = new();
    [NonSerialized] private readonly List<TAutoLayout> childLayouts = new();

    /// <summary>Whether each placed child keeps its size along the main axis in this run, by child.</summary>
    [NonSerialized] protected readonly List<bool> holding = new();

    /// <summary>The margins (none when a template left them out).</summary>
    protected TLayoutPadding Padding => padding ??= new TLayoutPadding();

    /// <inheritdoc />
    public override void BuildLayout()
    {
        // A copy: a child's build may change this node's children.
        foreach (var child in GetChildAutoLayouts().ToArray())
            if (!child.ignore) child.BuildLayout();
        BuildLayoutSingle();
    }

    /// <summary>The direct children that are active themselves, not scaled to nothing, not marked ignore, and rectangles, in sibling order.</summary>
    protected List<RectTransform> GetActiveChilds()
    {
        placed.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf || IsFlat(child.Transform.LocalScale)) continue;
            if (child.GetComponent<TLayoutElement>() is { ignore: true }) continue;
            if (child.Transform is RectTransform rect) placed.Add(rect);
        }
        return placed;
    }

    /// <summary>The direct children that are active themselves, not scaled to nothing, and carry a layout of any kind, in sibling order.</summary>
    protected List<TAutoLayout> GetChildAutoLayouts()
    {
        childLayouts.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf || IsFlat(child.Transform.LocalScale)) continue;
            if (child.GetComponent<TAutoLayout>() is { } layout) childLayouts.Add(layout);
        }
        return childLayouts;
    }

    private static bool IsFlat(Vector3 scale) => scale.LengthSquared() < 1e-10f;

    /// <summary>The sum of the children's current widths.</summary>
    protected static float SumWidth(List<RectTransform> children)
    {
        var sum = 0f;
        foreach (var c in children) sum += c.Rect.Width;
        return sum;
    }

    /// <summary>The sum of the children's current heights.</summary>
    protected static float SumHeight(List<RectTransform> children)
    {
        var sum = 0f;
        foreach (var c in children) sum += c.Rect.Height;
        return sum;
    }

    /// <summary>The largest current width among the children (0 for none).</summary>
    protected static float MaxWidth(List<RectTransform> children)
    {
        var max = 0f;
        foreach (var c in children) max = MathF.Max(max, c.Rect.Width);
        return max;
    }

    /// <summary>The largest current height among the children (0 for none).</summary>
    protected static float MaxHeight(List<RectTransform> children)
    {
        var max = 0f;
        foreach (var c in children) max = MathF.Max(max, c.Rect.Height);
        return max;
    }

    /// <summary>Whether <see cref="aligment"/> is one of <paramref name="set"/> (false for no set).</summary>
    protected bool IsAligment(TextAnchor[]? set) => set is not null && Array.IndexOf(set, aligment) >= 0;

    /// <summary>The first-pass step shared by both axes: anchors at the top-left corner, then the child's size, each limited by its own element.</summary>
    protected (float Width, float Height) FirstPassSize(RectTransform child, float width, float height, bool holdsWidthAxis)
    {
        child.AnchorMin = TopLeft;
        child.AnchorMax = TopLeft;
        var holds = false;
        if (child.GetComponent<TLayoutElement>() is { } element)
        {
            holds = holdsWidthAxis
                ? element.ignoreWidthCtrl || element.limitOwnMinWidth || element.limitOwnMaxWidth
                : element.ignoreHeightCtrl || element.limitOwnMinHeight || element.limitOwnMaxHeight;
            if (element.ignoreWidthCtrl) width = child.Rect.Width;
            if (element.ignoreHeightCtrl) height = child.Rect.Height;
            height = element.GetOwnValidHeight(height);
            width = element.GetOwnValidWidth(width);
        }
        holding.Add(holds);
        return (width, height);
    }

    /// <summary>Gives a child its size and puts its top-left corner at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    protected static void Place(RectTransform child, float left, float top, float width, float height)
    {
        child.SizeDelta = new Vector2(width, height);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(left + pivot.X * width, top - (1f - pivot.Y) * height);
    }

    /// <summary>Moves every child along x by <paramref name="dx"/> and along y by <paramref name="dy"/>.</summary>
    protected static void Shift(List<RectTransform> children, float dx, float dy)
    {
        foreach (var c in children) c.AnchoredPosition += new Vector2(dx, dy);
    }

    /// <summary>Limits the new own size by the node's own limits and sets the axes that follow the children.</summary>
    protected void ApplyOwnSize(RectTransform root, float width, float height)
    {
        width = GetOwnValidWidth(width);
        height = GetOwnValidHeight(height);
        if (syncOwnWidth) root.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        if (syncOwnHeight) root.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }
}
