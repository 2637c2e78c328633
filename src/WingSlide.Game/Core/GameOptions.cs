namespace WingSlide.Game;

/// <summary>How the game was started (from the command line or a test).</summary>
public sealed class GameOptions
{
    /// <summary>Seed of the global random source; the same seed and input give the same race.</summary>
    public int seed = 1;

    /// <summary>Keep the touch flag raised (the keyboard shortcuts of the screens then do nothing).</summary>
    public bool touch;

    /// <summary>"en" or "ru"; null keeps the game's own choice (Russian) or the saved one.</summary>
    public string? language;

    /// <summary>Go straight to this level number instead of the garage.</summary>
    public int? level;

    /// <summary>Let the autopilot drive the player's car through the input state.</summary>
    public bool autopilot;

    /// <summary>Race the level this many times in one run, restarting it after each finish (a measuring aid: the races after the
    /// first are warm ones).</summary>
    public int races = 1;

    /// <summary>Show the developer panel in the garage.</summary>
    public bool dev;

    /// <summary>Start without reading the save file.</summary>
    public bool fresh;

    /// <summary>Save file path; null uses the user's data folder; "" disables saving.</summary>
    public string? savePath = "";

    /// <summary>Start the free-ride scene.</summary>
    public bool freeRide;

    /// <summary>Where the host writes the race report (JSON) at exit; null writes none.</summary>
    public string? reportPath;

    /// <summary>Where this run saves its progress (not a command-line option: the host or a test puts it here); null saves nothing.</summary>
    public IProgressStore? store;
}
