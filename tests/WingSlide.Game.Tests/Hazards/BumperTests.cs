/*
 * Checks what happens when cars touch: a bot's left, right and back bumpers push it sideways, send
 * it forward or blow it off the slide, and the player's own back bumper reacts to a bot. Apart
 * from the bare push formula, the tests set up cars in a BotWorld and usually pass the hitter's
 * hit box straight to the trigger handler, so the cars need not be near each other. Timed effects
 * are then followed by running the host past their end. The closing test leaves it to physics to
 * find the contact.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class BumperTests
{
    /// <summary>
    /// What a contact did to the bot. None means neither pushed nor thrown off; the hitter's sparks
    /// still light on a side contact.
    /// </summary>
    public enum Outcome { None, Push, Explode }

    /// <summary>The bumper's handler fed the real hit box of the hitter, as a physics step would.</summary>
    private static void Enter(Bumper b, Component hitter) => b.OnTriggerEnter(BotWorld.HitBox(hitter));

    /// <summary>
    /// With bumpDeviation at 0.2 and a lateral speed of 2, the push is 0.2005, so the speed adds
    /// just 0.0005. A left hit pushes to positive deviation, a right hit to negative, and the back
    /// bumper shares the sign of the right one.
    /// </summary>
    [Theory]
    [InlineData(BumperType.LeftBumper, 0.2005f)]
    [InlineData(BumperType.RightBumper, -0.2005f)]
    [InlineData(BumperType.BackBumper, -0.2005f)]
    public void Side_push_grows_with_the_hitters_lateral_speed_and_points_away_from_the_side_hit(BumperType type, float push)
    {
        var b = new GameObject("b").AddComponent<Bumper>();
        b.type = type;
        b.bumpDeviation = 0.2f;
        Assert.Equal(push, b.SidePush(2f), 6);
    }

    /// <summary>
    /// The last figure serves only as zero or not and for its sign; the size of the push is checked
    /// against 0.2005 in the body. The row with 1 against 1 shows that equal lateral speeds do not
    /// push: the player must be strictly faster.
    /// </summary>
    [Theory]
    [InlineData(BumperType.LeftBumper, 2f, 0.5f, 0.2005f)]
    [InlineData(BumperType.RightBumper, 2f, 0.5f, -0.2005f)]
    [InlineData(BumperType.LeftBumper, 0.5f, 2f, 0f)]
    [InlineData(BumperType.LeftBumper, 1f, 1f, 0f)]
    public void Player_side_bump_pushes_the_bot_only_when_the_player_moved_sideways_faster(
        BumperType type, float playerLateral, float botLateral, float moved)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0.1f);
        var bumper = BotWorld.BumperOf(bot, type);
        bumper.bumpDeviation = 0.2f;
        bumper.sideBumpTime = 0.2f;
        w.host.Step();
        // The bot holds its lane; only the push moves it.
        bot.absDeviationAcceleration = botLateral;
        w.pf.absDeviationAcceleration = playerLateral;

        // Called directly, so the choice between bump and explosion made by the trigger handler
        // plays no part here.
        bumper.SideBumper(w.pf);
        // The hitter loses its steering only when the push happens; a refused bump leaves it free.
        Assert.Equal(moved == 0f, w.pf.deviationModifAuthorization);
        // 0.3 s outlasts the sideBumpTime of 0.2 s, so both the push and the steering stop are
        // over when they are checked.
        w.host.Seconds(0.3f);
        // The push is spread over 0.2 s of physics steps; the first step may run inside the call at a frame's length.
        float d = bot.deviation - 0.1f;
        if (moved == 0f) Assert.Equal(0f, d);
        else Assert.InRange(MathF.Abs(d), 0.2005f - 1e-4f, 0.2005f * 1.1f);
        if (moved != 0f) Assert.Equal(MathF.Sign(moved), MathF.Sign(d));
        Assert.True(w.pf.deviationModifAuthorization); // the hitter's stop lasted sideBumpTime only
    }

    [Fact]
    public void Bot_side_bump_blocks_the_hitting_bots_steering()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0f);
        var hitter = w.DrivingBot(500f, 20f, 0f);
        var bumper = BotWorld.BumperOf(bot, BumperType.RightBumper);
        w.host.Step();
        // Must be above the bot's own lateral speed, or the bump would be refused as in the
        // player's case.
        hitter.absDeviationAcceleration = 3f;
        Enter(bumper, hitter);
        Assert.False(hitter.deviationModifAuthorization);
        Assert.True(hitter.dropspark!.isPlaying);
        w.host.Seconds(0.2f);
        Assert.True(bot.deviation < -0.1f);
        Assert.False(hitter.dropspark.isPlaying); // lit for 0.1 s
        w.host.Seconds(0.2f);
        Assert.True(hitter.deviationModifAuthorization);
    }

    [Fact]
    public void A_finished_hitter_pushes_nothing()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0f);
        var bumper = BotWorld.BumperOf(bot, BumperType.LeftBumper);
        w.host.Step();
        // The lateral speed of 5 would be ample for a push, so only the finish flag can be what
        // holds it back.
        w.pf.isfinish = true;
        w.pf.absDeviationAcceleration = 5f;
        Enter(bumper, w.pf);
        w.host.Seconds(0.5f);
        Assert.Equal(0f, bot.deviation);
        Assert.True(w.pf.deviationModifAuthorization);
    }

    [Theory]
    // Land boost behind the bot: left and back blow it away, right is an ordinary bump.
    [InlineData(BumperType.LeftBumper, true, 290f, Outcome.Explode)]
    [InlineData(BumperType.RightBumper, true, 290f, Outcome.Push)]
    [InlineData(BumperType.BackBumper, true, 290f, Outcome.Explode)]
    // Land boost ahead of the bot on its left: ordinary bump. Level with it: nothing at all.
    [InlineData(BumperType.LeftBumper, true, 310f, Outcome.Push)]
    [InlineData(BumperType.LeftBumper, true, 300f, Outcome.None)]
    // No boost: the left side is an ordinary bump from anywhere.
    [InlineData(BumperType.LeftBumper, false, 290f, Outcome.Push)]
    public void Land_boost_decides_between_a_bump_and_an_explosion(BumperType type, bool landBoost, float playerDistance, Outcome outcome)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0f);
        var bumper = BotWorld.BumperOf(bot, type);
        w.host.Step();
        // The step above moved the bot on by a frame, so its distance is set back; the row with
        // both at 300 needs them exactly level.
        bot.distanceTravelled = 300f;
        w.pf.distanceTravelled = playerDistance;
        w.pf.landBoost = landBoost;
        w.pf.absDeviationAcceleration = 2f;
        w.pf.speed = 40f;
        Enter(bumper, w.pf);

        // Being off the path is the sign of an explosion; both a bump and no effect leave the bot
        // on it.
        Assert.Equal(outcome == Outcome.Explode, !bot.onPath);
        // The steering stop tells a push from nothing, but only for side bumpers. For the back
        // bumper the hitter's speed is checked instead, since an ordinary back bump would have
        // changed it.
        if (type != BumperType.BackBumper)
        {
            Assert.Equal(outcome == Outcome.Push, !w.pf.deviationModifAuthorization);
            Assert.True(w.pf.dropspark!.isPlaying); // every side contact lights the hitter's sparks
        }
        else Assert.Equal(40f, w.pf.speed); // an explosion holds nobody back
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Back_bump_sends_the_bot_off_at_its_cap_and_holds_the_hitter_unless_either_finished(
        bool hitterFinished, bool botFinished, bool acts)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0f);
        var hitter = w.DrivingBot(500f, 30f, 0f);
        // Both speeds after the bump come from this cap, not from the speeds before it: the bot
        // gets 44 and the hitter 4.5 less, 39.5, which here even speeds the hitter up from 30.
        bot.maxSpeed = 44f;
        var bumper = BotWorld.BumperOf(bot, BumperType.BackBumper);
        w.host.Step();
        hitter.isfinish = hitterFinished;
        bot.isfinish = botFinished;
        Enter(bumper, hitter);
        if (acts)
        {
            Assert.Equal(44f, bot.speed);
            Assert.Equal(39.5f, hitter.speed);
            Assert.Equal(1.3f, bot.speedMultiplicator, 5);
            Assert.True(bot.nos!.gameObject.activeSelf);
            // Long enough for the 1.3 multiplier to run out and return to 1.
            w.host.Seconds(1.25f);
            Assert.Equal(1f, bot.speedMultiplicator, 5);
        }
        else
        {
            Assert.Equal(20f, bot.speed);
            Assert.Equal(30f, hitter.speed);
            Assert.Equal(1f, bot.speedMultiplicator);
        }
    }

    /// <summary>
    /// The handler goes by the tag of the touching object itself. The stray hangs below the
    /// player's car with land boost on, so a handler that looked up to the parent for a car could
    /// bump or explode the bot.
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("Finish")]
    public void Untagged_objects_are_ignored(string tag)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0f);
        w.host.Step();
        var stray = new GameObject("stray") { tag = tag };
        stray.transform.SetParent(w.pf.transform, false); // even below a car
        var c = stray.AddComponent<BoxCollider>();
        w.pf.landBoost = true;
        foreach (var b in bot.GetComponentsInChildren<Bumper>()) b.OnTriggerEnter(c);
        Assert.True(bot.onPath);
        Assert.Equal(1f, bot.speedMultiplicator);
    }

    [Fact]
    public void A_bot_ramming_the_players_back_bumper_sets_both_speeds_from_its_cap()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(500f, 45f, 0f);
        w.host.Step();
        var pb = w.pf.GetComponentInChildren<PlayerBumper>()!;
        Assert.Same(w.pf, pb.pathFollower);
        w.pf.speed = 20f;
        pb.OnTriggerEnter(BotWorld.HitBox(bot));
        // The rammed player ends 4.5 faster than the bot, the same gap as between 44 and 39.5 when
        // a bot is hit from behind.
        Assert.Equal(42.5f, w.pf.speed);
        Assert.Equal(38f, bot.speed);
        Assert.Equal(1.3f, w.pf.speedMultiplicator, 5);
        // Only a bot counts.
        pb.OnTriggerEnter(BotWorld.HitBox(w.pf));
        Assert.Equal(42.5f, w.pf.speed);
    }

    [Fact]
    public void Through_physics_a_faster_bot_from_behind_rams_the_waiting_player()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(40f, 45f, 0f);
        w.pf.distanceTravelled = 60f; // the waiting car stands where its distance says from the next frame on
        // The gap of 20 closes at 45 a second in under half a second, well within 120 frames. The
        // drop in the bot's speed marks the contact.
        Assert.True(w.host.RunUntil(() => bot.speed < 45f, 120));
        Assert.Equal(42.5f, w.pf.speed);
        Assert.Equal(38f, bot.speed);
        // The bot is still short of the player's 60, so it was stopped by the back bumper and had
        // not passed through the car.
        Assert.True(bot.transform.position.Z < 60f);
    }
}
