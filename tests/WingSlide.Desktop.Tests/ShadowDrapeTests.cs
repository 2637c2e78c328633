using System.Numerics;
using WingSlide.Desktop.Rendering;
using WingSlide.Engine;

namespace WingSlide.Desktop.Tests;

public class ShadowDrapeTests
{
    // A slide 14 wide on layer 9 whose top is y = 0, with a wall rising to the right on the same layer, and ground far below on layer 8.
    [Theory]
    [InlineData(0f, true, 0.04f)] // on the slide
    [InlineData(9f, false, 0f)] // past the slide's edge: nothing within reach, the point fades
    [InlineData(6.5f, true, 0.58f)] // on the wall, half a unit up: laid onto it, not cut by it
    public void Blob_points_lie_on_the_surface_under_them_and_fade_where_there_is_none(float x, bool on, float y)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("surfaces", _ =>
            {
                var slide = new GameObject("Slide") { layer = 9 }.AddComponent<BoxCollider>();
                slide.center = new Vector3(0f, -0.5f, 0f);
                slide.size = new Vector3(14f, 1f, 40f);
                var wall = new GameObject("Wall") { layer = 9 }.AddComponent<BoxCollider>();
                wall.center = new Vector3(6.5f, 0f, 0f);
                wall.size = new Vector3(1f, 1.08f, 40f);
                var ground = new GameObject("Ground") { layer = 8 }.AddComponent<BoxCollider>();
                ground.center = new Vector3(0f, -20.5f, 0f);
                ground.size = new Vector3(100f, 1f, 100f);
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Step();
        var p = SceneRenderer.Drape(new Vector3(x, 0f, 0f), Vector3.UnitY, 1 << 9, out bool onSurface);
        Assert.Equal(on, onSurface);
        Assert.Equal(y, p.Y, 2);
        // With no mask the point stays on the blob's plane.
        Assert.Equal(0f, SceneRenderer.Drape(new Vector3(x, 0f, 0f), Vector3.UnitY, 0, out _).Y);
        host.Runtime.Shutdown();
    }
}
