using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class BotFormationTests
{
    /// <summary>
    /// The player driving steadily at 30 from 95; bots on their own drivers ahead at 120, 140 and 170 (lanes right, left, centre), one
    /// behind at 40 and one in the air ahead; a formation over 100 .. 800 with three lanes at 0.8 of the player's top speed (40 a second).
    /// </summary>
    private static (BotWorld w, BotFormation f, AIPathFollower[] ahead, AIPathFollower behind, AIPathFollower flying) Race()
    {
        var w = new BotWorld();
        var ahead = new[] { Driving(w, 120f, 0.5f), Driving(w, 140f, -0.5f), Driving(w, 170f, 0f) };
        var behind = Driving(w, 40f, 0f);
        var flying = Driving(w, 130f, 0.3f);
        flying.onPath = false;
        flying.isTransition = true;

        var f = new GameObject("Formation").AddComponent<BotFormation>();
        f.from = 100f;
        f.to = 800f;
        f.lanes = new[] { -0.5f, 0f, 0.5f };
        f.pace = 0.8f;
        f.player = w.pf;
        f.bots = new[] { ahead[0], ahead[1], ahead[2], behind, flying }.Select(b => b.GetComponent<AI>()!).ToList();

        w.pf.distanceTravelled = 95f;
        w.pf.StartRun();
        w.pf.accelerationRate = 0f;
        w.pf.speed = 30f;
        return (w, f, ahead, behind, flying);
    }

    private static AIPathFollower Driving(BotWorld w, float at, float deviation)
    {
        var bot = w.DrivingBot(at, 46f, deviation, withDriver: true);
        bot.accelerationRate = 10f;
        return bot;
    }

    [Fact]
    public void Bots_ahead_form_abreast_in_the_centre_lanes_and_drive_on_their_own_after_the_stretch()
    {
        var (w, f, ahead, behind, flying) = Race();
        using var _ = w;

        Assert.True(w.host.RunUntil(() => f.state == BotFormation.State.Running, 200), $"the formation did not form: {f.state} at {w.pf.distanceTravelled} {string.Join(",", ahead.Select(b => b.distanceTravelled + "/" + b.runStarted + "/" + b.onPath))}");
        Assert.InRange(w.pf.distanceTravelled, 100f, 101f);
        Assert.Equal(3, f.members.Count);
        Assert.False(behind.GetComponent<AI>()!.inFormation);
        // From here on the bot behind stays put, so that it does not run into the back of the formation.
        behind.GetComponent<AI>()!.enabled = false;
        behind.accelerationRate = behind.speed = 0f;
        Assert.False(flying.GetComponent<AI>()!.inFormation);
        Assert.Equal(40f, f.lineSpeed, 3);

        // Each of the three bots takes a lane, left to right as they were, and they meet on one line.
        w.host.Step(480);
        Assert.Equal(BotFormation.State.Running, f.state);
        Assert.Equal(-0.5f, ahead[1].deviation, 2);
        Assert.Equal(0f, ahead[2].deviation, 2);
        Assert.Equal(0.5f, ahead[0].deviation, 2);
        // Abreast on the line, which stays ahead of the player and runs at its pace.
        foreach (var b in ahead) Assert.InRange(b.distanceTravelled - f.line, -1.5f, 1.5f);
        Assert.True(f.line > w.pf.distanceTravelled + 10f);

        // A member thrown off the slide drops out; the others hold on.
        ahead[2].ExplodeAndFlyOut();
        w.host.Step();
        Assert.Equal(2, f.members.Count);
        Assert.False(ahead[2].GetComponent<AI>()!.inFormation);

        Assert.True(w.host.RunUntil(() => f.state == BotFormation.State.Done, 1000), "the formation did not break up");
        Assert.InRange(f.line, 800f, 801f);
        Assert.Empty(f.members);
        // Back on their own drivers: a lane of their own choosing at the next decision, within the usual range.
        w.host.Step(200);
        foreach (var b in new[] { ahead[0], ahead[1] })
        {
            var ai = b.GetComponent<AI>()!;
            Assert.False(ai.inFormation);
            Assert.InRange(ai.targetMaxSpeed, ai.initMaxSpeed - 1f, ai.initMaxSpeed + 10f);
        }
        Assert.NotEqual(-0.5f, ahead[1].GetComponent<AI>()!.targetDeviation);
    }

    [Fact]
    public void Two_bots_take_the_centre_lanes_first_and_one_that_comes_up_later_takes_the_free_lane()
    {
        using var w = new BotWorld();
        var first = Driving(w, 130f, 0.4f);
        var second = Driving(w, 140f, -0.4f);
        var later = Driving(w, 60f, 0.3f);
        var f = new GameObject("Formation").AddComponent<BotFormation>();
        f.from = 100f;
        f.to = 1500f;
        f.lanes = new[] { -0.5f, 0f, 0.5f };
        f.pace = 0.8f;
        f.player = w.pf;
        f.bots = new[] { first, second, later }.Select(b => b.GetComponent<AI>()!).ToList();
        w.pf.distanceTravelled = 100f;
        w.pf.StartRun();
        w.pf.accelerationRate = 0f;
        w.pf.speed = 20f;
        w.host.Step();

        Assert.Equal(BotFormation.State.Running, f.state);
        Assert.Equal(2, f.members.Count);
        // The centre, then the left of the outer pair; left to right as the bots were.
        Assert.Equal(-0.5f, second.GetComponent<AI>()!.formationLane);
        Assert.Equal(0f, first.GetComponent<AI>()!.formationLane);

        Assert.False(later.GetComponent<AI>()!.inFormation);

        // The bot behind comes past the player (put there as its catch-up would): it takes the lane left free.
        w.host.Step(60);
        later.distanceTravelled = w.pf.distanceTravelled + 20f;
        w.host.Step();
        Assert.Equal(3, f.members.Count);
        Assert.Equal(0.5f, later.GetComponent<AI>()!.formationLane);
    }

    [Fact]
    public void A_player_put_back_past_the_stretch_meets_no_formation()
    {
        var (w, f, _, _, _) = Race();
        using var _w = w;
        w.pf.distanceTravelled = 820f;
        w.host.Step();
        Assert.Equal(BotFormation.State.Done, f.state);
        Assert.Empty(f.members);
    }
}
