using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A hole in a blocking overlay: the overlay on this node takes every click except inside the active target,
/// a rectangle (<see cref="rect_target"/>) or else a circle (<see cref="circle_target"/>, its width the diameter,
/// centred on its anchored position in <see cref="parent_rect"/>'s space). With no target set or none active,
/// every click is taken.
/// </summary>
public class MaskRaycastFilter : Behaviour, IRaycastFilter
{
    /// <summary>The space the circle's centre is given in.</summary>
    public RectTransform? parent_rect;

    /// <summary>The rectangular hole.</summary>
    public RectTransform? rect_target;

    /// <summary>The round hole, used when the rectangle is not active.</summary>
    public RectTransform? circle_target;

    /// <summary>The last pointer position tested against the circle, in <see cref="parent_rect"/>'s space.</summary>
    public Vector2 locPos;

    /// <inheritdoc />
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsAlive(rect_target)) return true;
        var rectActive = rect_target!.SceneObject.ActiveSelf;
        var circleActive = IsAlive(circle_target) && circle_target!.SceneObject.ActiveSelf;
        if (!rectActive && !circleActive) return true;
        if (rectActive) return !RectTransformUtility.RectangleContainsScreenPoint(rect_target, screenPoint, eventCamera);
        // Without the space of the circle the hole cannot be placed: the overlay keeps the click.
        if (!IsAlive(parent_rect) || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent_rect!, screenPoint, eventCamera, out locPos)) return true;
        return Vector2.Distance(locPos, circle_target!.AnchoredPosition) > circle_target.SizeDelta.X / 2f;
    }
}
