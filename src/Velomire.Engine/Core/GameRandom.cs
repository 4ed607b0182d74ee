namespace Velomire.Engine;

/// <summary>Seedable random source. Integer ranges exclude the upper bound, float ranges include both.</summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int? seed = null) => _rng = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _rng = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    public float Value => (float)_rng.NextDouble();
}
