using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Scales a node (usually an effect's root) with its own rectangle against a design size, so that particle
/// effects authored for one screen width or height fill the same share of another. It fits on its first frame
/// and whenever its rectangle's size changes.
/// </summary>
public class UIParticleScale : Behaviour, IRectTransformDimensionsHandler
{
    /// <summary>Which sides of the rectangle the scale follows.</summary>
    public enum FitMode
    {
        /// <summary>No fitting.</summary>
        None = 0,
        /// <summary>x follows the width; y stays 1.</summary>
        Width = 1,
        /// <summary>y follows the height; x stays 1.</summary>
        Height = 2,
        /// <summary>x follows the width and y the height.</summary>
        Width_Height = 3,
    }

    /// <summary>The width the effect was designed for.</summary>
    public float designWidth;

    /// <summary>The height the effect was designed for.</summary>
    public float designHeight;

    /// <summary>The node's scale at the design size.</summary>
    public Vector3 designScale;

    /// <summary>Which sides the scale follows.</summary>
    public FitMode fitMode = FitMode.None;

    /// <summary>The node that is scaled.</summary>
    public Transform? scaleTransform;

    [NonSerialized] private float scaleW = 1f;
    [NonSerialized] private float scaleH = 1f;
    [NonSerialized] private RectTransform? rect;
    [NonSerialized] private bool started;

    /// <inheritdoc />
    protected override void Awake() => rect = Transform as RectTransform;

    /// <inheritdoc />
    protected override void Start()
    {
        started = true;
        Fit();
    }

    /// <inheritdoc />
    public void OnRectTransformDimensionsChange()
    {
        // Sizes settle while the node is built; the first fit is the first frame's.
        if (started && IsActiveAndEnabled) Fit();
    }

    private void Fit()
    {
        if (rect is null || !IsAlive(scaleTransform) || fitMode == FitMode.None) return;
        var size = rect.Rect.Size;
        (scaleW, scaleH) = fitMode switch
        {
            FitMode.Width => (size.X / designWidth, 1f),
            FitMode.Height => (1f, size.Y / designHeight),
            FitMode.Width_Height => (size.X / designWidth, size.Y / designHeight),
            _ => (1f, 1f),
        };
        scaleTransform!.LocalScale = new Vector3(scaleW * designScale.X, scaleH * designScale.Y, designScale.Z);
    }
}
