/*
 * Keeps an RGB picture in one byte array and draws shapes and text into it. Disc and Cross are
 * built from Line, and Text from FillRect; Line and FillRect both end in Blend, which drops pixels
 * outside the canvas, so shapes may hang over the edges. Thumbnail and Paste move bytes directly
 * and limit their own ranges. There are no layers, so whatever is drawn later covers or tints what
 * is already there.
 */
namespace WingSlide.Lab;

/// <summary>An RGB colour of the pictures.</summary>
public readonly record struct Rgb(byte r, byte g, byte b)
{
    /// <summary>
    /// Takes 0xRRGGBB; bits above the low 24 are dropped. 0x2355C9 gives 35, 85, 201.
    /// </summary>
    public static Rgb Hex(uint v) => new((byte)(v >> 16), (byte)(v >> 8), (byte)v);

    /// <summary>
    /// Gives a at t = 0 and b at t = 1, cutting off fractions: a channel from 35 to 168 at t = 0.5
    /// is 101.5, stored as 101.
    /// </summary>
    public static Rgb Lerp(Rgb a, Rgb b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgb((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));
    }
}

/// <summary>
/// A small software raster for the course pictures: blended discs, thick anti-aliased lines, rectangles and a 3×5 pixel font,
/// all in pixel coordinates (x right, y down).
/// </summary>
public sealed class Canvas
{
    public readonly int width, height;
    /// <summary>
    /// Rows top first, 3 bytes a pixel in the order r, g, b. Callers read and fill this array
    /// directly (thumbnails are copied in, the PNG encoder reads it), so they depend on this
    /// layout.
    /// </summary>
    public readonly byte[] rgb;

