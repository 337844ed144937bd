using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas scaler chooses the scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,
    /// <summary>A scale factor that makes the reference resolution fill the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets the scale factor of the root canvas on its node once per frame, before layout. With
/// <see cref="ScaleMode.ScaleWithScreenSize"/> the factor is 2 raised to the blend (by
/// <see cref="MatchWidthOrHeight"/>, 0 = width, 1 = height) of log2(screen width / reference width) and
/// log2(screen height / reference height).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>The resolution the UI was designed for, in <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution = new(800f, 600f);

    /// <summary>0 matches the width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Sprite pixels per canvas unit that count as one to one; copied to the canvas.</summary>
    public float ReferencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Applies the factor to the canvas of this node (a root canvas only).</summary>
    internal void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        var factor = ComputeScaleFactor(canvas.RenderingDisplaySize);
        if (factor > 0f && !float.IsInfinity(factor) && factor != canvas.ScaleFactor) canvas.ScaleFactor = factor;
    }

    /// <inheritdoc />
    protected override void OnEnable() => CanvasSystem.Of(Engine).AddScaler(this);

    /// <inheritdoc />
    protected override void OnDisable() => CanvasSystem.Of(Engine).RemoveScaler(this);
}
