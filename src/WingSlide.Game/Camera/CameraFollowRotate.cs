using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Keeps a camera at a fixed offset behind a target, turned with the track's heading at the target and pitched 50° down.</summary>
public sealed class CameraFollowRotate : Component
{
    public Transform? target;
    public Vector3 offsetPosition = new(0, 10, -12);
    public Vector3 velocity;
    public TrackPath? midPath;
    public float distanceTravelled;
    public bool isFinish;
    public float smoothness;
    public bool isfly;
    public float moveHardness = 1f;
    public Transform? placeHolder;
    public float _timer;
    public float _currentDeviationDuration;
    public float initoffsetz;

    // After the movers, whichever was created first: the camera sees its target where this frame left it.
    public override int LateUpdateOrder => LateOrder.Cameras;

    public override void Start() => initoffsetz = offsetPosition.Z;

    public override void LateUpdate() => Refresh();

    /// <summary>Places the camera from the path's heading at the target's closest distance.</summary>
    public void Refresh()
    {
        if (target == null || midPath == null) return;
        var tp = target.position;
        distanceTravelled = midPath.GetClosestDistanceAlongPath(tp);
        var r = midPath.GetRotationAtDistance(distanceTravelled, EndOfPath.Loop);
        float yaw = MathX.ToEuler(r).Y;
        transform.SetPositionAndRotation(tp + ApplyRotationToVector(offsetPosition, yaw), MathX.Euler(50f, yaw, 0f));
    }

    /// <summary><paramref name="vec"/> turned by <paramref name="angle"/> degrees about the y axis.</summary>
    public Vector3 ApplyRotationToVector(Vector3 vec, float angle) => Vector3.Transform(vec, MathX.Euler(0f, angle, 0f));
}
