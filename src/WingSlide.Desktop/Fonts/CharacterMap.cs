namespace WingSlide.Desktop.Fonts;

/// <summary>The characters of the Basic Multilingual Plane a font has glyphs for.</summary>
public sealed class CharacterMap
{
    private readonly System.Collections.BitArray _bits = new(0x10000);

    public void Add(int c) => _bits[c] = true;

    public bool Has(int c) => c >= 0 && c < 0x10000 && _bits[c];
}
