namespace Runeway.Engine.Storage;

/// <summary>Random numbers: floats in a closed range, integers in a half-open range.</summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource() => _random = new Random();
    public RandomSource(int seed) => _random = new Random(seed);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}
