namespace Engine;

/// <summary>
/// The engine's random generator, shared by everything that wants "a random value" without a seed of its
/// own. It starts from a seed taken from the system; <see cref="InitState"/> restarts it from a chosen one,
/// after which the same calls give the same values. Main thread only.
/// </summary>
public sealed class RandomGenerator
{
    // A float fraction in [0, 1] with both ends reachable: 2^24 + 1 evenly spaced steps.
    private const int FractionSteps = 1 << 24;

    private Random _random;

    /// <summary>Makes a generator seeded from the system.</summary>
    public RandomGenerator()
    {
        _random = new Random();
    }

    /// <summary>Restarts the generator from <paramref name="seed"/>.</summary>
    public void InitState(int seed) => _random = new Random(seed);

    /// <summary>A value from 0 to 1, both included.</summary>
    public float Value => _random.Next(0, FractionSteps + 1) / (float)FractionSteps;

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included (the bounds may come in either order).</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
}
