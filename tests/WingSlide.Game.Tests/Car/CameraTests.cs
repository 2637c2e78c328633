/*
 * Runs the game's camera code on a fixture car and reads the resulting offset, damping, field of
 * view and shake gain back from the fixture's camera rig. A typical test starts one camera change,
 * lets the host run for a chosen time and compares the values with the CameraManagement constants.
 * The times matter, because they are picked to fall before or after a delay or blend ends. The
 * follow-rotate test builds its own host, path and target instead.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests.Driving;

public class CameraTests
{
    /// <summary>
    /// Compares each axis on its own, rounded to the given number of decimals, so a failure shows
    /// which component is off.
    /// </summary>
    private static void AssertVec(Vector3 expected, Vector3 actual, int digits = 3)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void Countdown_move_reaches_the_race_offset_and_field_of_view()
    {
        using var f = new CarFixture();
        f.cameras.StartCoroutine(f.cameras.MoveCameraOnCountdownCo());
        f.host.Seconds(1.25f);
        Assert.NotEqual(70f, f.cameras.virtualCamera!.lens.fieldOfView);
        f.host.Seconds(1.3f);
        AssertVec(CameraManagement.RaceOffset, f.cameras.cameraBody!.followOffset);
        Assert.Equal(70f, f.cameras.virtualCamera.lens.fieldOfView);
    }

    /// <summary>
    /// The landing comes 0.2 s after take-off. The 240 frames that follow last 4 s at 60 fps, about
    /// as long as a full rise takes in the flight test below, so a rise that was merely postponed
    /// would show up in one of the per-frame checks.
    /// </summary>
    [Fact]
    public void A_landing_inside_the_flight_delay_keeps_the_race_offset()
    {
        using var f = new CarFixture();
        f.cameras.cameraBody!.followOffset = CameraManagement.RaceOffset;
        f.cameras.ChangeCameraWithFlyEnabled(true);
        f.host.Seconds(0.2f);
        f.cameras.ChangeCameraWithFlyEnabled(false);
        for (int i = 0; i < 240; i++)
        {
            f.host.Step();
            AssertVec(CameraManagement.RaceOffset, f.cameras.cameraBody.followOffset);
        }
        // The flight's damping loop is not cancelled by the landing: it runs on to 0.
        Assert.Equal(0f, f.cameras.cameraBody.yawDamping);
    }

    [Fact]
    public void Flight_turns_the_yaw_damping_to_zero_and_rises()
    {
        using var f = new CarFixture();
        f.cameras.cameraBody!.followOffset = CameraManagement.RaceOffset;
        f.cameras.ChangeCameraWithFlyEnabled(true);
        f.host.Seconds(0.45f);
        Assert.Equal(0f, f.cameras.cameraBody.yawDamping);
        f.host.Seconds(3.5f);
        AssertVec(CameraManagement.FlyOffset, f.cameras.cameraBody.followOffset);
    }

    /// <summary>
    /// The first shake ends at 0.2 s and the second would run to 0.55 s. At 0.25 s the gain is
    /// already 0, so the earlier ending silences the later shake too.
    /// </summary>
    [Fact]
    public void Shakes_do_not_stack_the_first_to_end_clears_the_gain()
    {
        using var f = new CarFixture();
        f.cameras.ShakeCamera(2f, 0.2f);
        f.host.Seconds(0.05f);
        f.cameras.ShakeCamera(2.5f, 0.5f);
        Assert.Equal(2.5f, f.cameras.cameraNoise!.amplitudeGain);
        f.host.Seconds(0.2f);
        Assert.Equal(0f, f.cameras.cameraNoise.amplitudeGain);
    }

    [Fact]
    public void Finish_view_pulls_back_within_a_second()
    {
        using var f = new CarFixture();
        f.cameras.ChangeCameraOnFinish();
        f.host.Seconds(1.05f);
        AssertVec(CameraManagement.FinishOffset, f.cameras.cameraBody!.followOffset);
    }

    /// <summary>
    /// The offset (0, 10, -12) turns with the path: heading 0 leaves it as it is, while heading 90
    /// runs along +x and turns it into (-12, 10, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, -12f)]
    [InlineData(90f, -12f, 10f, 0f)]
    public void Follow_rotate_camera_sits_behind_along_the_path_heading(float heading, float ex, float ey, float ez)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("t", _ => { }) });
        host.Runtime.Scenes.LoadSceneNow(0);
        var dir = Vector3.Transform(MathX.Forward, MathX.Euler(0, heading, 0));
        var path = new TrackPath(new[] { Vector3.Zero, dir * 100f });
        var target = new GameObject("target");
        target.transform.position = dir * 50f;
        var cam = new GameObject("cam").AddComponent<CameraFollowRotate>();
        cam.target = target.transform;
        cam.midPath = path;
        cam.offsetPosition = new Vector3(0, 10, -12);
        host.Step();
        AssertVec(target.transform.position + new Vector3(ex, ey, ez), cam.transform.position);
        var e = cam.transform.eulerAngles;
        Assert.Equal(50f, e.X, 2);
        Assert.Equal(heading, e.Y, 2);
        host.Runtime.Shutdown();
    }
}
