namespace Lumo.TilvaneGame;

/// <summary>The axis of a run, of a swapped pair or of a line effect.</summary>
public enum Direction
{
    /// <summary>Along a column.</summary>
    Vertical = 0,
    /// <summary>Along a row.</summary>
    Horizontal = 1,
}
