using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Desktop.Identity;

/// <summary>
/// The game's icon, drawn in code so the window, the Linux menu entry, the Windows executable and the macOS bundle all show the same
/// picture at any size: an orange slide curving down a sky tile, and a red car with white wings riding it.
/// </summary>
public static class IconArt
{
    // Sub-samples per pixel side for smooth edges.
    private const int Samples = 4;

    private static readonly Vector4 SkyTop = Rgb(0x5E, 0xC8, 0xF8);
    private static readonly Vector4 SkyBottom = Rgb(0x15, 0x57, 0xB0);
    private static readonly Vector4 Slide = Rgb(0xFF, 0x98, 0x1A);
    private static readonly Vector4 Rail = Rgb(0xFF, 0xD5, 0x4F);
    private static readonly Vector4 Wing = Rgb(0xFF, 0xFF, 0xFF);
    private static readonly Vector4 Body = Rgb(0xE5, 0x39, 0x35);
    private static readonly Vector4 Cabin = Rgb(0x26, 0x32, 0x38);
    private static readonly Vector4 Clear = Vector4.Zero;

    /// <summary>The icon as straight (not premultiplied) RGBA bytes, rows from the top. <paramref name="size"/> is at least 1.</summary>
    public static byte[] Render(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon has at least one pixel");
        var rgba = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            // Colours are summed premultiplied so edges against the transparent corners stay clean.
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var c = Colour(new Vector2((px * Samples + sx + 0.5f) * step, (py * Samples + sy + 0.5f) * step));
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= Samples * Samples;
            int o = (py * size + px) * 4;
            float a = sum.W;
            rgba[o] = ToByte(a > 0 ? sum.X / a : 0);
            rgba[o + 1] = ToByte(a > 0 ? sum.Y / a : 0);
            rgba[o + 2] = ToByte(a > 0 ? sum.Z / a : 0);
            rgba[o + 3] = ToByte(a);
        }
        return rgba;
    }

    // The colour at a point of the unit square (x right, y down).
    private static Vector4 Colour(Vector2 p)
    {
        if (RoundedBox(p, new Vector2(0.5f), new Vector2(0.5f), 0.2f) > 0) return Clear;
        var c = Vector4.Lerp(SkyTop, SkyBottom, p.Y);

        // The slide: a band that drops steeply from the upper left and levels out to the right, with bright rails on its edges.
        float arc = Vector2.Distance(p, new Vector2(0.95f, -0.25f)) - 0.95f;
        if (MathF.Abs(arc) < 0.12f) c = MathF.Abs(arc) > 0.085f ? Rail : Slide;

        // The car on the slide, nose downhill (local +y): wings across, then the body and its cabin on top.
        var q = MathX.Rotate(p - new Vector2(0.5f, 0.587f), 1.08f);
        if (Ellipse(q, new Vector2(0.28f, 0.08f)) < 0) c = Wing;
        if (RoundedBox(q, Vector2.Zero, new Vector2(0.1f, 0.16f), 0.07f) < 0) c = Body;
        if (RoundedBox(q, new Vector2(0, -0.03f), new Vector2(0.065f, 0.065f), 0.03f) < 0) c = Cabin;
        return c;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - radius;
    }

    private static float Ellipse(Vector2 p, Vector2 radii) => (p / radii).Length() - 1;

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
