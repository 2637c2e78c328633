/*
 * Races levels with computer drivers in a pool of worker processes and turns the results into
 * console tables, files and an exit code. Main settles the process's role: a lone "--worker"
 * serves jobs, anything else is parsed into options and goes to Run. Run picks the levels, then
 * either draws pictures of them or calls Race and reports what it returns. Race works in two
 * batches on one pool, plans first and races second, because the expert's jobs carry their level's
 * plan. Failures come back as error strings beside the results, so one broken level does not lose
 * the rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>The level lab: see <see cref="LabOptions.Usage"/> and the README.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Comes before the role is chosen, so the lab and its workers both run with it applied.
        WingSlide.Engine.RepeatableHashes.Apply();
        if (args.Length == 1 && args[0] == "--worker") return WorkerPool.Serve();
        if (args.Length == 1 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.WriteLine(LabOptions.Usage);
            return 0;
        }
        LabOptions o;
        try
        {
            o = LabOptions.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine("lab: " + e.Message);
            Console.Error.WriteLine(LabOptions.Usage);
            return 2;
        }
        return Run(o, "dotnet run -c Release --project tools/WingSlide.Lab" + (args.Length > 0 ? " -- " + string.Join(' ', args) : ""));
    }

    /// <summary>Everything a run found: the races, the plans, the summaries and the rules' verdicts.</summary>
    public sealed record LabRun(List<RaceOutcome> races, Dictionary<int, LevelPlan> plans, List<LevelStats> levels, List<RuleVerdict> verdicts, List<string> errors);

    /// <summary>
    /// Returns 0 on success, 1 when drawing, planning or racing gave errors or a checked rule
    /// failed, and 2 for a level that does not exist. The command is only text for the Markdown
    /// report.
    /// </summary>
    public static int Run(LabOptions o, string command)
    {
        var available = o.dir != null ? LevelFiles.Levels(o.dir) : Enumerable.Range(1, LevelCatalog.Count).ToList();
        int shipped = available.Count;
        // Listed levels win over the quick selection. Quick levels are positions counted from 1,
        // not level numbers: in a folder holding levels 3, 7 and 9, position 2 means level 7.
        var levels = o.levels.Count > 0 ? o.levels : o.quick ? LabOptions.QuickLevels(shipped).Select(i => available[i - 1]).ToList() : available;
        foreach (int l in levels)
        {
            if (!available.Contains(l))
            {
                Console.Error.WriteLine(o.dir != null ? $"lab: there is no level {l} file in {o.dir}" : $"lab: there is no level {l} (levels 1 .. {shipped})");
                return 2;
            }
        }
        var clock = Stopwatch.StartNew();
        if (o.pictures != null)
        {
            var problems = CoursePictures.Draw(levels, o.pictures, o.workers, Console.Out, o.dir);
            foreach (var e in problems) Console.Error.WriteLine("lab: " + e);
            return problems.Count > 0 ? 1 : 0;
        }
        var run = Race(levels, o.drivers, o.seeds, o.cap, o.workers, o.rules, Console.Error, o.dir);
        Console.WriteLine(LabReport.ConsoleTable(run.levels));
        Console.Write(LabReport.Curve(run.levels));
        if (o.why) Console.WriteLine(LabReport.Why(run.races, run.plans));
        Console.WriteLine(LabReport.RulesSummary(run.verdicts));
        foreach (var e in run.errors) Console.Error.WriteLine("lab: " + e);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run.races.Count} races on {levels.Count} levels in {clock.Elapsed.TotalSeconds:0} s with {Math.Min(o.workers, Math.Max(1, levels.Count * o.drivers.Count * o.seeds))} workers"));

        // Only a run over the whole catalogue with all drivers may replace the documents in docs/
        // by default; a sample or a level folder writes just where it is told to.
        bool full = levels.Count == shipped && o.drivers.Count == LabDriver.All.Length && !o.quick && o.dir == null;
        // A run over everything keeps its races beside the table.
        string? csv = o.csv ?? (full && !o.noDocs && o.docs == null ? RepoPath("docs/levels.csv") : null);
        if (csv != null) WriteCsv(csv, run.races);
        string? docs = o.docs ?? (full && !o.noDocs ? RepoPath("docs/levels.md") : null);
        if (docs != null && !o.noDocs)
        {
            // The path is made absolute first, so a bare file name also yields a folder to create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(docs))!);
            File.WriteAllText(docs, LabReport.Markdown(run.levels, run.verdicts, command, o.seeds, o.cap), new UTF8Encoding(false));
            Console.WriteLine("wrote " + docs);
        }
        // Comes after the reports are written, so a partly failed run still leaves its results.
        // Errors fail the run with or without the rule check.
        if (run.errors.Count > 0) return 1;
        if (o.check && DesignRules.Failed(run.verdicts))
        {
            foreach (var v in run.verdicts)
                if (!v.ok && v.enforced) Console.Error.WriteLine($"lab: level {v.level}: rule '{v.rule}' fails: {v.message}");
            return 1;
        }
        return 0;
    }

    /// <summary>Plans every level, then races it with every driver and seed, all in worker processes; the core of a lab run.</summary>
    public static LabRun Race(IReadOnlyList<int> levels, IReadOnlyList<string> drivers, int seeds, float cap, int workers, string? rulesPath, TextWriter? progress,
        string? levelDir = null)
    {
        var errors = new List<string>();
        var plans = new Dictionary<int, LevelPlan>();
        var races = new List<RaceOutcome>();
        int jobs = levels.Count * drivers.Count * seeds;
        // No more workers than the larger batch has jobs, and at least one: 10 levels, 1 driver
        // and 2 seeds give 20 races, so 32 allowed workers become 20.
        using (var pool = new WorkerPool(Math.Min(workers, Math.Max(1, Math.Max(jobs, levels.Count)))))
        {
            var planJobs = levels.Select(l => new LabJob { kind = LabJob.Plan, level = l, dir = levelDir }.ToLine()).ToList();
            var planAnswers = pool.Run(planJobs);
            // Answers are paired with levels by index, so this relies on the pool returning them
            // in job order.
            for (int i = 0; i < levels.Count; i++)
            {
                if (planAnswers[i].StartsWith("plan ", StringComparison.Ordinal))
                    plans[levels[i]] = JsonSerializer.Deserialize<LevelPlan>(planAnswers[i][5..], LabJson.Options)!;
                else errors.Add($"level {levels[i]} not raced: " + Reason(planAnswers[i]));
            }

            var raceJobs = new List<string>();
            // Slow drivers first, so the pool does not end on one long race; a level that could not be loaded is not raced.
            foreach (var d in drivers.OrderByDescending(d => d == ExpertDriver.Id || d == GoodDriver.Id))
                foreach (int l in levels.Where(plans.ContainsKey).OrderByDescending(l => l))
                    for (int s = 1; s <= seeds; s++)
                        raceJobs.Add(new LabJob
                        {
                            kind = LabJob.Race, level = l, driver = d, seed = s, cap = cap, dir = levelDir,
                            plan = d == ExpertDriver.Id && plans.TryGetValue(l, out var p) ? p : null,
                        }.ToLine());
            // Progress is reported about twenty times: 400 races report every 20th, fewer than 40
            // report each one. The last race is reported even off the step.
            int step = Math.Max(1, raceJobs.Count / 20);
            var answers = pool.Run(raceJobs, n =>
            {
                if (progress != null && (n % step == 0 || n == raceJobs.Count)) progress.WriteLine($"lab: {n} of {raceJobs.Count} races");
            });
            foreach (var a in answers)
            {
                if (a.StartsWith("race ", StringComparison.Ordinal)) races.Add(RaceOutcome.FromCsv(a[5..]));
                else errors.Add(a);
            }
        }
        // Undoes the scheduling order: by level, then by the driver's position in LabDriver.All,
        // then by seed.
        races.Sort((a, b) => a.level != b.level ? a.level.CompareTo(b.level)
            : a.driver != b.driver ? Array.IndexOf(LabDriver.All, a.driver).CompareTo(Array.IndexOf(LabDriver.All, b.driver))
            : a.seed.CompareTo(b.seed));
        var stats = LevelStats.Build(races, plans);
        // Rules are enforced by how many levels exist, not how many were raced, so a run over a
        // few levels can still fail them.
        var verdicts = DesignRules.Check(stats, DesignRuleSettings.Load(rulesPath), levelDir != null ? LevelFiles.Levels(levelDir).Count : LevelCatalog.Count);
        return new LabRun(races, plans, stats, verdicts, errors);
    }

    // The worker's message without the job it answers.
    private static string Reason(string answer)
    {
        // Cuts after the first "}: ", which ends the echoed job; an answer without it is kept
        // whole.
        int at = answer.IndexOf("}: ", StringComparison.Ordinal);
        return at >= 0 ? answer[(at + 3)..] : answer;
    }

    public static void WriteCsv(string path, IEnumerable<RaceOutcome> races)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Line ends are "\n" on every platform and the file has no byte order mark, so the same
        // races give the same bytes.
        var sb = new StringBuilder(RaceOutcome.CsvHeader).Append('\n');
        foreach (var r in races) sb.Append(r.ToCsv()).Append('\n');
        File.WriteAllText(full, sb.ToString(), new UTF8Encoding(false));
        Console.WriteLine("wrote " + path);
    }

    /// <summary>A path inside the repository (found by its solution file above the working folder), or relative to the working folder.</summary>
    public static string RepoPath(string relative)
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "WingSlide.slnx"))) return Path.Combine(d.FullName, relative);
        return relative;
    }
}
