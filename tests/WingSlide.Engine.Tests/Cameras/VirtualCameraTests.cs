/*
 * Checks how a virtual camera that follows a car drives the main camera: offset, damping, noise,
 * priority and copying. Build creates the car, the tagged camera and the rig, then runs one frame,
 * so a test starts from a settled pose. The tests then move the car or change the rig, step the
 * host and read the main camera back. The expected values rest on the rig's default offset of 7 up
 * and 10 behind.
 */
using System.Numerics;

namespace WingSlide.Engine.Tests;

public class VirtualCameraTests
{
    private sealed class Rig
    {
        public HeadlessHost host = null!;
        public Transform car = null!;
        public Camera cam = null!;
        public VirtualCamera vcam = null!;

        /// <summary>Heading of the camera around the car, read back from where it sits (the offset has no x).</summary>
        public float Heading()
        {
            var d = cam.transform.position - car.position;
            // The camera sits behind the car, so the vector is negated to get the direction it
            // looks in. With the camera at (-10, 7, 0) from the car this is Atan2(10, 0), which is
            // 90 degrees.
            return MathX.Wrap360(MathF.Atan2(-d.X, -d.Z) * MathX.Rad2Deg);
        }
    }

    /// <summary>
    /// Yaw damping is off unless a test asks for it. Position damping keeps its default, so a moved
    /// car is still followed with a lag.
    /// </summary>
    private static Rig Build(float yawDamping = 0f, float yaw = 0f, Vector3? at = null, HeadlessHost? host = null)
    {
        var r = new Rig { host = host ?? LiveScene.Start() };
        var car = new GameObject("car");
        car.transform.SetPositionAndRotation(at ?? Vector3.Zero, MathX.Euler(0, yaw, 0));
        r.car = car.transform;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        r.cam = camGo.AddComponent<Camera>();
        r.vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        r.vcam.follow = r.car;
        r.vcam.body.yawDamping = yawDamping;
        r.vcam.lens.fieldOfView = 70f;
        // A rig that goes live starts snapped, so this one frame is enough to put the camera at
        // its offset and apply the lens.
        r.host.Step();
        return r;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void The_camera_sits_at_the_offset_in_the_targets_heading_and_looks_at_it(float yaw)
    {
        var r = Build(yaw: yaw, at: new Vector3(3, 0, 4));
        var expected = r.car.position + Vector3.Transform(new Vector3(0, 7, -10), MathX.Euler(0, yaw, 0));
        Assert.True(Vector3.Distance(expected, r.cam.transform.position) < 1e-3f);
        if (yaw == 0f) Assert.True(Vector3.Distance(new Vector3(3, 7, -6), r.cam.transform.position) < 1e-3f); // 7 up, 10 behind
        var toCar = Vector3.Normalize(r.car.position - r.cam.transform.position);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the car.
        Assert.True(Vector3.Dot(toCar, r.cam.transform.forward) > 0.9999f);
        Assert.Equal(70f, r.cam.fieldOfView);
        Assert.Equal(r.cam.transform.position, r.vcam.currentPosition);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void Without_yaw_damping_the_camera_turns_with_the_target_at_once()
    {
        var r = Build();
        r.car.rotation = MathX.Euler(0, 90, 0);
        r.host.Step();
        Assert.Equal(90f, r.Heading(), 0.01f);
        // The offset (0, 7, -10) turned by 90 degrees. The car has only turned and not moved, so
        // position damping adds no lag here.
        Assert.True(Vector3.Distance(new Vector3(-10, 7, 0), r.cam.transform.position) < 1e-3f);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void Yaw_damping_lags_then_converges()
    {
        var r = Build(yawDamping: 1.5f);
        r.car.rotation = MathX.Euler(0, 90, 0);
        r.host.Step();
        float first = r.Heading();
        // One frame must move the heading a little, but nowhere near the full 90 degrees.
        Assert.InRange(first, 0.5f, 10f);
        r.host.Seconds(0.5f);
        float half = r.Heading();
        // After another half second the camera is at least 10 degrees further and still short of
        // its goal, which shows a gradual approach.
        Assert.InRange(half, first + 10f, 85f);
        r.host.Seconds(2.5f);
        Assert.Equal(90f, r.Heading(), 0.1f);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void Damping_gives_the_same_motion_at_any_frame_rate()
    {
        // Simulates the same half second in steps of dt, 15 at 1/30 and 72 at 1/144. Damping that
        // took a fixed share per frame would get further with the 72 steps.
        static (float heading, float z) HalfASecondAt(float dt)
        {
            var r = Build(yawDamping: 1.5f);
            r.car.rotation = MathX.Euler(0, 90, 0);
            r.car.position = new Vector3(0, 0, 20);
            // Rounded before the cast, because the division can fall just below a whole number and
            // the cast alone would then lose a frame.
            LiveScene.Frames(r.host, dt, (int)MathF.Round(0.5f / dt));
            var result = (r.Heading(), r.cam.transform.position.Z);
            r.host.Runtime.Shutdown();
            return result;
        }
        var slow = HalfASecondAt(1f / 30f);
        var fast = HalfASecondAt(1f / 144f);
        // The camera must still be on its way, or the two results would agree simply because both
        // had arrived.
        Assert.InRange(slow.heading, 20f, 85f);
        Assert.Equal(slow.heading, fast.heading, 0.05f);
        Assert.Equal(slow.z, fast.z, 0.05f);
    }

    [Fact]
    public void The_heading_takes_the_short_way_across_north()
    {
        var r = Build(yawDamping: 1f, yaw: 350f);
        r.car.rotation = MathX.Euler(0, 10, 0);
        r.host.Step();
        float h = r.Heading();
        // The short way from 350 to 10 goes up through 360. Turning the long way would make the
        // heading fall below 350.
        Assert.True(h > 350f && h < 352f, $"heading {h}");
        r.host.Seconds(3f);
        // Wrapped to the range around 0 so that the comparison does not depend on which side of
        // north the heading is.
        Assert.Equal(10f, MathX.Wrap180(r.Heading()), 0.05f);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void Position_damping_trails_a_jump_of_the_target_then_catches_up()
    {
        var r = Build();
        r.car.position = new Vector3(0, 0, 10);
        r.host.Step();
        float z = r.cam.transform.position.Z;
        Assert.InRange(z, -9.9f, -1f); // started at −10, heading for 0
        r.host.Seconds(0.6f);
        Assert.Equal(0f, r.cam.transform.position.Z, 0.01f);

        // Snapping skips the lag.
        r.car.position = new Vector3(0, 0, 50);
        // No Step follows, so the snap itself must update currentPosition: 50 ahead less the 10
        // behind is 40.
        r.vcam.SnapToTarget();
        Assert.Equal(40f, r.vcam.currentPosition.Z, 0.001f);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void No_noise_keeps_the_pose_still_and_a_strong_gain_shakes_it_within_bounds()
    {
        var r = Build();
        var restPos = r.cam.transform.position;
        var restRot = r.cam.transform.rotation;
        // With the gain at 0 the position must repeat exactly, frame after frame.
        for (int i = 0; i < 30; i++)
        {
            r.host.Step();
            Assert.Equal(restPos, r.cam.transform.position);
            Assert.Equal(0f, MathX.Angle(restRot, r.cam.transform.rotation), 0.001f);
        }

        r.vcam.noise.amplitudeGain = 2.5f;
        float maxShift = 0f, maxTurn = 0f, maxStep = 0f;
        var last = r.cam.transform.position;
        for (int i = 0; i < 120; i++)
        {
            r.host.Step();
            var p = r.cam.transform.position;
            maxShift = MathF.Max(maxShift, Vector3.Distance(restPos, p));
            maxTurn = MathF.Max(maxTurn, MathX.Angle(restRot, r.cam.transform.rotation));
            maxStep = MathF.Max(maxStep, Vector3.Distance(last, p));
            last = p;
        }
        // The upper limit is 0.25 per axis times the gain of 2.5, times √3 for all three axes at
        // once, about 1.08. The lower limit proves that the camera shook at all.
        Assert.InRange(maxShift, 0.2f, 0.25f * 2.5f * MathF.Sqrt(3f));
        // The limit is 1.5 degrees per axis times the gain, summed over three axes: 11.25.
        Assert.InRange(maxTurn, 1f, 1.5f * 2.5f * 3f);
        // The largest move in a single frame has to be smaller than the largest distance from
        // rest.
        Assert.True(maxStep < maxShift, "the shake should be smooth, not a jump every frame");

        // Noise is added on top of the followed pose and must not build up, so one frame without
        // it brings the camera back to rest.
        r.vcam.noise.amplitudeGain = 0f;
        r.host.Step();
        Assert.True(Vector3.Distance(restPos, r.cam.transform.position) < 1e-4f);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void The_highest_priority_rig_drives_the_camera_and_ties_go_to_the_latest_enabled()
    {
        var r = Build();
        var other = new GameObject("other");
        other.transform.position = new Vector3(100, 0, 0);
        var second = new GameObject("vcam2").AddComponent<VirtualCamera>();
        second.follow = other.transform;
        second.priority = 5;
        r.host.Step();
        var service = r.host.Runtime.Service<CameraService>();
        // A priority of 5 is below the first rig's default, so being enabled later does not help
        // the second rig.
        Assert.Same(r.vcam, service.liveCamera);

        second.priority = 10; // a tie: the one enabled last wins
        r.host.Step();
        Assert.Same(second, service.liveCamera);
        Assert.Equal(100f, r.cam.transform.position.X, 0.001f); // a rig that goes live starts snapped

        // Disabling the live rig hands over to the other one in the next frame, and the camera is
        // back at x = 0 at once, without gliding over from 100.
        second.enabled = false;
        r.host.Step();
        Assert.Same(r.vcam, service.liveCamera);
        Assert.Equal(0f, r.cam.transform.position.X, 0.001f);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void A_camera_without_a_rig_stays_where_scripts_put_it()
    {
        var r = Build();
        // With no active rig neither the pose nor the field of view may be overwritten, here over
        // five frames.
        r.vcam.gameObject.SetActive(false);
        r.cam.transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(0, 45, 0));
        r.cam.fieldOfView = 40f;
        r.host.Step(5);
        Assert.Equal(new Vector3(1, 2, 3), r.cam.transform.position);
        Assert.Equal(40f, r.cam.fieldOfView);
        r.host.Runtime.Shutdown();
    }

    [Fact]
    public void A_copied_rig_has_stages_of_its_own()
    {
        var r = Build();
        var copy = GameObject.Instantiate(r.vcam.gameObject).GetComponent<VirtualCamera>()!;
        // Body, noise and lens are changed on the copy only. If the two rigs shared these objects,
        // the original's values checked below would change too.
        copy.body.followOffset = new Vector3(0, 1, -1);
        copy.noise.amplitudeGain = 3f;
        copy.lens.fieldOfView = 20f;
        Assert.Equal(new Vector3(0, 7, -10), r.vcam.body.followOffset);
        Assert.Equal(0f, r.vcam.noise.amplitudeGain);
        Assert.Equal(70f, r.vcam.lens.fieldOfView);
        Assert.Same(r.car, copy.follow); // references outside the copied tree stay
        r.host.Runtime.Shutdown();
    }
}
