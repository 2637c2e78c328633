/*
 * Checks that letting resting bodies sleep saves work without changing what the simulation does.
 * DriveThroughRow plays one scenario with sleeping on or off and returns all it observed, so that
 * the two runs can be compared exactly. The other tests let a box fall asleep by running a little
 * over PhysicsWorld.StepsToSleep steps, disturb it or its surroundings, and then look at
 * IsSleeping, the world's counters and the callback logs. Those logs accumulate over a test, so
 * each assertion lists the whole history so far.
 */
using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

public class SleepTests
{
    // A row of resting boxes along x, the first three inside a trigger zone, and a kinematic pusher that drives through them at
    // 15 m/s (a car through a field of obstacles). Returns every box's pose after every step, the boxes and the zone's callbacks.
    private static (List<Vector3> poses, List<string> log, int sleptBeforeHit) DriveThroughRow(bool sleep)
    {
        using var s = new PhysicsScene();
        // Set before any body exists, so the whole run is in one mode.
        s.world.sleepEnabled = sleep;
        // Spans x from 0.5 to 7.5, which holds the boxes at 2, 4.5 and 7; the next one, at 9.5,
        // begins at 9.
        var zone = Box("Zone", new Vector3(4, 0, 0), trigger: true, size: new Vector3(7, 3, 3));
        var boxes = new List<BoxCollider>();
        // The 2.5 spacing leaves gaps of 1.5, so each box has to be shoved some way before it
        // meets the next. The alternating z offset makes hits off-centre, which brings rotation
        // into the comparison.
        for (int i = 0; i < 6; i++) boxes.Add(Box("Box" + i, new Vector3(2 + 2.5f * i, 0, (i % 2) * 0.4f), Motion.Dynamic));
        var pusher = Box("Pusher", new Vector3(-40, 0, 0), Motion.Kinematic, size: new Vector3(1.5f, 1, 1.2f));
        var poses = new List<Vector3>();
        // -1 means not sampled yet, since 0 is a valid count.
        int slept = -1;
        for (int step = 0; step < 240; step++)
        {
            pusher.transform.position += new Vector3(15f * Step, 0, 0);
            s.Steps(1);
            // Sampled once, in the 117th step: 0.3 units a step from -40 gives -4.9. The pusher's
            // front reaches the first box, whose near face is at 1.5, some 19 steps later, so the
            // count is that of an undisturbed row.
            if (slept < 0 && pusher.transform.position.X > -5f) slept = s.world.sleepingBodies;
            foreach (var b in boxes)
            {
                poses.Add(b.transform.position);
                poses.Add(b.transform.eulerAngles);
            }
        }
        var log = new List<string>();
        log.AddRange(Log(zone));
        // Logs are joined box by box, so comparing them checks the order of events within each
        // object, not between objects.
        foreach (var b in boxes) log.AddRange(Log(b).Select(e => b.name + ": " + e));
        return (poses, log, slept);
    }

    [Fact]
    public void Resting_boxes_sleep_and_a_kinematic_body_driving_into_them_shoves_them_as_if_they_had_never_slept()
    {
        var awake = DriveThroughRow(sleep: false);
        var asleep = DriveThroughRow(sleep: true);
        // Also proves the sample was taken, as it would otherwise still be -1.
        Assert.Equal(0, awake.sleptBeforeHit);
        Assert.Equal(6, asleep.sleptBeforeHit);
        // Compared without tolerance: waking a body even one step late would shift its poses and
        // fail here.
        Assert.Equal(awake.poses, asleep.poses);
        Assert.Equal(awake.log, asleep.log);
        // The zone saw each box it held enter once, at the start, and leave once, when shoved out; sleeping raised nothing.
        Assert.Equal(3, awake.log.Count(e => e.StartsWith("trigger+ Box")));
        // The Box prefix leaves out the pusher, which crosses the zone as well.
        Assert.Equal(3, awake.log.Count(e => e.StartsWith("trigger- Box")));
        // Boxes shoved into the next ones wake those too.
        Assert.Contains("Box5: touch+ Box4", awake.log);
    }

    /// <summary>
    /// The ways to disturb a sleeping body. The test below switches on the value twice, once to
    /// apply it and once to check its effect, so a new value needs a case in both.
    /// </summary>
    public enum Nudge { Force, Velocity, Gravity, Move, Kinematic }

