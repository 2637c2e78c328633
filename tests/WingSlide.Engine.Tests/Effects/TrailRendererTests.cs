/*
 * Tests how a trail lays down, ages, thins and drops its points while its object moves. Fixture
 * makes a live trail with a chosen lifetime and spacing, and Drive moves the object along +x,
 * running one frame per move, so distances and ages follow from speed and frame count. Points are
 * read back by index, oldest first, with the newest following the object as long as the trail
 * emits.
 */
using System.Numerics;

namespace WingSlide.Engine.Tests;

public class TrailRendererTests
{
    // Moves the trail's object along +x at the given speed for a number of 1/60 s frames.
    private static void Drive(HeadlessHost host, TrailRenderer t, float speed, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the step, so the frame sees the new position and the newest
            // point can match it exactly.
            t.transform.position += new Vector3(speed / 60f, 0, 0);
            host.Step();
        }
    }

    private static (HeadlessHost, TrailRenderer) Fixture(float time = 0.5f, float minDistance = 0.1f)
    {
        var host = LiveScene.Start();
        var t = new GameObject("trail").AddComponent<TrailRenderer>();
        t.time = time;
        t.minVertexDistance = minDistance;
        return (host, t);
    }

    [Fact]
    public void Points_are_spaced_by_the_minimum_distance_and_the_newest_follows_the_object()
    {
        var (host, t) = Fixture(time: 5f, minDistance: 1f);
        // Lays the first point at the start. The 28 frames below then cover 7 units, giving points
        // at 0 to 7, eight in all.
        host.Step();
        Drive(host, t, 15f, 28); // a quarter unit a frame: a fixed point every fourth frame, the last one just now
        Assert.Equal(8, t.pointCount);
        for (int i = 1; i < t.pointCount; i++)
            Assert.Equal(1f, Vector3.Distance(t.GetPoint(i - 1), t.GetPoint(i)), 0.001f);
        Drive(host, t, 15f, 2);
        // Half a unit past the last fixed point there is no new one yet, only the moving head: 8 +
        // 1 = 9.
        Assert.Equal(9, t.pointCount);
        Assert.Equal(t.transform.position, t.GetPoint(t.pointCount - 1));
        Assert.Equal(0f, t.GetPointAge(t.pointCount - 1));
        Assert.True(t.GetPointAge(0) > t.GetPointAge(1));
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Points_older_than_the_time_fall_off_and_age_out_when_emission_stops()
    {
        var (host, t) = Fixture(time: 0.5f);
        Drive(host, t, 10f, 120);
        Assert.True(t.pointCount > 10);
        for (int i = 0; i < t.pointCount; i++) Assert.True(t.GetPointAge(i) < 0.5f);
        // The oldest point is nearly at the limit, so points are not dropped too early either.
        Assert.True(t.GetPointAge(0) > 0.45f);

        t.emitting = false;
        // After 15 frames, 0.25 s, part of the trail is left; the 20 more below make about 0.58 s,
        // past the lifetime of the last point.
        Drive(host, t, 10f, 15);
        Assert.True(t.pointCount > 0);
        Assert.True(t.transform.position.X - t.GetPoint(t.pointCount - 1).X > 1f); // the head no longer follows
        Drive(host, t, 10f, 20);
        Assert.Equal(0, t.pointCount);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Resuming_emission_starts_a_new_piece_and_clear_drops_everything()
    {
        var (host, t) = Fixture(time: 2f);
        Drive(host, t, 10f, 20);
        t.emitting = false;
        Drive(host, t, 10f, 20);
        // The whole run takes one second and points live for two, so none of the first piece is
        // lost and this index is where the second begins.
        int before = t.pointCount;
        t.emitting = true;
        Drive(host, t, 10f, 20);
        Assert.True(t.IsSegmentStart(0));
        Assert.True(t.IsSegmentStart(before));
        for (int i = before + 1; i < t.pointCount; i++) Assert.False(t.IsSegmentStart(i));

        t.Clear();
        Assert.Equal(0, t.pointCount);
        t.GetWorldBounds(out var mn, out _);
        Assert.Equal(t.transform.position, mn);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_full_buffer_thins_old_points_and_keeps_the_trail_length()
    {
        var (host, t) = Fixture(time: 1f);
        t.maxPoints = 16;
        Drive(host, t, 30f, 120); // half a unit a frame: far more points in a second than the buffer holds
        Assert.InRange(t.pointCount, 8, 17);
        // The latest 16 points alone would reach back only about 16/60 = 0.27 s, so an age over
        // 0.7 s shows that points were thinned out along the trail, not cut off its old end.
        Assert.True(t.GetPointAge(0) > 0.7f);
        for (int i = 1; i < t.pointCount; i++) Assert.True(t.GetPoint(i).X > t.GetPoint(i - 1).X); // still oldest first
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Deactivating_drops_the_points_and_a_copy_has_its_own()
    {
        var (host, t) = Fixture(time: 2f);
        Drive(host, t, 10f, 10);
        var copy = GameObject.Instantiate(t.gameObject).GetComponent<TrailRenderer>()!;
        Assert.Equal(0, copy.pointCount);
        // Read before deactivation empties the trail, to compare with the copy, which starts from
        // nothing and has had a single frame.
        int n = t.pointCount;
        t.gameObject.SetActive(false);
        Assert.Equal(0, t.pointCount);
        host.Step();
        Assert.True(copy.pointCount > 0 && copy.pointCount < n);
        host.Runtime.Shutdown();
    }
}
