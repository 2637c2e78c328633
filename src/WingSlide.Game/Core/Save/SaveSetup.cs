namespace WingSlide.Game;

/// <summary>Chooses the save file for a run and puts its store into the run's options (<see cref="GameOptions.store"/>).</summary>
public static class SaveSetup
{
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
    /// Opens the store for <paramref name="options"/>, sets it as their <see cref="GameOptions.store"/> and returns it for the caller to
    /// dispose at the end of the run; null, with no store, when the run saves nothing. The file is not touched until the game first asks
    /// for its contents.
    /// </summary>
    public static SaveFileStore? Install(GameOptions options, bool windowed, TextWriter? log = null)
    {
        string? path = ResolvePath(options, windowed);
        if (path == null)
        {
            options.store = null;
            return null;
        }
        // A language given for this run is not a choice to keep.
        var store = new SaveFileStore(path, readExisting: !options.fresh, log) { keepSavedLanguage = options.language != null };
        options.store = store;
        return store;
    }
}
