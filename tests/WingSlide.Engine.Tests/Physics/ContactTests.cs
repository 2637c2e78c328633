/*
 * Checks how boxes meet and move under physics: which enter and exit callbacks a contact raises,
 * what forces, gravity and kinematic pushes do to velocity and position, and where the part of a
 * compound body lies. Each test opens its own PhysicsScene, builds objects in it with Box or by
 * hand, advances it in steps of 0.02 s, and then compares transforms, velocities, ray hits or the
 * callback lists that Log returns. The scene has to exist before the objects do, and contacts are
 * reported only while steps run.
 */
using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

public class ContactTests
{
    [Theory]
    [InlineData(Motion.Static)]
    [InlineData(Motion.Kinematic)]
    public void A_kinematic_box_touching_a_non_dynamic_box_raises_collision_enter_and_exit_and_pushes_nothing(Motion other)
    {
        using var s = new PhysicsScene();
        var wall = Box("Wall", Vector3.Zero, other);
        var mover = Box("Mover", new Vector3(-3, 0, 0), Motion.Kinematic);
        s.Steps(2);

        // The unit boxes now overlap by 0.4: the mover spans x from -1.1 to -0.1 and the wall
        // starts at -0.5. Five steps inside the contact must still give a single enter, and
        // neither box may be pushed out, hence the exact position checks below.
        mover.transform.position = new Vector3(-0.6f, 0, 0);
        s.Steps(5);
        Assert.Equal(new[] { "touch+ Mover" }, Log(wall));
        Assert.Equal(new[] { "touch+ Wall" }, Log(mover));
        Assert.Equal(Vector3.Zero, wall.transform.position);
        Assert.Equal(new Vector3(-0.6f, 0, 0), mover.transform.position);

        mover.transform.position = new Vector3(-3, 0, 0);
        s.Steps(3);
        Assert.Equal(new[] { "touch+ Mover", "touch- Mover" }, Log(wall));
        Assert.Equal(new[] { "touch+ Wall", "touch- Wall" }, Log(mover));
    }

    [Fact]
    public void The_collision_names_the_other_collider_its_object_and_tag()
    {
        using var s = new PhysicsScene();
        var wall = Box("Wall", Vector3.Zero);
        var mover = Box("Mover", new Vector3(-0.6f, 0, 0), Motion.Kinematic);
        mover.gameObject.tag = "Player";
        // The probe is hooked up before the first step because the boxes already overlap when they
        // are built. The collision is kept and read after the steps, so its members must still
        // answer once the callback has returned.
        Collision? seen = null;
        wall.gameObject.AddComponent<CollisionProbe>().onEnter = c => seen = c;
        s.Steps(3);
        Assert.NotNull(seen);
        Assert.Same(mover, seen!.collider);
        Assert.Same(mover.gameObject, seen.gameObject);
        Assert.Equal("Player", seen.tag);
    }

