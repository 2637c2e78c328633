/*
 * Checks rays against the Jitter-backed physics world: which collider a ray reports, where, and
 * under which layer mask. Each test opens its own PhysicsScene, places colliders with Slide or the
 * shared Box helper, then casts and inspects the hit. The slide is a flat one-sided quad reaching
 * 5 units from its centre along x and z, so expected heights and edges follow from its position
 * and scale. Where a collider has already been in the world and is then moved or destroyed, a step
 * runs before the next cast.
 */
using System.Numerics;
using static WingSlide.Engine.Tests.PhysicsScene;

namespace WingSlide.Engine.Tests;

public class RaycastTests
{
    private const int SlideLayer = 9;
    /// <summary>
    /// 1 &lt;&lt; SlideLayer, that is 1 &lt;&lt; 9; the two constants have to change together or
    /// the masked casts look on the wrong layer.
    /// </summary>
    private const int SlideMask = 512;

    /// <summary>
    /// Gives the quad no Rigidbody, which makes it a static collider. Scale is nullable because
    /// Vector3.One is no compile-time constant and so can't be a default argument.
    /// </summary>
    private static MeshCollider Slide(Vector3 position, Vector3? scale = null)
    {
        var go = new GameObject("Slide") { layer = SlideLayer };
        go.transform.position = position;
        go.transform.localScale = scale ?? Vector3.One;
        var mc = go.AddComponent<MeshCollider>();
        mc.mesh = Quad();
        return mc;
    }

