namespace Engine.UI;

/// <summary>
/// Lays its children in one row (<see cref="HorizontalLayoutGroup"/>) or one column (<see cref="VerticalLayoutGroup"/>),
/// <see cref="Spacing"/> apart. Along the line, each child gets its minimum size; when the area is larger than the
/// sum of minimums, sizes move towards the preferred sizes in proportion (all the way once the area holds the sum of
/// preferred sizes); space left beyond that goes to the children in proportion to their flexible sizes, or, when none
/// is flexible, the block is placed by the alignment. Across the line, each child gets the area's size clamped
/// between its minimum and (when not flexible) its preferred size, and is placed by the alignment. A child's sizes are
/// its layout sizes when the group controls that dimension (<see cref="ChildControlWidth"/>,
/// <see cref="ChildControlHeight"/>), else its current size with nothing flexible; force-expand makes every child at
/// least 1 flexible on that axis. With child scale on, a child's scale multiplies the space it takes.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [TemplateField] private float _spacing;
    [TemplateField] private bool _childForceExpandWidth = true;
    [TemplateField] private bool _childForceExpandHeight = true;
    [TemplateField] private bool _childControlWidth = true;
    [TemplateField] private bool _childControlHeight = true;
    [TemplateField] private bool _childScaleWidth;
    [TemplateField] private bool _childScaleHeight;
    [TemplateField] private bool _reverseArrangement;

    /// <summary>The gap between neighbouring children.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Whether every child takes a share of spare width.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }

    /// <summary>Whether every child takes a share of spare height.</summary>
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }

    /// <summary>Whether the group sets its children's widths.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }

    /// <summary>Whether the group sets its children's heights.</summary>
    public bool ChildControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }

    /// <summary>Whether a child's x scale counts in the width it takes.</summary>
    public bool ChildScaleWidth { get => _childScaleWidth; set => Set(ref _childScaleWidth, value); }

    /// <summary>Whether a child's y scale counts in the height it takes.</summary>
    public bool ChildScaleHeight { get => _childScaleHeight; set => Set(ref _childScaleHeight, value); }

    /// <summary>Whether the children are laid from the last to the first.</summary>
    public bool ReverseArrangement { get => _reverseArrangement; set => Set(ref _reverseArrangement, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool ForceExpands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private float ScaleOf(RectTransform child, int axis) =>
        (axis == 0 ? _childScaleWidth : _childScaleHeight) ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (ForceExpands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    /// <summary>Computes the sizes the group needs on <paramref name="axis"/>; <paramref name="isVertical"/> for a column.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = CombinedPadding(axis);
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ScaleOf(child, axis);
            if (across)
            {
                totalMin = MathF.Max(min * scale + padding, totalMin);
                totalPreferred = MathF.Max(preferred * scale + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min * scale + _spacing;
                totalPreferred += preferred * scale + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Places and sizes the children on <paramref name="axis"/>; <paramref name="isVertical"/> for a column.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.Size[axis];
        var controls = Controls(axis);
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        if (across)
        {
            var inner = size - CombinedPadding(axis);
            for (var i = 0; i < count; i++)
            {
                var child = children[_reverseArrangement ? count - 1 - i : i];
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var scale = ScaleOf(child, axis);
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (controls) SetChildAlongAxis(child, axis, start, required, scale);
                else SetChildPositionAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment * scale, scale);
            }
            return;
        }
        var pos = LeadingPadding(axis);
        var flexibleShare = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - CombinedPadding(axis));
            else flexibleShare = surplus / GetTotalFlexibleSize(axis);
        }
        var towardsPreferred = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            towardsPreferred = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            var child = children[_reverseArrangement ? count - 1 - i : i];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var scale = ScaleOf(child, axis);
            var childSize = min + (preferred - min) * towardsPreferred + flexible * flexibleShare;
            if (controls) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else SetChildPositionAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment, scale);
            pos += childSize * scale + _spacing;
        }
    }
}

/// <summary>Lays its children in a row, left to right (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    /// <inheritdoc />
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Lays its children in a column, top to bottom (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    /// <inheritdoc />
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
