/*
 * Pins down the numbers of the car's movement along the path: pose, advance, ejection, flight,
 * landing, revive and temporary boosts. Each test builds a CarFixture, writes speed, deviation or
 * distance straight into the car, steps the host and reads the outcome. Where the deviation must
 * hold still, the player component is disabled first, since input handling would otherwise move
 * it. Coroutines run on the same host clock, so their ends are checked just before and after the
 * due time.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests.Driving;

public class PathFollowerTests
{
    /// <summary>
    /// Roll is 10 times the deviation up to 0.48 and 35 times from 0.49, with the lift stepping
    /// from 0.035 to 0.18: 0.48 gives 4.8 degrees, 0.49 gives 17.15. Yaw is -10 times the deviation
    /// throughout, and the sideways shift is 5.5 units per unit of deviation.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 17.5f, -5f, 0.18f)]
    [InlineData(0.3f, 3f, -3f, 0.035f)]
    [InlineData(-0.3f, -3f, 3f, 0.035f)]
    [InlineData(0.48f, 4.8f, -4.8f, 0.035f)]
    [InlineData(0.49f, 17.15f, -4.9f, 0.18f)]
    public void Waiting_pose_rolls_turns_and_lifts_the_body(float deviation, float roll, float yaw, float lift)
    {
        using var f = new CarFixture(deviation);
        f.host.Step();
        var e = f.car.carTransform.eulerAngles;
        Assert.Equal(roll, MathX.Wrap180(e.Z), 2);
        Assert.Equal(yaw, MathX.Wrap180(e.Y), 2);
        Assert.Equal(-1.5f + lift, f.car.carTransform.position.Y, 3);
        Assert.Equal(deviation * 5.5f, f.car.carTransform.position.X, 3);
        Assert.Equal(16f, f.car.distanceTravelled);
    }

    /// <summary>
    /// The factors match 1 - |deviation| / 6: at 0.98 that is 0.8367, so a 60 fps frame at speed 50
    /// covers about 0.697 instead of 0.833. The roll grows with the square and keeps the sign, so
    /// -0.5 gives -11.25 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.98f, 0.8367f)]
    [InlineData(-0.5f, 0.91667f)]
    public void Running_advance_slows_off_centre(float deviation, float factor)
    {
        // The threshold of 1.5 lies beyond the tested deviations, so 0.98 does not throw the car
        // off the path.
        using var f = new CarFixture(0f, ejectionThresold: 1.5f);
        f.Start();
        f.car.speed = 50f;
        f.car.deviation = deviation;
        f.player.enabled = false;
        float before = f.car.distanceTravelled;
        f.host.Step();
        Assert.Equal(50f / 60f * factor, f.car.distanceTravelled - before, 3);
        var roll = MathX.Wrap180(f.car.carTransform.eulerAngles.Z);
        Assert.Equal(45f * deviation * MathF.Abs(deviation), roll, 1);
    }

    [Fact]
    public void Lowered_cap_cuts_the_speed_next_frame_and_finish_clamps_the_distance()
    {
        using var f = new CarFixture();
        f.Start();
        f.car.speed = 48f;
        f.car.maxSpeed = 30f;
        f.host.Step();
        Assert.Equal(30f, f.car.speed);
        f.car.isfinish = true;
        // Only 2 units are left, far less than two seconds at a speed of 30 can cover, so the car
        // has to stop exactly on the finish distance.
        f.car.finishDistanceTravelled = f.car.distanceTravelled + 2f;
        f.host.Seconds(2f);
        Assert.Equal(f.car.finishDistanceTravelled, f.car.distanceTravelled);
    }

    /// <summary>
    /// The comparison is strict: a deviation equal to the threshold stays on the path. Without
    /// canFly even 0.98 does.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true, false)]
    [InlineData(0.96f, true, true)]
    [InlineData(0.98f, false, false)]
    public void Ejection_only_above_the_threshold_and_only_when_allowed(float deviation, bool canFly, bool flies)
    {
        using var f = new CarFixture(0f, ejectionThresold: 0.95f);
        f.Start();
        f.player.enabled = false;
        f.car.canFly = canFly;
        f.car.deviation = deviation;
        f.host.Step();
        Assert.Equal(!flies, f.car.onPath);
        // Sparks above 0.6 either way.
        if (!flies) Assert.True(f.car.spark!.isPlaying);
    }

    [Fact]
    public void Speed_lines_keep_their_state_at_exactly_the_cap_minus_a_tenth()
    {
        using var f = new CarFixture();
        f.Start();
        f.player.enabled = false;
        // Without acceleration the speed stays at the value written, which the exact boundary
        // below depends on.
        f.car.accelerationRate = 0f;
        f.car.speed = 50f;
        f.host.Step();
        Assert.True(f.car.warpEffect!.gameObject.activeSelf);
        // With the cap at 50 this speed is neither above nor below the switching point, so the
        // lines stay as the previous frame left them: on. At 49 they go off.
        f.car.speed = 49.9f;
        f.car.maxSpeed = 50f;
        f.host.Step();
        Assert.True(f.car.warpEffect.gameObject.activeSelf);
        f.car.speed = 49f;
        f.host.Step();
        Assert.False(f.car.warpEffect.gameObject.activeSelf);
    }

    [Fact]
    public void Lift_off_lasts_its_frames_then_the_car_glides()
    {
        using var f = new CarFixture();
        f.Start();
        f.player.enabled = false;
        f.host.Step();
        float h = f.car.transform.position.Y;
        f.car.StartFly();
        Assert.True(f.car.isTransition);
        Assert.False(f.car.onPath);
        int frames = 0;
        // The limit of 100 frames turns a transition that never ends into a failed assertion
        // instead of a hang.
        while (f.car.isTransition && frames < 100) { f.host.Step(); frames++; }
        // 0.4 s of frames plus the frame that finds the time is up.
        Assert.Equal(24, frames);
        Assert.True(f.car.transform.position.Y > h + 3f);
    }

    /// <summary>
    /// The size grows by about 0.1855 per unit of distance from the path point, so 2 units give
    /// 0.3711. It stops at 0.75, where 5 units would give 0.93. The side comes from x, and an
    /// offset straight up counts as left.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, -0.3711f)]
    [InlineData(2f, 0f, 0.3711f)]
    [InlineData(-5f, 0f, -0.75f)]
    [InlineData(0f, 1f, -0.1855f)]
    public void Land_deviation_follows_the_body_offset(float x, float y, float expected)
    {
        using var f = new CarFixture();
        f.host.Step();
        var p = f.path.path!.GetPointAtDistance(f.car.distanceTravelled, EndOfPath.Stop);
        f.car.carTransform.SetPositionAndRotation(p + new Vector3(x, y, 0), Quaternion.Identity);
        Assert.Equal(expected, f.car.LandDeviation(), 0.0005f);
    }

    [Fact]
    public void Landing_boosts_to_60_for_a_second_and_a_half_then_back_to_50()
    {
        using var f = new CarFixture();
        f.Start();
        f.car.speed = 50f;
        f.host.Step();
        f.car.Land();
        Assert.Equal(60f, f.car.speed);
        Assert.True(f.car.landBoost);
        f.host.Seconds(1.45f);
        Assert.True(f.car.landBoost);
        f.host.Seconds(0.1f);
        Assert.False(f.car.landBoost);
        // The flag falls when the boost ends, and one more frame lets the restored cap pull the
        // speed back to 50.
        f.host.Step();
        Assert.Equal(50f, f.car.speed, 3);
        // A second landing within the boost raises the cap again from the boosted value.
        f.car.Land();
        f.host.Seconds(0.5f);
        f.car.Land();
        Assert.Equal(70f, f.car.maxSpeed);
    }

    /// <summary>
    /// The result is the larger of 16 and the crash distance minus 16: 100 gives 84, while 20 would
    /// give 4 and is raised to 16.
    /// </summary>
    [Theory]
    [InlineData(100f, 84f)]
    [InlineData(20f, 16f)]
    [InlineData(10f, 16f)]
    public void Revive_goes_back_sixteen_but_never_below_sixteen(float crashAt, float revivedAt)
    {
        using var f = new CarFixture();
        f.Start();
        f.car.distanceTravelled = crashAt;
        f.car.Revive();
        Assert.Equal(revivedAt, f.car.distanceTravelled);
        Assert.Equal(0f, f.car.speed);
        Assert.True(f.car.onPath);
    }

    /// <summary>
    /// Each boost adds its multiplier minus 1 and takes the same amount off again: 1.5, then 2 from
    /// 0.5 s, back to 1.5 once the first ends at 1 s, and 1 after the second ends at 1.5 s.
    /// </summary>
    [Fact]
    public void Overlapping_multipliers_add_up_and_the_flame_outlives_them()
    {
        using var f = new CarFixture();
        f.car.StartCoroutine(f.car.TempMultiplicator(1.5f, 1f));
        Assert.Equal(1.5f, f.car.speedMultiplicator, 4);
        Assert.True(f.car.nos!.gameObject.activeSelf);
        f.host.Seconds(0.5f);
        f.car.StartCoroutine(f.car.TempMultiplicator(1.5f, 1f));
        Assert.Equal(2f, f.car.speedMultiplicator, 4);
        f.host.Seconds(0.55f);
        Assert.Equal(1.5f, f.car.speedMultiplicator, 4);
        f.host.Seconds(0.5f);
        Assert.Equal(1f, f.car.speedMultiplicator, 4);
        // The first routine switches the flame off at 2.4 s.
        f.host.Seconds(0.9f);
        Assert.False(f.car.nos.gameObject.activeSelf);
    }

    [Fact]
    public void Temp_deviation_of_zero_duration_only_toggles_the_flag()
    {
        using var f = new CarFixture();
        // A coroutine runs up to its first wait as soon as it is started, so the flag can be
        // checked without a step. The requested 0.5 is not applied.
        f.car.StartCoroutine(f.car.TempDeviation(0.5f, 0f));
        Assert.True(f.car.deviationModifAuthorization);
        Assert.Equal(0f, f.car.deviation);
        f.car.StartCoroutine(f.car.TempDeviation(0.4f, 0.2f));
        Assert.False(f.car.deviationModifAuthorization);
        f.host.Seconds(0.3f);
        Assert.True(f.car.deviationModifAuthorization);
        Assert.Equal(0.4f, f.car.deviation, 1);
    }
}
