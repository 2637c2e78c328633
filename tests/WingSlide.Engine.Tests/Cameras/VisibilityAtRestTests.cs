/*
 * Checks which renderers a camera sees once they have kept still long enough for the camera
 * service to count them as resting. Fixture starts a live scene with a tagged camera, Cube adds
 * box renderers to it, and Rest runs enough frames for them to settle. The tests then change a
 * renderer or the camera, step the host and read isVisible and the service's counts, because
 * visibility is only worked out as a frame runs. The runtime is shut down at the end of a test.
 */
using System.Numerics;

namespace WingSlide.Engine.Tests;

/// <summary>Renderers that keep still are filed by place and keep their bounds; whatever changes them must still show in the view.</summary>
public class VisibilityAtRestTests
{
    private static Mesh Box(float half)
    {
        var m = new Mesh { vertices = new Vector3[8] };
        // Bits 0, 1 and 2 of i choose the signs of x, y and z, so the eight values give the eight
        // corners: i = 5 (binary 101) gives (+half, -half, +half).
        for (int i = 0; i < 8; i++)
            m.vertices[i] = new Vector3((i & 1) == 0 ? -half : half, ((i >> 1) & 1) == 0 ? -half : half, ((i >> 2) & 1) == 0 ? -half : half);
        // The corners are written straight into the array, which the mesh cannot notice by itself,
        // so the change has to be announced.
        m.MarkChanged();
        return m;
    }

    private static MeshRenderer Cube(Vector3 at, Transform? parent = null, float half = 0.5f)
    {
        var go = new GameObject("cube", parent);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Box(half);
        return r;
    }

    private static (HeadlessHost host, Camera cam, CameraService service) Fixture()
    {
        var host = LiveScene.Start();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 1500f;
        return (host, cam, host.Runtime.Service<CameraService>());
    }

    /// <summary>
    /// Two frames more than the threshold, so that renderers made or changed just before the call
    /// have settled when it returns.
    /// </summary>
    private static void Rest(HeadlessHost host) => host.Step(CameraService.RestFrames + 2);

    [Fact]
    public void Still_renderers_come_to_rest_and_moving_ones_are_measured_every_frame()
    {
        var (host, _, service) = Fixture();
        var still = Cube(new Vector3(0, 0, 20));
        var moving = Cube(new Vector3(2, 0, 20));
        for (int i = 0; i < CameraService.RestFrames + 4; i++)
        {
            // One unit a frame straight ahead keeps the cube inside the view and short of the far
            // plane, so motion alone separates it from the still one.
            moving.transform.position += new Vector3(0, 0, 1f);
            host.Step();
        }
        Assert.Equal(1, service.restingCount);
        Assert.True(still.isVisible);
        Assert.True(moving.isVisible);
        Assert.Equal(2, service.visibleCount);
        host.Runtime.Shutdown();
    }

