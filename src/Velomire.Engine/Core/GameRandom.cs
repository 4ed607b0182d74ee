namespace Velomire.Engine;

/// <summary>
/// Seedable random source: xoshiro256** seeded through SplitMix64 from a 64-bit seed, written out
/// here so a seed draws the same numbers on every platform and runtime (a replay and the server's
/// check rest on that). Integer ranges exclude the upper bound, float ranges include both.
/// </summary>
public sealed class GameRandom
{
    private ulong _s0, _s1, _s2, _s3;

    /// <param name="seed">null draws a fresh seed: for hosts whose numbers need not repeat.</param>
    public GameRandom(long? seed = null) => Reseed(seed ?? System.Random.Shared.NextInt64(long.MinValue, long.MaxValue));

    public void Reseed(long seed)
    {
        var x = (ulong)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-and-reject: unbiased for any span.
        var m = Math.BigMul(Next(), span, out var low);
        if (low < span)
        {
            var threshold = (0 - span) % span;
            while (low < threshold) m = Math.BigMul(Next(), span, out low);
        }
        return (int)((long)minInclusive + (long)m);
    }

    /// <summary>A 64-bit draw (a seed for another source, say).</summary>
    public long NextInt64() => (long)Next();

    public float Range(float min, float max) => min + Value * (max - min);

    /// <summary>In [0, 1): the top 24 bits, every float of the range equally likely.</summary>
    public float Value => (Next() >> 40) * (1f / (1 << 24));

    private ulong Next()
    {
        var result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }
}
