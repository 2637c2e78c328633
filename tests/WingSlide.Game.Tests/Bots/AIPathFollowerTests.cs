/*
 * Exercises the bots' path follower on a headless host: leaning, sparks, waiting before the start,
 * speed, ejection, flight, landing, boosts and the finish. Each test makes its own BotWorld, takes
 * a waiting bot from SpawnBot or a running one from DrivingBot, sets fields or calls a method on
 * it, and steps the host before reading the result. On the test slide, distance runs along Z and
 * the lean shifts the body along X, so expected positions can be worked out by hand. Timed effects
 * are checked just before and just after they should end.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class AIPathFollowerTests
{
    /// <summary>
    /// Length of one step in seconds; rates per second are turned into per-frame expectations with
    /// it.
    /// </summary>
    private const float Frame = HeadlessHost.FixedFrame;

    private static float AngleBetween(Quaternion a, Quaternion b) => MathX.Angle(a, b);

    /// <summary>
    /// The limit itself, 0.9 on either side, still holds the bot; 0.91 throws it. With canFly off
    /// even 1.1 keeps it on the path, and the fire lights only with an ejection.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true, false)]
    [InlineData(-0.9f, true, false)]
    [InlineData(0.91f, true, true)]
    [InlineData(-0.91f, true, true)]
    [InlineData(1.1f, false, false)]
    public void Ejection_only_past_the_threshold_and_only_when_allowed(float deviation, bool canFly, bool ejected)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 20f, deviation);
        bot.canFly = canFly;
        w.host.Step();
        Assert.Equal(!ejected, bot.onPath);
        Assert.Equal(ejected, bot.fire!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(-0.6f, false)]
    [InlineData(0.61f, true)]
    [InlineData(-0.7f, true)]
    public void Sparks_play_only_beyond_0_6(float deviation, bool playing)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 20f, 0f);
        w.host.Step();
        Assert.False(bot.spark!.isPlaying);

        bot.deviation = deviation;
        w.host.Step();
        Assert.Equal(playing, bot.spark.isPlaying);
        // They come from the side the bot leans to.
        if (playing) Assert.Equal(MathF.Sign(deviation), MathF.Sign(bot.spark.transform.localPosition.X));

        // Goes well past the limit and back, so the tested lean is also reached with the sparks
        // already on: 0.6 must put them out, not merely fail to start them.
        bot.deviation = 0.8f * MathF.Sign(deviation);
        w.host.Step();
        Assert.True(bot.spark.isPlaying);
        bot.deviation = deviation;
        w.host.Step();
        Assert.Equal(playing, bot.spark.isPlaying);
    }

    /// <summary>
    /// Up to a lean of 0.48 the roll is 10 degrees per unit (0.48 gives 4.8) at height 0.035. At
    /// 0.49 the steeper pose takes over: 35 per unit, 17.15 degrees, at height 0.18. The sign of
    /// the lean turns the roll but not the height.
    /// </summary>
    [Theory]
    [InlineData(0.48f, 4.8f, 0.035f)]
    [InlineData(-0.48f, -4.8f, 0.035f)]
    [InlineData(0.49f, 17.15f, 0.18f)]
    [InlineData(-0.49f, -17.15f, 0.18f)]
    [InlineData(0.3f, 3f, 0.035f)]
    [InlineData(-0.3f, -3f, 0.035f)]
    public void Waiting_pose_rolls_and_lifts_by_deviation(float deviation, float roll, float height)
    {
        using var w = new BotWorld();
        var bot = w.SpawnBot(50f, deviation);
        w.host.Step(2);
        var body = bot.carTransform;
        // Turned against the lean, rolled with it, on the flat slide at the lateral offset.
        Assert.True(AngleBetween(MathX.Euler(0f, -deviation * 10f, roll), body.rotation) < 0.01f);
        Assert.Equal(height, body.position.Y, 4);
        // A full lean of 1 would be 5.5 units to the side, so 0.48 puts the body at X = 2.64. The
        // root stays on the centre line, unturned.
        Assert.Equal(deviation * 5.5f, body.position.X, 3);
        Assert.Equal(50f, bot.transform.position.Z, 3);
        Assert.True(AngleBetween(Quaternion.Identity, bot.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Before_the_start_the_bot_is_held_at_its_start_distance_whatever_its_speed()
    {
        using var w = new BotWorld();
        var bot = w.SpawnBot(120f);
        bot.speed = 30f;
        w.host.Step(30);
        // At speed 30 these 30 frames would have covered about 15 units, so the exact comparison
        // shows that nothing advanced.
        Assert.Equal(120f, bot.distanceTravelled);
        Assert.Equal(120f, bot.transform.position.Z, 3);
        Assert.False(bot.backLight1!.emitting);

        bot.StartRun();
        Assert.True(bot.backLight1.emitting && bot.backLight2!.emitting);
        w.host.Step(10);
        Assert.True(bot.distanceTravelled > 120f);
        // The counter on the same object must hold the very same value, not one from the frame
        // before.
        Assert.Equal(bot.distanceTravelled, bot.GetComponent<DistanceCounter>()!.distance);
    }

    /// <summary>
    /// Sixty frames are one second, so the distance gained equals the effective speed: at a lean of
    /// 0.6 it is 30 * 1.2 * 0.9 = 32.4. Only the size of the lean counts, as the two 0.9 rows show.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, 0.9f)]
    [InlineData(0.9f, 0.85f)]
    [InlineData(-0.9f, 0.85f)]
    public void Advance_slows_with_the_lean(float deviation, float factor)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 30f, deviation);
        bot.speedMultiplicator = 1.2f;
        float d0 = bot.distanceTravelled;
        w.host.Step(60);
        Assert.Equal(30f * 1.2f * factor, bot.distanceTravelled - d0, 2);
    }

    [Fact]
    public void Acceleration_stops_at_the_cap_and_a_lower_cap_cuts_the_speed_at_once()
    {
        using var w = new BotWorld();
        var bot = w.SpawnBot(100f, 0f, withDriver: false);
        w.host.Step();
        bot.StartRun();
        w.host.Step(30);
        // From 5 the speed gains 10 a second: half a second gives 10. The next five seconds would
        // bring it to 60, so it ends at the cap of 48.
        Assert.Equal(5f + 10f * 30 * Frame, bot.speed, 3);
        w.host.Step(300);
        Assert.Equal(48f, bot.speed);
        bot.maxSpeed = 20f;
        w.host.Step();
        Assert.Equal(20f, bot.speed);
    }

    [Fact]
    public void After_the_finish_the_distance_is_clamped_and_the_lean_decays()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 30f, 0.5f);
        bot.isfinish = true;
        bot.finishDistanceTravelled = 101f;
        w.host.Step();
        // Each frame keeps 1 - 4.5/60 = 0.925 of the lean: 0.5 becomes 0.4625 after one. After 61
        // frames under 1% is left, inside the 2% allowed below.
        Assert.Equal(0.5f * (1f - 4.5f * Frame), bot.deviation, 5);
        w.host.Step(60);
        // The finish distance lies one unit ahead, and a second at this speed would go far beyond
        // it.
        Assert.Equal(101f, bot.distanceTravelled);
        Assert.True(MathF.Abs(bot.deviation) < 0.5f * 0.02f);
    }

    [Fact]
    public void Deviation_speed_is_published_for_the_bumpers()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 20f, 0.1f);
        w.host.Step();
        bot.deviation = 0.2f;
        w.host.Step();
        // The value is the change of lean per second: 0.1 in one frame of 1/60 s is 6. A frame
        // with no change brings it back to 0, so it does not linger.
        Assert.Equal(0.1f / Frame, bot.absDeviationAcceleration, 2);
        w.host.Step();
        Assert.Equal(0f, bot.absDeviationAcceleration);
    }

    [Fact]
    public void Landing_puts_the_bot_on_the_centre_line_with_a_land_boost_of_1_5_s()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(200f, 20f, 0.7f);
        w.host.Step();
        // Puts the bot in the air by hand, with the distance and Z in agreement at 210.
        bot.onPath = false;
        bot.transform.position = new Vector3(3f, 6f, 210f);
        bot.distanceTravelled = 210f;
        bot.Land();
        Assert.Equal(0f, bot.deviation);
        // Land clears the lean within the call, but the bot is not on the path until the
        // transition has run, which the next four frames cover.
        Assert.True(bot.landBoost && bot.isTransition && !bot.onPath);
        Assert.True(bot.nos!.gameObject.activeSelf);

        w.host.Step(4);
        Assert.True(bot.onPath && !bot.isTransition);
        Assert.Equal(0f, bot.transform.position.X, 3);
        Assert.Equal(0f, bot.carTransform.position.X, 3);
        Assert.True(bot.backLight1!.emitting);

        w.host.Step(85); // 89 frames: just under 1.5 s
        Assert.True(bot.landBoost);
        // Two more frames make 91, just over 1.5 s since landing.
        w.host.Step(2);
        Assert.False(bot.landBoost);
        Assert.False(bot.nos.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0.95f)]
    [InlineData(-0.95f)]
    public void Ejection_throws_the_body_to_the_leaning_side_then_the_root_takes_over(float deviation)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0.5f);
        // The first step runs at a lean below the limit; the second poses the body at the tested
        // lean, with canFly off so that it is not thrown before its position is read.
        w.host.Step();
        bot.deviation = deviation;
        bot.canFly = false; // eject by hand, from a known pose
        w.host.Step();
        var body = bot.carTransform.position;
        float sign = MathF.Sign(deviation);
        // The throw is 12 times the direction (2 to the leaning side, 1/1.35 up, 6 forward): 24
        // units sideways, about 8.9 up and 72 ahead of where the body was.
        var target = body + 12f * (new Vector3(2f * sign, 0f, 0f) + Vector3.UnitY / 1.35f + new Vector3(0f, 0f, 6f));
        bot.ExplodeAndFlyOut();
        Assert.True(!bot.onPath && bot.isTransition);
        Assert.False(bot.backLight1!.emitting);
        Assert.False(bot.dust!.isPlaying);

        Assert.True(w.host.RunUntil(() => !bot.isTransition, 120));
        // The root took the body's place, then fell for the rest of that frame (under a unit forward).
        var root = bot.transform.position;
        Assert.Equal(target.X, root.X, 2);
        Assert.Equal(target.Y, root.Y, 1);
        Assert.InRange(root.Z - target.Z, 0f, 1f);
        // The body returns to its rest place under the root; had it kept its offset, the throw
        // would count twice.
        Assert.Equal(AIPathFollower.CarRestPosition, bot.carTransform.localPosition);
    }

    [Fact]
    public void Fire_goes_out_3_s_after_an_ejection_even_in_the_air()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0.95f);
        // A lean of 0.95 is past the limit, so this first step already ejects the bot and the
        // three seconds run from here.
        w.host.Step();
        Assert.True(bot.fire!.gameObject.activeSelf);
        w.host.Seconds(2.9f);
        Assert.True(bot.fire.gameObject.activeSelf);
        w.host.Seconds(0.2f);
        Assert.False(bot.fire.gameObject.activeSelf);
        Assert.False(bot.onPath); // thrown off the side: still falling
    }

    [Fact]
    public void A_jump_pad_throw_flies_the_bot_with_open_wings_and_it_lands_back_on_the_slide()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 30f, 0.2f);
        // Wings are added before the first step, so the throw finds them in place.
        var (wingL, wingR) = AddWings(bot);
        w.host.Step();
        bot.StartFlyRamp();
        Assert.True(bot.wingsAreOpen && !bot.onPath);

        Assert.True(w.host.RunUntil(() => bot.onPath, 600));
        Assert.Equal(0f, bot.deviation);
        Assert.False(bot.wingsAreOpen);
        // The flight itself must carry the bot on by more than 48 units, not merely drop it back
        // where it left.
        Assert.True(bot.distanceTravelled > 300f + 48f);
        // The root came down where its distance says.
        Assert.Equal(bot.distanceTravelled, bot.transform.position.Z, 1);
        // Leaves the closing animation time to finish; the folded angles are those AddWings starts
        // from.
        w.host.Seconds(0.6f);
        Assert.True(AngleBetween(MathX.Euler(0, -90, 0), wingL.transform.localRotation) < 0.5f);
        Assert.True(AngleBetween(MathX.Euler(0, 90, 0), wingR.transform.localRotation) < 0.5f);
    }

    [Fact]
    public void Opening_open_wings_again_starts_no_new_animation()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f);
        var (wingL, wingR) = AddWings(bot);
        var trail = bot.wingTrailR!.GetComponent<TrailRenderer>()!;
        w.host.Step();

        bot.SetWingsOpen(true);
        Assert.True(bot.wingTrailL!.activeSelf && bot.wingTrailR.activeSelf);
        // A tenth of a second in, the wing is between folded and open, where a restarted or
        // completed animation would show.
        w.host.Step(6);
        var midway = wingR.transform.localRotation;
        Assert.True(AngleBetween(Quaternion.Identity, midway) > 10f);

        // A second call would complete the running animation (wing at rest, trails emitting) and start another.
        bot.SetWingsOpen(true);
        Assert.True(AngleBetween(midway, wingR.transform.localRotation) < 0.01f);
        Assert.False(trail.emitting);

        w.host.Seconds(0.5f);
        Assert.True(AngleBetween(Quaternion.Identity, wingL.transform.localRotation) < 0.01f);
        // The trails are active from the start of the opening but emit only once the wings are
        // fully open; closing switches them off inside the call.
        Assert.True(trail.emitting);

        bot.SetWingsOpen(false);
        Assert.False(bot.wingTrailL.activeSelf || trail.emitting);
        Assert.False(bot.wingsAreOpen);
    }

    [Fact]
    public void Overlapping_speed_boosts_add_up_and_end_at_1()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f);
        w.host.Step();
        bot.ApplyTempMultiplicator(1.5f, 1f);
        Assert.Equal(1.5f, bot.speedMultiplicator, 5);
        Assert.True(bot.nos!.gameObject.activeSelf);
        w.host.Seconds(0.5f);
        bot.ApplyTempMultiplicator(1.5f, 1f);
        // Boosts add their excess over 1: 1 + 0.5 + 0.5 = 2, not 1.5 * 1.5. The first ends at 1 s
        // and the second at 1.5 s, so the checks at 1.1 s and 1.6 s see 1.5 and 1.
        Assert.Equal(2f, bot.speedMultiplicator, 5);
        w.host.Seconds(0.6f);
        Assert.Equal(1.5f, bot.speedMultiplicator, 5);
        w.host.Seconds(0.5f);
        Assert.Equal(1f, bot.speedMultiplicator, 5);
        // The flame outlasts a boost by its duration + 0.4 s; the first boost to end puts it out (they are not coordinated).
        w.host.Seconds(0.7f);
        // Now at 2.3 s. The first boost ended at 1 s and its flame lasts 1.4 s longer, to 2.4 s;
        // the check at 2.5 s finds it out, though the second boost alone would have kept it until
        // 2.9 s.
        Assert.True(bot.nos.gameObject.activeSelf);
        w.host.Seconds(0.2f);
        Assert.False(bot.nos.gameObject.activeSelf);
    }

    [Fact]
    public void Steering_block_and_push_run_for_their_durations()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 20f, 0.1f);
        w.host.Step();
        // The block outlasts the push, so at 0.45 s the push is over while steering is still
        // refused, and at 0.55 s both are. The push moves the bot although steering is blocked.
        bot.ApplyDeviationStop(0.5f);
        bot.ApplyTempDeviation(0.3f, 0.4f);
        Assert.False(bot.deviationModifAuthorization);
        Assert.True(bot.dropspark!.isPlaying);
        w.host.Seconds(0.45f);
        // 0.4 s of physics steps, the first one inside the call: about 0.3 in all, at most one step more.
        Assert.InRange(bot.deviation - 0.1f, 0.3f, 0.3f + 0.016f);
        Assert.False(bot.dropspark.isPlaying);
        Assert.False(bot.deviationModifAuthorization);
        w.host.Seconds(0.1f);
        Assert.True(bot.deviationModifAuthorization);
    }

    [Fact]
    public void Path_change_rereads_the_distance_from_the_position()
    {
        using var w = new BotWorld();
        var bot = w.SpawnBot(10f);
        w.host.Step();
        // On this slide the distance equals Z, so 432 is expected whatever the old distance of 10;
        // the two units to the side do not count.
        bot.transform.position = new Vector3(2f, 0f, 432f);
        bot.OnPathChanged();
        Assert.Equal(432f, bot.distanceTravelled, 2);
    }

    /// <summary>
    /// Gives a bot the wings that a bare test bot lacks, in their closed state: folded at -90 and
    /// 90 degrees, where no rotation means open, with trails inactive and not emitting. They hang
    /// under the car body, so they follow its pose.
    /// </summary>
    internal static (GameObject wingL, GameObject wingR) AddWings(AIPathFollower bot)
    {
        GameObject Wing(string name, float yaw, out GameObject trail)
        {
            var wing = new GameObject(name, bot.carTransform);
            wing.transform.localRotation = MathX.Euler(0f, yaw, 0f);
            trail = new GameObject(name + "Trail", wing.transform);
            trail.AddComponent<TrailRenderer>().emitting = false;
            trail.SetActive(false);
            return wing;
        }
        bot.wingL = Wing("WingL", -90f, out var tl);
        bot.wingR = Wing("WingR", 90f, out var tr);
        bot.wingTrailL = tl;
        bot.wingTrailR = tr;
        return (bot.wingL, bot.wingR);
    }
}
