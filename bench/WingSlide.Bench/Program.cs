/*
 * Turns the command line into one of three runs and prints the figures as tables, with a '!' after
 * each one that misses its target. Main reads the options, fills in the default levels and then
 * hands over to LoadProfile, RunWindow or RunHeadless. The headless path builds the long courses,
 * races everything through RaceBench, compares each long course with its source level and then
 * walks through the screens. The window path first needs a game executable, then has WindowBench
 * race each level in it. A few switches live in static fields of RaceBench and WindowBench, so the
 * options must be read before anything runs.
 */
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
    /// <summary>
    /// Printed by --help and after an unknown option. Nothing ties this text to the switch in Main:
    /// a new option or a changed default (seed 7, 12000 frames, 4 copies) has to be edited in both
    /// places.
    /// </summary>
    private const string Usage =
        """
        WingSlide benchmarks: dotnet run -c Release --project bench/WingSlide.Bench [-- options]

          --levels 1,4,8     levels to race (default: all)
          --seed N           random seed of every race (default 7)
          --max-frames N     frame cap per race (default 12000)
          --sections         also split the driving frame into its parts (physics, updates, ...)
          --screens          only walk through the screens (garage, pause, game over, level completed); races and screens by default
          --no-screens       only the races
          --alloc            list the driving frames that allocated, with the sections that did
          --alloc-detail     as --alloc, and say what allocated (component, routine, service, physics solver)
          --fingerprint      also print a hash of every racer's pose in every driving frame of each race (a change that must not alter
                             races keeps it; the other figures of such a run are not meaningful)
          --no-warmup        skip the unmeasured warm-up races (figures then include jitting)
          --long N           also race the longest level's course repeated N times (default 4; 0: not)
          --window           measure the real window instead (xvfb-run when installed), at 540x960, in the shipped build
                             (published with ReadyToRun as the downloads are, cached until the sources change)
          --load-profile     headless: split each loading frame of the levels' first load and of a restart into its parts
          --as-window        with --load-profile: load as the window does (slices to a time budget, templates built before at once)
          --jit              window: run the plain build (dotnet build, compiled by the JIT as it runs) instead
          --msaa 0|1         window: force multisampling off or on (default: the game's own choice)
          --env NAME=VALUE   window: set an environment variable for the game (repeatable), e.g. LP_NUM_THREADS=4
          --keep-logs DIR    window: keep each level's frame log (--frame-log of the game) in DIR as window-levelN.txt
                             (and with --bare its capture as capture-levelN.bin)
          --triangles        window: also count the triangles of a racing frame by what they belong to (terrain, cars, ...)
          --bare             window: also draw frames captured from each race in a bare Raylib loop with the game's shader
                             (bench/WingSlide.Bare) and print its frame rate beside the game's
        """;

    // Targets: update cost per frame, allocation, level load, window frame rate.
    private const double MeanTargetUs = 250, P99TargetUs = 1000, LoadTargetMs = 250, FpsTarget = 60, LongRatioTarget = 1.2, WorstTargetMs = 50, LoadFrameTargetMs = 50, WarmLoadTargetMs = 150, BareRatioTarget = 0.9;

    /// <summary>
    /// Returns 0 after a run or --help, 1 when the window benchmark has no game to start, and 2 on
    /// an unknown option. A missing or malformed option value is not caught here and ends the
    /// program with an exception.
    /// </summary>
    public static int Main(string[] args)
    {
        WingSlide.Engine.RepeatableHashes.Apply();
        var levels = new List<int>();
        int seed = 7, maxFrames = 12000, longCopies = 4;
        bool window = false, sections = false, warmup = true, jit = false, loadProfile = false, windowLike = false, triangles = false, bare = false;
        bool races = true, screens = true;
        // Null means that allocations are not logged, which is why every later use goes through a
        // null check.
        AllocLog? alloc = null;
        string? msaa = null;
        var env = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels":
                    // Empty parts are dropped, so "1,,4" gives levels 1 and 4. Repeated numbers
                    // are kept and raced again, and a second --levels adds to the first.
                    foreach (var part in Next(args, ref i).Split(',', StringSplitOptions.RemoveEmptyEntries))
                        levels.Add(int.Parse(part, CultureInfo.InvariantCulture));
                    break;
                case "--seed": seed = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--max-frames": maxFrames = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--long": longCopies = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--window": window = true; break;
                case "--jit": jit = true; break;
                case "--load-profile": loadProfile = true; break;
                case "--as-window": windowLike = true; break;
                case "--sections": sections = true; break;
                // Screens are on by default, so this option only has to switch the races off;
                // --no-screens does the reverse.
                case "--screens": races = false; break;
                case "--no-screens": screens = false; break;
                case "--fingerprint": RaceBench.fingerprint = true; break;
                // The ??= keeps a detailed log that is already there, while --alloc-detail
                // replaces a plain one. Given both, the detailed log wins in either order.
                case "--alloc": alloc ??= new AllocLog(false); break;
                case "--alloc-detail": alloc = new AllocLog(true); break;
                case "--no-warmup": warmup = false; break;
                case "--triangles": triangles = true; break;
                case "--keep-logs": WindowBench.keepLogs = Next(args, ref i); break;
                case "--bare": bare = true; break;
                // Any value but "0" becomes "1". Null, when the option is absent, leaves the
                // choice to the game.
                case "--msaa": msaa = Next(args, ref i) == "0" ? "0" : "1"; break;
                case "--env":
                    // Splits at the first '=' only, so a value may hold more of them: "A=b=c" sets
                    // A to "b=c". An argument without '=' is ignored, and a repeated name keeps
                    // its last value.
                    var kv = Next(args, ref i).Split('=', 2);
                    if (kv.Length == 2) env[kv[0]] = kv[1];
                    break;
                case "--help":
                case "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"bench: unknown option '{args[i]}'\n{Usage}");
                    return 2;
            }
        }
        // An empty list stands for all levels, numbered from 1. It is filled before the dispatch
        // below so that every kind of run gets it; RunHeadless is later given a fresh empty list
        // when races are off.
        if (levels.Count == 0)
            for (int l = 1; l <= LevelCatalog.Count; l++) levels.Add(l);
        // Tested before the window flag, so --load-profile wins over --window. Of the other
        // options only the levels, the seed and --as-window are passed on to it.
        if (loadProfile)
        {
            foreach (int level in levels) LoadProfile.Run(level, seed, windowLike);
            return 0;
        }
        // With races off, both the levels and the long copies must be emptied, since either one
        // alone would still make RunHeadless race.
        return window ? RunWindow(levels, seed, msaa, env, jit, triangles, bare)
            : RunHeadless(races ? levels : new List<int>(), seed, maxFrames, sections, warmup, races ? longCopies : 0, alloc, screens);
    }

    /// <summary>
    /// Returns the value after option i and moves the caller's index onto it, so that the loop's
    /// own i++ then steps past it: with "--seed 9" at 0 and 1, i becomes 1 and the loop goes on at
    /// 2. A missing value throws, naming the option. The value is not inspected, so a following
    /// option would be taken as one.
    /// </summary>
    private static string Next(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
        return args[++i];
    }

    private static int RunHeadless(List<int> levels, int seed, int maxFrames, bool sections, bool warmup, int longCopies, AllocLog? alloc,
        bool screens)
    {
        // Two long courses, each beside the level it was made from: the longest level's course repeated, and the shortest level's
        // repeated to the same length. Same content, many times the length: the cost of a frame should stay where it was.
        var longRuns = new List<LongCourse.Run>();
        // 0 and 1 both mean no long course, since a single copy would be the level itself.
        if (longCopies > 1)
        {
            int longest = LongCourse.LongestShipped(), shortest = LongCourse.ShortestShipped();
            float target = LevelCatalog.Get(longest).finishDistance * longCopies;
            longRuns.Add(LongCourse.Make(longest, longCopies));
            // Rounds up, so the second course is at least as long as the first. For example, with
            // a target of 12000 and a shortest course of 1700, 12000 / 1700 is about 7.06, giving
            // 8 copies and a length of 13600. When one level is both longest and shortest, this
            // would only repeat the first run.
            if (shortest != longest)
                longRuns.Add(LongCourse.Make(shortest, (int)Math.Ceiling(target / LevelCatalog.Get(shortest).finishDistance)));
        }
        Console.WriteLine($"WingSlide headless benchmark: autopilot races, seed {seed}, {RaceBench.FrameDt * 1000:0.00} ms frames, "
            + $"{(IsOptimized() ? "Release" : "DEBUG build: figures are not meaningful")}");
        // Skipped when nothing is to be raced, as with --screens, so no empty table is printed.
        if (levels.Count + longRuns.Count > 0) RunRaces(levels, seed, maxFrames, sections, warmup, longRuns, alloc);
        if (screens)
        {
            // The result is dropped and no log is passed, so the costs of a first walk show up
            // neither in the table nor among the logged allocations.
            if (warmup) ScreenBench.Run(seed, null);
            ScreenBench.Print(ScreenBench.Run(seed, alloc), alloc);
            alloc?.PrintTotals();
        }
        return 0;
    }

    /// <summary>
    /// Races the levels and then the long courses in one table, and sets each long course against
    /// its source level afterwards. The results go to two lists because the comparison looks up
    /// levels by number but long courses by position.
    /// </summary>
    private static void RunRaces(List<int> levels, int seed, int maxFrames, bool sections, bool warmup, List<LongCourse.Run> longRuns,
        AllocLog? alloc)
    {
        if (warmup)
        {
            // Jitting and tiering up (the runtime recompiles hot code optimised only after a while) happen here, not in the figures.
            Console.WriteLine("warming up: one unmeasured race per level...");
            foreach (int level in levels) RaceBench.Run(level, seed, maxFrames, false);
            // The cap counts frames, so it grows with the course: at 12000 frames per race, four
            // copies get 48000. The measured race below uses the same scaling.
            foreach (var lr in longRuns) RaceBench.Run(LongCourse.Number, seed, maxFrames * lr.copies, false, lr.data);
        }
        Console.WriteLine("level  racers hazards  frames driving  mean µs   p99 µs   max µs  B/frame alloc fr  GCs  load ms  max ms  game s/s  result");
        var results = new List<RaceResult>();
        var longResults = new List<RaceResult>();
        int runCount = levels.Count + longRuns.Count;
        // One index runs over both lists, levels first. With 3 levels and 2 long courses, k = 3 is
        // longRuns[0]. longResults therefore fills in the order of longRuns, which the comparison
        // loop relies on.
        for (int k = 0; k < runCount; k++)
        {
            bool isLong = k >= levels.Count;
            var lr = isLong ? longRuns[k - levels.Count] : null;
            var r = lr != null ? RaceBench.Run(LongCourse.Number, seed, maxFrames * lr.copies, sections, lr.data, alloc)
                : RaceBench.Run(levels[k], seed, maxFrames, sections, null, alloc);
            // Replaces the count that RaceBench.Run took from the obstacles in the loaded scene
            // with the number of hazard entries in the level data.
            r.hazards = (lr != null ? lr.data : LevelCatalog.Get(levels[k])).hazards.Count;
            (isLong ? longResults : results).Add(r);
            string outcome = r.finished ? $"place {r.place}" : "not finished";
            if (r.crashes > 0) outcome += $", {r.crashes} crash{(r.crashes == 1 ? "" : "es")}";
            // Each mark stands directly behind its figure. The time figures may equal their
            // limits, while bytes, allocating frames and collections pass only at exactly zero.
            // The column widths have to match the header line printed before the loop.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(lr != null ? lr.label : r.level.ToString(CultureInfo.InvariantCulture)),5}  {r.racers,6} {r.hazards,7}  {r.frames,6} {r.drivingFrames,7}  {r.meanUs,7:0.0}{Mark(r.meanUs <= MeanTargetUs)} {r.p99Us,7:0.0}{Mark(r.p99Us <= P99TargetUs)} {r.maxUs,8:0} {r.bytesPerFrame,7:0.#}{Mark(r.bytesPerFrame == 0)} {r.allocatingFrames,8}{Mark(r.allocatingFrames == 0)} {r.gcs,3}{Mark(r.gcs == 0)} {r.loadMs,7:0.0}{Mark(r.loadMs <= LoadTargetMs)} {r.loadMaxMs,6:0.0}{Mark(r.loadMaxMs <= LoadFrameTargetMs)} {r.gameSecondsPerWallSecond,8:0}  {outcome}"));
            // Both tests are needed: an allocation log also makes RaceBench fill the section
            // figures without --sections, and a race without a driving frame leaves them null even
            // with it.
            if (sections && r.sectionUs != null)
            {
                var parts = new List<string>();
                for (int i = 0; i < r.sectionUs.Length; i++)
                    parts.Add(string.Create(CultureInfo.InvariantCulture, $"{SectionClock.Names[i]} {r.sectionUs[i]:0.0}"));
                Console.WriteLine("       µs per driving frame: " + string.Join(", ", parts));
                parts.Clear();
                // Only parts that allocated are listed, under the same index as in
                // SectionClock.Names, and the line is left out when none did.
                for (int i = 0; i < r.sectionBytes!.Length; i++)
                    if (r.sectionBytes[i] > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{SectionClock.Names[i]} {r.sectionBytes[i]:0.#}"));
                if (parts.Count > 0) Console.WriteLine("       B per driving frame:  " + string.Join(", ", parts));
            }
            // Sixteen hex digits, with leading zeros, so that two runs can be compared by eye. It
            // stays 0 when the race had no driving frame.
            if (RaceBench.fingerprint) Console.WriteLine($"       poses fingerprint {r.fingerprint:x16}");
            alloc?.PrintRun();
        }
        alloc?.PrintTotals();
        for (int k = 0; k < longRuns.Count; k++)
        {
            var lr = longRuns[k];
            // When --levels left the source level out, it is raced here just for the comparison
            // and gets no row in the table.
            var against = results.Find(r => r.level == lr.source) ?? RaceBench.Run(lr.source, seed, maxFrames, false);
            var mine = longResults[k];
            // For example, 110 µs against 100 µs gives x1.10 and meets the 1.2 limit, while 130 µs
            // gives x1.30 and is marked. The test avoids a division by zero and shows 0 instead.
            double ratio = against.meanUs > 0 ? mine.meanUs / against.meanUs : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"long course {lr.label} ({lr.data.finishDistance:0} long) against level {lr.source} ({LevelCatalog.Get(lr.source).finishDistance:0}): "
                + $"mean update {mine.meanUs:0.0} against {against.meanUs:0.0} µs, x{ratio:0.00}{Mark(ratio <= LongRatioTarget)} (target <= x{LongRatioTarget:0.0})"));
        }
        Console.WriteLine($"targets: mean <= {MeanTargetUs:0} µs, p99 <= {P99TargetUs:0} µs per frame (six racers, all hazards), 0 B per steady "
            + $"driving frame, no frame that allocates and no collection in a race, level load <= {LoadTargetMs:0} ms with no frame of it over {LoadFrameTargetMs:0} ms ('max ms'); '!' marks a miss");
        Console.WriteLine("'alloc fr': driving frames that allocated at all (events: bumps, obstacle hits, an effect's first play); 'driving': from the "
            + "start of the run to the finish, crashes included");
    }

    /// <summary>
    /// Gets a game to run, either the plain build or the shipped one, and returns 1 if there is
    /// none. Each level is then raced in the window; the bare comparison and the triangle counts
    /// are gathered on the way and printed after the table so that they don't break up its rows.
    /// </summary>
    private static int RunWindow(List<int> levels, int seed, string? msaa, Dictionary<string, string> env, bool jit, bool triangles, bool bare)
    {
        GameCommand? command;
        if (jit)
        {
            string dll = DesktopDll(out string project, out string configuration);
            // A build that succeeds does not prove that the file is at the path worked out by
            // DesktopDll, so that is checked too. The build has to come first, as it may be what
            // creates the file.
            if (!BuildDesktop(project, configuration) || !File.Exists(dll))
            {
                Console.Error.WriteLine("bench: could not build the desktop executable " + dll);
                return 1;
            }
            command = new GameCommand(WindowBench.Dotnet, new[] { dll }, $"plain {configuration} build, JIT");
        }
        else
        {
            string? repo = RepoRoot();
            string error = "";
            // Without a repository folder the publish step is not tried and error stays empty,
            // which is why the message below has a text of its own for that case.
            command = repo != null ? ShippedBuild.Get(repo, out error) : null;
            if (command == null)
            {
                Console.Error.WriteLine("bench: could not publish the shipped build" + (repo == null ? ": no repository found above the bench" : ": " + error));
                return 1;
            }
        }
        string? bareDll = null;
        if (bare)
        {
            // The bare program in the bench's own configuration.
            var own = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string? root = RepoRoot();
            // The bench runs from a folder ending in configuration and target framework, so the
            // parent's name is the one and its own name the other. A null result only drops the
            // bare comparison; the window races still run.
            bareDll = root != null ? BareBench.Build(root, own.Parent?.Name ?? "Release", own.Name) : null;
        }
        var bareLines = new List<string>();
        Console.WriteLine($"WingSlide window benchmark: {command.description}, 540x960, no frame cap, autopilot, seed {seed}, {(msaa == null ? "multisampling as the game chooses" : msaa == "1" ? "MSAA 4x" : "no MSAA")}, "
            + "each level raced twice in one process: the first race after launch, then a warm one after a restart"
            + (env.Count > 0 ? ", " + string.Join(" ", env.Select(kv => kv.Key + "=" + kv.Value)) : ""));
        Console.WriteLine("level  race   load ms  worst ms   frames  mean ms   p95 ms   p99 ms   max ms  >33ms  GCs      fps");
        var counts = new List<(int level, Dictionary<string, double> counts)>();
        foreach (int level in levels)
        {
            string countPath = DrawCounts.NewPath(), capturePath = BareBench.NewPath();
            // The game is told where to write through environment variables. They go into the
            // shared env only after the heading above has listed the user's own variables.
            if (triangles) env[DrawCounts.Variable] = countPath;
            if (bareDll != null) env[BareBench.Variable] = capturePath;
            var r = WindowBench.Run(command, level, seed, 540, 960, msaa, env);
            // Taken out again before env is passed to the bare program or used for the next level,
            // so neither inherits these paths.
            env.Remove(DrawCounts.Variable);
            env.Remove(BareBench.Variable);
            if (triangles && DrawCounts.Read(countPath) is { } c) counts.Add((level, c));
            if (bareDll != null && File.Exists(capturePath))
            {
                var (bareMs, line) = BareBench.Run(bareDll, capturePath, env, msaa);
                // The capture is copied before it is deleted, and only when logs are kept; an
                // older copy for the same level is overwritten.
                if (WindowBench.keepLogs != null) File.Copy(capturePath, Path.Combine(WindowBench.keepLogs, $"capture-level{level}.bin"), true);
                File.Delete(capturePath);
                // Prefers the warm race, then the first, then 0 if neither was measured. The bare
                // figure is milliseconds per frame: 8 ms becomes 125 fps, of which the game must
                // reach 90%, or 112.5 fps.
                double gameFps = r.warm?.fps ?? r.first?.fps ?? 0, bareFps = bareMs > 0 ? 1000.0 / bareMs : 0;
                bareLines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{level,5}  game {gameFps,5:0.0} fps (warm race), bare {bareFps,5:0.0} fps: x{(bareFps > 0 ? gameFps / bareFps : 0):0.00}{Mark(bareFps > 0 && gameFps >= BareRatioTarget * bareFps)}  ({line})"));
            }
            // With no first race there are no figures, so the note takes their place. This comes
            // after the steps above so that the count and capture of such a level are still picked
            // up and the capture file is deleted.
            if (r.first == null)
            {
                Console.WriteLine($"{level,5}  {r.note}");
                continue;
            }
            PrintRace(level, "first", r.first);
            if (r.warm != null) PrintRace(level, "warm", r.warm);
            if (r.note.Length > 0) Console.WriteLine("       " + r.note);
        }
        if (bareLines.Count > 0)
        {
            Console.WriteLine($"bare Raylib comparison (target: the game at >= {BareRatioTarget:0%} of the bare frame rate):");
            foreach (var line in bareLines) Console.WriteLine(line);
        }
        if (counts.Count > 0)
        {
            Console.WriteLine(DrawCounts.Header());
            foreach (var (level, c) in counts) Console.WriteLine(DrawCounts.Row(level, c));
            foreach (var (level, c) in counts)
                foreach (var line in DrawCounts.Bands(level, c)) Console.WriteLine(line);
        }
        Console.WriteLine($"targets: >= {FpsTarget:0} fps at 540x960 with software GL, no frame over {WorstTargetMs:0} ms from Play to the finish, "
            + $"level load <= {WarmLoadTargetMs:0} ms warm, no collection in a race; '!' marks a miss");
        Console.WriteLine("'load ms': loading frames from Play (or the restart) to the start screen; 'worst ms': the longest frame from then to the "
            + "finish line (L loading, C countdown, R racing, F finish); the rest are racing frames, GO! to the finish; 'GCs': in the race");
        return 0;
    }

    /// <summary>
    /// Prints one row of the window table. Only the warm race is held to the load target, so a
    /// first race never gets a mark there. The phase letter follows the worst frame directly, as in
    /// "62.3R!" for a frame over the limit while racing.
    /// </summary>
    private static void PrintRace(int level, string which, WindowRace w)
    {
        bool warm = which == "warm";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{level,5}  {which,-5} {w.loadMs,8:0}{Mark(!warm || w.loadMs <= WarmLoadTargetMs)} {w.worstMs,7:0.0}{w.worstPhase}{Mark(w.worstMs <= WorstTargetMs)} {w.frames,7} {w.meanMs,8:0.00} {w.p95Ms,8:0.00} {w.p99Ms,8:0.00} {w.maxMs,8:0.0} {w.over33,6} {w.raceGcs,4}{Mark(w.raceGcs == 0)} {w.fps,7:0.0}{Mark(w.fps >= FpsTarget)}"));
    }

    /// <summary>
    /// A single character either way, so the columns stay aligned.
    /// </summary>
    private static string Mark(bool met) => met ? " " : "!";

    /// <summary>
    /// Reads the attribute that the compiler puts on the bench's own assembly; a missing attribute
    /// counts as optimised. The game's assemblies are not examined.
    /// </summary>
    private static bool IsOptimized()
    {
        var a = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false);
        return a.Length == 0 || !((System.Diagnostics.DebuggableAttribute)a[0]).IsJITOptimizerDisabled;
    }

    /// <summary>
    /// Searches upwards from the folder of the binaries, not the current directory, so the bench
    /// can be started from anywhere. Returns null when no parent holds the solution file.
    /// </summary>
    private static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "WingSlide.slnx"))) return d.FullName;
        return null;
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
        // The empty project path tells BuildDesktop to give up at once; the file path returned
        // with it then only serves the error message.
        project = "";
        return Path.Combine(AppContext.BaseDirectory, "WingSlide.Desktop.dll");
    }

    private static bool BuildDesktop(string project, string configuration)
    {
        if (project.Length == 0) return false;
        // Output is captured to keep a good build quiet, and redirecting it requires
        // UseShellExecute to be off. Arguments go through ArgumentList one by one, so a project
        // path with spaces needs no quoting.
        var psi = new System.Diagnostics.ProcessStartInfo(WindowBench.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Must come before WaitForExit: a build that fills the pipe would block until someone
        // reads it, and both processes would wait for each other.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine(output);
        return p.ExitCode == 0;
    }
}
