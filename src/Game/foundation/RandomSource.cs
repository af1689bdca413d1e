namespace Dromlet.Miscellaneous;

/// <summary>
/// A seedable uniform random source (xoshiro128**, seeded through SplitMix64) whose sequence depends only on
/// the seed, so a level played with the same seed draws the same values on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => SetSeed(seed);

    public RandomSource() : this(Environment.TickCount) { }

    public void SetSeed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitRotate(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    /// <summary>An integer with a ≤ r &lt; b; a when b ≤ a.</summary>
    public int RandomInt(int a, int b)
    {
        if (b <= a) return a;
        ulong range = (ulong)((long)b - a);
        return (int)(a + (long)((NextUInt() * range) >> 32));
    }

    /// <summary>A float with 0 ≤ r ≤ 1, both ends possible.</summary>
    public float RandomUnit() => (NextUInt() >> 8) / 16777215f;

    private static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
