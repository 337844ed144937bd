namespace Engine.Rendering;

/// <summary>How a texture's pixels are meant to be stored; every format is kept as 8-bit RGBA in memory.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    RGBA32,

    /// <summary>8-bit alpha, red, green and blue.</summary>
    ARGB32,

    /// <summary>8-bit red, green and blue; every pixel is opaque.</summary>
    RGB24,
}
