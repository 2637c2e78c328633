using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace WingSlide.Lab;

/// <summary>
/// Spreads plans and races over worker processes, one per core: each has its own heap and collector, so one race's collections never
/// stop the others, and nothing of one race can leak into the next one on another core. Each worker is this program again with
/// <c>--worker</c>, which reads one job a line (JSON) from its input and answers with one line. Jobs go to whichever worker is free.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly List<Worker> _workers = new();

    public WorkerPool(int count)
    {
        for (int i = 0; i < Math.Max(1, count); i++) _workers.Add(new Worker());
    }

    public int Count => _workers.Count;

    /// <summary>Runs every job and returns the answers in job order; <paramref name="done"/> is told after each.</summary>
    public string[] Run(IReadOnlyList<string> jobs, Action<int>? done = null)
    {
        var answers = new string[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        int finished = 0;
        var threads = new List<Thread>();
        foreach (var w in _workers)
        {
            var t = new Thread(() =>
            {
                while (queue.TryDequeue(out int i))
                {
                    answers[i] = w.Ask(jobs[i]);
                    done?.Invoke(Interlocked.Increment(ref finished));
                }
            }) { IsBackground = true };
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        return answers;
    }

    public void Dispose()
    {
        foreach (var w in _workers) w.Dispose();
    }

    /// <summary>How to start this program again: the app host when there is one, else the runtime with this assembly.</summary>
    public static ProcessStartInfo SelfStart(params string[] args)
    {
        string dll = typeof(WorkerPool).Assembly.Location;
        string host = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        ProcessStartInfo psi;
        if (File.Exists(host)) psi = new ProcessStartInfo(host);
        else
        {
            psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = false;
        return psi;
    }

    private sealed class Worker : IDisposable
    {
        private readonly Process _process;

        public Worker()
        {
            _process = Process.Start(SelfStart("--worker")) ?? throw new InvalidOperationException("could not start a lab worker");
            try
            {
                // Races fill every core: let whatever else runs (a window test, the desktop) go first.
                _process.PriorityClass = ProcessPriorityClass.BelowNormal;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
            }
        }

        public string Ask(string job)
        {
            _process.StandardInput.WriteLine(job);
            _process.StandardInput.Flush();
            string? line = _process.StandardOutput.ReadLine();
            return line ?? "error the worker ended (exit code " + (_process.HasExited ? _process.ExitCode.ToString() : "?") + ") on: " + job;
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            _process.Dispose();
        }
    }

    /// <summary>The worker's side: answers jobs from standard input until it closes.</summary>
    public static int Serve()
    {
        var stdout = Console.Out;
        // The game may print; only answers go to the parent.
        Console.SetOut(TextWriter.Null);
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            string answer;
            try
            {
                answer = Answer(line);
            }
            catch (Exception e)
            {
                answer = "error " + line + ": " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ");
            }
            stdout.WriteLine(answer);
            stdout.Flush();
        }
        return 0;
    }

    private static string Answer(string line)
    {
        var job = JsonSerializer.Deserialize<LabJob>(line, LabJson.Options) ?? throw new InvalidDataException("empty job");
        var custom = job.dir != null ? LevelFiles.Load(job.dir, job.level) : null;
        switch (job.kind)
        {
            case LabJob.Plan:
                return "plan " + JsonSerializer.Serialize(RaceRunner.Plan(job.level, custom), LabJson.Options);
            case LabJob.Race:
                var o = RaceRunner.Run(job.level, job.driver, job.seed, job.plan, job.cap, custom);
                return "race " + o.ToCsv();
            case LabJob.Picture:
                return "picture " + CoursePictures.DrawOne(job.level, job.output ?? ".", custom);
            default:
                return "error unknown job: " + line;
        }
    }
}

/// <summary>One job for a worker, sent as a line of JSON.</summary>
public sealed class LabJob
{
    public const string Plan = "plan", Race = "race", Picture = "picture";

    public string kind { get; set; } = Race;
    public int level { get; set; }
    public string driver { get; set; } = "";
    public int seed { get; set; }
    public float cap { get; set; } = RaceRunner.DefaultCap;
    /// <summary>The course plan the expert races with.</summary>
    public LevelPlan? plan { get; set; }
    /// <summary>A folder of level files to take the level from instead of the shipped ones.</summary>
    public string? dir { get; set; }
    /// <summary>Where a picture goes.</summary>
    public string? output { get; set; }

    public string ToLine() => JsonSerializer.Serialize(this, LabJson.Options);
}
