using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>Two whole games in one process on two threads, as the level lab runs them: neither may see the other.</summary>
public class SideBySideRunsTests
{
    // A whole autopilot race on a shipped level, through the real bootstrap; its report as JSON.
    private static string Race(int level, int seed, Barrier? start = null)
    {
        var rt = GameBootstrap.Create(new GameOptions { level = level, seed = seed, autopilot = true, fresh = true });
        try
        {
            GameBootstrap.ApplyDesktopDefaults(rt, new GameOptions());
            var host = new HeadlessHost(rt) { Script = GameBootstrap.InputDriver(rt) };
            start?.SignalAndWait();
            var report = RaceReport.Of(rt);
            Assert.True(host.RunUntil(() => report.Current is { finished: true }, 60 * 90), $"level {level}: the race did not finish");
            // The bots still coming in after the player are part of the report too.
            host.Seconds(2f);
            return report.ToJson();
        }
        finally
        {
            rt.Shutdown();
        }
    }

    [Theory]
    [InlineData(1, 7, 4, 3)]
    [InlineData(2, 19, 2, 19)]
    public void Two_races_on_two_threads_report_what_each_reports_alone(int levelA, int seedA, int levelB, int seedB)
    {
        string aloneA = Race(levelA, seedA);
        string aloneB = Race(levelB, seedB);

        using var start = new Barrier(2);
        string? sideA = null, sideB = null;
        Exception? failure = null;
        void Run(Action body)
        {
            try { body(); }
            catch (Exception e) { failure ??= e; start.RemoveParticipant(); }
        }
        var a = new Thread(() => Run(() => sideA = Race(levelA, seedA, start)));
        var b = new Thread(() => Run(() => sideB = Race(levelB, seedB, start)));
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        if (failure != null) throw new Exception("a race on its own thread failed", failure);

        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
        if ((levelA, seedA) != (levelB, seedB)) Assert.NotEqual(aloneA, aloneB);
    }
}
