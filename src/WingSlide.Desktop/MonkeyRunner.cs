using WingSlide.Game;

namespace WingSlide.Desktop;

/// <summary>
/// The soak test behind --monkey N: N races of seeded random play, headless, invariants checked every frame. Prints the counts,
/// then every failure with the command that plays the same run again; exit code 1 on any failure.
/// </summary>
public static class MonkeyRunner
{
    public static int Run(int races, int seed)
    {
        var report = MonkeySoak.Run(races, seed);
        Console.WriteLine(report.Summary());
        if (report.ok) return ExitCode.Ok;
        foreach (var f in report.failures) Console.Error.WriteLine("WingSlide monkey: " + f);
        if (report.failureCount > report.failures.Count)
            Console.Error.WriteLine($"WingSlide monkey: ... and {report.failureCount - report.failures.Count} more");
        Console.Error.WriteLine($"WingSlide monkey: to play this run again: --headless --monkey {races} --seed {seed}");
        return ExitCode.Failure;
    }
}
