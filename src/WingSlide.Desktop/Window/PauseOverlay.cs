using System.Numerics;
using System.Text;
using Raylib_cs;
using WingSlide.Desktop.UI;
using RColor = Raylib_cs.Color;

namespace WingSlide.Desktop.Window;

/// <summary>The pause screen the window draws over the last frame of the game: a dimming, "Paused" and how to resume, in the game's language.</summary>
internal sealed unsafe class PauseOverlay
{
    public const string TitleRu = "Пауза";
    public const string TitleEn = "Paused";
    public const string HintRu = "P — продолжить";
    public const string HintEn = "P — resume";

    private readonly FontSet _fonts;
    // Encoded once: the overlay is drawn every frame of a pause.
    private readonly byte[] _titleRu = Z(TitleRu), _titleEn = Z(TitleEn), _hintRu = Z(HintRu), _hintEn = Z(HintEn);

    public PauseOverlay(FontSet fonts) => _fonts = fonts;

    public void Draw(int width, int height, bool russian)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RColor(8, 12, 24, 170));
        float title = MathF.Min(height * 0.07f, width * 0.14f);
        Centered(russian ? _titleRu : _titleEn, title, width, height * 0.46f, new RColor(255, 255, 255, 255));
        Centered(russian ? _hintRu : _hintEn, title * 0.42f, width, height * 0.46f + title * 0.95f, new RColor(185, 198, 218, 255));
    }

    private void Centered(byte[] text, float size, int width, float y, RColor color)
    {
        var font = _fonts.Pick(true, size);
        fixed (byte* p = text)
        {
            var m = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2((width - m.X) * 0.5f, y - m.Y * 0.5f), size, 0f, color);
        }
    }

    private static byte[] Z(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
