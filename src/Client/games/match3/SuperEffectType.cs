namespace Lumo.TilvaneGame;

/// <summary>The large clear that two swapped effect pieces can set off.</summary>
public enum SuperEffectType
{
    /// <summary>No super clear.</summary>
    None = 0,
    /// <summary>A band of lines centred on the moved piece.</summary>
    ClearMultiLines = 1,
    /// <summary>The whole board.</summary>
    ClearAllObjects = 2,
}