    [Fact]
    public void The_fixture_quad_is_wound_with_its_front_up()
    {
        foreach (var n in Quad().normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Fact]
    public void A_masked_ray_skips_other_layers_and_hits_the_slide_top_from_above()
    {
        using var s = new PhysicsScene();
        var slide = Slide(new Vector3(0, 1, 0));
        var box = Box("Box", new Vector3(1, 5, 2));

        // The direction has length 3 on purpose: the distance must still come out as 10 - 1 = 9
        // world units, not 3 lengths of the direction.
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), new Vector3(0, -3, 0), out var hit, 50f, SlideMask));
        Assert.Same(slide, hit.collider);
        Assert.Equal(new Vector3(1, 1, 2), hit.point);
        Assert.Equal(9f, hit.distance, 4);
        Assert.Equal(1f, hit.normal.Y, 4);

        // Unmasked, the box above the slide comes first.
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out hit, 50f));
        Assert.Same(box, hit.collider);
        // Box centre at 5 plus half its default height of 1.
        Assert.Equal(5.5f, hit.point.Y, 4);

        // The slide is 9 units away, so a reach of 8.9 ends just above it. The next cast has reach
        // enough, but its mask names layer 3, where nothing lies.
        Assert.False(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out _, 8.9f, SlideMask));
        Assert.False(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out _, 50f, 1 << 3));
    }

    [Fact]
    public void The_underside_of_the_slide_is_not_hit()
    {
        using var s = new PhysicsScene();
        Slide(new Vector3(0, 1, 0));
        // The slide is 6 units up the ray, well within reach and on the masked layer, so only the
        // side it is met from can explain the miss.
        Assert.False(Physics.Raycast(new Vector3(1, -5, 2), Vector3.UnitY, out _, 50f, SlideMask));
    }

    [Theory]
    [InlineData(1f, 1f, true)]     // on the seam between the two triangles
    [InlineData(-2.5f, -2.5f, true)]
    [InlineData(5f, 5f, true)]     // a corner
    [InlineData(5f, -5f, true)]
    [InlineData(5.01f, 0f, false)] // just off the edge
    [InlineData(0f, -5.01f, false)]
    public void Edges_and_seams_of_the_slide_are_hit(float x, float z, bool expected)
    {
        using var s = new PhysicsScene();
        Slide(new Vector3(0, 1, 0));
        // The miss rows pass a false expectation through the same call; the hit point is compared
        // only when there is one.
        Assert.Equal(expected, Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 50f, SlideMask));
        if (expected) Assert.Equal(new Vector3(x, 1, z), hit.point);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 8f)]
    [InlineData(2f, 1f, 2f, 8f)]
    [InlineData(-2f, 1f, 2f, -8f)]
    public void A_scaled_slide_is_hit_over_its_scaled_extent_and_still_from_above(float sx, float sy, float sz, float x)
    {
        using var s = new PhysicsScene();
        var slide = Slide(new Vector3(0, 2, 0), new Vector3(sx, sy, sz));
        // The quad's half extent times the x scale: x = 8 is outside 5 × 1 but inside 5 × 2. The
        // sign is dropped because a scale of -2 mirrors the quad over the same extent. Mirroring
        // also reverses the triangles' winding, yet the slide must still be hit from above with
        // its normal up.
        bool inside = MathF.Abs(x) < 5f * MathF.Abs(sx);
        // z = 3 lies within the quad in each row, so x alone decides.
        Assert.Equal(inside, Physics.Raycast(new Vector3(x, 10, 3), -Vector3.UnitY, out var hit, 50f, SlideMask));
        if (inside)
        {
            Assert.Same(slide, hit.collider);
            Assert.Equal(2f, hit.point.Y, 4);
            Assert.Equal(1f, hit.normal.Y, 4);
        }
    }

    /// <summary>
    /// The top is half the scaled height: 0.5 × 3 = 1.5 for the box, also with a negative scale,
    /// and 0.5 × 4 = 2 under the scaled parent. For the sphere the y scale of 3 is the largest of
    /// the three as well, so its radius becomes 1.5.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 3f, 1f, 1.5f)]
    [InlineData("box", 1f, -3f, 1f, 1.5f)]
    [InlineData("sphere", 1f, 3f, 2f, 1.5f)]
    [InlineData("box-in-scaled-parent", 1f, 4f, 1f, 2f)]
    public void Shapes_take_the_objects_scale(string shape, float sx, float sy, float sz, float top)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Shape");
        var scale = new Vector3(sx, sy, sz);
        if (shape == "box-in-scaled-parent")
        {
            var parent = new GameObject("Parent");
            parent.transform.localScale = scale;
            // The child keeps a local scale of one, so the expected top can only come from the
            // parent's scale.
            go.transform.SetParent(parent.transform, false);
        }
        else go.transform.localScale = scale;
        if (shape == "sphere") go.AddComponent<SphereCollider>();
        else go.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal(top, hit.point.Y, 3);
    }

    [Fact]
    public void Rays_pass_through_triggers()
    {
        using var s = new PhysicsScene();
        var slide = Slide(Vector3.Zero);
        // Lies on the ray's way down to the slide and shares its layer, so it is told apart by its
        // trigger flag alone.
        Box("Trigger", new Vector3(1, 3, 2), trigger: true, layer: SlideLayer);
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(slide, hit.collider);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("destroy")]
    public void A_collider_taken_out_of_the_world_is_no_longer_hit(string how)
    {
        using var s = new PhysicsScene();
        var slide = Slide(Vector3.Zero);
        s.Steps(1);
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out _, 50f));

        // Disabling the component or the object has to show in the very next cast, with no step
        // between; destruction is given a step first.
        switch (how)
        {
            case "component": slide.enabled = false; break;
            case "object": slide.gameObject.SetActive(false); break;
            default: GameObject.Destroy(slide.gameObject); s.Steps(1); break;
        }
        Assert.False(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out _, 50f));
        // A destroyed object can't be switched back on, so the second half is for the two
        // reversible ways.
        if (how == "destroy") return;

        if (how == "component") slide.enabled = true;
        else slide.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(1, 10, 2), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(slide, hit.collider);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_hit_where_it_now_is_after_a_step()
    {
        using var s = new PhysicsScene();
        var box = Box("Box", Vector3.Zero);
        // Puts the box into the world at the origin first, so that the move below is a change to a
        // collider already there.
        s.Steps(1);
        box.transform.position = new Vector3(20, 0, 0);
        s.Steps(1);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 50f));
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(box, hit.collider);
    }
}
