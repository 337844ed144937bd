using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Clips everything drawn below its node to the shape of the graphic on its node, through the stencil
/// buffer: the graphic's opaque pixels (alpha above 0.01) open the mask; nested masks clip to the overlap.
/// <see cref="ShowMaskGraphic"/> decides whether the graphic itself is also drawn. Raycasts outside the
/// node's rectangle miss the graphics below.
/// </summary>
public sealed class Mask : Behaviour, IRaycastFilter
{
    /// <summary>Whether the mask's own graphic is drawn as well as masking.</summary>
    public bool ShowMaskGraphic = true;

    /// <summary>The graphic that gives the mask its shape, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Whether the mask masks: enabled, on an active node, with a graphic.</summary>
    public bool MaskEnabled => IsActiveAndEnabled && Graphic is { } g && g.IsActiveAndEnabled;

    /// <inheritdoc />
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!MaskEnabled || Transform is not RectTransform rt) return true;
        return RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint, eventCamera);
    }

    /// <inheritdoc />
    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    /// <inheritdoc />
    protected override void OnDisable() => Graphic?.SetVerticesDirty();
}
