namespace Engine.UI;

/// <summary>
/// Layout rebuild marking and the rebuild itself. Marking a node finds its layout root: the node itself,
/// or the topmost of the unbroken chain of ancestors that carry a layout group; the root is rebuilt in the
/// next canvas rebuild. A rebuild computes horizontal inputs (children before parents), sets horizontal
/// layouts (parents before children; self controllers before groups), then does the same vertically.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Marks the layout root of <paramref name="rect"/> for rebuild in the next canvas rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed) return;
        var root = rect;
        for (var p = rect.ParentRect; p is not null && HasComponent<ILayoutGroup>(p.SceneObject); p = p.ParentRect) root = p;
        if (!HasComponent<ILayoutController>(root.SceneObject) && ReferenceEquals(root, rect)) return;
        CanvasSystem.Of(rect.Engine).QueueLayout(root);
    }

    /// <summary>Whether <paramref name="rect"/> or its parent carries a layout controller.</summary>
    public static bool HasLayoutParentOrSelf(RectTransform rect) =>
        HasComponent<ILayoutController>(rect.SceneObject) || (rect.ParentRect is { } p && HasComponent<ILayoutGroup>(p.SceneObject));

    /// <summary>Rebuilds the layout of <paramref name="root"/>'s subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        CalculateInputs(root.SceneObject, horizontal: true);
        SetLayouts(root.SceneObject, horizontal: true);
        CalculateInputs(root.SceneObject, horizontal: false);
        SetLayouts(root.SceneObject, horizontal: false);
    }

    private static void CalculateInputs(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy) return;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) CalculateInputs(children[i], horizontal);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !IsLive(components[i])) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void SetLayouts(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || !IsLive(components[i])) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) SetLayouts(children[i], horizontal);
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static bool HasComponent<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }
}
