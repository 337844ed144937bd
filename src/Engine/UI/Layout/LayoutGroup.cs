using System.Numerics;
using Engine.Fonts;

namespace Engine.UI;

/// <summary>
/// Base of the layout groups: components that place and size the children of their node in a layout rebuild,
/// and report the sizes they need as a layout element (priority 0). Children taken are the active ones with a
/// rectangle that do not ignore layout, in sibling order. <see cref="Padding"/> insets the area the children are
/// laid in; <see cref="ChildAlignment"/> places the children's block inside it when they do not fill it. A group
/// places a child by anchoring it to its parent's left (x) and top (y) edges. Any change of settings, of the
/// node's size or of its children marks the layout for the next canvas rebuild.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup, ITransformChildrenChangedHandler
{
    [TemplateField] private RectOffset _padding = new();
    [TemplateField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _children = new();
    private Vector2 _totalMin = Vector2.Zero;
    private Vector2 _totalPreferred = Vector2.Zero;
    private Vector2 _totalFlexible = Vector2.Zero;

    /// <summary>Insets of the children's area from the node's edges.</summary>
    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    /// <summary>Where the children's block sits in the area when it does not fill it.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); }
    }

    /// <summary>The node's rectangle.</summary>
    protected RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children laid out, as collected by the last horizontal input pass.</summary>
    protected List<RectTransform> RectChildren => _children;

    /// <summary>Collects the children to lay out (the horizontal input pass runs first).</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform rt) continue;
            var ignored = false;
            foreach (var c in child.Components)
                if (c is ILayoutIgnorer { IgnoreLayout: true } && (c is not Behaviour b || b.IsActiveAndEnabled)) ignored = true;
            if (!ignored) _children.Add(rt);
        }
    }

    /// <summary>Computes the vertical sizes the group needs.</summary>
    public abstract void CalculateLayoutInputVertical();

    /// <summary>Places and sizes the children horizontally.</summary>
    public abstract void SetLayoutHorizontal();

    /// <summary>Places and sizes the children vertically.</summary>
    public abstract void SetLayoutVertical();

    /// <inheritdoc />
    public virtual float MinWidth => _totalMin.X;

    /// <inheritdoc />
    public virtual float PreferredWidth => _totalPreferred.X;

    /// <inheritdoc />
    public virtual float FlexibleWidth => _totalFlexible.X;

    /// <inheritdoc />
    public virtual float MinHeight => _totalMin.Y;

    /// <inheritdoc />
    public virtual float PreferredHeight => _totalPreferred.Y;

    /// <inheritdoc />
    public virtual float FlexibleHeight => _totalFlexible.Y;

    /// <inheritdoc />
    public virtual int LayoutPriority => 0;

    /// <summary>The minimum size the group reports on an axis.</summary>
    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    /// <summary>The preferred size the group reports on an axis.</summary>
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    /// <summary>The flexible size the group reports on an axis.</summary>
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>Stores the sizes the group reports on an axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>The padding before the children on an axis: left for x, top for y.</summary>
    protected float LeadingPadding(int axis) => axis == 0 ? _padding.Left : _padding.Top;

    /// <summary>Both paddings of an axis added.</summary>
    protected float CombinedPadding(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>Where a block needing <paramref name="requiredSpaceWithoutPadding"/> starts on an axis, from the leading edge, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + CombinedPadding(axis);
        var available = RectTransform.Rect.Size[axis];
        return LeadingPadding(axis) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>The alignment on an axis as a fraction: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Places a child <paramref name="pos"/> from the leading edge on an axis, keeping its size there.</summary>
    protected void SetChildPositionAlongAxis(RectTransform child, int axis, float pos, float scale = 1f) =>
        SetChildAlongAxis(child, axis, pos, child.SizeDelta[axis], scale);

    /// <summary>Places a child <paramref name="pos"/> from the leading edge on an axis (left for x, top for y) with size <paramref name="size"/>.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, float scale = 1f)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var sizeDelta = child.SizeDelta;
        var position = child.AnchoredPosition;
        var edge = axis == 0 ? 0f : 1f;
        anchorMin[axis] = edge;
        anchorMax[axis] = edge;
        sizeDelta[axis] = size;
        position[axis] = axis == 0 ? pos + size * child.Pivot.X * scale : -pos - size * (1f - child.Pivot.Y) * scale;
        child.SetLayout(anchorMin, anchorMax, child.Pivot, sizeDelta, position);
    }

    /// <summary>Marks the layout for the next canvas rebuild.</summary>
    protected void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <inheritdoc />
    protected override void OnEnable() => SetDirty();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <inheritdoc />
    public override void OnRectTransformDimensionsChange() => SetDirty();

    /// <inheritdoc />
    public virtual void OnTransformChildrenChanged() => SetDirty();

    /// <inheritdoc />
    public override void OnDidApplyAnimationProperties() => SetDirty();
}
