using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The progress and settings in one JSON file (<see cref="SaveFormat"/>). The file is read once, on first use; every write goes to a
/// temporary file in the same folder, is flushed to the disk and then renamed over the old file, so a crash at any moment leaves either
/// the old or the new complete save. A file that cannot be used is renamed aside (<c>save.json.bad-&lt;UTC time&gt;</c>) and reported in one
/// line before anything is written; one that can be neither read nor set aside is left alone and nothing is saved in this run.
/// </summary>
public sealed class SaveFileStore : IProgressStore, IDisposable
{
    /// <summary>The save file.</summary>
    public readonly string path;

    /// <summary>Keep the saved language when saving progress (a language given for this run only, e.g. on the command line).</summary>
    public bool keepSavedLanguage;

    private readonly bool _readExisting;
    private readonly TextWriter _log;
    private readonly SaveLimits _limits;
    private readonly Action _onPreferencesCleared;
    private PreferenceStore? _preferences;
    private GameSettings _settings = new();
    private ProgressData? _progress;
    private bool _inspected;
    private bool _writesBlocked;
    private bool _writeFailureReported;

    /// <param name="path">The save file.</param>
    /// <param name="readExisting">False for a fresh start: the file's progress and settings are not taken (an unusable file is still
    /// set aside before the first write replaces it).</param>
    /// <param name="log">Where the one-line reports go; standard error unless given.</param>
    /// <param name="limits">The ranges a saved progress must lie in; the game's tables unless given.</param>
    public SaveFileStore(string path, bool readExisting = true, TextWriter? log = null, SaveLimits? limits = null)
    {
        this.path = Path.GetFullPath(path);
        _readExisting = readExisting;
        _log = log ?? Console.Error;
        _limits = limits ?? SaveLimits.Game;
        _onPreferencesCleared = Clear;
    }

    /// <summary>Deletes the save whenever <paramref name="preferences"/> are deleted (the developer panel), until disposed.</summary>
    public void ForgetWhenCleared(PreferenceStore preferences)
    {
        if (_preferences != null) _preferences.Cleared -= _onPreferencesCleared;
        _preferences = preferences;
        preferences.Cleared += _onPreferencesCleared;
    }

    /// <summary>The settings read from the file (defaults when there was none); change them and save to keep them.</summary>
    public GameSettings settings
    {
        get
        {
            Inspect();
            return _settings;
        }
    }

    /// <summary>Where an unusable file was moved to in this run, or null.</summary>
    public string? setAsidePath { get; private set; }

    /// <summary>False once the file could be neither read nor set aside: nothing is written in this run.</summary>
    public bool canWrite => !_writesBlocked;

    /// <summary>Complete saves written by this store.</summary>
    public int writes { get; private set; }

    public string temporaryPath => path + ".tmp";

    public ProgressData? Load()
    {
        Inspect();
        return _progress;
    }

    /// <summary>Writes <paramref name="data"/> with the current settings. A negative balance is saved as 0 (it could not be loaded again).</summary>
    public void Save(ProgressData data)
    {
        Inspect();
        if (!keepSavedLanguage) _settings.language = data.language;
        _progress = data.coins < 0 ? data with { coins = 0 } : data;
        Write();
    }

    /// <summary>Writes the current settings with the last progress read or saved; false when the file could not be written.</summary>
    public bool SaveSettings()
    {
        Inspect();
        return Write();
    }

    /// <summary>Deletes the save file; the run goes on with no saved progress and no saved language.</summary>
    public void Clear()
    {
        Inspect();
        _progress = null;
        _settings.language = null;
        if (_writesBlocked) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            if (File.Exists(temporaryPath)) File.Delete(temporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.WriteLine($"WingSlide: could not delete the save file {path} ({e.Message}).");
        }
    }

    public void Dispose()
    {
        if (_preferences != null) _preferences.Cleared -= _onPreferencesCleared;
        _preferences = null;
    }

    // ---- reading ------------------------------------------------------------------------------

    private void Inspect()
    {
        if (_inspected) return;
        _inspected = true;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _log.WriteLine($"WingSlide: could not read the save file {path} ({e.Message}); playing without saving, the file is left as it is.");
            return;
        }
        if (SaveFormat.TryDecode(bytes, _limits, out var contents, out string problem))
        {
            if (!_readExisting) return;
            _progress = contents.progress;
            _settings = contents.settings;
            return;
        }
        SetAside(problem);
    }

    private void SetAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + ".bad-" + stamp;
        Exception? last = null;
        for (int i = 1; i <= 100; i++)
        {
            string aside = i == 1 ? baseName : baseName + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                setAsidePath = aside;
                _log.WriteLine($"WingSlide: the save file {path} could not be used ({problem}); kept it as {aside} and started fresh.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = e;
                if (!File.Exists(path)) break;
            }
        }
        _writesBlocked = true;
        _log.WriteLine($"WingSlide: the save file {path} could not be used ({problem}) nor set aside ({last?.Message ?? "no free name"}); "
            + "started fresh without saving, the file is left as it is.");
    }

    // ---- writing ------------------------------------------------------------------------------

    private bool Write()
    {
        if (_writesBlocked) return false;
        byte[] bytes = SaveFormat.Encode(_progress, _settings);
        string tmp = temporaryPath;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // On the disk before the rename, or a power cut could leave the new name on an empty file.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { /* the next write replaces it */ }
            if (!_writeFailureReported)
                _log.WriteLine($"WingSlide: could not write the save file {path} ({e.Message}); progress is kept for this run only.");
            _writeFailureReported = true;
            return false;
        }
        _writeFailureReported = false;
        writes++;
        return true;
    }
}
