using System.Numerics;

namespace WingSlide.Engine;

/// <summary>A colour with float channels in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red, green, blue and opacity, each 0 .. 1.</summary>
    public float r, g, b, a;

    /// <summary>A colour of the given components (opaque unless <paramref name="a"/> says otherwise).</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color White => new(1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static Color Black => new(0, 0, 0);
    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0, 0, 0, 0);
    /// <summary>Opaque red.</summary>
    public static Color Red => new(1, 0, 0);
    /// <summary>Opaque green.</summary>
    public static Color Green => new(0, 1, 0);
    /// <summary>Opaque yellow.</summary>
    public static Color Yellow => new(1, 0.92f, 0.016f);

    /// <summary>From 0xRRGGBB (alpha 1).</summary>
    public static Color Hex(uint rgb, float alpha = 1f)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>This colour with its opacity set to <paramref name="alpha"/>.</summary>
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>From <paramref name="x"/> to <paramref name="y"/> by <paramref name="t"/>, clamped to 0 .. 1, alpha included.</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>The colour's red, green and blue scaled by <paramref name="k"/>; alpha kept.</summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Component-wise product, alpha included (tinting).</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>(r, g, b, a) as a vector.</summary>
    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>True when all four components are equal.</summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    /// <summary>True when all four components are equal.</summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    /// <summary>True when any component differs.</summary>
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    /// <inheritdoc/>
    public override string ToString() => $"({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
