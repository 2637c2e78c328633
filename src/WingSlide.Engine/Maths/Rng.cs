namespace WingSlide.Engine;

/// <summary>
/// A uniform random source (xoshiro128**), seedable for reproducible races. Integer draws exclude the upper end; float draws
/// include both ends. Each runtime owns one, so races side by side draw independently.
/// </summary>
public sealed class RandomSource
{
    /// <summary>The seed of a source nobody seeded.</summary>
    public const int DefaultSeed = 12345;

    private uint _s0, _s1, _s2, _s3;

    /// <summary>How many numbers have been drawn since the last seeding (tests count draws with it).</summary>
    public long draws { get; private set; }

    /// <summary>A source seeded with <paramref name="seed"/>.</summary>
    public RandomSource(int seed = DefaultSeed) => Seed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/> and resets <see cref="draws"/>.</summary>
    public void Seed(int seed)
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

    private uint Next()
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
    public int Range(int min, int max)
    {
        if (max <= min) { Next(); return min; }
        uint span = (uint)(max - min);
        return min + (int)((Next() * (ulong)span) >> 32);
    }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float value => (Next() >> 8) / 16777215f;
}

/// <summary>
/// The game's one global random source: the current runtime's <see cref="Runtime.Random"/>. Without a runtime a source of the calling
/// thread stands in (tests of pure helpers).
/// </summary>
public static class Rng
{
    [ThreadStatic] private static RandomSource? _noRuntime;

    private static RandomSource S => Runtime.Current?.Random ?? (_noRuntime ??= new RandomSource());

    /// <summary>How many numbers have been drawn since the last seeding (tests count draws with it).</summary>
    public static long draws => S.draws;

    /// <inheritdoc cref="RandomSource.Seed"/>
    public static void Seed(int seed) => S.Seed(seed);

    /// <summary>Uniform integer in min .. max − 1; min when max ≤ min.</summary>
    public static int Range(int min, int max) => S.Range(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public static float value => S.value;
}
