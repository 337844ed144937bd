namespace Lumo.OrbivexGame;

/// <summary>The six neighbours of a cell of the bubble board, in the order every walk of the board visits them.</summary>
public enum Direction
{
    /// <summary>The cell to the left, in the same row.</summary>
    Left = 0,
    /// <summary>The cell to the right, in the same row.</summary>
    Right = 1,
    /// <summary>The upper-left cell, in the row above.</summary>
    TopLeft = 2,
    /// <summary>The upper-right cell, in the row above.</summary>
    TopRight = 3,
    /// <summary>The lower-left cell, in the row below.</summary>
    BottomLeft = 4,
    /// <summary>The lower-right cell, in the row below.</summary>
    BottomRight = 5,
}
