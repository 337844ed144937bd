namespace Lumo.OrbivexGame;

/// <summary>The effect a shot bubble carries; it decides how the match check groups bubbles when the shot attaches.</summary>
public enum EffectType
{
    /// <summary>An ordinary shot: it clears the connected bubbles of its own kind.</summary>
    None = 0,
    /// <summary>A wild shot: it joins every neighbouring group of one kind that reaches the clear count with it.</summary>
    AutoMatch = 1,
}
