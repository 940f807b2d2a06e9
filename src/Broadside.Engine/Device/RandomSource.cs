namespace Broadside.Engine.Device;

/// <summary>Uniform random numbers; a seeded source repeats its sequence exactly. Not for secrets.</summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource() => _random = new Random();

    public RandomSource(int seed) => _random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public float Range(float min, float max) =>
        // Rounding of min + span * fraction can land on max itself.
        max <= min ? min : Math.Min(min + (max - min) * _random.NextSingle(), MathF.BitDecrement(max));

    /// <summary>A float from 0 up to but not including 1.</summary>
    public float Value() => _random.NextSingle();
}