    // Each way of changing a renderer at rest, then whether it must be seen afterwards.
    public static TheoryData<string> Changes => new() { "move", "move parent", "turn camera away", "swap mesh", "grow mesh", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_at_rest_answers_every_change(string change)
    {
        var (host, cam, service) = Fixture();
        var parent = new GameObject("parent");
        // Out of view to the right at first: 40 to the side at 5 ahead.
        var cube = Cube(new Vector3(40, 0, 5), parent.transform);
        var seen = Cube(new Vector3(0, 0, 30));
        Rest(host);
        // The cube out of view rests as well, so the change below meets a resting renderer
        // whichever of the two it touches.
        Assert.Equal(2, service.restingCount);
        Assert.False(cube.isVisible);
        Assert.True(seen.isVisible);

        // These values hold for the four changes that bring the cube into view and leave the other
        // alone; the remaining cases override them.
        bool cubeVisible = true, seenVisible = true;
        switch (change)
        {
            case "move": cube.transform.position = new Vector3(0, 0, 20); break;
            // The cube itself is not touched, yet its world position becomes (40 - 40, 0, 5),
            // straight ahead of the camera.
            case "move parent": parent.transform.position = new Vector3(-40, 0, 0); break;
            case "turn camera away":
                cam.transform.rotation = MathX.Euler(0, 90, 0); // now looking along +x, at the cube
                seenVisible = false;
                break;
            // With a half size of 45 around x = 40 the box spans x from -5 to 85, which takes in
            // the camera's line of sight.
            case "swap mesh": cube.mesh = Box(45f); break;
            case "grow mesh":
                // The same mesh object made larger in place.
                var m = cube.mesh!;
                // Half sizes grow from 0.5 to 45, the same reach as the swapped mesh, but the
                // renderer's mesh reference stays the same, so only MarkChanged can give the
                // change away.
                for (int i = 0; i < m.vertices.Length; i++) m.vertices[i] *= 90f;
                m.MarkChanged();
                break;
            case "disable":
                seen.enabled = false;
                cubeVisible = seenVisible = false;
                break;
            case "destroy":
                GameObject.Destroy(seen.gameObject);
                cubeVisible = seenVisible = false;
                break;
        }
        // One frame has to be enough for the change to show; a renderer may not stay stale until
        // it settles again.
        host.Step();
        Assert.Equal(cubeVisible, cube.isVisible);
        Assert.Equal(seenVisible, seen.isVisible);

        // Coming to rest again changes nothing of what is seen.
        Rest(host);
        Assert.Equal(cubeVisible, cube.isVisible);
        Assert.Equal(seenVisible, seen.isVisible);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_long_row_of_still_renderers_is_seen_exactly_where_the_view_reaches()
    {
        var (host, cam, service) = Fixture();
        // The row is 4975 units long, so a far plane at 300 leaves most of it out of view at each
        // stop.
        cam.farClipPlane = 300f;
        var row = new List<MeshRenderer>();
        // Every 25 units along +z for 5 km, with some large ones spanning many cells.
        for (int i = 0; i < 200; i++) row.Add(Cube(new Vector3(0, 0, i * 25f), half: i % 50 == 0 ? 400f : 0.5f));
        Rest(host);
        Assert.Equal(row.Count, service.restingCount);
        // The stops are the row's start, a point between the cubes at 1225 and 1250, and 4000,
        // where the large cube centred behind the camera at 3750 still reaches forward to 4150.
        foreach (float z in new[] { 0f, 1234f, 4000f })
        {
            cam.transform.position = new Vector3(0, 0, z);
            host.Step();
            // The expected answer comes from testing the bounds of the whole row directly against
            // the same frustum, without relying on how the service files its renderers.
            var frustum = new Frustum(cam.transform.position, cam.transform.rotation, cam.fieldOfView, Camera.aspect, cam.nearClipPlane, cam.farClipPlane);
            int expected = 0;
            foreach (var r in row)
            {
                r.GetWorldBounds(out var mn, out var mx);
                bool inView = frustum.Intersects(mn, mx);
                Assert.Equal(inView, r.isVisible);
                if (inView) expected++;
            }
            Assert.Equal(expected, service.visibleCount);
            // The host draws in the order the renderers were first enabled.
            for (int i = 1; i < service.visibleCount; i++)
                Assert.True(row.IndexOf((MeshRenderer)service.GetVisible(i - 1)) < row.IndexOf((MeshRenderer)service.GetVisible(i)));
        }
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_copy_of_a_renderer_at_rest_is_measured_on_its_own()
    {
        var (host, _, service) = Fixture();
        var cube = Cube(new Vector3(40, 0, 20));
        Rest(host);
        // The source is out of view at x = 40 and the copy dead ahead, so a copy that kept the
        // source's resting bounds would wrongly stay unseen.
        var copy = GameObject.Instantiate(cube.gameObject, new Vector3(0, 0, 20), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        host.Step();
        Assert.True(copy.isVisible);
        Assert.False(cube.isVisible);
        Rest(host);
        Assert.Equal(2, service.restingCount);
        Assert.True(copy.isVisible);
        host.Runtime.Shutdown();
    }
}
