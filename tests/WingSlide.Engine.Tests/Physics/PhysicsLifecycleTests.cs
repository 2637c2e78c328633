/*
 * Checks what becomes of contacts when colliders are switched off, resized, destroyed or put on
 * ignored layers, and that steps in a settled world allocate nothing. Each test builds overlapping
 * or nearby boxes in its own PhysicsScene, steps it, changes something between steps or inside a
 * callback, and compares the logs, the world's pair count or the bytes allocated. Allocation is
 * counted for the current thread only, so the measured steps have to run on the test's own thread,
 * after a warm-up.
 */
using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

public class PhysicsLifecycleTests
{
    /// <summary>
    /// The two rows leave the world by different routes, the collider's enabled flag and the
    /// object's active state, and must behave alike. The boxes stay overlapped throughout, so a
    /// second enter can only come from the return, which shows that the old contact was forgotten
    /// on leaving.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void Leaving_the_world_while_overlapping_raises_no_exit_and_coming_back_raises_enter_again(string how)
    {
        using var s = new PhysicsScene();
        var trigger = Box("Trigger", Vector3.Zero, trigger: true);
        var box = Box("Box", new Vector3(0.5f, 0, 0), Motion.Kinematic);
        s.Steps(3);
        Assert.Equal(new[] { "trigger+ Box" }, Log(trigger));

        if (how == "component") box.enabled = false;
        else box.gameObject.SetActive(false);
        s.Steps(3);
        Assert.Equal(new[] { "trigger+ Box" }, Log(trigger));

        if (how == "component") box.enabled = true;
        else box.gameObject.SetActive(true);
        s.Steps(3);
        Assert.Equal(new[] { "trigger+ Box", "trigger+ Box" }, Log(trigger));
        Assert.Equal(new[] { "trigger+ Trigger", "trigger+ Trigger" }, Log(box));
    }

