using WingSlide.Game;

namespace WingSlide.Desktop.Gallery;

/// <summary>One picture of the gallery: its file name (without ".png"), how the game is started for it, and the script that leads to it.</summary>
public sealed class GalleryShot
{
    public readonly string name;
    /// <summary>What the picture must show.</summary>
    public readonly string shows;
    public readonly Action<GameOptions>? setup;
    public readonly Func<GallerySession, IEnumerable<GalleryCue>> script;

    public GalleryShot(string name, string shows, Action<GameOptions>? setup, Func<GallerySession, IEnumerable<GalleryCue>> script)
    {
        this.name = name;
        this.shows = shows;
        this.setup = setup;
        this.script = script;
    }

    public override string ToString() => name;
}
