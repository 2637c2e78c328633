namespace WingSlide.Game;

/// <summary>Chooses the save file for a run and installs its store as the game's <see cref="GameManager.store"/>.</summary>
public static class SaveSetup
{
    /// <summary>The store installed last, or null.</summary>
    public static SaveFileStore? installed { get; private set; }

    /// <summary>
    /// The save file of a run: <see cref="GameOptions.savePath"/> when one was given; otherwise the user's data folder for a window run,
    /// and none for a headless run, so scripts and tests never read or change the player's save.
    /// </summary>
    public static string? ResolvePath(GameOptions options, bool windowed, Func<string?>? defaultPath = null)
    {
        if (!string.IsNullOrEmpty(options.savePath)) return options.savePath;
        if (options.savePath == null || windowed) return (defaultPath ?? SaveLocation.DefaultPath)();
        return null;
    }

    /// <summary>
    /// Installs the store for <paramref name="options"/> (replacing and closing one installed before) and returns it; null, with no
    /// store, when the run saves nothing. The file is not touched until the game first asks for its contents.
    /// </summary>
    public static SaveFileStore? Install(GameOptions options, bool windowed, TextWriter? log = null)
    {
        Uninstall();
        string? path = ResolvePath(options, windowed);
        if (path == null) return null;
        // A language given for this run is not a choice to keep.
        var store = new SaveFileStore(path, readExisting: !options.fresh, log) { keepSavedLanguage = options.language != null };
        GameManager.store = store;
        installed = store;
        return store;
    }

    public static void Uninstall()
    {
        var s = installed;
        if (s == null) return;
        s.Dispose();
        if (ReferenceEquals(GameManager.store, s)) GameManager.store = null;
        installed = null;
    }
}