    [Theory]
    [InlineData(Nudge.Force)]
    [InlineData(Nudge.Velocity)]
    [InlineData(Nudge.Gravity)]
    [InlineData(Nudge.Move)]
    [InlineData(Nudge.Kinematic)]
    public void A_sleeping_box_wakes_when_it_is_given_a_force_a_velocity_gravity_a_new_place_or_made_kinematic(Nudge nudge)
    {
        using var s = new PhysicsScene();
        var ground = Box("Ground", new Vector3(0, -2, 0), size: new Vector3(20, 1, 20));
        var box = Box("Box", Vector3.Zero, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        // Gravity is off, so the box hovers at rest: its bottom is at -0.5 and the ground's top at
        // -1.5.
        s.Steps(PhysicsWorld.StepsToSleep + 2);
        Assert.True(rb.IsSleeping());

        switch (nudge)
        {
            case Nudge.Force: rb.AddForce(new Vector3(100, 0, 0)); break;
            case Nudge.Velocity: rb.velocity = new Vector3(2, 0, 0); break;
            case Nudge.Gravity: rb.useGravity = true; break;
            case Nudge.Move: box.transform.position = new Vector3(0, 3, 0); break;
            case Nudge.Kinematic: rb.isKinematic = true; break;
        }
        // No step has run since the nudge, so each of them, even a plain transform write, must
        // wake the body at once.
        Assert.False(rb.IsSleeping());
        s.Steps(30);
        var p = box.transform.position;
        switch (nudge)
        {
            case Nudge.Force:
            case Nudge.Velocity:
                Assert.True(p.X > 0.5f, $"{p}");
                break;
            case Nudge.Gravity:
                // The touch shows that it really fell the 1 unit down to the ground within the 30
                // steps.
                Assert.Equal(new[] { "touch+ Box" }, Log(ground));
                break;
            case Nudge.Move:
                // The body must take over the written position, not put the transform back to
                // where it slept.
                Assert.Equal(new Vector3(0, 3, 0), p);
                break;
            case Nudge.Kinematic:
                // Now it follows its transform.
                box.transform.position = new Vector3(5, 0, 0);
                s.Steps(2);
                Assert.Equal(new Vector3(5, 0, 0), box.transform.position);
                break;
        }
        // The box may have dozed off again by now. Either way the world's count has to agree with
        // the body's own state, as the ground is static and doesn't count.
        Assert.Equal(0, s.world.sleepingBodies - (rb.IsSleeping() ? 1 : 0));
    }

    [Fact]
    public void A_static_trigger_moved_onto_or_off_a_sleeping_box_raises_enter_and_exit()
    {
        using var s = new PhysicsScene();
        var zone = Box("Zone", new Vector3(10, 0, 0), trigger: true, size: new Vector3(3, 3, 3));
        var box = Box("Box", Vector3.Zero, Motion.Dynamic);
        s.Steps(PhysicsWorld.StepsToSleep + 2);
        Assert.Equal(1, s.world.sleepingBodies);

        // Nothing touches the box itself here; the overlap has to be found from the static side.
        zone.transform.position = Vector3.Zero;
        s.Steps(2);
        Assert.Equal(new[] { "trigger+ Box" }, Log(zone));
        s.Steps(PhysicsWorld.StepsToSleep + 2);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
        // Falling asleep inside the zone must raise neither an exit nor a second enter.
        Assert.Equal(new[] { "trigger+ Box" }, Log(zone));

        zone.transform.position = new Vector3(-10, 0, 0);
        s.Steps(2);
        Assert.Equal(new[] { "trigger+ Box", "trigger- Box" }, Log(zone));
        Assert.Equal(new[] { "trigger+ Zone", "trigger- Zone" }, Log(box));
    }

    [Fact]
    public void A_box_switched_off_while_asleep_comes_back_awake_and_sleeps_again()
    {
        using var s = new PhysicsScene();
        var zone = Box("Zone", Vector3.Zero, trigger: true, size: new Vector3(3, 3, 3));
        var box = Box("Box", Vector3.Zero, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        s.Steps(PhysicsWorld.StepsToSleep + 2);
        Assert.True(rb.IsSleeping());

        box.gameObject.SetActive(false);
        // Checked before any step: deactivation itself takes the body out of the count.
        Assert.Equal(0, s.world.sleepingBodies);
        s.Steps(2);
        box.gameObject.SetActive(true);
        Assert.False(rb.IsSleeping());
        s.Steps(PhysicsWorld.StepsToSleep + 2);
        Assert.True(rb.IsSleeping());
        // Leaving the world raises no exit; coming back, it entered the zone again.
        Assert.Equal(new[] { "trigger+ Box", "trigger+ Box" }, Log(zone));
        // Just the renewed overlap; a pair left over from before the switch-off would make it 2.
        Assert.Equal(1, s.world.pairCount);
    }
}
