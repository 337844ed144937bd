namespace Engine.Tweening;

/// <summary>
/// The shapes a tween's progress can follow, each a function from time fraction to value fraction with
/// f(0) = 0 and f(1) = 1. "In" starts slowly, "Out" ends slowly, "InOut" does both; Back overshoots,
/// Elastic rings and Bounce bounces at the slow end. A tween that sets none uses <see cref="Eases.Default"/>.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed: f(t) = t.</summary>
    Linear,
    /// <summary>A quarter sine wave rising from rest.</summary>
    InSine,
    /// <summary>A quarter sine wave coming to rest.</summary>
    OutSine,
    /// <summary>Half a cosine wave: rest at both ends.</summary>
    InOutSine,
    /// <summary>t².</summary>
    InQuad,
    /// <summary>1 - (1 - t)².</summary>
    OutQuad,
    /// <summary>Quadratic in the first half, mirrored in the second.</summary>
    InOutQuad,
    /// <summary>t³.</summary>
    InCubic,
    /// <summary>1 - (1 - t)³.</summary>
    OutCubic,
    /// <summary>Cubic in the first half, mirrored in the second.</summary>
    InOutCubic,
    /// <summary>t⁴.</summary>
    InQuart,
    /// <summary>1 - (1 - t)⁴.</summary>
    OutQuart,
    /// <summary>Quartic in the first half, mirrored in the second.</summary>
    InOutQuart,
    /// <summary>t⁵.</summary>
    InQuint,
    /// <summary>1 - (1 - t)⁵.</summary>
    OutQuint,
    /// <summary>Quintic in the first half, mirrored in the second.</summary>
    InOutQuint,
    /// <summary>2^(10t - 10), exactly 0 at the start.</summary>
    InExpo,
    /// <summary>1 - 2^(-10t), exactly 1 at the end.</summary>
    OutExpo,
    /// <summary>Exponential in the first half, mirrored in the second.</summary>
    InOutExpo,
    /// <summary>1 - √(1 - t²): a quarter circle.</summary>
    InCirc,
    /// <summary>√(1 - (t - 1)²): a quarter circle.</summary>
    OutCirc,
    /// <summary>Circular in the first half, mirrored in the second.</summary>
    InOutCirc,
    /// <summary>A spring winding up before it lets go.</summary>
    InElastic,
    /// <summary>A spring overshooting and ringing out at the end.</summary>
    OutElastic,
    /// <summary>Elastic at both ends.</summary>
    InOutElastic,
    /// <summary>Pulls back a little below 0 before it goes.</summary>
    InBack,
    /// <summary>Overshoots a little past 1 and comes back.</summary>
    OutBack,
    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,
    /// <summary>Bounces off the start before it goes.</summary>
    InBounce,
    /// <summary>Falls to the end and bounces on it.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}