    public Canvas(int width, int height, Rgb background)
    {
        this.width = width;
        this.height = height;
        rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = background.r;
            rgb[i + 1] = background.g;
            rgb[i + 2] = background.b;
        }
    }

    /// <summary>
    /// Has no range check, unlike Blend: the caller keeps x and y inside, since x = width would
    /// read the first pixel of the next row.
    /// </summary>
    public Rgb Get(int x, int y)
    {
        int i = (y * width + x) * 3;
        return new Rgb(rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    /// <summary>Mixes <paramref name="c"/> into pixel (x, y) by <paramref name="alpha"/> (0 .. 1); outside the canvas nothing happens.</summary>
    public void Blend(int x, int y, Rgb c, float alpha)
    {
        // As uint a negative number becomes huge, so one comparison per axis covers both edges.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || alpha <= 0f) return;
        if (alpha > 1f) alpha = 1f;
        int i = (y * width + x) * 3;
        // Fractions are cut off: 200 mixed towards 0 by 0.25 gives 150, and alpha 1 gives exactly
        // c.
        rgb[i] = (byte)(rgb[i] + (c.r - rgb[i]) * alpha);
        rgb[i + 1] = (byte)(rgb[i + 1] + (c.g - rgb[i + 1]) * alpha);
        rgb[i + 2] = (byte)(rgb[i + 2] + (c.b - rgb[i + 2]) * alpha);
    }

    public void FillRect(int x0, int y0, int w, int h, Rgb c, float alpha = 1f)
    {
        // The ranges are cut to the canvas first, so hidden parts cost no time; a w or h of 0 or
        // less draws nothing.
        for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++) Blend(x, y, c, alpha);
    }

    /// <summary>
    /// A line of no length, for which Line measures the distance to a single point; that makes a
    /// round dot.
    /// </summary>
    public void Disc(float cx, float cy, float r, Rgb c, float alpha = 1f) => Line(cx, cy, cx, cy, 2f * r, c, alpha);

    /// <summary>A line <paramref name="thickness"/> pixels wide with round ends, its edge smoothed over one pixel.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgb c, float alpha = 1f)
    {
        // Thinner lines are widened to one pixel, or they could slip between pixel centres and
        // break up.
        float r = MathF.Max(0.5f, thickness * 0.5f);
        // The box around the line, with one spare pixel for the soft edge. It is cut to the canvas
        // below; for a line wholly outside, min then exceeds max and the loops do not run.
        int minX = (int)MathF.Floor(MathF.Min(x0, x1) - r - 1), maxX = (int)MathF.Ceiling(MathF.Max(x0, x1) + r + 1);
        int minY = (int)MathF.Floor(MathF.Min(y0, y1) - r - 1), maxY = (int)MathF.Ceiling(MathF.Max(y0, y1) + r + 1);
        minX = Math.Max(minX, 0);
        minY = Math.Max(minY, 0);
        maxX = Math.Min(maxX, width - 1);
        maxY = Math.Min(maxY, height - 1);
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f - x0, py = y + 0.5f - y0;
                // The nearest place on the line to the pixel's centre, 0 at the start and 1 at the
                // end; the clamp makes the round ends. A line of almost no length keeps 0 to avoid
                // dividing by zero.
                float t = len2 > 1e-9f ? Math.Clamp((px * dx + py * dy) / len2, 0f, 1f) : 0f;
                float ex = px - t * dx, ey = py - t * dy;
                float d = MathF.Sqrt(ex * ex + ey * ey);
                // Full cover until half a pixel inside the radius, none from half a pixel outside.
                // With thickness 4 (r = 2), distances 1.5, 2 and 2.5 give 1, 0.5 and 0.
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, c, cover * alpha);
            }
        }
    }

    /// <summary>An X of arms <paramref name="size"/> pixels long.</summary>
    public void Cross(float cx, float cy, float size, float thickness, Rgb c)
    {
        Line(cx - size, cy - size, cx + size, cy + size, thickness, c);
        Line(cx - size, cy + size, cx + size, cy - size, thickness, c);
    }

    /// <summary>Text in a 3×5 pixel font, each font pixel <paramref name="scale"/> pixels square; letters, digits and a few signs.</summary>
    public void Text(int x, int y, string text, int scale, Rgb c)
    {
        foreach (char ch in text.ToUpperInvariant())
        {
            if (Font.TryGetValue(ch, out var rows))
            {
                for (int row = 0; row < 5; row++)
                    for (int col = 0; col < 3; col++)
                        if (rows[row][col] == '#') FillRect(x + col * scale, y + row * scale, scale, scale, c);
            }
            // Three columns and an empty one. Characters without a glyph advance too, so they
            // leave a gap and TextWidth stays right.
            x += 4 * scale;
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/>.</summary>
    public static int TextWidth(string text, int scale) => Math.Max(0, text.Length * 4 * scale - scale);

    /// <summary>A copy shrunk (box filter) to fit <paramref name="w"/> × <paramref name="h"/>, centred on <paramref name="background"/>.</summary>
    public Canvas Thumbnail(int w, int h, Rgb background)
    {
        var t = new Canvas(w, h, background);
        // The larger ratio makes both sides fit: 480 × 240 into 240 × 240 gives k = 2, a 240 × 120
        // copy and oy = 60.
        float k = MathF.Max((float)width / w, (float)height / h);
        int tw = Math.Max(1, (int)(width / k)), th = Math.Max(1, (int)(height / k));
        int ox = (w - tw) / 2, oy = (h - th) / 2;
        for (int y = 0; y < th; y++)
        {
            for (int x = 0; x < tw; x++)
            {
                // The source columns averaged for x, sx1 excluded. At least one is taken, so n is
                // never 0, even when k is below 1 and pixels repeat.
                int sx0 = (int)(x * k), sx1 = Math.Max(sx0 + 1, Math.Min(width, (int)((x + 1) * k)));
                int sy0 = (int)(y * k), sy1 = Math.Max(sy0 + 1, Math.Min(height, (int)((y + 1) * k)));
                int r = 0, g = 0, b = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = (sy * width + sx) * 3;
                        r += rgb[i];
                        g += rgb[i + 1];
                        b += rgb[i + 2];
                        n++;
                    }
                }
                int o = ((oy + y) * w + ox + x) * 3;
                t.rgb[o] = (byte)(r / n);
                t.rgb[o + 1] = (byte)(g / n);
                t.rgb[o + 2] = (byte)(b / n);
            }
        }
        return t;
    }

    /// <summary>Copies <paramref name="src"/> with its top left corner at (x, y).</summary>
    public void Paste(Canvas src, int x, int y)
    {
        for (int sy = 0; sy < src.height; sy++)
        {
            int ty = y + sy;
            if ((uint)ty >= (uint)height) continue;
            for (int sx = 0; sx < src.width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)width) continue;
                // Overwrites rather than blends, so the source's background is copied too.
                Array.Copy(src.rgb, (sy * src.width + sx) * 3, rgb, (ty * width + tx) * 3, 3);
            }
        }
    }

    /// <summary>
    /// '#' is a set pixel. Text reads 5 rows of 3 characters and looks up upper-case letters, so a
    /// new glyph needs that shape and an upper-case key.
    /// </summary>
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = new[] { "###", "#.#", "###", "#.#", "#.#" }, ['B'] = new[] { "##.", "#.#", "##.", "#.#", "##." },
        ['C'] = new[] { "###", "#..", "#..", "#..", "###" }, ['D'] = new[] { "##.", "#.#", "#.#", "#.#", "##." },
        ['E'] = new[] { "###", "#..", "##.", "#..", "###" }, ['F'] = new[] { "###", "#..", "##.", "#..", "#.." },
        ['G'] = new[] { "###", "#..", "#.#", "#.#", "###" }, ['H'] = new[] { "#.#", "#.#", "###", "#.#", "#.#" },
        ['I'] = new[] { "###", ".#.", ".#.", ".#.", "###" }, ['J'] = new[] { "..#", "..#", "..#", "#.#", "###" },
        ['K'] = new[] { "#.#", "#.#", "##.", "#.#", "#.#" }, ['L'] = new[] { "#..", "#..", "#..", "#..", "###" },
        ['M'] = new[] { "#.#", "###", "###", "#.#", "#.#" }, ['N'] = new[] { "##.", "#.#", "#.#", "#.#", "#.#" },
        ['O'] = new[] { "###", "#.#", "#.#", "#.#", "###" }, ['P'] = new[] { "###", "#.#", "###", "#..", "#.." },
        ['Q'] = new[] { "###", "#.#", "#.#", "###", "..#" }, ['R'] = new[] { "##.", "#.#", "##.", "#.#", "#.#" },
        ['S'] = new[] { "###", "#..", "###", "..#", "###" }, ['T'] = new[] { "###", ".#.", ".#.", ".#.", ".#." },
        ['U'] = new[] { "#.#", "#.#", "#.#", "#.#", "###" }, ['V'] = new[] { "#.#", "#.#", "#.#", "#.#", ".#." },
        ['W'] = new[] { "#.#", "#.#", "###", "###", "#.#" }, ['X'] = new[] { "#.#", "#.#", ".#.", "#.#", "#.#" },
        ['Y'] = new[] { "#.#", "#.#", ".#.", ".#.", ".#." }, ['Z'] = new[] { "###", "..#", ".#.", "#..", "###" },
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" }, ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" }, ['3'] = new[] { "###", "..#", "###", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" }, ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" }, ['7'] = new[] { "###", "..#", "..#", ".#.", ".#." },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" }, ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
        ['.'] = new[] { "...", "...", "...", "...", ".#." }, ['-'] = new[] { "...", "...", "###", "...", "..." },
        ['+'] = new[] { "...", ".#.", "###", ".#.", "..." }, [':'] = new[] { "...", ".#.", "...", ".#.", "..." },
        ['/'] = new[] { "..#", "..#", ".#.", "#..", "#.." }, ['%'] = new[] { "#.#", "..#", ".#.", "#..", "#.#" },
        [' '] = new[] { "...", "...", "...", "...", "..." },
    };
}
