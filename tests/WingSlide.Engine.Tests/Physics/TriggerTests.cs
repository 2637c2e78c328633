/*
 * Checks which overlapping colliders raise trigger callbacks, and that both objects hear of each
 * enter and exit once. The pairs that report here have exactly one trigger and at least one
 * collider with a body, kinematic or dynamic; two triggers, or static colliders among themselves,
 * stay silent. Most tests place boxes apart, step the scene so that they are known to the world,
 * move one, step again and read the accumulated logs. Sweep does the moving for the tests where a
 * box passes right across another.
 */
using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

public class TriggerTests
{
    /// <summary>Moves a box across a still one at the origin: kinematic by its transform, dynamic by its velocity.</summary>
    private static void Sweep(PhysicsScene s, BoxCollider mover, Motion kind)
    {
        const float speed = 12.5f; // 0.25 per step
        // Given once: without gravity or contacts the body is expected to coast. A kinematic one
        // has to be moved before each step instead.
        if (kind == Motion.Dynamic) mover.GetComponent<Rigidbody>()!.velocity = new Vector3(speed, 0, 0);
        // 40 × 0.25 = 10 units, from -5 to about 5. Unit boxes overlap only while the mover is
        // between -1 and 1, so they part well before the end.
        for (int i = 0; i < 40; i++)
        {
            if (kind == Motion.Kinematic) mover.transform.position += new Vector3(speed * PhysicsScene.Step, 0, 0);
            s.Steps(1);
        }
        Assert.True(mover.transform.position.X > 4f);
        // A few more steps, so that a late or repeated callback would still reach the logs.
        s.Steps(5);
    }

    [Theory]
    [InlineData(Motion.Static, true, Motion.Kinematic)]
    [InlineData(Motion.Static, true, Motion.Dynamic)]
    [InlineData(Motion.Kinematic, true, Motion.Kinematic)]
    [InlineData(Motion.Static, false, Motion.Kinematic)]
    [InlineData(Motion.Static, false, Motion.Dynamic)]
    [InlineData(Motion.Kinematic, false, Motion.Dynamic)]
    public void A_box_passing_through_a_trigger_raises_one_enter_and_one_exit_on_both_objects(Motion still, bool stillIsTrigger, Motion mover)
    {
        using var s = new PhysicsScene();
        var a = Box("Still", Vector3.Zero, still, trigger: stillIsTrigger);
        // The negation makes exactly one of the two a trigger: the still box in the first three
        // rows, the mover in the others.
        var b = Box("Mover", new Vector3(-5, 0, 0), mover, trigger: !stillIsTrigger);
        s.Steps(1);

        Sweep(s, b, mover);

        Assert.Equal(new[] { "trigger+ Mover", "trigger- Mover" }, Log(a));
        Assert.Equal(new[] { "trigger+ Still", "trigger- Still" }, Log(b));
        // Triggers push nothing: the still body stays put and the mover kept its line.
        Assert.Equal(Vector3.Zero, a.transform.position);
        // The mover's x changes by design, so its height is what would show a push.
        Assert.Equal(0f, b.transform.position.Y, 4);
    }

    [Fact]
    public void Two_triggers_are_not_reported()
    {
        using var s = new PhysicsScene();
        var a = Box("Still", Vector3.Zero, trigger: true);
        var b = Box("Mover", new Vector3(-5, 0, 0), Motion.Kinematic, trigger: true);
        // The boxes do pass through each other, so the empty logs aren't for want of an overlap.
        Sweep(s, b, Motion.Kinematic);
        Assert.Empty(Log(a));
        Assert.Empty(Log(b));
    }

    [Fact]
    public void Static_colliders_overlapping_each_other_report_nothing()
    {
        using var s = new PhysicsScene();
        var trigger = Box("Trigger", Vector3.Zero, trigger: true);
        // Spans 0 to 1 on x, overlapping both the trigger (up to 0.5) and B (from 0.7), so a
        // trigger pair and a solid pair are both covered.
        var a = Box("A", new Vector3(0.5f, 0, 0));
        var b = Box("B", new Vector3(1.2f, 0, 0));
        s.Steps(5);
        foreach (var c in new Component[] { trigger, a, b }) Assert.Empty(Log(c));
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_kinematic_rigidbody_follows_the_root()
    {
        using var s = new PhysicsScene();
        var wall = Box("Wall", new Vector3(0, 0, 10));
        var root = new GameObject("Car");
        // The body sits two levels above the collider, which has to find it through its ancestors.
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var body = new GameObject("Body", root.transform);
        var bumper = new GameObject("Bumper", body.transform);
        bumper.transform.localPosition = new Vector3(0, 0, 2);
        // The log is on the bumper, not the root, as the callbacks are expected on the collider's
        // own object.
        bumper.AddComponent<PhysicsLog>();
        bumper.AddComponent<BoxCollider>().isTrigger = true;
        s.Steps(2);

        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Stops at the first callback; the limit of 40 steps ends the loop if none comes.
        for (int i = 0; i < 40 && Log(wall).Count == 0; i++)
        {
            root.transform.position += new Vector3(0, 0, 0.25f);
            s.Steps(1);
        }
        Assert.Equal(new[] { "trigger+ Bumper" }, Log(wall));
        Assert.Equal(new[] { "trigger+ Wall" }, Log(bumper.GetComponent<PhysicsLog>()!));
        // The bumper reached the wall's face (z = 9.5) while the root was still 2 behind it.
        Assert.InRange(root.transform.position.Z, 6.5f, 8f);
        Assert.Equal(new Vector3(0, 0, 10), wall.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_trigger_moved_by_its_transform_or_its_parent_onto_a_resting_box_raises_enter(bool byParent)
    {
        using var s = new PhysicsScene();
        // Kinematic rather than static, because a static trigger reports nothing about another
        // static collider.
        var box = Box("Box", new Vector3(0, 0, 0), Motion.Kinematic);
        var holder = new GameObject("Holder");
        var trigger = Box("Trigger", new Vector3(0, 20, 0), trigger: true);
        trigger.transform.SetParent(holder.transform, true);
        s.Steps(3);
        Assert.Empty(Log(trigger));

        // Both ways bring the trigger to (0.5, 0, 0): it hangs 20 above the holder, so the holder
        // has to go down to -20.
        if (byParent) holder.transform.position = new Vector3(0.5f, -20, 0);
        else trigger.transform.position = new Vector3(0.5f, 0, 0);
        s.Steps(3);
        Assert.Equal(new[] { "trigger+ Box" }, Log(trigger));
        Assert.Equal(new[] { "trigger+ Trigger" }, Log(box));
    }
}
