/*
 * Runs the AI driver frame by frame against a player placed by hand and checks what it decides:
 * catching up, slowing, choosing lanes, recovering a lost bot and behaving after a finish.
 * DecidingBot prepares a motionless bot whose timer has already passed its interval, so the next
 * Step brings a decision and any jump in distance comes from it. The remaining tests let bots wait
 * or drive freely. Each test owns a BotWorld, which seeds the random draws and shuts the runtime
 * down on disposal.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class AITests
{
    private const float Frame = HeadlessHost.FixedFrame;

    /// <summary>A started bot whose driver decides on the next frame; the bot itself stands still so distances read exactly.</summary>
    private static (AIPathFollower bot, AI ai) DecidingBot(BotWorld w, float playerDistance, float botDistance)
    {
        var bot = w.SpawnBot(botDistance);
        var ai = bot.GetComponent<AI>()!;
        // The first frame makes the driver copy its starting values from the mover, so it has to
        // run before the speed and timer are overridden below.
        w.host.Step();
        bot.StartRun();
        bot.accelerationRate = 0f;
        bot.speed = 0f;
        w.pf.distanceTravelled = playerDistance;
        // A timer of 1 is past the 0.5 s interval, so the driver decides on the next step unless
        // its steering is blocked.
        ai.timer = 1f;
        ai.currentDeviationDuration = 0.5f;
        return (bot, ai);
    }

    [Fact]
    public void First_frame_reads_the_mover()
    {
        using var w = new BotWorld();
        var bot = w.SpawnBot(50f, 0.3f);
        var ai = bot.GetComponent<AI>()!;
        w.host.Step();
        Assert.Same(bot, ai.aiPathFollower);
        Assert.Equal(48f, ai.initMaxSpeed);
        Assert.Equal(0.6f, ai.maxDeviation, 5);
        Assert.Equal(0.3f, ai.targetDeviation);
        Assert.Same(bot.carTransform.gameObject.GetComponentInChildren<MeshRenderer>(), ai.carRenderer);
    }

    /// <summary>
    /// The limit is exclusive: a gap of 40 leaves the bot alone, while 40.01 puts it 30 to 39
    /// behind, between 961 and 970 for a player at 1000. A gap of -10 is a bot 10 ahead, still
    /// short of the lead that slows it.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(40.01f, true)]
    [InlineData(-10f, false)]
    public void A_bot_far_behind_is_moved_up_and_sped_up(float gap, bool moved)
    {
        using var w = new BotWorld();
        var (bot, ai) = DecidingBot(w, 1000f, 1000f - gap);
        w.host.Step();
        if (moved)
        {
            Assert.InRange(w.pf.distanceTravelled - bot.distanceTravelled, 30f, 39f);
            Assert.Equal(ai.initMaxSpeed + 10f, ai.targetMaxSpeed);
        }
        else
        {
            Assert.Equal(1000f - gap, bot.distanceTravelled);
            Assert.InRange(ai.targetMaxSpeed, ai.initMaxSpeed - 1f, ai.initMaxSpeed + 1f);
        }
        Assert.Equal(Frame, ai.timer, 5); // reset at the decision, then this frame's time
        // The 0.5 s set by DecidingBot has been replaced by a new draw from the 1 to 2 s range
        // that SpawnBot assigns.
        Assert.InRange(ai.currentDeviationDuration, 1f, 2f);
    }

    /// <summary>
    /// Also exclusive: a lead of 15 keeps the target within 1 of the initial 48, and 15.01 lowers
    /// it to 45.
    /// </summary>
    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.01f, true)]
    public void A_bot_well_ahead_is_slowed(float lead, bool slowed)
    {
        using var w = new BotWorld();
        var (bot, ai) = DecidingBot(w, 1000f, 1000f + lead);
        w.host.Step();
        if (slowed) Assert.Equal(ai.initMaxSpeed - 3f, ai.targetMaxSpeed);
        else Assert.InRange(ai.targetMaxSpeed, ai.initMaxSpeed - 1f, ai.initMaxSpeed + 1f);
        // A leading bot is only slowed, never pulled back along the track.
        Assert.Equal(1000f + lead, bot.distanceTravelled);
    }

    [Fact]
    public void No_decision_while_the_steering_is_blocked_and_the_interval_restarts_after()
    {
        using var w = new BotWorld();
        // A gap of 100 would bring a catch-up on the very next frame, so an unchanged distance
        // proves the block.
        var (bot, ai) = DecidingBot(w, 1000f, 900f);
        bot.deviationModifAuthorization = false;
        w.host.Step(5);
        Assert.Equal(900f, bot.distanceTravelled);
        // Blocked frames hold the timer at 0 instead of letting it run on, so a full interval must
        // pass after release.
        Assert.Equal(0f, ai.timer);
        bot.deviationModifAuthorization = true;
        w.host.Step(20);
        Assert.Equal(900f, bot.distanceTravelled); // timer restarted at 0, not yet past 0.5 s
        // 20 + 12 frames make 32 / 60 = 0.53 s, just past the interval that is still 0.5 s because
        // no decision has redrawn it.
        w.host.Step(12);
        Assert.InRange(w.pf.distanceTravelled - bot.distanceTravelled, 30f, 39f);
    }

    /// <summary>
    /// Recovery needs a gap above 100 in either direction and a car that is not visible; exactly
    /// 100 is not enough.
    /// </summary>
    [Theory]
    [InlineData(150f, false, true)]
    [InlineData(-150f, false, true)]
    [InlineData(100f, false, false)]
    [InlineData(150f, true, false)]
    public void A_bot_lost_in_the_air_is_put_back_only_far_away_and_out_of_sight(float gap, bool inView, bool recovered)
    {
        using var w = new BotWorld();
        var (bot, ai) = DecidingBot(w, 1000f, 1000f - gap);
        // Lost high above the slide, far off to the side.
        bot.onPath = false;
        bot.transform.position = new Vector3(60f, 400f, 1000f - gap);
        bot.fire!.gameObject.SetActive(true);
        // Holds the decision back for one frame, so that visibility is already known when the
        // driver does decide.
        ai.timer = 0f;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // The unrotated camera looks along +z: 30 behind the car it sees it, 30 beyond the car it
        // has it at its back.
        cam.transform.position = bot.carTransform.position + (inView ? new Vector3(0f, 0f, -30f) : new Vector3(0f, 0f, 30f));
        cam.transform.rotation = Quaternion.Identity;
        w.host.Step(); // the camera service marks what it saw; the driver reads it on the next decision
        Assert.Equal(inView, ai.carRenderer!.isVisible);
        ai.timer = 1f;
        w.host.Step();

        if (recovered)
        {
            Assert.InRange(w.pf.distanceTravelled - bot.distanceTravelled, 30f, 39f);
            // The covered distance must follow the jump, or it would still count from where the
            // bot was lost.
            Assert.Equal(bot.distanceTravelled - bot.startDistance, bot.distanceCovered);
            Assert.True(bot.landBoost);
            Assert.False(bot.fire.gameObject.activeSelf);
            Assert.Equal(0f, ai.targetDeviation);
            Assert.Equal(ai.initMaxSpeed + 10f, ai.targetMaxSpeed);
            // The bot is not required to be on the path at once; it gets four more frames to land.
            w.host.Step(4);
            Assert.True(bot.onPath);
        }
        else
        {
            Assert.False(bot.onPath);
            Assert.False(bot.landBoost);
            Assert.True(bot.fire.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Lanes_stay_within_the_margin_so_the_driver_alone_never_ejects()
    {
        using var w = new BotWorld(7);
        var bot = w.SpawnBot(100f);
        var ai = bot.GetComponent<AI>()!;
        // Intervals of at most 0.05 s give a new lane every few frames, so 1200 frames sample the
        // lane range densely.
        ai.deviationChangeTimeRange = new Vector2(0f, 0.05f);
        ai.dragControl = 30f; // follows each lane almost at once
        w.host.Step();
        bot.StartRun();
        float maxTarget = 0f;
        for (int i = 0; i < 1200; i++)
        {
            // The bot's lead of 20 exceeds 15, so decisions slow it but do not move it.
            w.pf.distanceTravelled = bot.distanceTravelled - 20f; // close enough for no catch-up, never touching
            w.host.Step();
            Assert.InRange(ai.targetDeviation, -0.6f, 0.6f);
            maxTarget = MathF.Max(maxTarget, MathF.Abs(ai.targetDeviation));
            Assert.True(bot.onPath);
        }
        // Guards against an empty pass: lanes drawn only near the centre would satisfy the range
        // check without testing its edges.
        Assert.True(maxTarget > 0.55f);
        Assert.InRange(MathF.Abs(bot.deviation), 0f, 0.6f);
    }

    [Fact]
    public void Before_the_start_the_cap_sinks_and_the_first_started_frame_decides()
    {
        using var w = new BotWorld();
        var bot = w.SpawnBot(10f);
        var ai = bot.GetComponent<AI>()!;
        w.host.Seconds(2f);
        // While waiting, the cap decays towards zero, below 0.48 after two seconds, and the lane
        // stays untouched.
        Assert.True(bot.maxSpeed < 48f * 0.01f);
        Assert.Equal(0f, bot.deviation);
        bot.StartRun();
        w.host.Step();
        Assert.Equal(Frame, ai.timer, 5);
        // The bot is 10 ahead of the waiting player, inside the neutral band, so the target is the
        // initial 48 give or take 1.
        Assert.InRange(ai.targetMaxSpeed, 47f, 49f);
        Assert.True(bot.speed <= bot.maxSpeed);
    }

    [Fact]
    public void A_cap_that_would_overshoot_jumps_to_its_target()
    {
        using var w = new BotWorld();
        var (bot, ai) = DecidingBot(w, 1000f, 990f);
        ai.dragControl = 16f; // 16 × 4 / 60 > 1
        w.host.Step();
        // A blend factor above 1 would carry the cap past its target, hence the exact comparison.
        Assert.Equal(ai.targetMaxSpeed, bot.maxSpeed);
    }

    [Fact]
    public void After_the_player_finishes_bots_are_kept_130_to_149_behind_at_the_same_interval()
    {
        using var w = new BotWorld();
        var (bot, ai) = DecidingBot(w, 1000f, 970f);
        w.pf.isfinish = true;
        // Off centre on purpose: with a target lane of 0, any remaining steering would change this
        // value.
        bot.deviation = 0.4f;
        ai.currentDeviationDuration = 0.5f;
        w.host.Step();
        Assert.InRange(w.pf.distanceTravelled - bot.distanceTravelled, 130f, 149f);
        Assert.Equal(0f, ai.targetDeviation);
        Assert.Equal(0.5f, ai.currentDeviationDuration);
        Assert.Equal(0.4f, bot.deviation); // no longer steered
        float held = bot.distanceTravelled;
        w.host.Step(20);
        // Between decisions the bot is not moved, even though the driver keeps counting time.
        Assert.Equal(held, bot.distanceTravelled);
        Assert.Equal(21 * Frame, ai.timer, 4);
        // 33 frames in total are 0.55 s, so the second decision has come and the timer has
        // restarted only a few frames ago.
        w.host.Step(12);
        Assert.True(ai.timer < 0.1f); // the next decision came 0.5 s after the first
        Assert.InRange(w.pf.distanceTravelled - bot.distanceTravelled, 130f, 149f);
    }

    [Fact]
    public void After_its_own_finish_a_bot_settles_at_about_a_third_of_its_finish_lane()
    {
        using var w = new BotWorld();
        var (bot, ai) = DecidingBot(w, 1000f, 1100f);
        bot.isfinish = true;
        bot.finishDistanceTravelled = 1100f;
        ai.finishDeviation = 0.6f;
        // The lane is approached gradually, so the bot gets five seconds to settle at 0.32 × 0.6 =
        // 0.192.
        w.host.Seconds(5f);
        Assert.Equal(0.32f * 0.6f, bot.deviation, 2);
    }

    [Fact]
    public void A_pack_of_five_races_for_half_a_minute_and_stays_with_the_player()
    {
        using var w = new BotWorld(99);
        var bots = new List<AIPathFollower>();
        for (int i = 0; i < 5; i++) bots.Add(w.SpawnBot(20f + 8f * i, i % 2 == 0 ? 0.3f : -0.3f));
        w.host.Step();
        foreach (var b in bots) b.StartRun();
        float player = 60f;
        // 1800 frames at 50 per second add 1500, so the player ends at 1560, well inside the 3000
        // long track.
        for (int f = 0; f < 1800; f++)
        {
            player += 50f * Frame; // the player's usual cap
            w.pf.distanceTravelled = player;
            w.host.Step();
            foreach (var b in bots)
            {
                // Checked every frame and for thrown bots too, because a single non-finite value
                // would spread into later frames.
                Assert.True(float.IsFinite(b.distanceTravelled) && float.IsFinite(b.deviation));
                Assert.True(MathX.IsFinite(b.transform.position));
            }
        }
        int onSlide = 0;
        foreach (var b in bots)
        {
            if (!b.onPath) continue; // thrown by a bump: the driver brings it back later
            onSlide++;
            // Wider than the 40 and 15 limits, since bots drift between decisions; the lane bound
            // likewise exceeds 0.6 to leave room for bumps.
            Assert.InRange(b.distanceTravelled, player - 45f, player + 20f);
            Assert.InRange(b.deviation, -0.9f, 0.9f);
            Assert.Equal(b.distanceTravelled, b.GetComponent<DistanceCounter>()!.distance);
        }
        // Thrown bots skip the checks above, so enough must remain for those checks to mean
        // something.
        Assert.True(onSlide >= 3);
    }
}
