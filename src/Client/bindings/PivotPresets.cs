/// <summary>The pivot points a script can name when it places a UI node; values as the scripts know them.</summary>
public enum PivotPresets
{
    /// <summary>The top left corner.</summary>
    TopLeft = 0,
    /// <summary>The middle of the top edge.</summary>
    TopCenter = 1,
    /// <summary>The top right corner.</summary>
    TopRight = 2,
    /// <summary>The middle of the left edge.</summary>
    MiddleLeft = 3,
    /// <summary>The centre.</summary>
    MiddleCenter = 4,
    /// <summary>The middle of the right edge.</summary>
    MiddleRight = 5,
    /// <summary>The bottom left corner.</summary>
    BottomLeft = 6,
    /// <summary>The middle of the bottom edge.</summary>
    BottomCenter = 7,
    /// <summary>The bottom right corner.</summary>
    BottomRight = 8,
}
