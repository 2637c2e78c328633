/*
 * Plays the free ride in the full game: entering and leaving its scene, the shape of the slide, an
 * unsteered ride into the pool, and a wipe-out with a restart. EnterFreeRide starts the game and
 * waits until the scene is active and the loading screen gone. The geometry tests then cast rays
 * down at the slide layer along the generated path, while the ride tests step frames until the
 * rider finishes or is thrown off. Generator and Rider look up the live objects at each call,
 * because a restart replaces them.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class FreeRideTests
{
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>The game started in the garage with the free ride registered and entered.</summary>
    private static GameRun EnterFreeRide()
    {
        var run = new GameRun().Started();
        run.gm.isTouchDevice = false;
        FreeRideScene.Enter();
        FreeRideScene.Enter(); // ignored: one change at a time
        Assert.True(run.loadingShown);
        WaitFor(run, () => run.active.buildIndex == FreeRideScene.SceneIndex && !run.loadingShown);
        return run;
    }

    /// <summary>
    /// Steps until done holds and fails the test after the given number of frames, so a stuck scene
    /// change can't hang it.
    /// </summary>
    private static void WaitFor(GameRun run, Func<bool> done, int frames = 30)
        => Assert.True(run.host.RunUntil(done, frames), "timed out");

    private static TobogganGenerator Generator() => GameObject.FindObjectOfType<TobogganGenerator>()!;

    private static Movements Rider() => Generator().GetComponentInChildren<Movements>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_free_ride_is_a_side_scene_entered_from_the_garage_and_left_back_to_it(bool byEscape)
    {
        using var run = new GameRun().Started();
        // The bootstrap registers it; registering adds a side scene and leaves the ordered list (and level numbering) alone.
        int listed = run.rt.Scenes.sceneCountInBuildSettings;
        // An index at or past the list's length keeps the scene out of the ordered ones.
        Assert.True(FreeRideScene.SceneIndex >= listed);
        FreeRideScene.Register(run.rt);
        Assert.Equal(listed, run.rt.Scenes.sceneCountInBuildSettings);
        Assert.True(FreeRideScene.SceneIndex >= listed);
        run.gm.isTouchDevice = false;

        FreeRideScene.Enter();
        FreeRideScene.Enter();
        WaitFor(run, () => run.active.buildIndex == FreeRideScene.SceneIndex && !run.loadingShown);
        run.host.Step(5);
        // The count is two here and again back in the garage, so each change unloads the scene it
        // leaves.
        Assert.Equal(2, run.rt.Scenes.loadedSceneCount);
        Assert.Equal(10, SlideWorld.Modules(Generator()).Count);
        // Two generators here would mean the second Enter had loaded the scene again.
        Assert.Single(GameObject.FindObjectsOfType<TobogganGenerator>());

        if (byEscape) run.host.Step(i => i.TapKey(Key.Escape));
        else GameObject.Find("FreeRideHUD/BackButton")!.GetComponent<UIButton>()!.Click();
        run.WaitForSceneChange();
        Assert.Equal(GameScenes.GarageIndex, run.active.buildIndex);
        Assert.Equal(2, run.rt.Scenes.loadedSceneCount);
        Assert.Null(GameObject.FindObjectOfType<TobogganGenerator>());
    }

    [Fact]
    public void Every_stretch_of_the_slide_is_under_the_riders_steering_range()
    {
        using var run = EnterFreeRide();
        run.host.Step(2);
        var path = TobogganGenerator.TotalPath;
        var m = Rider();
        // Deviation is a fraction of half the chute's width, so this is the sideways distance at
        // which the rider is thrown off.
        float reach = m.ejectionThresold * m.tobogganWidth * 0.5f;
        int misses = 0;
        float worstStep = 0f;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var seg = path[i + 1] - path[i];
            // The level direction at right angles to the segment: heading (0, 0, 1) gives (1, 0,
            // 0). It needs a segment that isn't vertical, or there is no length to normalize.
            var right = Vector3.Normalize(new Vector3(seg.Z, 0f, -seg.X));
            // Rows lie at most 0.5 apart: a segment 3.2 long gets 7 rows. s stops short of the
            // segment's end, which is probed as the start of the next one.
            int steps = (int)MathF.Ceiling(seg.Length() / 0.5f);
            for (int s = 0; s < steps; s++)
            {
                var p = path[i] + seg * (s / (float)steps);
                // NaN means no hit yet in this row, so heights are compared only across the chute
                // and not with the row before.
                float lastY = float.NaN;
                // Nine probes from edge to edge; the small allowance keeps rounding from dropping
                // the last one.
                for (float x = -reach; x <= reach + 1e-3f; x += reach / 4f)
                {
                    // The mover's probe: one unit above the guide point, ten down, the slide layer only.
                    if (!Physics.Raycast(p + MathX.Up + right * x, Down, out RaycastHit hit, 10f, Layers.SlideMask))
                    {
                        misses++;
                        continue;
                    }
                    if (!float.IsNaN(lastY)) worstStep = MathF.Max(worstStep, MathF.Abs(hit.point.Y - lastY));
                    lastY = hit.point.Y;
                }
            }
        }
        Assert.Equal(0, misses);
        Assert.True(worstStep < 1.2f, $"the surface steps by {worstStep} across the chute");
    }

    [Fact]
    public void Pieces_meet_without_a_step_at_their_joints()
    {
        using var run = EnterFreeRide();
        run.host.Step(2);
        foreach (var module in SlideWorld.Modules(Generator()))
        {
            // The joint is the module's origin; probe just above and below it across the floor and up the walls.
            var t = module.transform;
            var along = t.forward;
            for (float x = -2.5f; x <= 2.5f; x += 0.5f)
            {
                var at = t.position + t.right * x + MathX.Up;
                Assert.True(Physics.Raycast(at - along * 0.03f, Down, out RaycastHit above, 10f, Layers.SlideMask));
                Assert.True(Physics.Raycast(at + along * 0.03f, Down, out RaycastHit below, 10f, Layers.SlideMask));
                // The slide runs downhill, so the far side may lie up to 0.05 lower but hardly
                // higher: heights 2.00 then 1.97 pass, while 1.97 then 2.00 would be a lip against
                // the rider and fail.
                Assert.InRange(above.point.Y - below.point.Y, -0.01f, 0.05f);
            }
        }
    }

    [Fact]
    public void Left_alone_the_rider_rides_the_whole_slide_and_ends_in_the_pool()
    {
        using var run = EnterFreeRide();
        run.host.Step();
        var m = Rider();
        float worst = 0f;
        run.host.AfterFrame = () =>
        {
            // Measured only while the mover runs, since after the end the rider leaves the guide
            // point and falls into the pool.
            if (m.enabled) worst = MathF.Max(worst, Vector3.Distance(m.transform.position, m.posOnPath));
        };
        // Allows up to 3600 frames, a minute of play; the mover switching itself off marks the end
        // of the ride.
        WaitFor(run, () => !m.enabled, 60 * 60);
        run.host.Step();
        Assert.True(m.onPath);
        // Reaching the last waypoint while still on the path tells a finished ride from one cut
        // short by a throw.
        Assert.Equal(TobogganGenerator.TotalPath.Count - 1, m.actualWaypoint);
        // Stuck to the surface all the way: a missed probe would leave the rider behind its guide point.
        Assert.True(worst < 3f, $"the rider fell {worst} behind its guide point");

        var card = GameObject.Find("FreeRideHUD/EndCard");
        Assert.NotNull(card);
        Assert.True(GameObject.Find("FreeRideHUD/EndCard/FinishTitle") != null);
        Assert.Null(GameObject.Find("FreeRideHUD/EndCard/WipeOutTitle"));

        // Gives the rider time to drop in and settle before its position is read in the space of
        // the slide's end point, where Z runs along the pool and the water lies PoolWaterBelowPath
        // under the path.
        run.host.Seconds(5f);
        var bottom = Generator().endPoint!;
        var local = bottom.InverseTransformPoint(m.transform.position);
        Assert.InRange(local.Y, -SlideModules.PoolWaterBelowPath - 0.1f, -SlideModules.PoolWaterBelowPath + 0.3f);
        Assert.InRange(local.Z, 0f, SlideModules.PoolLength);
        Assert.InRange(local.X, -6f, 6f);
    }

    [Fact]
    public void Steering_hard_over_throws_the_rider_off_and_the_ride_starts_again()
    {
        using var run = EnterFreeRide();
        // Kept to tell the restarted slide from this one, as both rides use the same scene index.
        var first = Generator();
        run.host.Script = i => i.SetKey(Key.Right, true);
        run.host.Step(3);
        var m = Rider();
        WaitFor(run, () => !m.onPath, 120);
        Assert.True(m.deviation > m.ejectionThresold);
        // The host's script runs each frame, so the key stays held until a script releases it.
        run.host.Script = i => i.SetKey(Key.Right, false);
        WaitFor(run, () => GameObject.Find("FreeRideHUD/EndCard/WipeOutTitle") != null, 200);

        run.host.Step(i => i.TapKey(Key.Space));
        // The old generator can still be found while the scene changes, so the wait also asks for
        // a different one.
        WaitFor(run, () => !run.loadingShown && GameObject.FindObjectOfType<TobogganGenerator>() is { } g && g != first);
        Assert.Equal(FreeRideScene.SceneIndex, run.active.buildIndex);
        Assert.Equal(2, run.rt.Scenes.loadedSceneCount);
    }
}
