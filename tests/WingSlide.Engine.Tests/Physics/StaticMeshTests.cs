/*
 * Checks static triangle meshes in the physics world: touch and trigger callbacks against boxes
 * and spheres, dynamic bodies coming to rest on them, rays, moves, removal in bulk and allocation.
 * Ground builds a mesh collider without a Rigidbody and attaches a PhysicsLog, whose entries the
 * tests read back through Log. Callbacks and transform changes are picked up by stepping the
 * scene, so the tests place things, step, and then assert. The layer matrix outlives a scene, so a
 * test that changes it uses layers of its own and restores them in a finally block.
 */
using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

/// <summary>Static mesh colliders (the ground, the slide) against moving colliders and rays.</summary>
public class StaticMeshTests
{
    private const int GroundLayer = 8;

    /// <summary>
    /// Without a mesh argument it uses the flat quad, 10 units on a side and centred on the
    /// position.
    /// </summary>
    private static MeshCollider Ground(string name, Vector3 position, Mesh? mesh = null, int layer = GroundLayer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<PhysicsLog>();
        var mc = go.AddComponent<MeshCollider>();
        mc.mesh = mesh ?? Quad();
        return mc;
    }

    /// <summary>One flat triangle (0,0,0) (0,0,10) (10,0,0): its long edge runs along x + z = 10.</summary>
    private static Mesh Wedge()
    {
        var m = new Mesh
        {
            vertices = new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 0) },
            triangles = new[] { 0, 1, 2 },
        };
        m.MarkChanged();
        return m;
    }

    [Theory]
    [InlineData(false, false, "touch")]
    [InlineData(true, false, "trigger")]
    [InlineData(false, true, null)]
    public void A_kinematic_box_reaching_a_static_mesh_raises_enter_and_exit_unless_the_layers_ignore_each_other(bool trigger, bool ignored,
        string? kind)
    {
        // Layers of their own: other tests run alongside and the layer matrix is shared.
        const int groundLayer = 24, carLayer = 25;
        using var s = new PhysicsScene();
        // Set before the colliders exist, so no step can pair them under the old setting.
        Physics.IgnoreLayerCollision(groundLayer, carLayer, ignored);
        try
        {
            var ground = Ground("Ground", Vector3.Zero, layer: groundLayer);
            var car = Box("Car", new Vector3(1, 5, 2), Motion.Kinematic, trigger, layer: carLayer);
            s.Steps(3);
            Assert.Empty(Log(ground));

            // Sunk halfway into the ground, then lifted off again.
            car.transform.position = new Vector3(1, 0.2f, 2);
            s.Steps(3);
            car.transform.position = new Vector3(1, 5, 2);
            s.Steps(3);

            // An ignored pair must stay silent on both objects, not merely lose its exit.
            var expected = kind == null ? Array.Empty<string>() : new[] { kind + "+ Car", kind + "- Car" };
            Assert.Equal(expected, Log(ground));
            Assert.Equal(kind == null ? Array.Empty<string>() : new[] { kind + "+ Ground", kind + "- Ground" }, Log(car));
        }
        finally
        {
            // Runs even when an assertion throws, so the pair of layers isn't left ignored for the
            // next row or for tests alongside.
            Physics.IgnoreLayerCollision(groundLayer, carLayer, false);
        }
    }

    /// <summary>
    /// The edge is x + z = 10. The box's near corner is (at - 1, at - 1): 5.8 gives a sum of 9.6,
    /// inside, and 6.2 gives 10.4, outside. A centre lies (2 × at - 10) / √2 from the edge: for the
    /// sphere of radius 1 that is 0.85 at 5.6 and 1.41 at 6.0. The turned box also reaches 1
    /// towards the edge, against 1.70 at 6.2 and 0.28 at 5.2.
    /// </summary>
    [Theory]
    [InlineData("box", 5.8f, true)]
    [InlineData("box", 6.2f, false)]   // bounds overlap and no face separates: only an edge axis does
    [InlineData("sphere", 5.6f, true)]
    [InlineData("sphere", 6.0f, false)]
    [InlineData("turned box", 6.2f, false)]
    [InlineData("turned box", 5.2f, true)]
    public void A_shape_beside_a_triangle_edge_touches_it_only_when_it_really_overlaps(string shape, float at, bool touches)
    {
        using var s = new PhysicsScene();
        var ground = Ground("Wedge", Vector3.Zero, Wedge());
        var go = new GameObject("Probe");
        go.transform.position = new Vector3(at, 0, at);
        // Two static colliders report nothing to each other, so the probe needs a body; kinematic
        // keeps it exactly where it was put.
        go.AddComponent<Rigidbody>().isKinematic = true;
        if (shape == "sphere") go.AddComponent<SphereCollider>().radius = 1f;
        else
        {
            go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            // Turned 45°: a corner points at the edge.
            if (shape == "turned box") go.transform.rotation = MathX.Euler(0, 45, 0);
        }
        s.Steps(3);
        Assert.Equal(touches ? new[] { "touch+ Probe" } : Array.Empty<string>(), Log(ground));
    }

    [Theory]
    [InlineData("together")]
    [InlineData("box later")]        // the mesh joined a world without dynamic bodies
    [InlineData("mesh moved under")] // the mesh moved after it joined
    public void A_dynamic_box_falls_onto_a_static_mesh_comes_to_rest_on_it_and_reports_the_touch(string how)
    {
        using var s = new PhysicsScene();
        // At x = 50 the quad covers 45 to 55, so nothing lies under the box until the mesh is
        // moved.
        var ground = Ground("Ground", how == "mesh moved under" ? new Vector3(50, 0, 0) : Vector3.Zero);
        if (how == "box later") s.Steps(2);
        var box = Box("Box", new Vector3(1, 4, 2), Motion.Dynamic);
        box.GetComponent<Rigidbody>()!.useGravity = true;
        if (how == "mesh moved under")
        {
            // Two steps are only 0.04 s of falling, so the box is still far above y = 0 when the
            // mesh arrives beneath it.
            s.Steps(2);
            ground.transform.position = Vector3.Zero;
        }
        // 3 seconds, enough to fall the 3.5 units and settle.
        s.Steps(150);

        // Half the box's height above the mesh, to one decimal, which leaves room for the slight
        // sinking of a resting contact.
        Assert.Equal(0.5f, box.transform.position.Y, 1);
        // A single enter and no exit: a box that bounced off or jittered would add entries.
        Assert.Equal(new[] { "touch+ Box" }, Log(ground));
        Assert.Equal(new[] { "touch+ Ground" }, Log(box));
        // Rays see the box on top and the mesh under it, as before the fall.
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(box, hit.collider);
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out hit, 50f, 1 << GroundLayer));
        Assert.Same(ground, hit.collider);
    }

    [Fact]
    public void A_dynamic_box_on_an_ignored_layer_falls_through_the_mesh()
    {
        // Different from the pair in the test above, so neither can undo the other's setting.
        const int groundLayer = 26, boxLayer = 27;
        using var s = new PhysicsScene();
        Physics.IgnoreLayerCollision(groundLayer, boxLayer);
        try
        {
            var ground = Ground("Ground", Vector3.Zero, layer: groundLayer);
            var box = Box("Box", new Vector3(1, 2, 2), Motion.Dynamic, layer: boxLayer);
            box.GetComponent<Rigidbody>()!.useGravity = true;
            s.Steps(60);
            // The box started 2 above the mesh, so this is well clear of it and not just sunk in.
            Assert.True(box.transform.position.Y < -2f);
            Assert.Empty(Log(ground));
        }
        finally
        {
            Physics.IgnoreLayerCollision(groundLayer, boxLayer, false);
        }
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(float.PositiveInfinity)]
    public void A_long_slanted_ray_finds_the_nearest_of_several_meshes_across_the_grid(float maxDistance)
    {
        using var s = new PhysicsScene();
        // Covers 15 to 25 in x and z, which contains the target point (21, 0, 19).
        var near = Ground("Near", new Vector3(20, 0, 20));
        // Lies further along the same ray, which crosses y = -10 at about (31.3, 28.7), some 69
        // units out. With the limit of 60 it is out of reach; with an infinite limit both meshes
        // are candidates and the nearer one, at about 52, has to win.
        Ground("Far", new Vector3(30, -10, 30));
        Ground("Aside", new Vector3(-20, 0, 20));
        var origin = new Vector3(-10, 30, -10);
        var target = new Vector3(21, 0, 19);
        var dir = Vector3.Normalize(target - origin);

        Assert.True(Physics.Raycast(origin, dir, out var hit, maxDistance));
        Assert.Same(near, hit.collider);
        Assert.Equal(Vector3.Distance(origin, target), hit.distance, 3);
        Assert.Equal(target.X, hit.point.X, 3);
        Assert.Equal(target.Z, hit.point.Z, 3);
        // Short of it, nothing.
        Assert.False(Physics.Raycast(origin, dir, out _, Vector3.Distance(origin, target) - 0.1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_mesh_moved_by_its_transform_or_its_parent_is_hit_and_touched_where_it_now_is_after_a_step_and_listed_under_a_new_layer(
        bool byParent)
    {
        using var s = new PhysicsScene();
        var holder = new GameObject("Holder");
        var ground = Ground("Ground", Vector3.Zero);
        // The holder is still at the origin, so moving it later by 40 carries the ground along by
        // the same 40.
        ground.transform.SetParent(holder.transform, true);
        // Waits where the ground will arrive. The car itself never moves, so the touch has to come
        // from the mesh's move.
        var car = Box("Car", new Vector3(40, 0.2f, 0), Motion.Kinematic);
        s.Steps(2);
        Assert.Empty(Log(car));

        (byParent ? holder.transform : ground.transform).position = new Vector3(40, 0, 0);
        s.Steps(2);
        Assert.False(Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out _, 50f));
        // x = 41 is past the car's side at 40.5 but well inside the moved quad, and the mask
        // leaves out the car's layer too.
        Assert.True(Physics.Raycast(new Vector3(41, 10, 1), -Vector3.UnitY, out var hit, 50f, 1 << GroundLayer));
        Assert.Same(ground, hit.collider);
        Assert.Equal(new[] { "touch+ Ground" }, Log(car));

        // Only the layer changes, without a move; after one step the mesh must answer to the new
        // mask and no longer to the old one.
        ground.gameObject.layer = 3;
        s.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(41, 10, 1), -Vector3.UnitY, out _, 50f, 1 << GroundLayer));
        Assert.True(Physics.Raycast(new Vector3(41, 10, 1), -Vector3.UnitY, out _, 50f, 1 << 3));
    }

    [Fact]
    public void After_most_of_many_meshes_are_destroyed_the_rest_are_still_hit_and_the_gone_ones_are_not()
    {
        using var s = new PhysicsScene();
        var tiles = new List<MeshCollider>();
        // 3600 tiles laid edge to edge, of which the loop below keeps each tenth, 360 in all.
        for (int i = 0; i < 60; i++)
            for (int j = 0; j < 60; j++) tiles.Add(Ground("Tile", new Vector3(i * 10, 0, j * 10)));
        s.Steps(1);
        for (int k = 0; k < tiles.Count; k++)
            if (k % 10 != 0) GameObject.Destroy(tiles[k].gameObject);
        s.Steps(1);

        // 7 shares no factor with 10, so the samples fall on both kept tiles (0, 70, 140) and
        // destroyed ones.
        for (int k = 0; k < tiles.Count; k += 7)
        {
            // An offset of 1 and 2 stays inside the tile's own half width of 5, so a neighbour
            // can't be hit in its place.
            var p = tiles[k].transform.position + new Vector3(1, 10, 2);
            bool kept = k % 10 == 0;
            Assert.Equal(kept, Physics.Raycast(p, -Vector3.UnitY, out var hit, 50f));
            if (kept) Assert.Same(tiles[k], hit.collider);
        }
    }

    [Fact]
    public void A_steady_step_with_a_car_on_the_ground_and_a_box_resting_on_it_allocates_nothing()
    {
        using var s = new PhysicsScene();
        Ground("Ground", Vector3.Zero);
        var car = Box("Car", new Vector3(-2, 0.3f, -2), Motion.Kinematic);
        var rester = Box("Rester", new Vector3(2, 1, 2), Motion.Dynamic);
        rester.GetComponent<Rigidbody>()!.useGravity = true;
        // Lets the box land and the contacts form first, so that the measured stretch holds only
        // steady work.
        s.Steps(120);

        var origin = new Vector3(1, 10, 1);
        Physics.Raycast(origin, -Vector3.UnitY, out _, 50f); // Jitter sets up its ray stack on first use
        // A collection set off by the tests running beside this one skews this thread's count: such a stretch is measured again.
        long allocated = 0;
        // At most three tries, ending at the first without a collection; if all are disturbed, the
        // last count stands. step runs on across tries, so the car's motion continues without a
        // jump.
        for (int attempt = 0, step = 0; attempt < 3; attempt++)
        {
            GC.Collect();
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++, step++)
            {
                // Sways by 0.2 around x = -2 so the step has a moved body to handle, while the
                // unchanged height keeps it in the ground.
                car.transform.position = new Vector3(-2 + 0.2f * MathF.Sin(step * 0.3f), 0.3f, -2);
                s.Steps(1);
                Physics.Raycast(origin, -Vector3.UnitY, out _, 50f);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) break;
        }
        Assert.Equal(0, allocated);
        // Car with ground and box with ground; the two boxes are 4 apart on x and z and form no
        // pair.
        Assert.Equal(2, s.world.pairCount);
    }
}
