using Engine.UI;

namespace Veltro.UI;

/// <summary>
/// An explicit layout: it runs only when asked (<see cref="BuildLayout"/> for the node's whole subtree of
/// layouts, children first; <see cref="BuildLayoutSingle"/> for this node only), never on its own when the
/// node is enabled, resized or given children. Each run starts from the current sizes.
/// </summary>
public abstract class TAutoLayout : TLayoutElement
{
    /// <summary>Kept for authored templates; nothing reads it.</summary>
    public bool autoLayout;

    [NonSerialized] private RectTransform? rootRect;

    /// <summary>The node's own rectangle, looked up on first use and again while missing.</summary>
    public RectTransform? RootRect
    {
        get
        {
            if (!IsAlive(rootRect)) rootRect = Transform as RectTransform;
            return rootRect;
        }
    }

    /// <summary>The current width of the node's rectangle.</summary>
    public virtual float Width => RootRect?.Rect.Width ?? 0f;

    /// <summary>The current height of the node's rectangle.</summary>
    public virtual float Height => RootRect?.Rect.Height ?? 0f;

    /// <summary>Builds the layouts of the node's subtree, each after its own children, ending with this node's.</summary>
    public abstract void BuildLayout();

    /// <summary>Builds this node's layout only.</summary>
    public abstract void BuildLayoutSingle();
}
