/*
 * Maps a time fraction to a value fraction through one stateless switch: short curves are written
 * inline, and longer or piecewise ones go to private helpers that rely on the input being clamped
 * already. The maths runs in double and is narrowed to float on return. Tween calls it with the
 * fraction of the current loop, and with exactly 0 or 1 when finishing.
 */
namespace Engine.Tweening;

/// <summary>The functions behind <see cref="Ease"/>, from a time fraction 0..1 to a value fraction.</summary>
public static class Eases
{
    /// <summary>
    /// The ease of every tween that sets none: <see cref="Ease.OutQuad"/>, which starts at full speed and
    /// slows to rest, the usual feel of UI motion.
    /// </summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Makes InBack dip to about -0.1, near x = 0.42, and OutBack peak at about 1.1.
    /// </summary>
    private const double BackOvershoot = 1.70158;
    /// <summary>
    /// Each half of InOutBack is scaled by one half, so the larger factor keeps its dip at about
    /// 0.1 too.
    /// </summary>
    private const double BackOvershootInOut = BackOvershoot * 1.525;
    /// <summary>
    /// Multiplies 10x, giving one full sine swing per 0.3 of the time.
    /// </summary>
    private const double ElasticPeriod = 2.0 * Math.PI / 3.0;
    /// <summary>
    /// Multiplies 20x, giving one swing per 0.225 of the time.
    /// </summary>
    private const double ElasticPeriodInOut = 2.0 * Math.PI / 4.5;

    /// <summary>The value fraction of <paramref name="ease"/> at time fraction <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Beyond 1 the circular curves would take the root of a negative number; clamping also
        // yields the exact 0 and 1 compared against below.
        double x = Math.Clamp(t, 0f, 1f);
        return (float)(ease switch
        {
            Ease.Linear => x,
            Ease.InSine => 1.0 - Math.Cos(x * Math.PI / 2.0),
            Ease.OutSine => Math.Sin(x * Math.PI / 2.0),
            Ease.InOutSine => -(Math.Cos(Math.PI * x) - 1.0) / 2.0,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1.0 - (1.0 - x) * (1.0 - x),
            Ease.InOutQuad => InOutPower(x, 2),
            Ease.InCubic => x * x * x,
            Ease.OutCubic => 1.0 - Math.Pow(1.0 - x, 3),
            Ease.InOutCubic => InOutPower(x, 3),
            Ease.InQuart => Math.Pow(x, 4),
            Ease.OutQuart => 1.0 - Math.Pow(1.0 - x, 4),
            Ease.InOutQuart => InOutPower(x, 4),
            Ease.InQuint => Math.Pow(x, 5),
            Ease.OutQuint => 1.0 - Math.Pow(1.0 - x, 5),
            Ease.InOutQuint => InOutPower(x, 5),
            Ease.InExpo => x == 0.0 ? 0.0 : Math.Pow(2.0, 10.0 * x - 10.0),
            Ease.OutExpo => x == 1.0 ? 1.0 : 1.0 - Math.Pow(2.0, -10.0 * x),
            Ease.InOutExpo => InOutExpo(x),
            Ease.InCirc => 1.0 - Math.Sqrt(1.0 - x * x),
            Ease.OutCirc => Math.Sqrt(1.0 - (x - 1.0) * (x - 1.0)),
            Ease.InOutCirc => x < 0.5
                ? (1.0 - Math.Sqrt(1.0 - 4.0 * x * x)) / 2.0
                : (Math.Sqrt(1.0 - Math.Pow(-2.0 * x + 2.0, 2)) + 1.0) / 2.0,
            Ease.InElastic => x is 0.0 or 1.0 ? x : -Math.Pow(2.0, 10.0 * x - 10.0) * Math.Sin((10.0 * x - 10.75) * ElasticPeriod),
            Ease.OutElastic => x is 0.0 or 1.0 ? x : Math.Pow(2.0, -10.0 * x) * Math.Sin((10.0 * x - 0.75) * ElasticPeriod) + 1.0,
            Ease.InOutElastic => InOutElastic(x),
            Ease.InBack => (BackOvershoot + 1.0) * x * x * x - BackOvershoot * x * x,
            Ease.OutBack => 1.0 + (BackOvershoot + 1.0) * Math.Pow(x - 1.0, 3) + BackOvershoot * Math.Pow(x - 1.0, 2),
            Ease.InOutBack => InOutBack(x),
            Ease.InBounce => 1.0 - OutBounce(1.0 - x),
            Ease.OutBounce => OutBounce(x),
            Ease.InOutBounce => x < 0.5 ? (1.0 - OutBounce(1.0 - 2.0 * x)) / 2.0 : (1.0 + OutBounce(2.0 * x - 1.0)) / 2.0,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
        });
    }

    /// <summary>
    /// The factor makes both halves meet at 0.5: for power 3, x = 0.25 gives 4 * 0.015625 = 0.0625,
    /// and x = 0.75 gives 0.9375.
    /// </summary>
    private static double InOutPower(double x, int power) =>
        x < 0.5 ? Math.Pow(2.0, power - 1) * Math.Pow(x, power) : 1.0 - Math.Pow(-2.0 * x + 2.0, power) / 2.0;

    private static double InOutExpo(double x)
    {
        // Without this, x = 0 would give 2^-10 / 2, about 0.0005, instead of 0.
        if (x is 0.0 or 1.0) return x;
        return x < 0.5 ? Math.Pow(2.0, 20.0 * x - 10.0) / 2.0 : (2.0 - Math.Pow(2.0, -20.0 * x + 10.0)) / 2.0;
    }

    private static double InOutElastic(double x)
    {
        if (x is 0.0 or 1.0) return x;
        // At x = 0.5 the angle is -π/2, so s is -1 and both branches give 0.5.
        var s = Math.Sin((20.0 * x - 11.125) * ElasticPeriodInOut);
        return x < 0.5 ? -(Math.Pow(2.0, 20.0 * x - 10.0) * s) / 2.0 : Math.Pow(2.0, -20.0 * x + 10.0) * s / 2.0 + 1.0;
    }

    private static double InOutBack(double x)
    {
        const double c = BackOvershootInOut;
        return x < 0.5
            ? Math.Pow(2.0 * x, 2) * ((c + 1.0) * 2.0 * x - c) / 2.0
            : (Math.Pow(2.0 * x - 2.0, 2) * ((c + 1.0) * (2.0 * x - 2.0) + c) + 2.0) / 2.0;
    }

    /// <summary>
    /// Four parabolas of equal curvature. The first reaches 1 at x = 1/2.75; each later one is
    /// shifted to its own lowest point (0.75, 0.9375, 0.984375) and touches 1 where the next
    /// begins, the last at x = 1.
    /// </summary>
    private static double OutBounce(double x)
    {
        const double n = 7.5625;
        const double d = 2.75;
        if (x < 1.0 / d) return n * x * x;
        if (x < 2.0 / d) { x -= 1.5 / d; return n * x * x + 0.75; }
        if (x < 2.5 / d) { x -= 2.25 / d; return n * x * x + 0.9375; }
        x -= 2.625 / d;
        return n * x * x + 0.984375;
    }
}
