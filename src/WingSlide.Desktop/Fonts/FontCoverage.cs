using System.Buffers.Binary;

namespace WingSlide.Desktop.Fonts;

/// <summary>
/// Which letters a TrueType or OpenType file has, read from its character map (the cmap table, formats 4 and 12), so a font without
/// Cyrillic is turned down before the Russian interface is drawn blank with it. Raylib would load such a file without a word.
/// </summary>
public static class FontCoverage
{
    /// <summary>Font files larger than this are not read (the largest system faces are a few tens of megabytes).</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The Latin letters and digits every text of the game is built from.</summary>
    public static readonly int[] Latin = Range('A', 'Z').Concat(Range('a', 'z')).Concat(Range('0', '9')).ToArray();

    /// <summary>The Russian alphabet: А .. я with Ё and ё.</summary>
    public static readonly int[] Cyrillic = Range(0x410, 0x44F).Append(0x401).Append(0x451).ToArray();

    /// <summary>
    /// What the font at <paramref name="path"/> lacks of the game's letters, in words ("Cyrillic letters", "Latin and Cyrillic letters",
    /// or why it could not be read); null when it has them all.
    /// </summary>
    public static string? Lacks(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) return "it is too large to be a font";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read";
        }
        var map = ReadCharacterMap(bytes);
        if (map == null) return "it is not a TrueType or OpenType font";
        bool latin = Array.TrueForAll(Latin, map.Has), cyrillic = Array.TrueForAll(Cyrillic, map.Has);
        if (latin && cyrillic) return null;
        return !latin && !cyrillic ? "it has neither Latin nor Cyrillic letters" : !cyrillic ? "it has no Cyrillic letters" : "it has no Latin letters";
    }

    /// <summary>The Unicode character map of the font (the first one of a collection); null for anything that is not a font.</summary>
    public static CharacterMap? ReadCharacterMap(ReadOnlySpan<byte> font)
    {
        try
        {
            int offset = 0;
            if (font.Length >= 16 && U32(font, 0) == Tag("ttcf")) offset = (int)U32(font, 12);
            uint version = U32(font, offset);
            if (version != 0x00010000 && version != Tag("OTTO") && version != Tag("true")) return null;
            int tables = U16(font, offset + 4);
            for (int i = 0; i < tables; i++)
            {
                int record = offset + 12 + i * 16;
                if (U32(font, record) != Tag("cmap")) continue;
                return ReadCmap(font, (int)U32(font, record + 8));
            }
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that points past the end of the file.
            return null;
        }
    }

    private static CharacterMap? ReadCmap(ReadOnlySpan<byte> font, int cmap)
    {
        var map = new CharacterMap();
        int count = U16(font, cmap + 2);
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            // Unicode maps only: the Unicode platform, or Windows' Unicode BMP (1) and full repertoire (10).
            if (platform != 0 && !(platform == 3 && (encoding == 1 || encoding == 10))) continue;
            int sub = cmap + (int)U32(font, record + 4);
            int format = U16(font, sub);
            if (format == 4) ReadFormat4(font, sub, map);
            else if (format == 12) ReadFormat12(font, sub, map);
            else continue;
            any = true;
        }
        return any ? map : null;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int sub, CharacterMap map)
    {
        int segments = U16(font, sub + 6) / 2;
        int ends = sub + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeOffset = U16(font, rangeOffsets + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own place in the table.
                    int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(font, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int sub, CharacterMap map)
    {
        uint groups = U32(font, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = sub + 16 + (int)g * 12;
            uint start = U32(font, group), end = U32(font, group + 4), glyph = U32(font, group + 8);
            // Only the Basic Multilingual Plane matters to the game's texts.
            for (uint c = start; c <= end && c <= 0xFFFF; c++)
                if (glyph + (c - start) != 0) map.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));

    private static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);

    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);
}
