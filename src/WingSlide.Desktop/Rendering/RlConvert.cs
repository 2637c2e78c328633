/*
 * Rounds engine colour channels to bytes through B for Raylib; Rgb keeps raw floats and drops
 * alpha.
 */
using System.Numerics;
using EColor = WingSlide.Engine.Color;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.Rendering;

/// <summary>Small conversions between engine and Raylib values.</summary>
internal static class RlConvert
{
    public static RColor ToRl(this EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public static RColor ToRl(this EColor c, float alpha) => new(B(c.r), B(c.g), B(c.b), B(c.a * alpha));

    public static Vector3 Rgb(this EColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Clamps first, then adds 0.5 so truncation rounds to nearest: 0.5 gives 128.
    /// </summary>
    public static byte B(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
