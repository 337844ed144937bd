namespace Lumo.TilvaneGame;

/// <summary>What a special piece clears when it is cleared itself.</summary>
public enum EffectType
{
    /// <summary>An ordinary piece.</summary>
    None = 0,
    /// <summary>Its row or its column, by the piece's direction.</summary>
    ClearLine = 1,
    /// <summary>Its row and its column.</summary>
    ClearCross = 2,
    /// <summary>A box around it.</summary>
    ClearRectangle = 3,
    /// <summary>Every piece of one type.</summary>
    ClearSameType = 4,
}
