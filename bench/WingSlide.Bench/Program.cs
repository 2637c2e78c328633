using System.Globalization;
using WingSlide.Game;

namespace WingSlide.Bench;

/// <summary>
/// Frame-cost benchmarks. Headless (the default): whole autopilot races on the chosen levels, each frame timed. With --window: the
/// real window during an autopilot race, frame times as the game measured them. Figures are compared with the targets and marked;
/// the exit code is 0 either way (a benchmark reports, it does not judge).
/// </summary>
public static class Program
{
    private const string Usage =
        """
        WingSlide benchmarks: dotnet run -c Release --project bench/WingSlide.Bench [-- options]

          --levels 1,4,8     levels to race (default: all)
          --seed N           random seed of every race (default 7)
          --max-frames N     frame cap per race (default 12000)
          --sections         also split the driving frame into its parts (physics, updates, ...)
          --no-warmup        skip the unmeasured warm-up races (figures then include jitting)
          --long N           also race the longest level's course repeated N times (default 4; 0: not)
          --window           measure the real window instead (xvfb-run when installed), at 540x960
          --frames N         window: frames measured per level (default 900)
          --msaa 0|1         window: force multisampling off or on (default: the game's own choice)
        """;

    // Targets: update cost per frame, allocation, level load, window frame rate.
    private const double MeanTargetUs = 250, P99TargetUs = 1000, LoadTargetMs = 250, FpsTarget = 60, LongRatioTarget = 1.2;

