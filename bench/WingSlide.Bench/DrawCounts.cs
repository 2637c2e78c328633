using System.Globalization;

namespace WingSlide.Bench;

/// <summary>
/// Triangles per racing frame by what they belong to, as a window run counted them (the game writes them where
/// WINGSLIDE_DRAW_STATS points): "category mean max" a line.
/// </summary>
internal static class DrawCounts
{
    public const string Variable = "WINGSLIDE_DRAW_STATS";

    /// <summary>Categories in print order, as the game names them.</summary>
    public static readonly string[] Columns = { "terrain", "slide", "cars", "props", "clouds", "horizon", "hazards", "other", "effects", "ui", "total", "draws" };

    public static string NewPath() => Path.Combine(Path.GetTempPath(), $"wingslide-draw-{Guid.NewGuid():N}.txt");

    /// <summary>Mean per racing frame of each category, or null when the run wrote nothing.</summary>
    public static Dictionary<string, double>? Read(string path)
    {
        if (!File.Exists(path)) return null;
        var result = new Dictionary<string, double>();
        foreach (var line in File.ReadAllLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                result[parts[0]] = v;
            // Triangles by distance band: "by-props b0 b1 ..." as by-props:0, by-props:1, ...
            if (parts[0].StartsWith("by-", StringComparison.Ordinal))
                for (int b = 1; b < parts.Length; b++)
                    result[parts[0] + ":" + (b - 1).ToString(CultureInfo.InvariantCulture)] = double.Parse(parts[b], CultureInfo.InvariantCulture);
        }
        File.Delete(path);
        return result;
    }

    /// <summary>Per category, the triangles in each 50 m band from the camera (mesh triangles only).</summary>
    public static IEnumerable<string> Bands(int level, Dictionary<string, double> counts)
    {
        foreach (var c in Columns)
        {
            if (!counts.ContainsKey("by-" + c + ":0")) continue;
            var cells = new List<string>();
            for (int b = 0; counts.TryGetValue("by-" + c + ":" + b.ToString(CultureInfo.InvariantCulture), out double v); b++)
                cells.Add(string.Create(CultureInfo.InvariantCulture, $"{v,6:0}"));
            yield return string.Create(CultureInfo.InvariantCulture, $"{level,5}  {c,-8} by 50 m from the camera: ") + string.Join(" ", cells);
        }
    }

    public static string Header() => "level  triangles per racing frame: " + string.Join(" ", Columns.Select(c => $"{c,7}"));

    public static string Row(int level, Dictionary<string, double> counts)
        => string.Create(CultureInfo.InvariantCulture, $"{level,5}  {"",28}")
            + string.Join(" ", Columns.Select(c => string.Create(CultureInfo.InvariantCulture, $"{(counts.TryGetValue(c, out double v) ? v : 0),7:0}")));
}
