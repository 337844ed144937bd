namespace Engine.UI;

/// <summary>Told when a canvas group above its node (or on it) changed whether it is interactable or became enabled or disabled.</summary>
public interface ICanvasGroupChangedHandler
{
    /// <summary>The canvas groups above changed.</summary>
    void OnCanvasGroupChanged();
}

/// <summary>
/// Base of the UI toolkit's components: a behaviour told when its rectangle changes size, when its node moves
/// to another parent, when the canvas groups above it change, and (by an animation system) when animated
/// properties were applied.
/// </summary>
public abstract class UIBehaviour : Behaviour, IRectTransformDimensionsHandler, ITransformParentChangedHandler, ICanvasGroupChangedHandler
{
    /// <summary>True while the component is enabled on an active node.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>The node's rectangle changed size.</summary>
    public virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The node or an ancestor moved to another parent.</summary>
    public virtual void OnTransformParentChanged() { }

    /// <summary>A canvas group above changed.</summary>
    public virtual void OnCanvasGroupChanged() { }

    /// <summary>Animated properties of the node were applied; components re-read what they show.</summary>
    public virtual void OnDidApplyAnimationProperties() { }
}

/// <summary>The stages of the canvas rebuild an element registered for layout rebuild is called in.</summary>
public enum CanvasUpdate
{
    /// <summary>Before layout.</summary>
    Prelayout,
    /// <summary>During layout.</summary>
    Layout,
    /// <summary>After layout: rectangles are final for this frame.</summary>
    PostLayout,
    /// <summary>Before meshes are rebuilt.</summary>
    PreRender,
    /// <summary>After the pre-render stage.</summary>
    LatePreRender,
}

/// <summary>Something the canvas rebuild calls in its stages once registered (<see cref="CanvasSystem.RegisterForLayoutRebuild"/>).</summary>
public interface ICanvasElement
{
    /// <summary>Does the element's work for one stage of the rebuild.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>The layout stages of this rebuild are over.</summary>
    void LayoutComplete();

    /// <summary>The graphic stages of this rebuild are over.</summary>
    void GraphicUpdateComplete();
}
