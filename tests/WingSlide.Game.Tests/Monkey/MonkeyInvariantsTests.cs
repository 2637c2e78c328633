/*
 * Tests that MonkeyInvariants reports broken game states and stays quiet on sound ones. Each test
 * starts a game through Garage or Racing, hooks check.Check to the host's AfterFrame, runs it with
 * or without a planted fault, and searches check.failures for the expected text. The hook has to
 * be set before the host steps, because the checker sees only the frames that end after that.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The soak checks catch the faults they are there for, and stay quiet on a healthy game.</summary>
public class MonkeyInvariantsTests
{
    private static GameRun Garage() => new GameRun(new GameOptions { fresh = true }).Started();

    // A level with the autopilot at the controls, run until the countdown is over and the racers run.
    private static GameRun Racing()
    {
        var run = new GameRun(new GameOptions { level = 1, autopilot = true, fresh = true });
        GameBootstrap.ApplyDesktopDefaults(run.rt, new GameOptions());
        run.host.Script = GameBootstrap.InputDriver(run.rt);
        // The pattern also fails while the manager or its playerPath is null, so this one wait
        // covers loading as well as the countdown. The caller owns the returned run and disposes
        // it.
        Assert.True(run.host.RunUntil(() => LevelManager.instance?.playerPath is { isStart: true }, 1200), "the race did not start");
        return run;
    }

    [Theory]
    [InlineData("coins", "coins below zero")]
    [InlineData("level", "level fell")]
    [InlineData("transform", "'Broken' is not finite")]
    [InlineData("overlay", "overlay is still up")]
    [InlineData("two scenes", "2 scenes loaded")]
    public void A_broken_game_state_is_reported_and_a_healthy_one_is_not(string fault, string expected)
    {
        using var run = Garage();
        var check = new MonkeyInvariants();
        run.host.AfterFrame = () => check.Check(run.rt);
        // Healthy frames come first: a level can only be seen to fall against a value from an
        // earlier frame.
        run.host.Step(3);
        // Nothing may be reported yet, or the match at the end could come from a fault that was
        // there before the planted one.
        Assert.Empty(check.failures);

        switch (fault)
        {
            case "coins":
                run.gm.coins = -1;
                break;
            case "level":
                run.gm.level = 0;
                break;
            case "transform":
                // One NaN coordinate is enough, and the object's name has to appear in the report.
                new GameObject("Broken").transform.position = new Vector3(float.NaN, 0f, 0f);
                break;
            case "overlay":
                run.gm.loading!.SetActive(true);
                break;
            default:
                // A level loaded beside the garage, not through the game state's scene change.
                // A level is built over several frames.
                var load = run.rt.Scenes.LoadSceneAsync(GameScenes.FirstLevelIndex);
                Assert.True(run.host.RunUntil(() => load.isDone, 60));
                break;
        }
        // The hook runs after a frame, so a fault planted above is noticed only once another frame
        // has passed.
        run.host.Step();
        Assert.Contains(check.failures, f => f.Contains(expected));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Places_are_checked_right_after_each_ranking_pass(bool corrupt)
    {
        using var run = Racing();
        var check = new MonkeyInvariants();
        run.host.AfterFrame = () => check.Check(run.rt);
        // After the ranking routine in the frame and before the check: two racers share a place.
        if (corrupt) run.active.rootObjects[0].AddComponent<SharePlace>();
        run.host.Seconds(3f);

        // Without a minimum number of passes, an empty failure list in the healthy case would
        // prove nothing.
        Assert.True(check.rankChecks >= 10, $"only {check.rankChecks} passes checked");
        if (corrupt) Assert.Contains(check.failures, f => f.Contains("not a permutation of 1..6"));
        else Assert.Empty(check.failures);
    }

    [Fact]
    public void A_race_past_its_bound_and_a_scene_change_past_its_bound_are_reported()
    {
        using (var run = Racing())
        {
            // The bound is cut to 4 s: the first 3 s of watching stay silent, and the next 2 s
            // bring it to 5 s and over the limit.
            var check = new MonkeyInvariants { raceBoundSeconds = 4f };
            run.host.AfterFrame = () => check.Check(run.rt);
            run.host.Seconds(3f);
            Assert.Empty(check.failures);
            run.host.Seconds(2f);
            Assert.Contains(check.failures, f => f.Contains("has not ended after 4 s"));
        }
        using (var run = Garage())
        {
            // With a bound of one frame, an ordinary change from garage to level already takes too
            // long, so no stuck change has to be staged.
            var check = new MonkeyInvariants { sceneChangeBoundFrames = 1 };
            run.host.AfterFrame = () => check.Check(run.rt);
            run.gm.ChangeSceneFromGarageToLevel();
            run.WaitForSceneChange();
            Assert.Contains(check.failures, f => f.Contains("scene change has not ended"));
            // Being reported as late does not keep the change from being counted, and it is
            // counted once.
            Assert.Equal(1, check.sceneChanges);
        }
    }

    /// <summary>
    /// Copies the first racer's rank to the second in LateUpdate, so places such as 1, 2, 3, 4, 5,
    /// 6 become 1, 1, 3, 4, 5, 6. It does nothing while there is no level manager or fewer than two
    /// racers.
    /// </summary>
    private sealed class SharePlace : Component
    {
        public override void LateUpdate()
        {
            var list = LevelManager.instance?.distanceCounters;
            if (list != null && list.Count > 1) list[1].rank = list[0].rank;
        }
    }
}
