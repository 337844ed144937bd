namespace Engine.UI;

/// <summary>Offsets from the four edges of a rectangle, in whole units: the padding of layouts.</summary>
public class RectOffset
{
    /// <summary>The offset from the left edge.</summary>
    public int Left;

    /// <summary>The offset from the right edge.</summary>
    public int Right;

    /// <summary>The offset from the top edge.</summary>
    public int Top;

    /// <summary>The offset from the bottom edge.</summary>
    public int Bottom;

    /// <summary>Left plus right.</summary>
    public int Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public int Vertical => Top + Bottom;
}
