using System.Numerics;
namespace WingSlide.Engine.Tests;

/// <summary>The first contacts of bodies made earlier (an obstacle coming down, a car running into it) allocate nothing.</summary>
public class ContactRoomTests
{
    [Fact]
    public void Boxes_landing_on_the_ground_and_a_kinematic_car_pushing_through_them_allocate_nothing_after_they_were_made()
    {
        // A first world runs the same scene, so that code run for the first time in the process (its statics, the physics library's
        // per-thread scratch) is not counted; the next, new worlds must find room for every contact they meet. A collection set off
        // by the tests running beside this one skews this thread's count by a little: such a run is not taken.
        LandAndPush(out _, out _, out _);
        long allocated = long.MaxValue;
        bool landed = false, pushed = false;
        for (int attempt = 0; attempt < 5 && allocated != 0; attempt++)
        {
            long a = LandAndPush(out landed, out pushed, out bool collected);
            if (!collected || attempt == 4) allocated = Math.Min(allocated, a);
        }

        Assert.True(landed);
        Assert.True(pushed);
        Assert.Equal(0, allocated);
    }

    // Counts without allocating (the tests' usual recorder writes strings).
    private sealed class Touches : Component
    {
        public int ground, boxes;

        public override void OnCollisionEnter(Collision collision)
        {
            if (collision.gameObject.name == "Ground") ground++;
            else boxes++;
        }
    }

    private static BoxCollider Body(string name, Vector3 position, bool kinematic, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<Touches>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = !kinematic;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private static long LandAndPush(out bool landed, out bool pushed, out bool collected)
    {
        using var s = new PhysicsScene();
        var ground = new GameObject("Ground") { layer = 8 };
        ground.AddComponent<MeshCollider>().mesh = PhysicsScene.Quad();
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 8; i++)
        {
            // In twos at different heights: they land one after another, some on each other.
            boxes.Add(Body("Box" + i, new Vector3(-3 + (i / 2) * 2f, 1.5f + (i % 2) * 1.2f + i * 0.4f, 0), false, Vector3.One));
        }
        var car = Body("Car", new Vector3(-8, 0.6f, 0), true, new Vector3(1.5f, 1, 2));
        // The bodies are made in the first step; nothing touches yet.
        s.Steps(1);
        Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 50f);

        GC.Collect();
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            // The car drives across the landed boxes and knocks them about.
            if (i > 60) car.transform.position += new Vector3(0.12f, 0, 0);
            s.Steps(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        collected = GC.CollectionCount(0) != collections;
        landed = boxes[0].GetComponent<Touches>()!.ground > 0;
        pushed = car.GetComponent<Touches>()!.boxes > 0;
        return allocated;
    }
}
