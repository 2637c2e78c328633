namespace WingSlide.Game.Tests;

/// <summary>A fresh folder for save files, deleted afterwards; the log collects what the store reports.</summary>
internal sealed class SaveFolder : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "wingslide-save-" + Guid.NewGuid().ToString("N"));
    public readonly StringWriter log = new();

    public SaveFolder() => Directory.CreateDirectory(dir);

    public string path => Path.Combine(dir, "save.json");

    public SaveFileStore Store(bool readExisting = true) => new(path, readExisting, log);

    /// <summary>What a new run would read from the file.</summary>
    public ProgressData? Reload()
    {
        using var s = Store();
        return s.Load();
    }

    public GameSettings ReloadSettings()
    {
        using var s = Store();
        return s.settings;
    }

    /// <summary>Files in the folder other than the save itself (set-aside and temporary files).</summary>
    public string[] Others()
    {
        var all = Directory.GetFiles(dir);
        return Array.FindAll(all, f => Path.GetFileName(f) != "save.json");
    }

    public string[] LogLines() => log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => Directory.Delete(dir, true);

    public static readonly ProgressData Sample = new(4, 730, 3, 2, 5, 1, 1, Language.English);
}
