/*
 * Checks which camera counts as the main one, what it sees and where world points land on the
 * screen. Fixture starts a live host and puts a tagged camera at the origin, and Cube adds
 * renderers around it. Renderer visibility is read after a Step that follows each change of the
 * scene, while Camera.main and the projection are also read straight after a change. A test shuts
 * down the runtime it started as its last action.
 */
using System.Numerics;

namespace WingSlide.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Builds the eight corners of a cube of side 1 around the origin, without triangles. The three
    /// lowest bits of the index choose the sign of x, y and z: index 5 (binary 101) gives (0.5,
    /// -0.5, 0.5). The array is filled in place after it was assigned, so MarkChanged follows the
    /// loop.
    /// </summary>
    private static Mesh UnitCube()
    {
        var m = new Mesh { vertices = new Vector3[8] };
        for (int i = 0; i < 8; i++) m.vertices[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        m.MarkChanged();
        return m;
    }

    private static MeshRenderer Cube(Vector3 at)
    {
        var go = new GameObject("cube");
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = UnitCube();
        return r;
    }

    // A main camera at the origin looking along +z with a 60° vertical field of view.
    private static (HeadlessHost, Camera) Fixture()
    {
        var host = LiveScene.Start();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 500f;
        return (host, cam);
    }

    /// <summary>
    /// At distance 10 the view reaches tan(30°) × 10 = 5.77 up. A cube centred at y = 8 starts at
    /// 7.5 and is outside, while one at (3, 2) is inside. The far plane is at 500, so 800 is cut
    /// off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(0f, 0f, 0.1f, true)]    // straddles the near plane
    [InlineData(0f, 0f, 800f, false)]   // beyond the far plane
    [InlineData(60f, 0f, 10f, false)]   // far off to the right
    [InlineData(0f, 8f, 10f, false)]    // above the top edge
    [InlineData(3f, 2f, 10f, true)]
    public void Renderers_are_visible_only_inside_the_main_cameras_view(float x, float y, float z, bool visible)
    {
        var (host, cam) = Fixture();
        var cube = Cube(new Vector3(x, y, z));
        host.Step();
        Assert.Equal(visible, cube.isVisible);
        cube.GetWorldBounds(out var mn, out var mx);
        // The camera's own test of the world bounds must agree with the flag the renderer got
        // during the frame.
        Assert.Equal(visible, cam.IsVisible(mn, mx));
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Visibility_follows_the_camera_and_is_false_while_disabled_or_without_a_camera()
    {
        var (host, cam) = Fixture();
        var cube = Cube(new Vector3(0, 0, 10));
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.transform.position = new Vector3(0, 0, -20);
        // Without speed the particles stay at the emitter behind the camera, so turning the camera
        // by 180 degrees swaps which of the two objects is seen.
        fx.speedMin = fx.speedMax = 0f;
        fx.Emit(3);
        host.Step();
        Assert.True(cube.isVisible);
        Assert.False(fx.isVisible);

        cam.transform.rotation = MathX.Euler(0, 180, 0);
        host.Step();
        Assert.False(cube.isVisible);
        Assert.True(fx.isVisible);

        fx.enabled = false;
        // Read without a Step in between: disabling must take effect at once and not wait for the
        // next frame.
        Assert.False(fx.isVisible);
        cam.transform.rotation = Quaternion.Identity;
        // The camera faces the cube again by now, so being inactive is the only reason left for it
        // to be invisible.
        cube.gameObject.SetActive(false);
        host.Step();
        Assert.False(cube.isVisible);
        cube.gameObject.SetActive(true);
        host.Step();
        Assert.True(cube.isVisible);

        cam.gameObject.SetActive(false);
        host.Step();
        Assert.False(cube.isVisible);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_then_the_first_enabled_one()
    {
        var host = LiveScene.Start();
        Assert.Null(Camera.main);
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b") { tag = "MainCamera" }.AddComponent<Camera>();
        var c = new GameObject("c").AddComponent<Camera>();
        // The tagged camera wins although a was created before it.
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        a.gameObject.SetActive(false);
        Assert.Same(c, Camera.main);
        GameObject.Destroy(c.gameObject);
        // Destruction is carried out during the frame, so a Step is needed before the last camera
        // is gone.
        host.Step();
        Assert.Null(Camera.main);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void World_to_screen_maps_the_view_onto_pixels_with_y_down()
    {
        var (host, cam) = Fixture();
        float w = Screen.width, h = Screen.height;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), out bool inFront);
        Assert.True(inFront);
        Assert.Equal(w / 2, centre.X, 0.01f);
        Assert.Equal(h / 2, centre.Y, 0.01f);

        // The top edge of a 60° view at distance 10 is tan(30°) × 10 up.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10f, 10), out _);
        Assert.Equal(0f, top.Y, 0.01f);
        // Half the view's width is half its height times the aspect ratio w / h.
        var right = cam.WorldToScreenPoint(new Vector3(MathF.Tan(MathF.PI / 6) * 10f * w / h, 0, 10), out _);
        Assert.Equal(w, right.X, 0.01f);

        // Only the flag is checked, as the pixel position of a point behind the camera is not
        // used.
        cam.WorldToScreenPoint(new Vector3(0, 0, -5), out inFront);
        Assert.False(inFront);

        // Turned to face +x, a point on +x is in the middle.
        cam.transform.rotation = MathX.Euler(0, 90, 0);
        // No frame has run since the rotation changed, so the projection must work from the
        // current transform.
        var side = cam.WorldToScreenPoint(new Vector3(10, 0, 0), out inFront);
        Assert.True(inFront);
        Assert.Equal(w / 2, side.X, 0.01f);
        host.Runtime.Shutdown();
    }
}
