using System.Diagnostics;
using System.Globalization;

namespace WingSlide.Bench;

/// <summary>One race of a window run, from the frames the game logged with --frame-log.</summary>
internal sealed class WindowRace
{
    /// <summary>Loading the level: from the first loading frame to the start screen (ms, all loading frames summed).</summary>
    public double loadMs;
    /// <summary>The longest frame from the first loading frame to the finish (Play or restart to the finish line).</summary>
    public double worstMs;
    /// <summary>Where the longest frame fell: L loading, C start and countdown, R racing, F the finish.</summary>
    public char worstPhase;
    /// <summary>Racing frames: from "GO!" to the finish line.</summary>
    public int frames;
    public double meanMs, p95Ms, p99Ms, maxMs;
    public int over33;
    /// <summary>Collections from the first loading frame to the finish.</summary>
    public int gcs;
    /// <summary>Collections while racing.</summary>
    public int raceGcs;
    public double fps => meanMs > 0 ? 1000.0 / meanMs : 0;
}

/// <summary>What a window run gave: the first race after launch and a warm one in the same process.</summary>
internal sealed class WindowResult
{
    public int level;
    public WindowRace? first, warm;
    public string note = "";
}

/// <summary>
/// Runs the real window (under xvfb-run when it is installed) during autopilot races with no frame cap: the level twice in one
/// process (the first race after launch, then a warm one after a restart), and reads back the per-frame log the game writes with
/// --frame-log.
/// </summary>
internal static class WindowBench
{
    /// <summary>A run that has not ended by itself after this many frames is stopped (a stuck race).</summary>
    public const int MaxFrames = 60000;

    /// <summary>When set, each run's frame log is kept in this folder as window-levelN.txt.</summary>
    public static string? keepLogs;

    public static WindowResult Run(GameCommand command, int level, int seed, int width, int height, string? msaa, IDictionary<string, string>? env = null)
    {
        var result = new WindowResult { level = level };
        string tag = Guid.NewGuid().ToString("N");
        string log = Path.Combine(Path.GetTempPath(), $"wingslide-bench-{tag}.txt");
        string save = Path.Combine(Path.GetTempPath(), $"wingslide-bench-{tag}.save");
        var game = new List<string>(command.leadingArgs)
        {
            "--autopilot", "--level", Inv(level), "--seed", Inv(seed), "--fresh", "--save", save, "--uncapped",
            "--races", "2", "--frames", Inv(MaxFrames), "--frame-log", log, "--width", Inv(width), "--height", Inv(height),
        };
        string file;
        var args = new List<string>();
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb != null)
        {
            file = xvfb;
            args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", command.file });
            args.AddRange(game);
        }
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            file = command.file;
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
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(900_000))
            {
                p.Kill(true);
                result.note = "the window run did not finish in 15 minutes";
                return result;
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(log))
            {
                result.note = $"the window run failed (exit {p.ExitCode}): {Trim(stderr.Result + stdout.Result)}";
                return result;
            }
            if (keepLogs != null)
            {
                Directory.CreateDirectory(keepLogs);
                File.Copy(log, Path.Combine(keepLogs, $"window-level{Inv(level)}.txt"), true);
            }
            var races = Parse(File.ReadAllLines(log));
            if (races.Count > 0) result.first = races[0];
            if (races.Count > 1) result.warm = races[1];
            if (races.Count < 2) result.note = $"{races.Count} race(s) in the log, 2 expected";
        }
        finally
        {
            File.Delete(log);
            File.Delete(save);
        }
        return result;
    }

    /// <summary>Splits a frame log ("ms phase collections" a line) into races: each from its first loading frame to its last frame
    /// past the finish line.</summary>
    internal static List<WindowRace> Parse(string[] lines)
    {
        var races = new List<WindowRace>();
        var ms = new List<double>();
        var phase = new List<char>();
        var gcs = new List<int>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) continue;
            ms.Add(v);
            phase.Add(parts[1][0]);
            gcs.Add(int.Parse(parts[2], CultureInfo.InvariantCulture));
        }
        int i = 0;
        while (i < ms.Count)
        {
            while (i < ms.Count && phase[i] != 'L') i++;
            if (i >= ms.Count) break;
            int start = i;
            // The race runs through loading, the countdown, racing and the finish, up to the next loading frame.
            bool finished = false;
            while (i < ms.Count && !(finished && phase[i] == 'L'))
            {
                if (phase[i] == 'F') finished = true;
                else if (finished && phase[i] != 'F') break;
                i++;
            }
            if (!finished) break;
            races.Add(Measure(ms, phase, gcs, start, i));
        }
        return races;
    }

    private static WindowRace Measure(List<double> ms, List<char> phase, List<int> gcs, int start, int end)
    {
        var r = new WindowRace();
        var racing = new List<double>();
        int firstRace = -1, lastRace = -1;
        bool finishSeen = false;
        for (int k = start; k < end; k++)
        {
            char ph = phase[k];
            if (ph == 'L') r.loadMs += ms[k];
            if (ph == 'R')
            {
                racing.Add(ms[k]);
                if (firstRace < 0) firstRace = k;
                lastRace = k;
            }
            // Up to and including the frame that crossed the finish line.
            if (!finishSeen && ms[k] > r.worstMs)
            {
                r.worstMs = ms[k];
                r.worstPhase = ph;
            }
            if (ph == 'F') finishSeen = true;
        }
        r.frames = racing.Count;
        r.meanMs = Stats.Mean(racing);
        r.p95Ms = Stats.Percentile(racing, 95);
        r.p99Ms = Stats.Percentile(racing, 99);
        r.maxMs = Stats.Max(racing);
        foreach (double v in racing) if (v > 33.0) r.over33++;
        int finish = start;
        while (finish < end && phase[finish] != 'F') finish++;
        r.gcs = gcs[Math.Min(finish, end - 1)] - (start > 0 ? gcs[start - 1] : 0);
        r.raceGcs = firstRace >= 0 ? gcs[lastRace] - (firstRace > 0 ? gcs[firstRace - 1] : 0) : 0;
        return r;
    }

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Trim(string s)
    {
        s = s.Trim().Replace('\n', ' ');
        return s.Length > 400 ? s[..400] + "…" : s;
    }

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    internal static string? FindOnPath(string name)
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
