/*
 * Builds the small fixture level into a live world and checks what came out: markers, slide,
 * ground, finish line, hazards and sky. Each test opens its own LevelWorldScene, which holds the
 * built world and the host that steps the engine, and disposes of it with using. Expected places
 * start as course distances and go through PathDistance to become distances on the path through
 * the markers. Two tests also put a player car on that path and run it until it crashes or hits
 * the obstacle.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class LevelWorldBuilderTests
{
    private static LevelWorldScene Fixture() => new(LevelFixtures.Load());

    [Fact]
    public void Markers_go_under_a_root_Paths_one_stretch_per_segment_then_the_finish_line_and_the_path_runs_through_them()
    {
        using var s = Fixture();
        var w = s.world;
        Assert.Same(w.paths, GameObject.Find("/Paths"));
        Assert.Null(w.paths.transform.parent);
        Assert.Equal(5, w.paths.transform.childCount);
        for (int i = 0; i < 5; i++) Assert.Equal(w.data.stretches[i].Length, w.paths.transform.GetChild(i).gameObject.GetComponent<WayPoints>()!.waypoints.Count);
        Assert.Equal(w.data.finishMarkers.Count, w.finish.finishLineWayPoints.Length);
        Assert.Equal("Path", w.pathCreator.gameObject.name);
        WorldChecks.MarkersMatchTheFileAndThePath(w);

        // Course distances map onto the path through the markers: the finish line sits where the trigger stands.
        Assert.Equal(w.finishDistance, w.trackPath.GetClosestDistanceAlongPath(w.finish.transform.position), 1);
        Assert.Equal(w.trackLength, w.PathDistance(w.data.endDistance), 1);
        // The file's startDistance of 16 is a course distance, while the built tuning holds a path
        // distance. The two curves differ slightly, hence the narrow range allowed in the next
        // check.
        Assert.Equal(w.PathDistance(16f), w.tuning.startDistance, 3);
        Assert.InRange(w.tuning.startDistance, 15.9f, 16.5f);
    }

    [Fact]
    public void The_slide_is_under_the_path_across_its_width_except_in_the_gap_and_is_alone_on_its_layer()
    {
        using var s = Fixture();
        var w = s.world;
        Assert.Single(w.gaps);
        Assert.Equal(w.PathDistance(LevelFixtures.GapFrom), w.gaps[0].X, 3);
        WorldChecks.SlideIsUnderTheWholePath(w, 1.5f);
        WorldChecks.OnlyTheSlideIsOnItsLayer(w);
        WorldChecks.MeshesStayUnderTheIndexLimit();
    }

    [Fact]
    public void The_ground_lies_well_below_the_slide_and_a_car_thrown_off_a_bend_crashes_on_it()
    {
        using var s = Fixture();
        var w = s.world;
        WorldChecks.GroundIsBelowTheWholeCourse(w, 5f);

        var player = PlayerRig.Build(w.pathCreator, w.tuning);
        var car = player.pathFollower;
        float? crash = null;
        // The game-over handler is swapped for one that only notes the delay, so crash stays null
        // until a crash is reported. The handler is shared through GameContext.Current, so the old
        // one is put back in finally even when a check fails.
        var before = GameContext.Current!.showGameOver;
        GameContext.Current!.showGameOver = delay => crash = delay;
        try
        {
            s.host.Step();
            car.StartRun();
            // The left-hand bend runs from 507.08 to 601.33 on the course, so at 520 the car is
            // about 13 units into it.
            Assert.True(s.host.RunUntil(() => car.distanceTravelled > w.PathDistance(520f), 1200));
            // Past the ejection threshold in the left-hand bend (and out of the no-fly zone): the car flies straight on, off the
            // outside of the bend.
            player.enabled = false;
            // The fixture's threshold is 0.9, so 0.99 is past it. The player component is switched
            // off first so that its steering does not replace this value.
            car.deviation = 0.99f;
            float leftAt = car.transform.position.Y;
            Assert.True(s.host.RunUntil(() => crash.HasValue, 900), "the car never came down");
            Assert.False(car.enabled);
            var root = car.transform.position;
            Assert.True(leftAt - root.Y > 20f, $"crashed only {leftAt - root.Y:0.0} below the slide");
            // The wreck lies on the ground under it (the collider is a coarser copy of the drawn ground).
            Assert.True(Physics.Raycast(root + MathX.Up * 50f, -MathX.Up, out var h, 100f, WorldChecks.GroundMask));
            Assert.InRange(root.Y - h.point.Y, -1.5f, 1.5f);
        }
        finally
        {
            GameContext.Current!.showGameOver = before;
        }
    }

    [Fact]
    public void The_finish_line_spans_the_slide_with_its_markers_and_six_parking_spots_in_place_order()
    {
        using var s = Fixture();
        var w = s.world;
        Assert.Same(w.finish, GameObject.FindObjectOfType<Finish>());
        var box = w.finish.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(GameObject.Untagged, w.finish.gameObject.tag);
        // Wider than the slide with its rims, and tall enough for a car gliding over the line.
        Assert.True(box.size.X > 2f * 6.5f);
        // Centre plus and minus half the height gives the top and bottom of the box in its own
        // space: it must reach past 20 above and 3 below the finish object's origin.
        Assert.True(box.center.Y + box.size.Y * 0.5f > 20f && box.center.Y - box.size.Y * 0.5f < -3f);
        Assert.Equal(w.PathDistance(w.data.finishDistance), w.finishDistance, 3);
        WorldChecks.ParkingSpotsLiePastTheLineInPlaceOrder(w);
        // The finish markers start before the line and run to the end of the path.
        Assert.True(w.trackPath.GetClosestDistanceAlongPath(w.finish.finishLineWayPoints[0].position) < w.finishDistance);
        Assert.Equal(w.trackLength, w.trackPath.GetClosestDistanceAlongPath(w.finish.finishLineWayPoints[^1].position), 1);
    }

    [Fact]
    public void Hazards_stand_where_the_file_puts_them()
    {
        using var s = Fixture();
        var w = s.world;
        var path = w.trackPath;

        var obstacle = Assert.Single(w.obstacles);
        var rb = obstacle.GetComponent<Rigidbody>()!;
        Assert.Same(rb, obstacle.rb);
        Assert.False(rb.isKinematic);
        Assert.False(obstacle.GetComponent<BoxCollider>()!.isTrigger);
        var o = obstacle.transform.position;
        // The obstacle rests above or beside the path, so its place is taken as the nearest path
        // distance, and the sideways check uses that same distance. Precision 0 compares whole
        // units.
        float od = path.GetClosestDistanceAlongPath(o);
        Assert.Equal(w.PathDistance(200f), od, 0);
        // The file's lateral is a share of the slide's half width, negative to the left.
        Assert.Equal(-0.4f * WorldChecks.HalfWidth, Lateral(path, od, o), 0);
        WorldChecks.ObstaclesRestOnTheSlide(w);

        var pad = Assert.Single(w.jumpPads);
        var padBox = pad.GetComponent<BoxCollider>()!;
        Assert.True(padBox.isTrigger);
        Assert.Equal(LevelData.SlideWidth, padBox.size.X);
        Assert.Equal(w.PathDistance(340f), path.GetClosestDistanceAlongPath(pad.transform.position), 0);

        var zone = Assert.Single(w.noFlyZones);
        var zoneBox = zone.GetComponent<BoxCollider>()!;
        Assert.True(zoneBox.isTrigger);
        // The stretch from 150 to 300 is nearly the whole right-hand bend, which ends at 307.08,
        // so a single box has to hold a curved run. The samples keep 4 away from both ends and
        // reach 5 to each side of the path.
        float from = w.PathDistance(150f), to = w.PathDistance(300f);
        // A car anywhere on the slide inside [from, to] is in the zone; well before or after it is not.
        for (float d = from + 4f; d < to - 4f; d += 5f)
        {
            var p = path.GetPointAtDistance(d, EndOfPath.Stop);
            var r = Vector3.Transform(MathX.Right, path.GetRotationAtDistance(d, EndOfPath.Stop));
            Assert.True(Inside(zoneBox, p + r * 5f) && Inside(zoneBox, p - r * 5f), "outside the zone at " + d);
        }
        Assert.False(Inside(zoneBox, path.GetPointAtDistance(from - 40f, EndOfPath.Stop)));
        Assert.False(Inside(zoneBox, path.GetPointAtDistance(to + 40f, EndOfPath.Stop)));

        var spinner = Assert.Single(w.spinners);
        float sd = path.GetClosestDistanceAlongPath(spinner.transform.position);
        Assert.True(Lateral(path, sd, spinner.transform.position) < -15f, "a left spinner stands left of the slide");
        var start = spinner.transform.localRotation;
        s.host.Seconds(1f);
        Assert.InRange(MathX.Angle(start, spinner.transform.localRotation), 60f, 120f);
    }

    [Fact]
    public void A_car_running_into_an_obstacle_slows_down_and_knocks_it_off_the_slide()
    {
        using var s = Fixture();
        var w = s.world;
        var player = PlayerRig.Build(w.pathCreator, w.tuning);
        var car = player.pathFollower;
        // No steering: the car keeps the obstacle's lane.
        player.enabled = false;
        // The fixture's obstacle has lateral -0.4, so this deviation puts the car in line with it.
        car.deviation = -0.4f;
        s.host.Step();
        car.StartRun();
        var obstacle = w.obstacles[0];
        var tumble = obstacle.GetComponent<ObstacleTumble>()!;
        // Until the hit the tumble waits switched off (it costs the frames nothing), and so does the obstacle's body (asleep).
        s.host.Step(PhysicsWorld.StepsToSleep + 2);
        // The car is already running here. The obstacle at 200 must be far enough ahead for its
        // body to fall asleep before the hit, or these two checks would fail.
        Assert.False(tumble.enabled);
        Assert.True(obstacle.rb!.IsSleeping());
        Assert.True(s.host.RunUntil(() => obstacle.collided, 900), "the car never hit the obstacle");
        Assert.True(car.speed < 10f);
        s.host.Step();
        Assert.True(tumble.Released);
        var hitAt = obstacle.transform.position;
        s.host.Seconds(2f);
        Assert.True(hitAt.Y - obstacle.transform.position.Y > 3f, "the knocked obstacle does not fall");
        // Two seconds have already passed since the release, so waiting a full lifetime more goes
        // safely beyond the moment the object is switched off.
        s.host.Seconds(tumble.lifetime);
        Assert.False(obstacle.gameObject.activeSelf);
    }

    [Fact]
    public void The_sky_fog_and_light_come_from_the_theme()
    {
        // RenderSettings is static, so it is reset before the build; otherwise colours left by an
        // earlier level could pass for this one's.
        RenderSettings.Reset();
        using var s = Fixture();
        var t = s.world.data.theme;
        Assert.Equal(t.skyTop, RenderSettings.skyTop);
        Assert.Equal(t.skyHorizon, RenderSettings.skyHorizon);
        Assert.Equal(t.fog, RenderSettings.fogColor);
        Assert.Equal(t.ground, RenderSettings.groundColor);
        Assert.Equal(t.ambient, RenderSettings.ambient);
        Assert.Equal((t.fogStart, t.fogEnd), (RenderSettings.fogStart, RenderSettings.fogEnd));
        RenderSettings.Reset();
    }

    /// <summary>
    /// Signed sideways distance from the path at d: the offset is projected on the path's own right
    /// axis, so left comes out negative.
    /// </summary>
    private static float Lateral(TrackPath path, float d, Vector3 p)
        => Vector3.Dot(p - path.GetPointAtDistance(d, EndOfPath.Stop), Vector3.Transform(MathX.Right, path.GetRotationAtDistance(d, EndOfPath.Stop)));

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        // Moving the point into the box's space lets a turned box be tested axis by axis against
        // its half sizes. A point exactly on a face counts as inside.
        var l = box.transform.InverseTransformPoint(world) - box.center;
        var h = box.size * 0.5f;
        return MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z;
    }
}
