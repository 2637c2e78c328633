/*
 * Builds a font file in memory that holds nothing but a character map, for tests that need to
 * control which letters a font claims to have. Letters expands pairs of end characters into code
 * points, Build groups those into consecutive runs and writes them as big-endian tables, and Write
 * saves the result and hands the path back.
 */
using System.Buffers.Binary;

namespace WingSlide.Desktop.Tests.Support;

/// <summary>The smallest TrueType file the font check reads: a table directory and a character map (format 4) for the given letters.</summary>
internal static class TinyFont
{
    public static readonly int[] LatinOnly = Letters("AZ", "az", "09");
    /// <summary>
    /// Ё and ё lie outside the А–Я and а–я ranges in Unicode, so they are listed as ranges of one.
    /// </summary>
    public static readonly int[] LatinAndCyrillic = Letters("AZ", "az", "09", "АЯ", "ая", "ЁЁ", "ёё");

    public static string Write(string path, int[] codePoints)
    {
        File.WriteAllBytes(path, Build(codePoints));
        return path;
    }

    public static byte[] Build(int[] codePoints)
    {
        // Runs are found by comparing neighbours, and format 4 wants its segments in ascending
        // order, so duplicates go and the rest is sorted.
        var sorted = codePoints.Distinct().OrderBy(c => c).ToList();
        var runs = new List<(int start, int end)>();
        foreach (int c in sorted)
        {
            if (runs.Count > 0 && runs[^1].end == c - 1) runs[^1] = (runs[^1].start, c);
            else runs.Add((c, c));
        }
        // Format 4 requires a last segment that ends at 0xFFFF.
        runs.Add((0xFFFF, 0xFFFF));
        int n = runs.Count;
        // 14 header bytes, 2 of padding after the end codes, and four 16-bit arrays of n entries.
        var sub = new byte[16 + n * 8];
        Put16(sub, 0, 4);
        Put16(sub, 2, sub.Length);
        Put16(sub, 6, n * 2);
        int glyph = 1;
        for (int i = 0; i < n; i++)
        {
            var (start, end) = runs[i];
            Put16(sub, 14 + i * 2, end);
            Put16(sub, 16 + n * 2 + i * 2, start);
            // The reader adds this delta to the code, modulo 65536, to get the glyph. With '0'
            // (48) as glyph 1 the delta is -47, stored as 0xFFD1. The closing segment uses 1, so
            // 0xFFFF wraps to glyph 0, the missing glyph.
            Put16(sub, 16 + n * 4 + i * 2, i == n - 1 ? 1 : (glyph - start) & 0xFFFF);
            glyph += end - start + 1;
        }
        var cmap = new byte[12 + sub.Length];
        Put16(cmap, 2, 1);
        Put16(cmap, 4, 3);
        Put16(cmap, 6, 1);
        Put32(cmap, 8, 12);
        sub.CopyTo(cmap, 12);

        var font = new byte[28 + cmap.Length];
        Put32(font, 0, 0x00010000);
        Put16(font, 4, 1);
        font[12] = (byte)'c';
        font[13] = (byte)'m';
        font[14] = (byte)'a';
        font[15] = (byte)'p';
        Put32(font, 20, 28);
        Put32(font, 24, cmap.Length);
        cmap.CopyTo(font, 28);
        return font;
    }

    private static int[] Letters(params string[] ranges)
        => ranges.SelectMany(r => Enumerable.Range(r[0], r[1] - r[0] + 1)).ToArray();

    private static void Put16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);

    private static void Put32(byte[] b, int at, long v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), (uint)v);
}
