namespace WingSlide.Engine;

/// <summary>
/// The one global uniform random source (xoshiro128**), seedable for reproducible races.
/// Integer draws exclude the upper end; float draws include both ends.
/// </summary>
public static class Rng
{
    private static uint _s0, _s1, _s2, _s3;

    /// <summary>How many numbers have been drawn since the last seeding (tests count draws with it).</summary>
    public static long draws { get; private set; }

    static Rng() => Seed(12345);

    public static void Seed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z);
        _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z);
        _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        draws = 0;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint Next()
    {
        uint result = BitRotate(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        draws++;
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in min .. max − 1; min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) { Next(); return min; }
        uint span = (uint)(max - min);
        return min + (int)((Next() * (ulong)span) >> 32);
    }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public static float value => (Next() >> 8) / 16777215f;
}
