/*
 * Checks a curve through control points that is queried by distance along it, for position,
 * rotation, direction, normal and nearest place. Stop holds a query at the path's ends and Loop
 * wraps it round; calls that leave the end rule out and pass an end rely on wrapping. Expected
 * values come from independent geometry: straight-line distances, chords between nearby points in
 * Turn, and the full segment scan in BruteForce that the nearest-distance search must match.
 * Empty, repeated and vertical inputs are covered too, where a division or a cross product could
 * give NaN.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Paths;

public class TrackPathTests
{
    // Seven course markers as a level gathers them: two stretches (3 + 2) and two finish markers, descending, bending both ways.
    internal static readonly Vector3[] Course =
    {
        new(0, 40, 0), new(4, 36, 25), new(-6, 30, 50),
        new(-14, 22, 78), new(2, 15, 104),
        new(12, 9, 130), new(12, 8, 150),
    };

    // A downhill S-bend that steepens to about 60 degrees in the middle.
    private static readonly Vector3[] SBend =
    {
        new(0, 60, 0), new(10, 55, 20), new(25, 35, 30), new(30, 10, 40), new(20, 0, 60), new(0, -5, 70),
    };

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Ends_sit_on_the_first_and_last_control_points_and_stop_clamps()
    {
        var path = new TrackPath(Course);
        // The straight lines between the markers add up to about 163, so 150 is a loose floor.
        Assert.True(path.length > 150f);
        Near(Course[0], path.GetPointAtDistance(0f, EndOfPath.Stop));
        Near(Course[^1], path.GetPointAtDistance(path.length, EndOfPath.Stop));
        Near(Course[^1], path.GetPointAtDistance(path.length + 37f, EndOfPath.Stop));
        Near(Course[0], path.GetPointAtDistance(-5f, EndOfPath.Stop));
        Assert.Equal(0f, path.GetDistanceOfControlPoint(0));
        Assert.Equal(path.length, path.GetDistanceOfControlPoint(6), 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(7.3f)]
    [InlineData(91f)]
    public void Loop_wraps_past_either_end(float x)
    {
        var path = new TrackPath(Course);
        var atX = path.GetPointAtDistance(x, EndOfPath.Loop);
        Near(atX, path.GetPointAtDistance(path.length + x, EndOfPath.Loop), 2e-3f);
        // Two whole lengths back makes the distance negative. The % operator keeps the sign, so a
        // plain remainder alone would not land on x.
        Near(atX, path.GetPointAtDistance(x - 2f * path.length, EndOfPath.Loop), 2e-3f);
        // Without an end argument the query must wrap too. A dot product above 0.9999 means less
        // than about 1.7 degrees apart, with the quaternions of the same sign.
        Assert.True(Quaternion.Dot(path.GetRotationAtDistance(x), path.GetRotationAtDistance(path.length + x)) > 0.9999f);
    }

    [Fact]
    public void The_curve_passes_through_every_control_point_in_order_at_increasing_distances()
    {
        var path = new TrackPath(Course);
        for (int i = 0; i < Course.Length; i++)
        {
            Near(Course[i], path.GetPointAtDistance(path.GetDistanceOfControlPoint(i), EndOfPath.Stop));
            if (i > 0)
            {
                // Arc length between markers is at least the straight line between them.
                float gap = path.GetDistanceOfControlPoint(i) - path.GetDistanceOfControlPoint(i - 1);
                Assert.True(gap >= Vector3.Distance(Course[i - 1], Course[i]) - 1e-3f);
                // The upper bound rejects a curve that bulges or doubles back: markers 0 and 1 are
                // 25.6 apart, so the arc between them must stay under 33.3.
                Assert.True(gap < Vector3.Distance(Course[i - 1], Course[i]) * 1.3f);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Closest_distance_to_a_control_point_is_its_own_distance(int i)
    {
        var path = new TrackPath(Course);
        Assert.Equal(path.GetDistanceOfControlPoint(i), path.GetClosestDistanceAlongPath(Course[i]), 2);
    }

    /// <summary>
    /// Markers 0 and 6 are left out: the path is open, so a query just past an end would wrap to
    /// the far one and read as a kink.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Tangent_is_continuous_through_interior_control_points(int i)
    {
        var path = new TrackPath(Course);
        float d = path.GetDistanceOfControlPoint(i);
        Assert.True(Turn(path, d) < 3f, $"kink of {Turn(path, d)} degrees at marker {i}");
        Assert.True(MathX.Angle(path.GetDirectionAtDistance(d - 0.05f), path.GetDirectionAtDistance(d + 0.05f)) < 1f);
    }

    [Fact]
    public void Rotation_follows_the_travel_direction_with_an_up_that_never_flips()
    {
        var path = new TrackPath(SBend);
        var prev = path.GetRotationAtDistance(0f, EndOfPath.Stop);
        // Starts and stops half a unit in, so the chord from d - 0.5 to d + 0.5 is not cut short
        // by clamping.
        for (float d = 0.5f; d < path.length - 0.5f; d += 0.5f)
        {
            var q = path.GetRotationAtDistance(d, EndOfPath.Stop);
            var fwd = Vector3.Transform(MathX.Forward, q);
            var up = Vector3.Transform(MathX.Up, q);
            var chord = path.GetPointAtDistance(d + 0.5f, EndOfPath.Stop) - path.GetPointAtDistance(d - 0.5f, EndOfPath.Stop);
            Assert.True(MathX.Angle(fwd, chord) < 2f, $"forward off the curve at {d}");
            // With right level, up.Y is the cosine of the slope: about 0.5 at 60 degrees, falling
            // to 0.3 near 73. A flipped up would make it negative.
            Assert.True(up.Y > 0.3f, $"up tipped to {up} at {d}");
            Assert.True(MathF.Abs(Vector3.Dot(up, fwd)) < 1e-3f);
            // Unbanked: right stays level.
            Assert.True(MathF.Abs(Vector3.Transform(MathX.Right, q).Y) < 1e-3f);
            Assert.True(MathX.Angle(prev, q) < 5f, $"rotation jumped at {d}");
            Near(fwd, path.GetDirectionAtDistance(d, EndOfPath.Stop), 1e-4f);
            Near(up, path.GetNormalAtDistance(d, EndOfPath.Stop), 1e-4f);
            prev = q;
        }
    }

    [Fact]
    public void A_vertical_drop_keeps_a_finite_continuous_up()
    {
        // Falling 40 while moving 0.01 forward makes the direction almost parallel to world up, so
        // a cross product of the two is close to zero and says little about which way right
        // points.
        var drop = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, -40, 10.01f), new Vector3(0, -80, 10.02f), new Vector3(0, -80, 20) };
        var path = new TrackPath(drop);
        for (float d = 0f; d <= path.length; d += 0.25f)
        {
            var q = path.GetRotationAtDistance(d, EndOfPath.Stop);
            Assert.True(MathX.IsFinite(q));
            // The course stays in the y-z plane, so right must stay +x through the vertical part too.
            var right = Vector3.Transform(MathX.Right, q);
            Assert.True(Vector3.Distance(MathX.Right, right) < 1e-3f, $"right turned to {right} at {d}");
        }
    }

    [Fact]
    public void Closest_distance_matches_a_brute_force_scan_on_a_random_cloud()
    {
        var path = new TrackPath(Course);
        var rng = new Random(1234);
        for (int k = 0; k < 600; k++)
        {
            // Mostly near the course (as the cameras ask), some far away.
            float spread = k % 10 == 0 ? 300f : 25f;
            // The offset from this point is up to 12.5 on each axis, or up to 150 for one point in
            // ten.
            var centre = path.GetPointAtDistance((float)rng.NextDouble() * path.length, EndOfPath.Stop);
            var p = centre + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * spread;

            BruteForce(path, p, out float bestDist, out float bestAlong);
            float got = path.GetClosestDistanceAlongPath(p);
            float gotDist = Vector3.Distance(p, path.GetPointAtDistance(got, EndOfPath.Stop));
            // Distances are compared before places, since two stretches may be equally near and
            // then either place along the path is a fair answer.
            Assert.True(MathF.Abs(gotDist - bestDist) < 1e-3f, $"{p}: {gotDist} vs brute force {bestDist}");
            // Different answers are only allowed for two genuinely equal stretches.
            if (MathF.Abs(got - bestAlong) > 1e-2f) Assert.True(MathF.Abs(gotDist - bestDist) < 2e-4f);
        }
    }

    [Fact]
    public void Equally_near_stretches_resolve_to_the_earlier_one()
    {
        // A hairpin mirrored about x = 0: points on the mirror line are as near to the way out as to the way back.
        var hairpin = new[] { new Vector3(-5, 0, 0), new Vector3(-5, 0, 50), new Vector3(5, 0, 50), new Vector3(5, 0, 0) };
        // The turn beyond z 50 holds the half-way point, so an answer under half the length lies
        // on the way out.
        var path = new TrackPath(hairpin);
        foreach (float z in new[] { 5f, 20f, 33f })
        {
            float d = path.GetClosestDistanceAlongPath(new Vector3(0, 0, z));
            Assert.True(d < path.length * 0.5f, $"z {z}: got {d} of {path.length}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Degenerate_inputs_give_a_zero_length_path_without_crashing(int count)
    {
        // With none, one or three identical points no segment has length, so normalising a
        // direction or wrapping by the length would divide by zero. With no points the position
        // falls back to the origin.
        var at = new Vector3(3, 4, 5);
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++) pts[i] = at;
        var path = new TrackPath(pts);
        var expected = count == 0 ? Vector3.Zero : at;
        Assert.Equal(0f, path.length);
        Near(expected, path.GetPointAtDistance(12f, EndOfPath.Loop));
        Near(expected, path.GetPointAtDistance(-3f, EndOfPath.Stop));
        Assert.True(MathX.IsFinite(path.GetRotationAtDistance(2f)));
        Assert.Equal(0f, path.GetClosestDistanceAlongPath(new Vector3(100, 0, 0)));
        for (int i = 0; i < count; i++) Assert.Equal(0f, path.GetDistanceOfControlPoint(i));
    }

    [Fact]
    public void Repeated_markers_share_a_distance_and_do_not_break_the_curve()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(5, -2, 20) };
        var path = new TrackPath(pts);
        // The segment between the twins has zero length, so both must report exactly the same
        // distance, and its missing direction must not reach the rotations as NaN.
        Assert.Equal(path.GetDistanceOfControlPoint(1), path.GetDistanceOfControlPoint(2));
        Assert.Equal(path.length, path.GetDistanceOfControlPoint(3), 3);
        for (float d = 0f; d <= path.length; d += 0.5f) Assert.True(MathX.IsFinite(path.GetRotationAtDistance(d, EndOfPath.Stop)));
    }

    [Fact]
    public void A_closed_path_joins_its_ends_smoothly()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(40, 0, 0), new Vector3(40, 5, 40), new Vector3(0, 5, 40) };
        var open = new TrackPath(square);
        var loop = new TrackPath(square, closed: true);
        Assert.True(loop.closed);
        // The closing side from (0, 5, 40) to (0, 0, 0) is 40.3 long in a straight line, so
        // closing must add more than 40.
        Assert.True(loop.length > open.length + 40f);
        Near(square[0], loop.GetPointAtDistance(loop.length, EndOfPath.Stop));
        // The seam turns like any other corner of the (symmetric) loop, with no extra kink.
        Assert.Equal(Turn(loop, loop.GetDistanceOfControlPoint(2)), Turn(loop, 0f), 1);
        Assert.True(Turn(loop, 0f) < 10f);
        Assert.Equal(loop.GetDistanceOfControlPoint(2), loop.GetClosestDistanceAlongPath(square[2]), 2);
    }

    [Fact]
    public void Samples_are_spaced_by_arc_length()
    {
        var path = new TrackPath(Course, spacing: 0.5f);
        Assert.Equal(0f, path.GetSampleDistance(0));
        Assert.Equal(path.length, path.GetSampleDistance(path.sampleCount - 1));
        for (int i = 1; i < path.sampleCount; i++)
        {
            float gap = path.GetSampleDistance(i) - path.GetSampleDistance(i - 1);
            Assert.InRange(gap, 0.3f, 0.7f);
            // Sample distances grow by the chord between neighbours, which lets BruteForce
            // interpolate along straight pieces.
            Assert.Equal(gap, Vector3.Distance(path.GetSamplePoint(i - 1), path.GetSamplePoint(i)), 3);
        }
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var path = new TrackPath(Course);
        var p = new Vector3(3, 30, 60);
        // These calls come before the count starts, so one-time work they set off is not measured;
        // sink keeps the results in use.
        float sink = path.GetClosestDistanceAlongPath(p) + path.GetPointAtDistance(5f).X + path.GetRotationAtDistance(5f).W;
        // Counts this thread alone, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            float d = path.GetClosestDistanceAlongPath(p + new Vector3(i * 0.01f, 0, i * 0.1f));
            sink += path.GetPointAtDistance(d, EndOfPath.Stop).X + path.GetRotationAtDistance(d, EndOfPath.Loop).W;
            sink += path.GetDirectionAtDistance(d).Y + path.GetNormalAtDistance(d).Y;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }

    // Angle between the chords just before and just after d: a kink in the curve shows up as a jump here.
    private static float Turn(TrackPath path, float d)
    {
        // Relies on queries wrapping by default, so at d = 0 of a closed path the first chord
        // comes from the end of the loop. A straight run gives 0 degrees; a sharp right-angled
        // corner would give 90.
        var before = path.GetPointAtDistance(d) - path.GetPointAtDistance(d - 0.5f);
        var after = path.GetPointAtDistance(d + 0.5f) - path.GetPointAtDistance(d);
        return MathX.Angle(before, after);
    }

    /// <summary>
    /// Projects p onto the straight piece between each pair of neighbouring samples and keeps the
    /// nearest. The strict &lt; leaves a tie with the earlier piece. With fewer than two samples
    /// the results stay at infinity and 0.
    /// </summary>
    private static void BruteForce(TrackPath path, Vector3 p, out float bestDist, out float bestAlong)
    {
        bestDist = float.PositiveInfinity;
        bestAlong = 0f;
        for (int i = 0; i + 1 < path.sampleCount; i++)
        {
            var a = path.GetSamplePoint(i);
            var ab = path.GetSamplePoint(i + 1) - a;
            // Clamping holds the nearest point within the piece. Two coinciding samples give 0 / 0
            // = NaN, which fails the comparison below, so that piece is passed over.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float dist = Vector3.Distance(p, a + ab * t);
            if (dist < bestDist)
            {
                bestDist = dist;
                // The same fraction applies to the distance: between samples at 10 and 10.5, t =
                // 0.4 gives 10.2.
                bestAlong = path.GetSampleDistance(i) + t * (path.GetSampleDistance(i + 1) - path.GetSampleDistance(i));
            }
        }
    }
}
