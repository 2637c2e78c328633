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
    /// <summary>Checks the game at the picture's frame: null when it shows the moment, else what is wrong.</summary>
    public readonly Func<GallerySession, string?>? verify;

    public GalleryShot(string name, string shows, Action<GameOptions>? setup, Func<GallerySession, IEnumerable<GalleryCue>> script,
        Func<GallerySession, string?>? verify = null)
    {
        this.name = name;
        this.shows = shows;
        this.setup = setup;
        this.script = script;
        this.verify = verify;
    }

    /// <summary>What is wrong with the game's state for this picture, or null.</summary>
    public string? Verify(GallerySession session) => verify?.Invoke(session);

    public override string ToString() => name;
}
