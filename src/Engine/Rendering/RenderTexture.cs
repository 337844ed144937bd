namespace Engine.Rendering;

/// <summary>A texture the renderer draws into (a camera's target) and that graphics can show.</summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Makes a render texture of the given size; the renderer makes its GPU side on first use.</summary>
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive width and height");
        Width = width;
        Height = height;
    }

    /// <inheritdoc />
    public override int Width { get; }

    /// <inheritdoc />
    public override int Height { get; }

    /// <summary>True once <see cref="Release"/> was called; the renderer then frees its GPU side.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the render texture; it is not drawn into or shown afterwards.</summary>
    public void Release() => IsReleased = true;
}
