/*
 * Checks how AITag switches its container by camera distance and turns the label with the camera.
 * One scene holds a camera and a tag left at the origin, so the camera's position is itself the
 * offset under test. Each case sets the container's prior state, moves the camera, steps one frame
 * and reads the result.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class AITagTests
{
    // Offsets whose squared length is exactly representable: 1398, 1400 and 1401.
    [Theory]
    [InlineData(37f, 5f, 2f, true, true)]
    [InlineData(37f, 5f, 2f, false, true)]
    [InlineData(36f, 10f, 2f, true, true)]
    [InlineData(36f, 10f, 2f, false, false)]
    [InlineData(37f, 4f, 4f, true, false)]
    [InlineData(37f, 4f, 4f, false, false)]
    public void Label_shows_only_inside_the_distance_and_the_threshold_itself_keeps_the_state(
        float x, float y, float z, bool shownBefore, bool shownAfter)
    {
        var host = new HeadlessHost();
        AITag tag = null!;
        Transform cam = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("tag", _ =>
            {
                cam = new GameObject("Main Camera") { tag = "MainCamera" }.transform;
                cam.rotation = MathX.Euler(10f, 30f, 0f);
                var go = new GameObject("AITag");
                tag = go.AddComponent<AITag>();
                new GameObject("Container", go.transform);
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        Assert.Same(cam, tag.cameraTransform);
        Assert.Equal("Container", tag.container!.name);

        // At squared length 1400 the result equals this starting state, so both starts are needed
        // to tell holding from switching.
        tag.container.SetActive(shownBefore);
        cam.position = new Vector3(x, y, z);
        host.Step();
        Assert.Equal(shownAfter, tag.container.activeSelf);
        // Seen face-on: the label looks the way the camera looks, kept upright.
        Assert.True(Vector3.Distance(cam.forward, tag.transform.forward) < 1e-4f);
        // Equal forward vectors still allow a roll about that axis; a level right vector rules it
        // out.
        Assert.True(MathF.Abs(tag.transform.right.Y) < 1e-4f);
        host.Runtime.Shutdown();
    }
}
