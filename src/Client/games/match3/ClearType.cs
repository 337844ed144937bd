namespace Lumo.TilvaneGame;

/// <summary>
/// The kind of clear that took a piece. The numeric order is a strength order: resolution only ever raises
/// a piece's value.
/// </summary>
public enum ClearType
{
    /// <summary>Part of a run, or not cleared.</summary>
    Normal = 0,
    /// <summary>Reached by a line effect.</summary>
    Line = 1,
    /// <summary>Reached by a cross effect.</summary>
    Cross = 2,
    /// <summary>Reached by a box effect.</summary>
    Rectangle = 3,
    /// <summary>Reached by a same-type effect.</summary>
    SameType = 4,
    /// <summary>A swapped line and cross.</summary>
    LineAndCorss = 5,
    /// <summary>A swapped line and box.</summary>
    LineAndRectangle = 6,
    /// <summary>A swapped line and same-type piece.</summary>
    LineAndSameType = 7,
    /// <summary>A swapped cross and box.</summary>
    CrossAndRectangle = 8,
    /// <summary>A swapped cross and same-type piece.</summary>
    CrossAndSameType = 9,
    /// <summary>A swapped box and same-type piece.</summary>
    RectangleAndSameType = 10,
    /// <summary>Two swapped line pieces.</summary>
    DoubleLine = 11,
    /// <summary>Two swapped cross pieces.</summary>
    DoubleCross = 12,
    /// <summary>Two swapped box pieces.</summary>
    DoubleRectangle = 13,
    /// <summary>Two swapped same-type pieces.</summary>
    DoubleSameType = 14,
}
