namespace Engine.UI;

/// <summary>
/// Sizes its own node to the layout sizes of the node's content (a text's preferred size, a layout group's
/// needs...), on each axis where a fit is chosen, keeping the anchors; it runs before the layout groups of
/// its node in a layout rebuild.
/// </summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    /// <summary>What an axis is sized to.</summary>
    public enum FitMode
    {
        /// <summary>Left as it is.</summary>
        Unconstrained,
        /// <summary>The minimum size.</summary>
        MinSize,
        /// <summary>The preferred size.</summary>
        PreferredSize,
    }

    [TemplateField] private FitMode _horizontalFit = FitMode.Unconstrained;
    [TemplateField] private FitMode _verticalFit = FitMode.Unconstrained;

    /// <summary>What the width is sized to.</summary>
    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; SetDirty(); } }

    /// <summary>What the height is sized to.</summary>
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; SetDirty(); } }

    private RectTransform Rect => (RectTransform)Transform;

    /// <inheritdoc />
    public virtual void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    /// <inheritdoc />
    public virtual void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode fit)
    {
        if (fit == FitMode.Unconstrained) return;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        Rect.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    /// <summary>Marks the layout for the next canvas rebuild.</summary>
    protected void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    /// <inheritdoc />
    protected override void OnEnable() => SetDirty();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    /// <inheritdoc />
    public override void OnRectTransformDimensionsChange() => SetDirty();
}
