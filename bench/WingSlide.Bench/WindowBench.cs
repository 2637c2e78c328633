using System.Diagnostics;
using System.Globalization;

namespace WingSlide.Bench;

/// <summary>What a window run gave, from the frame times the game wrote.</summary>
internal sealed class WindowResult
{
    public int level;
    public int frames;
    public double meanMs, p95Ms, fps;
    public string note = "";
}

/// <summary>
/// Runs the real window (under xvfb-run when it is installed) during an autopilot race, with no frame cap, and reads back the
/// per-frame times the game writes with --frame-times.
/// </summary>
internal static class WindowBench
{
    /// <summary>Frames at the start left out: window creation, shader compilation and the level load.</summary>
    public const int SkipFrames = 120;

    public static WindowResult Run(string desktopDll, int level, int seed, int frames, int width, int height, string? msaa)
    {
        var result = new WindowResult { level = level };
        string tag = Guid.NewGuid().ToString("N");
        string times = Path.Combine(Path.GetTempPath(), $"wingslide-bench-{tag}.txt");
        string save = Path.Combine(Path.GetTempPath(), $"wingslide-bench-{tag}.save");
        var game = new List<string>
        {
            desktopDll, "--autopilot", "--level", Inv(level), "--seed", Inv(seed), "--fresh", "--save", save, "--uncapped",
            "--frames", Inv(frames + SkipFrames), "--frame-times", times, "--width", Inv(width), "--height", Inv(height),
        };
        string file;
        var args = new List<string>();
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb != null)
        {
            file = xvfb;
            args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", Dotnet });
            args.AddRange(game);
        }
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            file = Dotnet;
            args.AddRange(game);
        }
        else
        {
            result.note = "no xvfb-run and no DISPLAY: install xvfb to measure the window";
            return result;
        }

        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (msaa != null) psi.Environment["WINGSLIDE_MSAA"] = msaa;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(600_000))
            {
                p.Kill(true);
                result.note = "the window run did not finish in 10 minutes";
                return result;
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(times))
            {
                result.note = $"the window run failed (exit {p.ExitCode}): {Trim(stderr.Result + stdout.Result)}";
                return result;
            }
            var ms = new List<double>();
            var lines = File.ReadAllLines(times);
            for (int i = SkipFrames; i < lines.Length; i++)
                if (double.TryParse(lines[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) ms.Add(v);
            result.frames = ms.Count;
            result.meanMs = Stats.Mean(ms);
            result.p95Ms = Stats.Percentile(ms, 95);
            result.fps = result.meanMs > 0 ? 1000.0 / result.meanMs : 0;
        }
        finally
        {
            File.Delete(times);
            File.Delete(save);
        }
        return result;
    }

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Trim(string s)
    {
        s = s.Trim().Replace('\n', ' ');
        return s.Length > 400 ? s[..400] + "…" : s;
    }

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
