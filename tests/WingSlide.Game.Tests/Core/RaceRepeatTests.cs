using System.Text;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>The window benchmark's warm race: a level raced again after its finish, in the same run, then the run ends.</summary>
public class RaceRepeatTests
{
    [Fact]
    public void The_level_is_raced_again_after_the_finish_and_the_run_then_ends()
    {
        var options = new GameOptions { level = 1, autopilot = true, races = 2, seed = 3, fresh = true };
        var rt = GameBootstrap.Create(options);
        var drive = GameBootstrap.InputDriver(rt);
        var phases = new StringBuilder();
        try
        {
            for (int f = 0; f < 9000 && !rt.quitRequested; f++)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                drive?.Invoke(rt.Input);
                rt.Frame(1f / 60f);
                char p = RaceRepeat.Phase();
                if (phases.Length == 0 || phases[^1] != p) phases.Append(p);
            }
            Assert.True(rt.quitRequested, "the run did not end after its races: " + phases);
            var races = RaceReport.Of(rt).races;
            Assert.Equal(2, races.Count);
            Assert.All(races, r => Assert.True(r.finished));
            Assert.All(races, r => Assert.Equal(1, r.level));
            // Loading, the start and countdown, the race and the finish, twice over.
            Assert.Matches("^G?LCRFLCRF$", phases.ToString());
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
