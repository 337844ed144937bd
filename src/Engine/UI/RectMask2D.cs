using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips everything drawn below its node to its rectangle (minus <see cref="Padding"/>), with the
/// renderer's scissor test; nested masks clip to the overlap. Raycasts outside the rectangle miss the
/// graphics below. The rectangle is taken axis-aligned on screen.
/// </summary>
public sealed class RectMask2D : Behaviour, IRaycastFilter
{
    /// <summary>Insets of the clipping area from the rectangle: left, bottom, right, top.</summary>
    public Vector4 Padding;

    /// <summary>The clipping area in the node's local space.</summary>
    public Rect ClipRect
    {
        get
        {
            var r = ((RectTransform)Transform).Rect;
            return new Rect(r.X + Padding.X, r.Y + Padding.Y, r.Width - Padding.X - Padding.Z, r.Height - Padding.Y - Padding.W);
        }
    }

    /// <inheritdoc />
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled || Transform is not RectTransform rt) return true;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, eventCamera, out var local) && ClipRect.Contains(local);
    }
}
