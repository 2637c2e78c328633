using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The player's mover. On the slide the car is fixed by its distance along the track path and its lateral deviation; each frame (after
/// all per-frame updates) it accelerates, advances, puts the root on the centre line and the body on the slide surface with a roll that
/// grows with the deviation, drives the speed-dependent effects and throws the car off past the ejection threshold. In the air it glides
/// until a short probe finds the slide again.
/// </summary>
public sealed partial class PathFollower : Component, ICarMover
{
    bool ICarMover.OnSlide => onPath;

    public PathCreator? trackPath;
    public EndOfPath endOfPathBehaviour = EndOfPath.Loop;
    public float speed;
    public float maxSpeed = 50f;
    public float minSpeed = 0.5f;
    public float accelerationRate = 10f;
    public float decelerationRate = 10f;
    public float distanceTravelled;
    public float distanceCovered;
    public float startDistance;
    public Vector3 EvaluatedPosition;
    public Quaternion rot = Quaternion.Identity;
    public Quaternion mainCarRot = Quaternion.Identity;
    public Quaternion childCarRot = Quaternion.Identity;
    public float deviation;
    public float tobogganWidth = 2f;
    public float offsetFromGround;
    public float absDeviationAcceleration;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public float speedMultiplicator = 1f;
    public float ejectionThresold;
    public float ejectionForce;
    public float lastDeviation;
    public float flyingSpeed = 40f;
    public float fallSpeed;
    public CameraFollowRotate? roadCam;
    public bool isTransition;
    public TrailRenderer? backLight1;
    public TrailRenderer? backLight2;
    public TrailRenderer? skidMark1;
    public TrailRenderer? skidMark2;
    public Vector3 skidT1;
    public Vector3 skidT2;
    public ParticleSystem? warpEffect;
    public ParticleSystem? spark;
    public ParticleSystem? dropspark;
    public ParticleSystem? nos;
    public ParticleSystem? dust;
    public ParticleSystem? dead;
    public bool isStart;
    public bool isfinish;
    public bool canFly = true;
    public GameObject? wingL;
    public GameObject? wingR;
    public GameObject? wingTrailL;
    public GameObject? wingTrailR;
    public GameObject? solid;
    public GameObject? broken;
    public Transform carTransform = null!;
    public Transform cameraLookAt = null!;
    public DistanceCounter? distance;
    public Player? playerControl;
    public bool landBoost;
    public float finishDistanceTravelled;
    public Vector3 childSavedPosition;
    public bool landed;

    private static readonly Vector3 Down = new(0, -1, 0);

    // Height of the last surface seen under the gliding car: where a car lost below everything comes to rest.
    private float _lastSurfaceBelowY;
    // Set by the lift-off's last step for this frame's drift: the lift-off has ended, and how much of the frame came after its end.
    private bool _liftOffEnded;
    private float _liftOffRest;

    public TrackPath? Path => trackPath?.path;

    public override void Awake()
    {
        distance = GetComponent<DistanceCounter>();
        CacheCallbacks();
    }

