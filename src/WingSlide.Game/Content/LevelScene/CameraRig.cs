using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The level's cameras: the main camera, the virtual camera that frames the player's car, and the road camera.</summary>
public static class CameraRig
{
    public static CameraManagement Build(PathFollower car, PathCreator path)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 1400f;
        camGo.AddComponent<SlideCameraLift>();
        camGo.transform.position = car.transform.position + new Vector3(0, 6, -12);

        var vcamGo = new GameObject("CM vcam");
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.follow = car.transform;
        vcam.lookAt = car.cameraLookAt;
        // Before the countdown the camera looks at the car from the side; the countdown sweeps it behind.
        vcam.body.followOffset = new Vector3(5.5f, 3.2f, 7.5f);
        vcam.body.yawDamping = 1.5f;
        vcam.lens.fieldOfView = 52f;
        vcam.noise.frequencyGain = 1.6f;
        var cm = vcamGo.AddComponent<CameraManagement>();

        // The road camera is kept for its smoothing value only; it has no lens of its own.
        var road = new GameObject("RoadCam");
        var rc = road.AddComponent<CameraFollowRotate>();
        rc.target = car.transform;
        rc.midPath = path.path;
        road.SetActive(false);
        car.roadCam = rc;
        return cm;
    }
}
