namespace Engine.UI;

/// <summary>
/// Settings shared by a node's subtree: an alpha that multiplies everything drawn below it, whether its
/// controls are interactable, and whether its graphics block raycasts. Groups multiply with enclosing
/// groups unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Opacity multiplied into every graphic below, 0 to 1.</summary>
    public float Alpha = 1f;

    [TemplateField] private bool _interactable = true;

    /// <summary>Whether controls below react to input; a change tells the controls below at once.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (IsActiveAndEnabled) NotifyChanged(SceneObject);
        }
    }

    /// <summary>Whether graphics below can be hit by raycasts.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Whether enclosing groups are ignored.</summary>
    public bool IgnoreParentGroups;

    /// <summary>The alpha of every enabled group on <paramref name="obj"/> and its ancestors multiplied, up to a group that ignores its parents.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var stop = false;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return alpha;
    }

    /// <summary>Whether every enabled group on <paramref name="obj"/> and its ancestors (up to one that ignores its parents) is interactable.</summary>
    public static bool IsInteractable(SceneObject obj) => AllGroups(obj, static g => g.Interactable);

    /// <summary>Whether every enabled group on <paramref name="obj"/> and its ancestors (up to one that ignores its parents) blocks raycasts.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj) => AllGroups(obj, static g => g.BlocksRaycasts);

    /// <inheritdoc />
    protected override void OnEnable() => NotifyChanged(SceneObject);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed) NotifyChanged(SceneObject);
    }

    /// <summary>Tells every <see cref="ICanvasGroupChangedHandler"/> on <paramref name="obj"/> and below that the groups above them changed.</summary>
    public static void NotifyChanged(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICanvasGroupChangedHandler h && !components[i].IsDestroyed) h.OnCanvasGroupChanged();
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) NotifyChanged(children[i]);
    }

    private static bool AllGroups(SceneObject obj, Func<CanvasGroup, bool> test)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var stop = false;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!test(g)) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }
}