    /// <summary>
    /// The box gets a push of 6 along x. An impulse is divided by the mass, 6 / 2 = 3 and 6 / 0.5 =
    /// 12, while a velocity change ignores the mass and gives 6 even with a mass of 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 3f)]
    [InlineData(ForceMode.Impulse, 0.5f, 12f)]
    [InlineData(ForceMode.VelocityChange, 2f, 6f)]
    public void An_instant_force_changes_the_velocity_at_once_and_the_box_moves(ForceMode mode, float mass, float expected)
    {
        using var s = new PhysicsScene();
        var box = Box("Box", Vector3.Zero, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.mass = mass;
        s.Steps(1);

        rb.AddForce(new Vector3(6, 0, 0), mode);
        // Read with no step in between: the push must show in the velocity straight away.
        Assert.Equal(expected, rb.velocity.X, 4);
        s.Steps(50);
        Assert.Equal(expected, rb.velocity.X, 3);
        // Fifty steps of 0.02 s make one second, so the distance equals the speed.
        Assert.Equal(expected * 50 * PhysicsScene.Step, box.transform.position.X, 2);
        // Gravity was switched off after the body was made: it never acted.
        Assert.Equal(0f, rb.velocity.Y);
        Assert.Equal(0f, box.transform.position.Y);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_an_impulse_before_the_first_step_is_kept()
    {
        using var s = new PhysicsScene();
        var a = Box("A", Vector3.Zero, Motion.Dynamic);
        var ra = a.GetComponent<Rigidbody>()!;
        ra.mass = 2f;
        ra.AddForce(new Vector3(0, 0, 100));
        s.Steps(1);
        // 100 / 2 * 0.02 = 1. The next step must leave the speed at 1, since the force is spent
        // after one step and is not applied again.
        Assert.Equal(100f / 2f * PhysicsScene.Step, ra.velocity.Z, 4);
        s.Steps(1);
        Assert.Equal(1f, ra.velocity.Z, 4);

        // A collider added first, the rigidbody after it; the impulse comes before either met the world.
        var go = new GameObject("B");
        go.transform.position = new Vector3(10, 0, 0);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        s.Steps(10);
        // The mass is left at its default, and a speed equal to the impulse holds only if that is
        // 1. Ten steps at this speed cover 0.8 units.
        Assert.Equal(4f, rb.velocity.Y, 4);
        Assert.Equal(4f * 10 * PhysicsScene.Step, go.transform.position.Y, 3);
    }

    [Fact]
    public void Gravity_switched_off_in_flight_stops_acting_at_the_next_step()
    {
        using var s = new PhysicsScene();
        var box = Box("Box", Vector3.Zero, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = true;
        s.Steps(10);
        // Ten steps make 0.2 s, so the box falls at 1.962 here. Switching gravity off must keep
        // that speed, not clear it.
        Assert.Equal(-9.81f * 10 * PhysicsScene.Step, rb.velocity.Y, 3);
        rb.useGravity = false;
        var v = rb.velocity;
        s.Steps(5);
        Assert.Equal(v.Y, rb.velocity.Y, 5);
    }

    [Fact]
    public void A_dynamic_box_falls_onto_the_ground_and_comes_to_rest_on_it()
    {
        using var s = new PhysicsScene();
        var ground = Box("Ground", Vector3.Zero, size: new Vector3(10, 1, 10));
        var box = Box("Box", new Vector3(0, 3, 0), Motion.Dynamic);
        box.GetComponent<Rigidbody>()!.useGravity = true;
        // The fall of 2 units, from a lower face at 2.5 to the ground's top at 0.5, takes about
        // 0.64 s or 32 steps; the rest of the 150 let the box settle at 0.5 + 0.5 = 1. A lone
        // enter in both logs shows that the contact does not flicker while the box rests.
        s.Steps(150);

        Assert.Equal(1f, box.transform.position.Y, 1);
        Assert.InRange(MathF.Abs(box.transform.position.X) + MathF.Abs(box.transform.position.Z), 0f, 0.01f);
        Assert.True(Quaternion.Dot(box.transform.rotation, Quaternion.Identity) > 0.999f);
        Assert.Equal(new[] { "touch+ Box" }, Log(ground));
        Assert.Equal(new[] { "touch+ Ground" }, Log(box));
    }

    [Fact]
    public void A_kinematic_box_driven_into_a_dynamic_box_shoves_it()
    {
        using var s = new PhysicsScene();
        var target = Box("Target", Vector3.Zero, Motion.Dynamic);
        var pusher = Box("Pusher", new Vector3(-3, 0, 0), Motion.Kinematic);
        s.Steps(1);
        for (int i = 0; i < 40; i++)
        {
            pusher.transform.position += new Vector3(0.1f, 0, 0); // 5 m/s
            s.Steps(1);
        }

        Assert.Equal(1f, pusher.transform.position.X, 3);
        // The pusher's front face ends at 1 + 0.5 = 1.5, so a target just touching it sits at 2;
        // the bound of 1.8 leaves room for some overlap.
        Assert.True(target.transform.position.X > 1.8f, $"target at {target.transform.position}");
        Assert.True(target.GetComponent<Rigidbody>()!.velocity.X > 3f);
        // Only the first entry is compared, so the boxes may part and touch again during the push.
        Assert.Equal("touch+ Pusher", Log(target)[0]);
        Assert.Equal("touch+ Target", Log(pusher)[0]);
    }

    [Fact]
    public void A_teleported_kinematic_box_is_placed_without_sweeping_through_what_lies_between()
    {
        using var s = new PhysicsScene();
        var between = Box("Between", new Vector3(0, 0, 0), Motion.Dynamic);
        var mover = Box("Mover", new Vector3(-30, 0, 0), Motion.Kinematic);
        s.Steps(1);
        // Taken as motion, 60 units in one step would be 3000 m/s along a line straight through
        // the box at the origin. The untouched box and its empty log show that the jump counts as
        // a placement.
        mover.transform.position = new Vector3(30, 0, 0);
        s.Steps(3);
        Assert.Empty(Log(between));
        Assert.Equal(Vector3.Zero, between.transform.position);
    }

    [Fact]
    public void A_rigidbody_switched_from_kinematic_to_dynamic_keeps_its_speed_and_falls()
    {
        using var s = new PhysicsScene();
        var box = Box("Box", Vector3.Zero, Motion.Kinematic);
        var rb = box.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 5; i++)
        {
            box.transform.position += new Vector3(0, 0, 0.2f); // 10 m/s
            s.Steps(1);
        }
        // No code here sets this velocity: it follows from the distance moved per step, 0.2 /
        // 0.02.
        Assert.Equal(10f, rb.velocity.Z, 2);

        rb.isKinematic = false;
        rb.useGravity = true;
        s.Steps(25);
        // Half a second of free fall is about 1.2 units, so -0.5 is a loose bound. The range for Z
        // allows a slight loss of speed but not a start from rest.
        Assert.True(box.transform.position.Y < -0.5f);
        Assert.InRange(rb.velocity.Z, 9.5f, 10.01f);
    }

    [Fact]
    public void Removing_the_rigidbody_leaves_its_collider_static()
    {
        using var s = new PhysicsScene();
        var box = Box("Box", Vector3.Zero, Motion.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = true;
        s.Steps(5);
        Assert.True(box.transform.position.Y < 0f);
        // The step after Destroy lets the removal take effect before the height is read. From then
        // on nothing may move the box, so the two heights are compared exactly.
        GameObject.Destroy(rb);
        s.Steps(1);
        var y = box.transform.position.Y;
        s.Steps(10);
        Assert.Equal(y, box.transform.position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(y + 0.5f, hit.point.Y, 3);
    }

    /// <summary>
    /// The miss points catch a lost or mirrored turn. In the first row, a part whose offset turned
    /// with the root but whose sides did not would cover (0.8, -2). In the second, the hit point
    /// lies 1 unit from the centre along the long side, and the miss point would be covered if the
    /// yaw ran the other way.
    /// </summary>
    [Theory]
    // Root yawed 90°, part straight: the part's local +x runs along world -z, so it covers z in [-3.5, -0.5], x in [-0.5, 0.5].
    [InlineData(90f, 0f, 0f, -3.3f, 0.8f, -2f)]
    // Root straight, part yawed 45°: its long side runs from (2, 0) towards +x -z; the mirror diagonal is empty.
    [InlineData(0f, 45f, 2.707f, -0.707f, 2.707f, 0.707f)]
    public void Parts_of_a_dynamic_body_sit_at_their_offsets_and_turns_and_move_with_it(
        float rootYaw, float partYaw, float hitX, float hitZ, float missX, float missZ)
    {
        using var s = new PhysicsScene();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0, 5, 0);
        root.transform.rotation = MathX.Euler(0, rootYaw, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var part = new GameObject("Part", root.transform);
        part.transform.localPosition = new Vector3(2, 0, 0);
        part.transform.localRotation = MathX.Euler(0, partYaw, 0);
        part.AddComponent<BoxCollider>().size = new Vector3(3, 1, 1);
        s.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(hitX, 10, hitZ), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(5.5f, hit.point.Y, 3);
        Assert.Same(part, hit.collider.gameObject);
        Assert.False(Physics.Raycast(new Vector3(missX, 10, missZ), -Vector3.UnitY, out _, 20f));
        // The root has no collider of its own, so a ray through its origin must pass; a part
        // placed without its offset would be hit here.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f));

        // One second at this speed shifts the part by 1 in x, which is why the last ray is cast at
        // hitX + 1.
        rb.velocity = new Vector3(1, 0, 0);
        s.Steps(50);
        Assert.Equal(1f, root.transform.position.X, 2);
        Assert.True(Physics.Raycast(new Vector3(hitX + 1, 10, hitZ), -Vector3.UnitY, out hit, 20f));
        Assert.Same(part, hit.collider.gameObject);
    }

    /// <summary>
    /// Hands the whole collision to a delegate, where PhysicsLog keeps only the other object's
    /// name.
    /// </summary>
    private sealed class CollisionProbe : Component
    {
        public Action<Collision>? onEnter;

        public override void OnCollisionEnter(Collision collision) => onEnter?.Invoke(collision);
    }
}
