using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>Many races in one run: what a race leaves behind once it is over must not pile up.</summary>
// The heap is the whole process's: it is measured with no other test running beside it (their worlds would count as growth).
[Collection(AloneCollection.Name)]
public class RaceMemoryTests
{
    // A level kept alive by a race record or a stale reference costs well over a megabyte; a few kilobytes of records are fine.
    private const long BytesPerRace = 96 * 1024;

    [Fact]
    public void The_managed_heap_stays_flat_over_many_races()
    {
        using var run = new GameRun(new GameOptions { seed = 4, fresh = true });
        var autopilot = new Autopilot();
        run.host.Script = autopilot.Drive;
        run.Started();
        int[] levels = { 2, 3, 4 };

        // Warm-up: every car template built (the bots draw their cars at random, and a template is kept once built) and the levels
        // of the cycle played, so the first-use caches and the pools are at their size.
        // The heap is taken after every race of a round and the lowest value kept: what a race leaves alive for a while comes and goes
        // from one race to the next, while a leak raises even the lowest value round after round.
        foreach (string path in run.rt.Resources.Paths.ToList()) run.rt.Resources.Load(path);
        for (int round = 0; round < 2; round++)
            foreach (int level in levels) Race(run, level);
        long before = LowestOverRound(run, levels);
        foreach (int level in levels) Race(run, level);
        long after = LowestOverRound(run, levels);
        int races = 2 * levels.Length;

        long perRace = (after - before) / races;
        Assert.True(perRace < BytesPerRace,
            $"the heap grew by {perRace / 1024} KB per race ({before / 1024} KB after the warm-up, {after / 1024} KB after {races} more races)");
        // The records themselves are kept, as values.
        Assert.Equal(5 * levels.Length, RaceReport.Of(run.rt).races.Count);
    }

    private static long LowestOverRound(GameRun run, int[] levels)
    {
        long lowest = long.MaxValue;
        foreach (int level in levels)
        {
            Race(run, level);
            lowest = Math.Min(lowest, MonkeySoak.HeapAfterFullCollection());
        }
        return lowest;
    }

    // One race from the garage to the finish (the autopilot drives and revives), then back to the garage.
    private static void Race(GameRun run, int level)
    {
        run.gm.level = level;
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        Assert.True(run.host.RunUntil(() => LevelManager.instance?.playerPath?.isfinish == true, 20_000), $"level {level} did not finish");
        run.host.Seconds(1f);
        run.gm.ChangeSceneFromLevelToGarage();
        run.WaitForSceneChange();
        Assert.Equal(GameManager.GarageSceneIndex, run.active.buildIndex);
        run.host.Step(2);
    }
}
