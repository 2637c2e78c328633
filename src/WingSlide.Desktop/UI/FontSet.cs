using Raylib_cs;
using WingSlide.Desktop.Fonts;

namespace WingSlide.Desktop.UI;

/// <summary>The loaded TTF faces: bold and regular, each baked at a small and a large size so scaled text stays crisp.</summary>
internal sealed class FontSet : IDisposable
{
    public const int SmallSize = 48;
    public const int LargeSize = 96;

    private Font _boldSmall, _boldLarge, _regularSmall, _regularLarge;
    private readonly bool _sharedRegular;

    private FontSet(Font bs, Font bl, Font rs, Font rl, bool sharedRegular)
    {
        _boldSmall = bs;
        _boldLarge = bl;
        _regularSmall = rs;
        _regularLarge = rl;
        _sharedRegular = sharedRegular;
    }

    /// <summary>Loads the faces; null with a message when a file could not be read as a font.</summary>
    public static FontSet? Load(FontFiles files, out string? error)
    {
        error = null;
        int[] cps = FontLocator.CodePoints();
        var bs = LoadOne(files.bold, SmallSize, cps);
        var bl = LoadOne(files.bold, LargeSize, cps);
        if (bs == null || bl == null)
        {
            error = $"WingSlide: could not read '{files.bold}' as a TrueType font; pass --font PATH or set WINGSLIDE_FONT to a .ttf file with Cyrillic.";
            return null;
        }
        bool shared = files.regular == files.bold;
        Font rs = bs.Value, rl = bl.Value;
        if (!shared)
        {
            var a = LoadOne(files.regular, SmallSize, cps);
            var b = LoadOne(files.regular, LargeSize, cps);
            if (a != null && b != null)
            {
                rs = a.Value;
                rl = b.Value;
            }
            else shared = true;
        }
        return new FontSet(bs.Value, bl.Value, rs, rl, shared);
    }

    private static Font? LoadOne(string path, int size, int[] cps)
    {
        var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        // Raylib hands back its built-in font when the file cannot be used.
        if (font.Texture.Id == 0 || font.GlyphCount < 200 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>The face for text drawn at <paramref name="pixelSize"/> pixels.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        bool large = pixelSize > SmallSize * 1.15f;
        if (bold) return large ? _boldLarge : _boldSmall;
        return large ? _regularLarge : _regularSmall;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_boldSmall);
        Raylib.UnloadFont(_boldLarge);
        if (!_sharedRegular)
        {
            Raylib.UnloadFont(_regularSmall);
            Raylib.UnloadFont(_regularLarge);
        }
    }
}