    public override void Start()
    {
        if (skidMark1 != null) skidT1 = skidMark1.transform.localPosition;
        if (skidMark2 != null) skidT2 = skidMark2.transform.localPosition;
        landBoost = false;
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        SetEmitting(skidMark1, false);
        SetEmitting(skidMark2, false);
        isStart = false;
        canFly = true;
        var path = Path;
        if (path == null) return;
        distanceTravelled = startDistance;
        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathBehaviour);
        rot = Quaternion.Identity;
        transform.SetPositionAndRotation(EvaluatedPosition, Quaternion.Identity);
    }

    /// <summary>Called once by the countdown at "GO!".</summary>
    public void StartRun()
    {
        isStart = true;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
    }

    /// <summary>The surface probe: straight down from above the path point at the lateral offset, slide layer only.</summary>
    public bool ProbeSurface(out RaycastHit hit)
    {
        var origin = EvaluatedPosition + Vector3.UnitY + transform.right * (deviation * tobogganWidth * 0.5f);
        return Physics.Raycast(origin, Down, out hit, 5f, Layers.SlideMask);
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        var path = Path;

        if (!isStart && path != null) WaitingPose(path);

        if (path != null && isStart)
        {
            speed += accelerationRate * dt;
            if (speed > maxSpeed) speed = maxSpeed;
        }

        bool touchedDown = !onPath && Airborne(path, dt);

        // The frame of a touch-down ends with the landing; the car takes to the slide from the next frame on.
        if (!touchedDown && path != null && onPath && !isTransition && isStart) Running(path, dt);

        absDeviationAcceleration = dt > 0f ? MathF.Abs(lastDeviation - deviation) / dt : 0f;
        lastDeviation = deviation;
        if (distance != null) distance.distance = distanceTravelled;
    }

    private void WaitingPose(TrackPath path)
    {
        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathBehaviour);
        rot = path.GetRotationAtDistance(distanceTravelled, endOfPathBehaviour);
        var e = MathX.ToEuler(rot);
        float p = e.X, y = e.Y;
        mainCarRot = MathX.Euler(p, y, 0f);
        if (MathF.Abs(deviation) > Game.WaitingPose.WallDeviation)
        {
            rot = MathX.Euler(p, y - Game.WaitingPose.Yaw * deviation, Game.WaitingPose.WallRoll * deviation);
            offsetFromGround = Game.WaitingPose.WallLift;
        }
        else
        {
            rot = MathX.Euler(p, y - Game.WaitingPose.Yaw * deviation, Game.WaitingPose.FloorRoll * deviation);
            offsetFromGround = Game.WaitingPose.FloorLift;
        }
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);
        UpdateCameraLookAtWithLanded(landed);
        if (ProbeSurface(out var hit))
            carTransform.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, rot);
    }

    // The lift-off drift or a frame of the glide; true when the car touched down.
    private bool Airborne(TrackPath? path, float dt)
    {
        if (isTransition)
        {
            if (!_liftOffEnded)
            {
                transform.position += transform.forward * (flyingSpeed * 0.5f) * dt;
                return false;
            }
            // The frame in which the lift-off reached its end drifts as a 60 fps frame would, then glides what is left of it after the end.
            _liftOffEnded = false;
            float rest = _liftOffRest;
            _liftOffRest = 0f;
            transform.position += transform.forward * (flyingSpeed * 0.5f) * MathF.Min(dt, Glide.MaxStep);
            if (rest <= 0f) return false;
            dt = rest;
        }
        var outcome = Glide.Fly(transform, ref fallSpeed, flyingSpeed, dt, path != null ? Layers.SlideMask : 0, Layers.GroundMask, out var hit);
        switch (outcome)
        {
            case GlideOutcome.OverSlide:
                distanceTravelled = path!.GetClosestDistanceAlongPath(transform.position);
                distanceCovered = distanceTravelled - startDistance;
                Land();
                return true;
            case GlideOutcome.OnGround:
                // What the physics step would have reported had it seen the car's body reach the ground.
                var body = HitBox();
                if (body != null) Physics.ReportContact(body, hit.collider);
                // Ground that nothing on it wrecks (no crash handler there) is still the ground: the car must not stay stuck in it.
                if (enabled)
                {
                    if (body != null) body.enabled = false;
                    Wreck(hit.point.Y);
                }
                break;
            case GlideOutcome.BelowEverything:
                // Nothing to land on and nothing to crash on: the car is lost, and a lost car is a crash, never a fall for ever.
                var box = HitBox();
                if (box != null) box.enabled = false;
                Wreck(_lastSurfaceBelowY);
                break;
            default:
                _lastSurfaceBelowY = hit.point.Y;
                break;
        }
        return false;
    }

    // The car's own collider, the one tagged as the player's, which the ground and the triggers see.
    private Collider? HitBox()
    {
        foreach (var c in GetComponentsInChildren<Collider>(true))
            if (!c.isTrigger && c.gameObject.CompareTag(CarTags.Player)) return c;
        return null;
    }

    private void Running(TrackPath path, float dt)
    {
        distanceCovered = distanceTravelled - startDistance;
        distanceTravelled += dt * speed * speedMultiplicator * (1f - MathF.Abs(deviation) / DrivingPose.SpeedLossDivisor);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        EvaluatedPosition = path.GetPointAtDistance(distanceTravelled, endOfPathBehaviour);
        rot = path.GetRotationAtDistance(distanceTravelled, endOfPathBehaviour);
        var e = MathX.ToEuler(rot);
        float p = e.X, y = e.Y;
        mainCarRot = MathX.Euler(p, y, 0f);
        transform.SetPositionAndRotation(EvaluatedPosition, mainCarRot);

        childCarRot = MathX.Euler(p, y, DrivingPose.Roll * deviation * MathF.Abs(deviation));
        offsetFromGround = DrivingPose.Lift * MathF.Abs(deviation);

        if (ProbeSurface(out var hit))
            carTransform.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, childCarRot);
        else if (landed)
            carTransform.SetPositionAndRotation(childSavedPosition, childCarRot);

        UpdateCameraLookAtWithLanded(landed);

        if (warpEffect != null)
        {
            if (speed > maxSpeed - 0.1f && !isfinish) warpEffect.gameObject.SetActive(true);
            else if (speed < maxSpeed - 0.1f) warpEffect.gameObject.SetActive(false);
        }

        WallSparks.Drive(spark, deviation);

        if (MathF.Abs(deviation) > ejectionThresold && canFly) StartFly();
    }

    /// <summary>Re-reads the distance from where the car is.</summary>
    public void OnPathChanged()
    {
        var path = Path;
        if (path != null) distanceTravelled = path.GetClosestDistanceAlongPath(transform.position);
    }

    internal static void SetEmitting(TrailRenderer? t, bool on)
    {
        if (t != null) t.emitting = on;
    }
}
