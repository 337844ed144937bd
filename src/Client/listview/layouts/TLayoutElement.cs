using Engine;

namespace Veltro.UI;

/// <summary>
/// Per-child options for the explicit layouts: leave the node out, keep its own width or height when the
/// parent layout sets its children's sizes, and limit its size. Every layout is one as well, and its limits
/// then hold for its own size.
/// </summary>
public class TLayoutElement : Behaviour
{
    /// <summary>Left out by the parent layout: not placed, not counted, and its own layout not built by the parent's whole-tree build.</summary>
    public bool ignore;

    /// <summary>Keeps the node's own width when the parent sets its children's widths.</summary>
    public bool ignoreWidthCtrl;

    /// <summary>Keeps the node's own height when the parent sets its children's heights.</summary>
    public bool ignoreHeightCtrl;

    /// <summary>Applies <see cref="ownMinWidth"/>.</summary>
    public bool limitOwnMinWidth;

    /// <summary>Applies <see cref="ownMaxWidth"/>.</summary>
    public bool limitOwnMaxWidth;

    /// <summary>Applies <see cref="ownMinHeight"/>.</summary>
    public bool limitOwnMinHeight;

    /// <summary>Applies <see cref="ownMaxHeight"/>.</summary>
    public bool limitOwnMaxHeight;

    /// <summary>The smallest width.</summary>
    public float ownMinWidth;

    /// <summary>The largest width.</summary>
    public float ownMaxWidth;

    /// <summary>The smallest height.</summary>
    public float ownMinHeight;

    /// <summary>The largest height.</summary>
    public float ownMaxHeight;

    /// <summary>The width raised to the minimum, then lowered to the maximum, each only when switched on.</summary>
    public float GetOwnValidWidth(float width)
    {
        if (limitOwnMinWidth) width = MathF.Max(width, ownMinWidth);
        if (limitOwnMaxWidth) width = MathF.Min(width, ownMaxWidth);
        return width;
    }

    /// <summary>The height raised to the minimum, then lowered to the maximum, each only when switched on.</summary>
    public float GetOwnValidHeight(float height)
    {
        if (limitOwnMinHeight) height = MathF.Max(height, ownMinHeight);
        if (limitOwnMaxHeight) height = MathF.Min(height, ownMaxHeight);
        return height;
    }

    /// <summary>The row or column layout on the node's parent, or none.</summary>
    public TVHLayout? GetParentLayout() => SceneObject.Parent?.GetComponent<TVHLayout>();
}
