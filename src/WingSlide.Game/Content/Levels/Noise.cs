using System.Numerics;

namespace WingSlide.Game;

/// <summary>
/// Deterministic noise and random numbers for dressing a level. The world builder must not draw from the game's global random
/// source: the race's draws (bot cars, lanes) must not depend on how much scenery a level has.
/// </summary>
internal static class Noise
{
    /// <summary>A hash of a lattice point in [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in [-1, 1].</summary>
    public static float Value(Vector2 p, int seed)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        float fx = p.X - x, fy = p.Y - y;
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        float a = Hash(x, y, seed), b = Hash(x + 1, y, seed), c = Hash(x, y + 1, seed), d = Hash(x + 1, y + 1, seed);
        return (a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v) * 2f - 1f;
    }
}

/// <summary>A small seeded generator (xorshift) for placing props.</summary>
internal struct LevelRandom
{
    private uint _state;

    public LevelRandom(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u | 1u;

    public static int SeedOf(string text)
    {
        uint h = 2166136261u;
        foreach (char ch in text) h = (h ^ ch) * 16777619u;
        return (int)h;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216f;
    }

    public float Range(float a, float b) => a + (b - a) * Next();

    public int Range(int a, int b) => a + (int)(Next() * (b - a)) % Math.Max(1, b - a);
}
