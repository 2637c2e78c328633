using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests.Driving;

public class SlideCameraLiftTests
{
    // The fixture's slide is a box whose top lies at y = −1.5; the car's root rides on the path at y = 0.
    private const float SlideTop = -1.5f;

    private static (Camera cam, SlideCameraLift lift) MainCamera(CarFixture f)
    {
        var cam = Camera.main!;
        return (cam, cam.gameObject.GetComponent<SlideCameraLift>()!);
    }

    [Theory]
    [InlineData(-3f, true)]     // under the slide's top: lifted
    [InlineData(-1.0f, true)]   // above it, but closer than the clearance: lifted
    [InlineData(2f, false)]     // clear above it
    [InlineData(-30f, false)]   // far below a slide that is no longer the one it looks along (another stretch): left alone
    public void The_camera_is_kept_above_the_slide_it_dips_into(float height, bool lifted)
    {
        using var f = new CarFixture();
        f.cameras.cameraBody!.followOffset = new Vector3(0f, height, -10f);
        f.host.Step(3);
        var (cam, lift) = MainCamera(f);
        var vcam = f.cameras.virtualCamera!;
        if (lifted)
        {
            Assert.Equal(SlideTop + lift.clearance, cam.transform.position.Y, 3);
            Assert.True(lift.LastLift > 0f);
            // Still aimed at what the rig looks at.
            var toAim = Vector3.Normalize(vcam.lookAt!.position - cam.transform.position);
            Assert.True(Vector3.Dot(toAim, cam.transform.forward) > 0.9999f);
        }
        else
        {
            Assert.Equal(0f, lift.LastLift);
            Assert.Equal(vcam.currentPosition.Y, cam.transform.position.Y, 4);
        }
    }

    [Fact]
    public void A_disabled_lift_leaves_the_camera_where_the_rig_put_it()
    {
        using var f = new CarFixture();
        f.cameras.cameraBody!.followOffset = new Vector3(0f, -3f, -10f);
        var (cam, lift) = MainCamera(f);
        lift.enabled = false;
        f.host.Step(3);
        Assert.Equal(f.cameras.virtualCamera!.currentPosition.Y, cam.transform.position.Y, 4);
    }
}
