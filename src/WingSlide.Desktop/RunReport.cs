using System.Globalization;
using System.Text;
using WingSlide.Engine;

namespace WingSlide.Desktop;

/// <summary>
/// The end-of-run report asked for with --report: the game's race report for a game run; for anything else (the render demo) what
/// the host knows (frames, time, loaded scenes).
/// </summary>
public static class RunReport
{
    /// <summary>Writes the report; a path that cannot be written is named in one line and gives false.</summary>
    public static bool TryWrite(Runtime runtime, string path, double realSeconds)
    {
        try
        {
            Write(runtime, path, realSeconds);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"WingSlide: could not write the report to {path}: {e.Message}");
            return false;
        }
    }

    public static void Write(Runtime runtime, string path, double realSeconds)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (WingSlide.Game.GameBootstrap.IsGame(runtime))
        {
            WingSlide.Game.GameBootstrap.WriteReport(runtime, full);
            return;
        }
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"frames\": ").Append(runtime.Time.frameCount.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"gameSeconds\": ").Append(runtime.Time.time.ToString("0.###", CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"realSeconds\": ").Append(realSeconds.ToString("0.###", CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"scenes\": [");
        var scenes = runtime.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('"').Append(scenes[i].name.Replace("\"", "\\\"")).Append('"');
        }
        sb.Append("]\n}\n");
        File.WriteAllText(full, sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>Names of the loaded scenes, comma separated (for the summary line).</summary>
    public static string SceneNames(Runtime runtime)
    {
        var sb = new StringBuilder();
        var scenes = runtime.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(scenes[i].name);
        }
        return sb.Length == 0 ? "none" : sb.ToString();
    }
}
