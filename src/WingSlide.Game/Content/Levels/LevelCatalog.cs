using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace WingSlide.Game;

/// <summary>
/// The shipped level files ("level001.json", "level002.json", ...), embedded in the game assembly. Each is loaded once and kept;
/// <see cref="TryGet"/> lets a scene refuse a broken level instead of building half of it.
/// </summary>
public static class LevelCatalog
{
    private static readonly Dictionary<int, LevelData> Loaded = new();
    private static readonly HashSet<int> s_reported = new();
    private static readonly Dictionary<int, string> s_planted = new();
    private static int _count = -1;

    /// <summary>Number of shipped levels: the files level001 .. levelNNN without a hole.</summary>
    public static int Count
    {
        get
        {
            if (_count < 0)
            {
                int n = 0;
                while (FindResource(n + 1) != null) n++;
                _count = n;
            }
            return _count;
        }
    }

    /// <summary>The file name of level <paramref name="levelNumber"/>, e.g. "level003.json".</summary>
    public static string FileName(int levelNumber) => "level" + levelNumber.ToString("000", CultureInfo.InvariantCulture) + ".json";

    /// <summary>The text of a shipped level file.</summary>
    public static string ReadText(int levelNumber)
    {
        lock (Loaded)
            if (s_planted.TryGetValue(levelNumber, out var planted)) return planted;
        string? resource = FindResource(levelNumber);
        if (resource == null) throw new ArgumentOutOfRangeException(nameof(levelNumber), "There is no " + FileName(levelNumber) + " (levels 1 .. " + Count + ").");
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Level <paramref name="levelNumber"/> (1-based); throws <see cref="LevelFileException"/> if its file is broken.</summary>
    public static LevelData Get(int levelNumber)
    {
        // Races on several threads share the parsed files.
        lock (Loaded)
        {
            if (Loaded.TryGetValue(levelNumber, out var data)) return data;
            data = LevelLoader.Load(FileName(levelNumber), ReadText(levelNumber));
            Loaded[levelNumber] = data;
            return data;
        }
    }

    /// <summary>Level <paramref name="levelNumber"/>, or false with the reason (a missing or broken file).</summary>
    public static bool TryGet(int levelNumber, [NotNullWhen(true)] out LevelData? data, out string error)
    {
        try
        {
            data = Get(levelNumber);
            error = "";
            return true;
        }
        catch (LevelFileException e)
        {
            error = e.Message;
        }
        catch (ArgumentOutOfRangeException)
        {
            error = FileName(levelNumber) + ": (file): there is no such level (levels 1 .. " + Count + ")";
        }
        data = null;
        return false;
    }

    /// <summary>Loads every shipped level; returns one message per broken file (empty when all are fine).</summary>
    public static List<string> ValidateAll()
    {
        var problems = new List<string>();
        int n = Count;
        if (n == 0) problems.Add("level001.json: (file): no level files are embedded");
        for (int i = 1; i <= n; i++)
            if (!TryGet(i, out _, out string error)) problems.Add(error);
        return problems;
    }

    /// <summary>
    /// Writes what is wrong with a broken level to <paramref name="log"/> (standard error unless given), once per process however often
    /// the level is checked or entered; false when it was written before.
    /// </summary>
    public static bool ReportOnce(int levelNumber, string error, TextWriter? log = null)
    {
        lock (Loaded)
            if (!s_reported.Add(levelNumber)) return false;
        (log ?? Console.Error).WriteLine("WingSlide: " + error);
        return true;
    }

    /// <summary>Tests: reads <paramref name="text"/> as the file of a level in place of the shipped one (null puts the shipped one back).</summary>
    internal static void Plant(int levelNumber, string? text)
    {
        lock (Loaded)
        {
            if (text == null) s_planted.Remove(levelNumber);
            else s_planted[levelNumber] = text;
            Loaded.Remove(levelNumber);
            s_reported.Remove(levelNumber);
        }
    }

    private static string? FindResource(int levelNumber)
    {
        string suffix = "." + FileName(levelNumber);
        foreach (string r in typeof(LevelCatalog).Assembly.GetManifestResourceNames())
            if (r.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return r;
        return null;
    }
}
