using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The progress and settings in one JSON file (<see cref="SaveFormat"/>). The file is read once, on first use; every write goes to a
/// temporary file in the same folder, is flushed to the disk and then renamed over the old file, so a crash at any moment leaves either
/// the old or the new complete save. A file that cannot be used is renamed aside (<c>save.json.bad-&lt;UTC time&gt;</c>) and reported in one
/// line before anything is written; one that can be neither read nor set aside is left alone and nothing is saved in this run, and so
/// is a save path that is not a regular file (a folder, a device, a pipe), which is never opened. A temporary file left by a run that
/// was killed mid-write is cleared by the next save.
/// </summary>
public sealed class SaveFileStore : IProgressStore, IDisposable
{
    /// <summary>The save file.</summary>
    public readonly string path;

    /// <summary>A save file is a few hundred bytes; anything this large is not one (and is not read further).</summary>
    public const int MaxFileBytes = 1 << 20;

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
    private SaveTrouble _trouble;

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
    public string? SetAsidePath { get; private set; }

    /// <summary>False once the file could be neither read nor set aside: nothing is written in this run.</summary>
    public bool CanWrite => !_writesBlocked;

    /// <summary>What kept the file from being used; <see cref="SaveTrouble.None"/> until it is first read (on first use).</summary>
    public SaveTrouble Trouble => _trouble;

    /// <summary>True while progress is not being saved: writes are blocked for this run, or the last write failed.</summary>
    public bool SavingFails => _writesBlocked || _writeFailureReported;

    /// <summary>The last write of this run failed (writes are tried again at every save).</summary>
    public bool LastWriteFailed => _writeFailureReported;

    /// <summary>Complete saves written by this store.</summary>
    public int Writes { get; private set; }

    public string TemporaryPath => path + ".tmp";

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
            if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath);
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
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.RegularFile)
        {
            // Never opened: a pipe would wait for a writer, a device would never end.
            _writesBlocked = true;
            _trouble = SaveTrouble.NotAFile;
            _log.WriteLine($"WingSlide: the save path {path} is {FileProbe.Describe(kind)}, not a file; playing without saving.");
            return;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            _trouble = SaveTrouble.LeftAsItIs;
            _log.WriteLine($"WingSlide: could not read the save file {path} ({Reason(e)}); playing without saving, the file is left as it is.");
            return;
        }
        string problem;
        if (bytes == null) problem = $"it is larger than any save ({MaxFileBytes / 1024} KB or more)";
        else if (SaveFormat.TryDecode(bytes, _limits, out var contents, out problem))
        {
            if (!_readExisting) return;
            _progress = contents.progress;
            _settings = contents.settings;
            return;
        }
        SetAside(problem);
    }

    // The whole file, or null when it holds more than max bytes.
    private static byte[]? ReadAtMost(string file, int max)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(max + 1L, fs.CanSeek ? Math.Max(fs.Length + 1, 4096) : 4096)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (n > max) return null;
                Array.Resize(ref buffer, (int)Math.Min(max + 1L, buffer.Length * 2L));
            }
            int read = fs.Read(buffer, n, buffer.Length - n);
            if (read == 0) break;
            n += read;
        }
        if (n > max) return null;
        Array.Resize(ref buffer, n);
        return buffer;
    }

    private void SetAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + ".bad-" + stamp;
        Exception? failure = null;
        for (int i = 1; i <= 100 && failure == null; i++)
        {
            string aside = i == 1 ? baseName : baseName + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (FileProbe.KindOf(aside) != FileKind.Missing) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                SetAsidePath = aside;
                _trouble = SaveTrouble.SetAside;
                _log.WriteLine($"WingSlide: the save file {path} could not be used ({problem}); kept it as {aside} and started fresh.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a name taken meanwhile is worth another try; anything else (a read-only folder) fails for every name.
                if (FileProbe.KindOf(aside) == FileKind.Missing) failure = e;
            }
        }
        _writesBlocked = true;
        _trouble = SaveTrouble.LeftAsItIs;
        _log.WriteLine($"WingSlide: the save file {path} could not be used ({problem}) nor renamed aside ({(failure != null ? Reason(failure) : "no free name")}); "
            + "started fresh without saving, the file is left as it is.");
    }

    /// <summary>An error in words without the paths .NET puts in its messages (they may name a file that was never made).</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        if (e is DirectoryNotFoundException) return "a folder on the way does not exist";
        if (e is PathTooLongException) return "the path is too long";
        string m = System.Text.RegularExpressions.Regex.Replace(e.Message, @"\s*:?\s*'[^']*'", "").Trim().TrimEnd('.');
        return m.Length > 0 ? m : e.GetType().Name;
    }

    // ---- writing ------------------------------------------------------------------------------

    // The save file is written here, and only here: the game state asks at the end of any frame that changed the progress.
    private bool Write()
    {
        if (_writesBlocked) return false;
        byte[] bytes = SaveFormat.Encode(_progress, _settings);
        string tmp = TemporaryPath;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whatever has the temporary name is stale (a run killed mid-write) and goes first; a pipe left there would block the write.
            if (FileProbe.KindOf(tmp) == FileKind.Folder) throw new IOException("a folder is in the way of its temporary file " + tmp);
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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
                _log.WriteLine($"WingSlide: could not write the save file {path} ({Reason(e)}); progress is kept for this run only.");
            _writeFailureReported = true;
            return false;
        }
        _writeFailureReported = false;
        Writes++;
        return true;
    }
}
