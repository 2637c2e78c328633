namespace WingSlide.Game;

/// <summary>
/// The monkey's own random source (xorshift128, seeded through splitmix64), apart from the game's <c>Rng</c>, so that what the
/// monkey decides never shifts the game's draws; the same seed gives the same choices.
/// </summary>
public sealed class MonkeyRandom
{
    private uint _x, _y, _z, _w;

    public MonkeyRandom(int seed)
    {
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _x = (uint)Next64(ref s);
        _y = (uint)Next64(ref s);
        _z = (uint)Next64(ref s);
        _w = (uint)Next64(ref s) | 1u;
    }

    private static ulong Next64(ref ulong s)
    {
        ulong z = s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => Value() < p;
}
