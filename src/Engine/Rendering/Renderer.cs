namespace Engine.Rendering;

/// <summary>
/// A component that draws something of its object: it draws only while <see cref="Enabled"/> and its object
/// is active, and renderers with a higher <see cref="SortingOrder"/> draw over those with a lower one.
/// </summary>
public abstract class Renderer : Component
{
    [TemplateField] private bool _enabled = true;
    [TemplateField] private int _sortingOrder;

    /// <summary>Whether the renderer draws.</summary>
    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>The place in the drawing order: higher draws later, over lower.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>True when the renderer would draw this frame: enabled, on an active object, not destroyed.</summary>
    public bool IsVisible => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
}

/// <summary>The renderer of a mesh of the object; it has nothing to draw of its own here and serves as the switch and sorting place for effects.</summary>
public sealed class MeshRenderer : Renderer
{
}
