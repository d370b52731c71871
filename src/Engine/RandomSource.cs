namespace Engine;

/// <summary>Uniform integers for the shuffle; seedable so a deal can be repeated.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    public void Reseed(int? seed) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>A uniformly drawn integer with minInclusive &lt;= r &lt; maxExclusive.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }
}
