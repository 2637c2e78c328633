/*
 * Steps a single rider along short hand-made waypoint lists in a headless scene and checks the
 * guide point, the body and the waypoint index after counted frames. Each test hands SlideWorld a
 * callback that builds the scene, so the rider variable is filled by the time frames are stepped.
 * A frame lasts 1/60 s, hence expected distances of speed divided by 60. The waypoint list and the
 * Moving flag are static; SlideWorld resets both when built and when disposed, so a test must
 * dispose its world before the next one starts.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class MovementsTests
{
    // At 60 units per second a headless frame moves the guide point one unit.
    private const float UnitPerFrame = 60f;

    /// <summary>
    /// The points differ only in z, so posOnPath.Z alone tells how far the guide point has come.
    /// </summary>
    private static List<Vector3> Line(params float[] zs)
    {
        var list = new List<Vector3>();
        foreach (var z in zs) list.Add(new Vector3(0f, 1f, z));
        return list;
    }

    [Fact]
    public void The_waypoint_switches_on_the_projection_and_the_overshoot_carries_on()
    {
        Movements m = null!;
        using var w = new SlideWorld(() => m = SlideWorld.Rider(Line(0f, 1.5f, 10f, 20f), UnitPerFrame));

        w.host.Step();
        Assert.True(Movements.Moving);
        Assert.Equal(1f, m.posOnPath.Z, 4);
        // This frame takes the guide point from 1 to 2, across the waypoint at 1.5, yet the index
        // still reads 0: the crossing is noticed only in the following frame, which spends itself
        // on the switch.
        w.host.Step();
        Assert.Equal(0, m.actualWaypoint);
        Assert.Equal(2f, m.posOnPath.Z, 4); // half a unit past waypoint 1
        w.host.Step();
        Assert.Equal(1, m.actualWaypoint);
        Assert.Equal(2f, m.posOnPath.Z, 4); // the switch frame does not move, nor snap back onto the waypoint
        w.host.Step();
        Assert.Equal(3f, m.posOnPath.Z, 4);

        // Clearing the static flag halts the guide point while the component stays enabled, so z
        // remains 3.
        Movements.Moving = false;
        w.host.Step();
        Assert.Equal(3f, m.posOnPath.Z, 4);
    }

    [Fact]
    public void The_rider_is_drawn_onto_the_surface_beside_the_guide_point_and_turns_to_the_segment()
    {
        Movements m = null!;
        using var w = new SlideWorld(() =>
        {
            SlideWorld.Floor();
            m = SlideWorld.Rider(Line(0f, 100f), 6f, new Vector3(0f, 3f, 0f));
            m.moveHardness = 60f; // the whole way in one frame
            m.rotationHardness = 60f;
            m.offsetFromGround = 0.25f;
            m.tobogganWidth = 4f;
            m.deviation = 0.5f;
            // Yaw 90 faces +x, which puts the rider's right at −z. The starting turn has to differ
            // from the segment's direction, or the test could not tell which right vector the
            // probe used.
            m.transform.rotation = MathX.Euler(0f, 90f, 0f);
        });
        w.host.Step();

        // Turned onto the segment in one frame; the probe went out along the old right (−z when facing +x).
        Assert.Equal(0f, MathX.Angle(m.transform.forward, MathX.Forward), 2);
        // The floor's top is y = 0, so the height is just the 0.25 offset. Along z the guide point
        // has gone 6/60 = 0.1, and deviation 0.5 of the half width 2 shifts the body by 1 towards
        // −z, giving −0.9.
        var p = m.transform.position;
        Assert.Equal(0.25f, p.Y, 3);
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0.1f - 1f, p.Z, 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    [InlineData(-0.01f, false)]
    public void With_a_zero_threshold_any_deviation_throws_the_rider_off(float deviation, bool stays)
    {
        Movements m = null!;
        var start = new Vector3(0f, 1f, 0f);
        using var w = new SlideWorld(() =>
        {
            m = SlideWorld.Rider(Line(0f, 100f), 6f, start);
            // A deviation of exactly 0 must not count as exceeding a threshold of 0, while 0.01 to
            // either side must.
            m.ejectionThresold = 0f;
            m.ejectionForce = 2f;
            // With both hardness values at 0 the body is neither drawn to the path nor yawed, so
            // the throw can be measured from the start position.
            m.moveHardness = 0f;
            m.rotationHardness = 0f;
            m.deviation = deviation;
            m.transform.rotation = MathX.Euler(20f, 0f, 10f);
        });
        w.host.Step();

        Assert.Equal(stays, m.onPath);
        if (stays) return;
        var e = m.transform.eulerAngles;
        Assert.Equal(0f, e.X, 2);   // pitch cleared (the turning step had already levelled the roll)
        Assert.Equal(0f, e.Z, 2);
        // Just the sign of the deviation steers the throw: 0.01 gives the full 2 units to the
        // right and 2 up, −0.01 the same to the left.
        float sign = MathF.Sign(deviation);
        var expected = start + (sign * m.transform.right + MathX.Up) * 2f;
        Assert.True(Vector3.Distance(expected, m.transform.position) < 1e-4f, $"{m.transform.position} != {expected}");

        // In the air it flies straight on, level, at the flying speed.
        w.host.Step();
        // One frame at 40 units per second, the flying speed this test leaves at its default.
        Assert.True(Vector3.Distance(expected + m.transform.forward * (40f / 60f), m.transform.position) < 1e-3f);
    }

    [Theory]
    [InlineData(1, 5f, 1f, -1f)]  // two points one unit away: the earlier wins
    [InlineData(1, 5f, -1f, 1f)]
    [InlineData(2, 5f, 3f, -0.5f)]
    public void Landing_takes_the_nearest_waypoint_earliest_on_ties(int expected, float x0, float x1, float x2)
    {
        Movements m = null!;
        // The fourth point also lies one unit from the rider, so in the first two rows index 1
        // must beat two later candidates. It also leaves a segment after the expected waypoint in
        // each row.
        var path = new List<Vector3> { new(x0, 0.3f, 0f), new(x1, 0.3f, 0f), new(x2, 0.3f, 0f), new(0f, 0.3f, 1f) };
        using var w = new SlideWorld(() =>
        {
            SlideWorld.Floor();
            m = SlideWorld.Rider(path, 6f, new Vector3(0f, 0.3f, 0f));
            m.onPath = false;
            // Without flying speed the rider stays at x = 0, so the distance to each of the first
            // three points is simply its absolute x.
            m.flyingSpeed = 0f;
        });
        w.host.Step();

        Assert.True(m.onPath);
        Assert.Equal(expected, m.actualWaypoint);
        Assert.Equal(path[expected], m.posOnPath);
    }

    [Fact]
    public void Flying_too_high_above_the_slide_never_lands()
    {
        Movements m = null!;
        using var w = new SlideWorld(() =>
        {
            SlideWorld.Floor();
            // Twice the 0.3 height from which the landing test succeeds; the landing limit lies
            // between the two.
            m = SlideWorld.Rider(Line(0f, 100f), 6f, new Vector3(0f, 0.6f, 0f));
            m.onPath = false;
        });
        // Thirty frames at the default 40 units per second cover about 20 units, well inside the
        // 300 the floor reaches, so a failed landing cannot be blamed on missing ground.
        w.host.Step(30);
        Assert.False(m.onPath);
    }

    [Fact]
    public void The_end_runs_when_the_index_becomes_the_last_not_at_the_last_point()
    {
        Movements m = null!;
        GameObject holder = null!;
        using var w = new SlideWorld(() =>
        {
            holder = new GameObject("Holder");
            m = SlideWorld.Rider(Line(0f, 2f), UnitPerFrame);
            m.transform.SetParent(holder.transform);
            m.transform.rotation = MathX.Euler(0f, 30f, 0f);
            // Keeps the yaw at 30 degrees, the reference for the pivot's angle below.
            m.rotationHardness = 0f;
        });
        w.host.Step(2);
        Assert.Equal(2f, m.posOnPath.Z, 4); // on the last point, still running
        Assert.True(m.enabled);
        Assert.Same(holder.transform, m.transform.parent);

        var before = m.transform.position;
        // The third frame raises the index to 1, the last one. That disables the component and
        // slips a new pivot between holder and rider, at the rider's position, so nothing jumps.
        w.host.Step();
        Assert.False(m.enabled);
        Assert.Equal(1, m.actualWaypoint);
        var pivot = m.transform.parent!;
        Assert.Same(holder.transform, pivot.parent);
        Assert.True(Vector3.Distance(before, pivot.position) < 1e-4f);
        Assert.True(Vector3.Distance(before, m.transform.position) < 1e-4f);
        // Stretch and yaw are held to ranges, not exact values: up to 1.2 times along z, and
        // within 5 degrees of the rider's 30 with 0.001 for rounding.
        Assert.InRange(pivot.localScale.Z, 1f, 1.2f);
        Assert.Equal(1f, pivot.localScale.X);
        Assert.InRange(MathX.DeltaAngle(30f, pivot.localEulerAngles.Y), -5.001f, 5.001f);
        Assert.Equal(0f, pivot.localEulerAngles.X, 3);

        var guide = m.posOnPath;
        w.host.Step(5);
        Assert.Equal(guide, m.posOnPath);
    }

    [Fact]
    public void A_speed_effect_multiplies_for_its_duration_and_effects_add_up()
    {
        Movements m = null!;
        using var w = new SlideWorld(() => m = SlideWorld.Rider(Line(0f, 1000f), 6f));
        w.host.Step();

        m.ApplyTempMultiplicator(2f, 0.5f);
        Assert.Equal(2f, m.speedMultiplicator);
        float z = m.posOnPath.Z;
        w.host.Step();
        Assert.Equal(0.2f, m.posOnPath.Z - z, 4);

        m.ApplyTempMultiplicator(3f, 0.1f);
        // Effects add their excess over 1 instead of multiplying: 1 + (2 − 1) + (3 − 1) = 4, not
        // 6.
        Assert.Equal(4f, m.speedMultiplicator);
        // By now the 0.1 s effect has expired and taken back its own 2, while the 0.5 s one still
        // runs. The next 0.4 s bring the total to about 0.57 s, past its end too.
        w.host.Seconds(0.15f);
        Assert.Equal(2f, m.speedMultiplicator);
        w.host.Seconds(0.4f);
        Assert.Equal(1f, m.speedMultiplicator);
        z = m.posOnPath.Z;
        w.host.Step();
        Assert.Equal(0.1f, m.posOnPath.Z - z, 4);
    }

    [Fact]
    public void A_push_spreads_over_physics_steps_and_blocks_steering_meanwhile()
    {
        Movements m = null!;
        using var w = new SlideWorld(() =>
        {
            m = SlideWorld.Rider(Line(0f, 1000f), 6f);
            m.gameObject.AddComponent<FreeRideControl>().movements = m;
        });
        w.host.Step();

        m.ApplyTempDeviation(0.5f, 0.2f);
        Assert.False(m.deviationModifAuthorization);
        // Each physics step adds 0.5 × (1/60) / 0.2, about 0.042, so twelve shares make up the
        // whole push.
        Assert.Equal(0.5f * (1f / 60f) / 0.2f, m.deviation, 4); // the first share runs inside the call
        int frames = 0;
        float last = m.deviation;
        // The cap of 60 frames keeps a flag that never comes back from hanging the test.
        while (!m.deviationModifAuthorization && frames < 60)
        {
            w.host.Step(i => i.SetKey(Key.Left, true));
            // Once the flag is back up the held key steers again, within that same frame.
            if (!m.deviationModifAuthorization) Assert.True(m.deviation >= last, "steering pulled the push back");
            last = m.deviation;
            frames++;
        }
        Assert.True(m.deviationModifAuthorization);
        Assert.InRange(frames, 12, 15);
        // The upper bound leaves room for one share beyond the requested 0.5, about 0.542.
        Assert.InRange(m.deviation, 0.5f, 0.55f);
    }
}
