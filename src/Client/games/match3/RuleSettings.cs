namespace Lumo.TilvaneGame;

/// <summary>One compound rule: a run of <see cref="coutinues"/> plain pieces leaves a new effect piece.</summary>
public class EffectCompoundSetting
{
    /// <summary>The run size the rule is for.</summary>
    public int coutinues;

    /// <summary>The id of the new piece; 0 or less takes the id of the run's insert piece.</summary>
    public int targetId;

    /// <summary>The type of the new piece; 0 or less takes the type of the run's insert piece.</summary>
    public int targetType;

    /// <summary>The effect of the new piece; <see cref="EffectType.None"/> makes no piece.</summary>
    public EffectType effectType;

    /// <summary>Makes a rule with id 0 (the insert piece's id).</summary>
    public static EffectCompoundSetting Create(int coutinues, int targetType, EffectType effectType) =>
        new() { coutinues = coutinues, targetType = targetType, effectType = effectType };
}

/// <summary>Which two-effect clear type starts which super effect.</summary>
public class SuperEffectCompoundSetting
{
    /// <summary>The clear type of a swapped pair of effect pieces.</summary>
    public ClearType compoundType;

    /// <summary>The super effect that pair sets off.</summary>
    public SuperEffectType superEffectType;

    /// <summary>Makes a setting from a clear type and the super effect it starts.</summary>
    public static SuperEffectCompoundSetting Create(ClearType clearType, SuperEffectType effectType) =>
        new() { compoundType = clearType, superEffectType = effectType };
}

/// <summary>The effect pieces that a normal effect leaves on the board while the chain filter is on.</summary>
public class EffectChainReactionExclude
{
    /// <summary>The firing effect.</summary>
    public EffectType normalEffect;

    /// <summary>The effects of pieces it does not take.</summary>
    public EffectType[]? exlcudeEffects;

    /// <summary>Makes an exclusion entry.</summary>
    public static EffectChainReactionExclude Create(EffectType normalEffect, EffectType[]? exlcudeEffects) =>
        new() { normalEffect = normalEffect, exlcudeEffects = exlcudeEffects };
}

/// <summary>The effect pieces that a super effect leaves on the board while the chain filter is on.</summary>
public class SuperEffectChainReactionExclude
{
    /// <summary>The firing super effect.</summary>
    public SuperEffectType superEffect;

    /// <summary>The effects of pieces it does not take.</summary>
    public EffectType[]? exlcudeEffects;

    /// <summary>Makes an exclusion entry.</summary>
    public static SuperEffectChainReactionExclude Create(SuperEffectType superEffect, EffectType[]? exlcudeEffects) =>
        new() { superEffect = superEffect, exlcudeEffects = exlcudeEffects };
}
