using System.Globalization;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>What a soak run gave: the counts and the invariant failures, with the seed that plays it again.</summary>
public sealed class MonkeyReport
{
    public int seed;
    public int racesAsked;
    /// <summary>Races over: finished, or left for the garage or a restart.</summary>
    public int races;
    public int frames;
    public int crashes;
    public int revives;
    public int victories;
    /// <summary>Upgrade levels bought in the garage.</summary>
    public int upgrades;
    public int buttonClicks;
    public int sceneChanges;
    public int rankChecks;
    public int failureCount;
    public readonly List<string> failures = new();
    /// <summary>Frames longer than 1/60 s (a soak with long frames).</summary>
    public int longFrames;
    /// <summary>Managed heap after a full collection, in bytes, every <see cref="MonkeySoak.HeapEvery"/> races (races over, bytes).</summary>
    public readonly List<(int races, long bytes)> heap = new();

    public bool ok => failureCount == 0;

    /// <summary>The counts on one line.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"WingSlide monkey: seed {seed}, {races} of {racesAsked} races, {frames} frames, {crashes} crashes, {revives} revives, "
        + $"{victories} victories, {upgrades} upgrades, {buttonClicks} button clicks, {sceneChanges} scene changes, {rankChecks} ranking passes checked, "
        + $"{failureCount} invariant failures{(longFrames > 0 ? ", " + longFrames.ToString(CultureInfo.InvariantCulture) + " long frames" : "")}");
}

/// <summary>
/// Plays whole races of the game headless, from the garage on, with <see cref="MonkeyInput"/> at the controls and
/// <see cref="MonkeyInvariants"/> checked after every frame, until the asked number of races is over. An exception ends the run as a
/// failure. Everything is seeded: the same seed plays the same run.
/// </summary>
public static class MonkeySoak
{
    /// <summary>Frames each race may take on average before the run counts as stuck.</summary>
    public const int FramesPerRace = 30_000;

    /// <summary>Races between two measurements of the managed heap.</summary>
    public const int HeapEvery = 20;

    /// <param name="heapLine">Called with each heap measurement as it is taken (the soak's progress line).</param>
    /// <param name="longFrames">Frames of random length now and then (<see cref="MonkeyFrameTimes"/>) instead of steady 1/60 s.</param>
    public static MonkeyReport Run(int races, int seed, Action<MonkeyInvariants>? configure = null, Action<string>? heapLine = null,
        bool longFrames = false)
    {
        var report = new MonkeyReport { seed = seed, racesAsked = races };
        var invariants = new MonkeyInvariants();
        configure?.Invoke(invariants);
        var options = new GameOptions { seed = seed, fresh = true };
        var rt = GameBootstrap.Create(options);
        var monkey = new MonkeyInput(seed);
        try
        {
            // A desktop: the screens' keyboard shortcuts work (clicks work either way).
            GameBootstrap.ApplyDesktopDefaults(rt, options);
            var host = new HeadlessHost(rt) { Script = monkey.Drive };
            var frameTimes = longFrames ? new MonkeyFrameTimes(seed) : null;
            if (frameTimes != null) host.FrameTime = _ => frameTimes.Next();
            long cap = (long)Math.Max(1, races) * FramesPerRace;
            int upgradeSum = UpgradeSum();
            int heapAt = HeapEvery;
            while (Over(rt) < races && report.frames < cap && !Application.quitRequested)
            {
                try
                {
                    host.Step();
                }
                catch (Exception e)
                {
                    invariants.Fail("exception: " + e);
                    break;
                }
                report.frames++;
                // A player may quit through the garage's question; the soak takes that back and plays on. Any other quit is a fault.
                if (rt.quitRequested && GameObject.Find("QuitDialog")?.GetComponent<QuitDialog>() is { IsOpen: true } asked)
                {
                    rt.quitRequested = false;
                    asked.OnCancelPressed();
                }
                invariants.Check(rt);
                int u = UpgradeSum();
                if (u > upgradeSum) report.upgrades += u - upgradeSum;
                upgradeSum = u;
                int over = Over(rt);
                if (over >= heapAt)
                {
                    long bytes = HeapAfterFullCollection();
                    report.heap.Add((over, bytes));
                    heapLine?.Invoke(string.Create(CultureInfo.InvariantCulture,
                        $"WingSlide monkey: {over} races, managed heap {bytes / (1024.0 * 1024.0):0.0} MB after a full collection"));
                    heapAt = over + HeapEvery;
                }
            }
            if (Application.quitRequested) invariants.Fail("the game asked to quit");
            else if (Over(rt) < races && report.frames >= cap) invariants.Fail($"only {Over(rt)} of {races} races were over after {cap} frames");
            Count(rt, report);
            report.longFrames = frameTimes?.longFrames ?? 0;
        }
        finally
        {
            rt.Shutdown();
        }
        report.buttonClicks = monkey.buttonClicks;
        report.sceneChanges = invariants.sceneChanges;
        report.rankChecks = invariants.rankChecks;
        report.failureCount = invariants.failureCount;
        report.failures.AddRange(invariants.failures);
        return report;
    }

    /// <summary>Bytes in use on the managed heap once everything unreachable is gone.</summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    // Grows by one with every upgrade level bought (a maxed car's levels start again at 1 with the next car).
    private static int UpgradeSum()
    {
        var gm = GameManager.instance;
        if (gm == null) return 0;
        return gm.speedLevel + gm.accelerationLevel + gm.controlLevel + gm.nMaxedCars * 3 * (gm.maxLevel - 1);
    }

    // Races started minus the one still running.
    private static int Over(Runtime rt)
    {
        var r = rt.TryGetService<RaceReport>();
        if (r == null) return 0;
        var current = r.Current;
        return r.races.Count - (current != null && !current.finished ? 1 : 0);
    }

    private static void Count(Runtime rt, MonkeyReport report)
    {
        report.races = Over(rt);
        var r = rt.TryGetService<RaceReport>();
        if (r == null) return;
        for (int i = 0; i < r.races.Count; i++)
        {
            var race = r.races[i];
            report.crashes += race.crashes;
            report.revives += race.revives;
            if (race.isVictory) report.victories++;
        }
    }
}
