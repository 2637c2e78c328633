using WingSlide.Game;

namespace WingSlide.Desktop;

/// <summary>
/// The soak test behind --monkey N: N races of seeded random play, headless, invariants checked every frame. Prints the counts,
/// then every failure with the command that plays the same run again; exit code 1 on any failure.
/// </summary>
public static class MonkeyRunner
{
    public static int Run(int races, int seed, bool longFrames = false) => Run(races, seed, Console.Out, Console.Error, longFrames: longFrames);

    /// <summary>As <see cref="Run(int, int, bool)"/>, writing to the given streams; <paramref name="configure"/> may tighten the bounds.</summary>
    public static int Run(int races, int seed, TextWriter output, TextWriter errors, Action<MonkeyInvariants>? configure = null,
        bool longFrames = false)
    {
        var report = MonkeySoak.Run(races, seed, configure, line => { output.WriteLine(line); output.Flush(); }, longFrames);
        output.WriteLine(report.Summary());
        if (report.ok) return ExitCode.Ok;
        foreach (var f in report.failures) errors.WriteLine("WingSlide monkey: " + f);
        if (report.failureCount > report.failures.Count)
            errors.WriteLine($"WingSlide monkey: ... and {report.failureCount - report.failures.Count} more");
        errors.WriteLine($"WingSlide monkey: to play this run again: --headless --monkey {races} --seed {seed}" + (longFrames ? " --monkey-long-frames" : ""));
        return ExitCode.Failure;
    }
}
