namespace Ravelhold.Platform.Services;

/// <summary>
/// The one seedable random source of a run (xoshiro128**). Integer ranges exclude the upper end, float ranges
/// include both ends. The same seed gives the same sequence on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A source started at <paramref name="seed"/>.</summary>
    public RandomSource(ulong seed) => Reseed(seed);

    /// <summary>The seed the source was last started at.</summary>
    public ulong Seed { get; private set; }

    /// <summary>
    /// Starts the sequence over from <paramref name="seed"/>; every seed, 0 included, gives a usable sequence.
    /// </summary>
    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong z = seed;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z); _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next 32 uniform random bits.</summary>
    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A uniform integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)(max - min);
        // Lemire's multiply-and-reject: unbiased for any span.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => MapInclusive(NextUInt() >> 8, min, max);

    /// <summary>Maps a 24-bit draw onto [min, max]: 0 gives min, 2^24 − 1 gives max.</summary>
    internal static float MapInclusive(uint draw24, float min, float max)
    {
        const float Top = (1 << 24) - 1;
        float u = draw24 / Top;
        if (u >= 1f) return max;
        return min + (max - min) * u;
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
