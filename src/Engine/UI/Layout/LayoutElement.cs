/*
 * Keeps hand-set layout sizes for a node and asks for a layout rebuild when they change. The
 * property setters go through Set, which stores the value and calls MarkDirty; turning the
 * component on or off also requests a rebuild. Both calculate passes are empty because the sizes
 * are stored, not measured.
 */
namespace Engine.UI;

/// <summary>
/// Overrides a node's layout sizes: each value of 0 or more replaces what the node's other elements
/// report (values below 0 leave them), at priority <see cref="LayoutPriority"/> (1 by default).
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// While true on an enabled component, LayoutGroup leaves this node out when it collects its
    /// children.
    /// </summary>
    [TemplateField] private bool _ignoreLayout;
    /// <summary>
    /// Starts below 0 so that a new component overrides nothing; 0 would be a real override.
    /// </summary>
    [TemplateField] private float _minWidth = -1f;
    [TemplateField] private float _minHeight = -1f;
    [TemplateField] private float _preferredWidth = -1f;
    [TemplateField] private float _preferredHeight = -1f;
    [TemplateField] private float _flexibleWidth = -1f;
    [TemplateField] private float _flexibleHeight = -1f;
    [TemplateField] private int _layoutPriority = 1;

    /// <inheritdoc />
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    /// <inheritdoc />
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }

    /// <inheritdoc />
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    /// <inheritdoc />
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    /// <inheritdoc />
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    /// <inheritdoc />
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    /// <inheritdoc />
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <inheritdoc />
    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    /// <inheritdoc />
    public void CalculateLayoutInputHorizontal() { }

    /// <inheritdoc />
    public void CalculateLayoutInputVertical() { }

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value requests no rebuild, but going from -1 to -2 does, though
        // neither overrides anything.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Changes made while inactive are only stored; OnEnable requests the rebuild later.
        if (IsActiveAndEnabled && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <inheritdoc />
    protected override void OnEnable() => MarkDirty();

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Bypasses the active check in MarkDirty, since the layout must be redone without these
        // values.
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