    public static int Main(string[] args)
    {
        var levels = new List<int>();
        int seed = 7, maxFrames = 12000, windowFrames = 900, longCopies = 4;
        bool window = false, sections = false, warmup = true;
        string? msaa = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels":
                    foreach (var part in Next(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries))
                        levels.Add(int.Parse(part, CultureInfo.InvariantCulture));
                    break;
                case "--seed": seed = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--max-frames": maxFrames = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--long": longCopies = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--frames": windowFrames = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--window": window = true; break;
                case "--sections": sections = true; break;
                case "--no-warmup": warmup = false; break;
                case "--msaa": msaa = Next(args, ref i) == "0" ? "0" : "1"; break;
                case "--help":
                case "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"bench: unknown option '{args[i]}'\n{Usage}");
                    return 2;
            }
        }
        if (levels.Count == 0)
            for (int l = 1; l <= LevelCatalog.Count; l++) levels.Add(l);
        return window ? RunWindow(levels, seed, windowFrames, msaa) : RunHeadless(levels, seed, maxFrames, sections, warmup, longCopies);
    }

    private static string Next(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
        return args[++i];
    }

    private static int RunHeadless(List<int> levels, int seed, int maxFrames, bool sections, bool warmup, int longCopies)
    {
        int longSource = LongCourse.LongestShipped();
        LevelData? longData = longCopies > 1 ? LongCourse.Make(longSource, longCopies) : null;
        string longLabel = $"{longSource}x{longCopies}";
        Console.WriteLine($"WingSlide headless benchmark: autopilot races, seed {seed}, {RaceBench.FrameDt * 1000:0.00} ms frames, "
            + $"{(IsOptimized() ? "Release" : "DEBUG build: figures are not meaningful")}");
        if (warmup)
        {
            // Jitting and tiering up (the runtime recompiles hot code optimised only after a while) happen here, not in the figures.
            Console.WriteLine("warming up: one unmeasured race per level...");
            foreach (int level in levels) RaceBench.Run(level, seed, maxFrames, false);
            if (longData != null) RaceBench.Run(LongCourse.Number, seed, LongFrames(maxFrames, longCopies), false, longData);
        }
        Console.WriteLine("level  racers hazards  frames driving  mean µs   p99 µs   max µs  B/frame alloc fr  load ms  game s/s  result");
        var results = new List<RaceResult>();
        var runs = new List<int>(levels);
        if (longData != null) runs.Add(LongCourse.Number);
        foreach (int level in runs)
        {
            bool isLong = level == LongCourse.Number;
            var r = isLong ? RaceBench.Run(level, seed, LongFrames(maxFrames, longCopies), sections, longData)
                : RaceBench.Run(level, seed, maxFrames, sections);
            r.hazards = (isLong ? longData! : LevelCatalog.Get(level)).hazards.Count;
            results.Add(r);
            string outcome = r.finished ? $"place {r.place}" : "not finished";
            if (r.crashes > 0) outcome += $", {r.crashes} crash{(r.crashes == 1 ? "" : "es")}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(isLong ? longLabel : r.level.ToString(CultureInfo.InvariantCulture)),5}  {r.racers,6} {r.hazards,7}  {r.frames,6} {r.drivingFrames,7}  {r.meanUs,7:0.0}{Mark(r.meanUs <= MeanTargetUs)} {r.p99Us,7:0.0}{Mark(r.p99Us <= P99TargetUs)} {r.maxUs,8:0} {r.bytesPerFrame,7:0.#}{Mark(r.bytesPerFrame == 0)} {r.allocatingFrames,8} {r.loadMs,7:0.0}{Mark(r.loadMs <= LoadTargetMs)} {r.gameSecondsPerWallSecond,8:0}  {outcome}"));
            if (r.sectionUs != null)
            {
                var parts = new List<string>();
                for (int i = 0; i < r.sectionUs.Length; i++)
                    parts.Add(string.Create(CultureInfo.InvariantCulture, $"{SectionClock.Names[i]} {r.sectionUs[i]:0.0}"));
                Console.WriteLine("       µs per driving frame: " + string.Join(", ", parts));
                parts.Clear();
                for (int i = 0; i < r.sectionBytes!.Length; i++)
                    if (r.sectionBytes[i] > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{SectionClock.Names[i]} {r.sectionBytes[i]:0.#}"));
                if (parts.Count > 0) Console.WriteLine("       B per driving frame:  " + string.Join(", ", parts));
            }
        }
        if (longData != null && results.Count > 1)
        {
            // The cost of a frame should follow what is near the cars, not how much course was built.
            var shortest = results[0];
            for (int i = 1; i < results.Count - 1; i++)
                if (LevelCatalog.Get(results[i].level).finishDistance < LevelCatalog.Get(shortest.level).finishDistance) shortest = results[i];
            var longest = results[^1];
            double ratio = shortest.meanUs > 0 ? longest.meanUs / shortest.meanUs : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"long course {longLabel} ({longData.finishDistance:0} long) against level {shortest.level} ({LevelCatalog.Get(shortest.level).finishDistance:0}): "
                + $"mean update x{ratio:0.00}{Mark(ratio <= LongRatioTarget)} (target <= x{LongRatioTarget:0.0})"));
        }
        Console.WriteLine($"targets: mean <= {MeanTargetUs:0} µs, p99 <= {P99TargetUs:0} µs per frame (six racers, all hazards), 0 B per steady "
            + $"driving frame, level load <= {LoadTargetMs:0} ms; '!' marks a miss");
        Console.WriteLine("'alloc fr': driving frames that allocated at all (events: bumps, obstacle hits, an effect's first play); 'driving': from the "
            + "start of the run to the finish, crashes included");
        return 0;
    }

    private static int RunWindow(List<int> levels, int seed, int frames, string? msaa)
    {
        string dll = DesktopDll(out string project, out string configuration);
        if (!BuildDesktop(project, configuration) || !File.Exists(dll))
        {
            Console.Error.WriteLine("bench: could not build the desktop executable " + dll);
            return 1;
        }
        Console.WriteLine($"WingSlide window benchmark: 540x960, no frame cap, autopilot, seed {seed}, {(msaa == null ? "multisampling as the game chooses" : msaa == "1" ? "MSAA 4x" : "no MSAA")}, "
            + $"{frames} frames after the first {WindowBench.SkipFrames}");
        Console.WriteLine("level  frames  mean ms   p95 ms     fps");
        foreach (int level in levels)
        {
            var r = WindowBench.Run(dll, level, seed, frames, 540, 960, msaa);
            if (r.frames == 0)
            {
                Console.WriteLine($"{level,5}  {r.note}");
                continue;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.level,5}  {r.frames,6} {r.meanMs,8:0.00} {r.p95Ms,8:0.00} {r.fps,7:0.0}{Mark(r.fps >= FpsTarget)} {r.note}"));
        }
        Console.WriteLine($"target: >= {FpsTarget:0} fps at 540x960 with software GL; '!' marks a miss");
        return 0;
    }

    // A race on the long course takes about as many times as long as its copies.
    private static int LongFrames(int maxFrames, int copies) => maxFrames * Math.Max(1, copies);

    private static string Mark(bool met) => met ? " " : "!";

    private static bool IsOptimized()
    {
        var a = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
        return a.Length == 0 || !((System.Diagnostics.DebuggableAttribute)a[0]).IsJITOptimizerDisabled;
    }

    // The desktop build of the bench's own configuration.
    private static string DesktopDll(out string project, out string configuration)
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name;
        configuration = baseDir.Parent?.Name ?? "Release";
        for (var d = baseDir; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "WingSlide.slnx"))) continue;
            project = Path.Combine(d.FullName, "src", "WingSlide.Desktop");
            return Path.Combine(project, "bin", configuration, tfm, "WingSlide.Desktop.dll");
        }
        project = "";
        return Path.Combine(AppContext.BaseDirectory, "WingSlide.Desktop.dll");
    }

    private static bool BuildDesktop(string project, string configuration)
    {
        if (project.Length == 0) return false;
        var psi = new System.Diagnostics.ProcessStartInfo(WindowBench.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine(output);
        return p.ExitCode == 0;
    }
}
