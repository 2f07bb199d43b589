namespace LumenIsles.Generation;

/// <summary>
/// The generator's own random numbers, the same on every machine and runtime: xoshiro256** (Blackman and Vigna,
/// 2018), its 256-bit state filled from the seed by SplitMix64, as its authors advise. Only integer arithmetic on
/// 64-bit words: no floating-point rounding or library version can change a draw.
/// </summary>
public sealed class PuzzleRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public PuzzleRandom(ulong seed)
    {
        _s0 = SplitMix64(ref seed);
        _s1 = SplitMix64(ref seed);
        _s2 = SplitMix64(ref seed);
        _s3 = SplitMix64(ref seed);
    }

    /// <summary>One step of SplitMix64 (Steele, Lea and Flood, 2014): a well-mixed word from a counter.</summary>
    public static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The seed of the <paramref name="index"/>-th draw from <paramref name="seed"/>: draws stand apart, whatever order they run in.</summary>
    public static ulong Derive(ulong seed, ulong index)
    {
        ulong state = seed ^ SplitMix64(ref index);
        return SplitMix64(ref state);
    }

    public ulong NextUInt64()
    {
        ulong result = RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>A whole number from 0 to <paramref name="bound"/> − 1, every one equally likely (rejection of the uneven top).</summary>
    public int Next(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bound);
        ulong n = (ulong)bound;
        ulong limit = ulong.MaxValue - ulong.MaxValue % n;
        ulong x;
        do x = NextUInt64();
        while (x >= limit);
        return (int)(x % n);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> − 1.</summary>
    public int Next(int min, int max) => min + Next(max - min);

    /// <summary>A number in [0, 1) from the top 53 bits: exact in a double, so the same everywhere.</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));
}
