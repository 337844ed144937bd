namespace Lumo.OrbivexGame;

/// <summary>The effect a bubble fires when it is cleared (the effects come with the bubble-shooter).</summary>
public enum EffectType
{
    /// <summary>An ordinary bubble.</summary>
    None = 0,
}
