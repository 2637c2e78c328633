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

    /// <summary>Makes a named pipe at <paramref name="at"/>; false where the system has no mkfifo.</summary>
    public static bool MakePipe(string at)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/mkfifo")) return false;
        using var p = System.Diagnostics.Process.Start("/usr/bin/mkfifo", new[] { at });
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Runs <paramref name="action"/> and fails, instead of hanging the suite, if it has not returned after a few seconds (a save that
    /// opens a pipe waits for a writer for ever).
    /// </summary>
    public static void WithinSeconds(Action action, int seconds = 15)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s");
    }

    public static readonly ProgressData Sample = new(4, 730, 3, 2, 5, 1, 1, Language.English);
}
