/// <summary>The anchor layouts a script can name when it places a UI node; values as the scripts know them.</summary>
public enum AnchorPresets
{
    /// <summary>Anchored to the top left corner.</summary>
    TopLeft = 0,
    /// <summary>Anchored to the middle of the top edge.</summary>
    TopCenter = 1,
    /// <summary>Anchored to the top right corner.</summary>
    TopRight = 2,
    /// <summary>Anchored to the middle of the left edge.</summary>
    MiddleLeft = 3,
    /// <summary>Anchored to the centre.</summary>
    MiddleCenter = 4,
    /// <summary>Anchored to the middle of the right edge.</summary>
    MiddleRight = 5,
    /// <summary>Anchored to the bottom left corner.</summary>
    BottomLeft = 6,
    /// <summary>Anchored to the middle of the bottom edge; spelled as the scripts spell it.</summary>
    BottonCenter = 7,
    /// <summary>Anchored to the bottom right corner.</summary>
    BottomRight = 8,
    /// <summary>Stretched along the bottom edge.</summary>
    BottomStretch = 9,
    /// <summary>Stretched vertically along the left edge.</summary>
    VertStretchLeft = 10,
    /// <summary>Stretched vertically along the right edge.</summary>
    VertStretchRight = 11,
    /// <summary>Stretched vertically through the centre.</summary>
    VertStretchCenter = 12,
    /// <summary>Stretched horizontally along the top edge.</summary>
    HorStretchTop = 13,
    /// <summary>Stretched horizontally through the middle.</summary>
    HorStretchMiddle = 14,
    /// <summary>Stretched horizontally along the bottom edge.</summary>
    HorStretchBottom = 15,
    /// <summary>Stretched over the whole parent.</summary>
    StretchAll = 16,
}
