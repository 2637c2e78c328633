using System.Globalization;
using System.Text.RegularExpressions;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>
/// Level files raced from a folder (<c>--dir</c>) in place of the shipped ones, so a course can be tuned without rebuilding the game:
/// "level7.json", "level07.json" and "level007.json" are all level 7.
/// </summary>
public static partial class LevelFiles
{
    [GeneratedRegex(@"^level0*(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex Name();

    /// <summary>The level numbers of the files in <paramref name="dir"/>, in order.</summary>
    public static List<int> Levels(string dir)
    {
        var list = new List<int>();
        foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
        {
            var m = Name().Match(Path.GetFileName(f));
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) list.Add(n);
        }
        list.Sort();
        return list;
    }

    /// <summary>Loads level <paramref name="level"/> from <paramref name="dir"/> with the game's own loader and its checks.</summary>
    public static LevelData Load(string dir, int level)
    {
        foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
        {
            var m = Name().Match(Path.GetFileName(f));
            if (m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) == level)
                return LevelLoader.Load(Path.GetFileName(f), File.ReadAllText(f));
        }
        throw new FileNotFoundException($"no level {level} file in {dir}");
    }
}