    [Fact]
    public void A_kinematic_box_switched_off_and_on_comes_back_without_allocating_and_grown_meanwhile_comes_back_its_new_size()
    {
        // The later worlds measure (code run for the first time in the process is not counted), the least of them: a collection set off
        // by the tests beside this one may skew this thread's count.
        long least = long.MaxValue;
        // Round 0 only warms up and is left out of the minimum; rounds 1 to 3 are measured. Each
        // round needs a new scene because the car is grown at its end.
        for (int round = 0; round < 4; round++)
        {
            using var s = new PhysicsScene();
            var wall = Box("Wall", new Vector3(2, 0, 0));
            var car = Box("Car", Vector3.Zero, Motion.Kinematic);
            s.Steps(3);
            car.enabled = false;
            s.Steps(3);
            // The count covers both the switching on and the steps that follow, so work put off
            // until the next step is included.
            long before = GC.GetAllocatedBytesForCurrentThread();
            car.enabled = true;
            s.Steps(3);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // At its old size the car ends at x = 0.5 and the wall starts at 1.5, so coming back
            // must touch nothing.
            Assert.Empty(Log(wall));
            if (round > 0) least = Math.Min(least, allocated);

            // Grown while off: its body is made anew for the new size, and it reaches the wall.
            car.enabled = false;
            // Half of 3.5 puts the car's side at 1.75, which is 0.25 inside the wall, although the
            // car itself has not moved.
            car.size = new Vector3(3.5f, 1, 1);
            s.Steps(1);
            car.enabled = true;
            s.Steps(3);
            Assert.Equal(new[] { "touch+ Car" }, Log(wall));
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_destroyed_collider_raises_no_exit()
    {
        using var s = new PhysicsScene();
        var trigger = Box("Trigger", Vector3.Zero, trigger: true);
        var box = Box("Box", new Vector3(0.5f, 0, 0), Motion.Kinematic);
        s.Steps(3);
        GameObject.Destroy(box.gameObject);
        s.Steps(3);
        Assert.Equal(new[] { "trigger+ Box" }, Log(trigger));
        // The pair itself must be gone too, not merely kept without a callback.
        Assert.Equal(0, s.world.pairCount);
    }

    [Fact]
    public void Handlers_may_disable_and_destroy_colliders_while_callbacks_go_out()
    {
        using var s = new PhysicsScene();
        var pickup = Box("Pickup", Vector3.Zero, trigger: true);
        pickup.gameObject.AddComponent<TakeOnEnter>();
        var car = Box("Car", new Vector3(0.5f, 0, 0), Motion.Kinematic);
        // The car spans x from 0 to 1, so it overlaps both the pickup, which ends at 0.5, and the
        // wall, which starts at 0.7. Both contacts therefore begin in the same step, while pickup
        // and wall never meet.
        var wall = Box("Wall", new Vector3(1.2f, 0, 0));
        // The list is fetched while the pickup is alive, because its object is destroyed during
        // the steps.
        var pickupLog = Log(pickup);
        s.Steps(5);

        // The pickup's own handler disabled the car's collider and destroyed the pickup; the car still heard of it once.
        Assert.Equal(new[] { "trigger+ Car" }, pickupLog);
        Assert.Equal(new[] { "trigger+ Pickup" }, Log(car));
        Assert.False(car.enabled);
        Assert.True(pickup.gameObject.isDestroyed);
        // The car's touch with the wall came after the car left the world in the same batch: it is not sent.
        Assert.Empty(Log(wall));
    }

    [Fact]
    public void Ignored_layer_pairs_never_interact()
    {
        const int a = 20, b = 21;
        using var s = new PhysicsScene();
        try
        {
            // Three kinds of pair are covered, set 10 units apart so that they do not mix: trigger
            // with kinematic, static with kinematic, and static with dynamic.
            Physics.IgnoreLayerCollision(a, b);
            var trigger = Box("Trigger", Vector3.Zero, trigger: true, layer: a);
            var inTrigger = Box("InTrigger", new Vector3(0.5f, 0, 0), Motion.Kinematic, layer: b);
            var wall = Box("Wall", new Vector3(10, 0, 0), layer: a);
            var atWall = Box("AtWall", new Vector3(10.5f, 0, 0), Motion.Kinematic, layer: b);
            var ground = Box("Ground", new Vector3(20, 0, 0), size: new Vector3(10, 1, 10), layer: a);
            var faller = Box("Faller", new Vector3(20, 2, 0), Motion.Dynamic, layer: b);
            faller.GetComponent<Rigidbody>()!.useGravity = true;
            // Forty steps are 0.8 s, in which the faller drops about 3.2 units, from 2 to about
            // -1.2. Had the ground held it, it would rest at 1.
            s.Steps(40);

            foreach (var c in new Component[] { trigger, inTrigger, wall, atWall, ground, faller }) Assert.Empty(Log(c));
            Assert.True(faller.transform.position.Y < 0f, "the faller dropped through the ground");

            // The same pairs interact once the layers meet again.
            Physics.IgnoreLayerCollision(a, b, false);
            // Neither box is moved: the overlaps that were there all along must be picked up as
            // new contacts. The faller is already clear below the ground and takes no part.
            s.Steps(2);
            Assert.Equal(new[] { "trigger+ InTrigger" }, Log(trigger));
            Assert.Equal(new[] { "touch+ AtWall" }, Log(wall));
        }
        finally
        {
            // Runs even when an assertion above throws, so the layers are not left ignored.
            Physics.IgnoreLayerCollision(a, b, false);
        }
    }

    [Fact]
    public void Callbacks_see_the_step_length_as_delta_time()
    {
        using var s = new PhysicsScene();
        Box("Trigger", Vector3.Zero, trigger: true).gameObject.AddComponent<DeltaProbe>();
        Box("Box", new Vector3(0.5f, 0, 0), Motion.Kinematic);
        s.host.Step(6);
        // The field starts at 0, so the check also fails if the trigger callback never comes.
        Assert.Equal(PhysicsScene.Step, DeltaProbe.seen, 6);
    }

    [Fact]
    public void A_steady_step_with_contacts_triggers_and_rays_allocates_nothing()
    {
        using var s = new PhysicsScene();
        var slide = new GameObject("Slide") { layer = 9 };
        slide.AddComponent<MeshCollider>().mesh = Quad();
        var ground = Box("Ground", new Vector3(30, 0, 0), size: new Vector3(10, 1, 10));
        var rester = Box("Rester", new Vector3(30, 1.2f, 0), Motion.Dynamic);
        rester.GetComponent<Rigidbody>()!.useGravity = true;
        Box("Trigger", new Vector3(-20, 0, 0), trigger: true);
        var mover = Box("Mover", new Vector3(-20.5f, 0, 0), Motion.Kinematic);
        Box("OnSlide", new Vector3(1, 0.3f, 2), Motion.Kinematic);
        // The warm-up lets the rester drop its 0.2 units onto the ground and gets the enter
        // callbacks over with, since PhysicsLog builds a string for each one.
        s.Steps(60);

        var origin = new Vector3(1, 10, 2);
        // The mask 512 is 1 << 9, the slide's layer, so the ray passes the OnSlide box, which
        // stands in its way on layer 0.
        Physics.Raycast(origin, -Vector3.UnitY, out _, 50f, 512); // Jitter sets up its ray stack on first use
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The mover swings between 0.3 and 0.7 from the trigger's centre. Unit boxes overlap
            // below 1, so it moves in each step without raising an enter or exit.
            mover.transform.position = new Vector3(-20.5f + 0.2f * MathF.Sin(i * 0.3f), 0, 0);
            s.Steps(1);
            Physics.Raycast(origin, -Vector3.UnitY, out _, 50f, 512);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The pairs are rester with ground, mover with trigger, and OnSlide with the slide mesh.
        // The count proves that the measured steps really had contacts to handle.
        Assert.Equal(3, s.world.pairCount);
    }

    /// <summary>
    /// Changes the world from inside a callback: it switches off the collider that entered and
    /// destroys its own object while other callbacks may still be waiting.
    /// </summary>
    private sealed class TakeOnEnter : Component
    {
        public override void OnTriggerEnter(Collider other)
        {
            other.enabled = false;
            GameObject.Destroy(gameObject);
        }
    }

    private sealed class DeltaProbe : Component
    {
        /// <summary>
        /// Static, so the test can read it without holding on to the component.
        /// </summary>
        public static float seen;

        public override void OnTriggerEnter(Collider other) => seen = Time.deltaTime;
    }
}
