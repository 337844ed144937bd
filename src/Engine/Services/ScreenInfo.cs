namespace Engine.Services;

/// <summary>The screen (the window's drawing area): size in pixels and dots per inch. The window host keeps it current.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch.</summary>
    public float Dpi { get; set; } = 96f;
}
