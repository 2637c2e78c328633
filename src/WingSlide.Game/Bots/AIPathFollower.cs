using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A bot's mover. On the slide the bot is fixed by its distance along the track path and its lateral deviation; each frame (after all
/// per-frame updates, so the driver's new lane and cap apply at once) it accelerates toward its cap, advances, puts the root on the centre
/// line and the car body on the slide surface with a bank roll, and throws the bot off past the ejection threshold. In the air it drifts
/// during scripted throws and then falls until a short probe finds the slide again. It makes no driving decisions: <see cref="AI"/> does.
/// </summary>
public sealed partial class AIPathFollower : Component, ICarMover
{
    bool ICarMover.OnSlide => onPath;

    /// <summary>Rest position of the car body below the root.</summary>
    public static readonly Vector3 CarRestPosition = new(0f, 0f, 0.74f);

    /// <summary>How far to the side of the body the edge sparks sit; they move to the side the bot leans to.</summary>
    public const float SparkSideOffset = WallSparks.SideOffset;

    public Transform carTransform = null!;
    public PathCreator? trackPath;
    public TrailRenderer? backLight1;
    public TrailRenderer? backLight2;
    public ParticleSystem? spark;
    public ParticleSystem? dropspark;
    public ParticleSystem? nos;
    public ParticleSystem? dust;
    public ParticleSystem? fire;
    public float speed = 5f;
    public float maxSpeed = 48f;
    public float startDistance;
    public float distanceTravelled;
    public float deviation;
    public float absDeviationAcceleration;
    public float ejectionThresold = 0.9f;
    public float distanceCovered;
    public float finishDistanceTravelled;
    public bool onPath = true;
    public bool deviationModifAuthorization = true;
    public bool isTransition;
    public bool runStarted;
    public bool isfinish;
    public bool canFly;
    public bool landBoost;
    public GameObject? wingL;
    public GameObject? wingR;
    public GameObject? wingTrailL;
    public GameObject? wingTrailR;
    public EndOfPath endOfPathBehaviour = EndOfPath.Stop;
    public float accelerationRate = 10f;
    public float speedMultiplicator = 1f;
    public float ejectionForce = 12f;
    public float tobogganWidth = 11f;
    public float offsetFromGround = 0.035f;
    public float flyingSpeed = 40f;
    public float fallSpeed;
    public float lastDeviation;
    public bool wingsAreOpen;
    public Vector3 evaluatedPosition;
    public Quaternion rot = Quaternion.Identity;
    public Quaternion rot1 = Quaternion.Identity;
    public DistanceCounter? distanceCounter;

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    public TrackPath? Path => trackPath?.path;

    public override void Awake()
    {
        distanceCounter = GetComponent<DistanceCounter>();
        CacheCallbacks();
    }

    public override void Start()
    {
        SetEmitting(backLight1, false);
        SetEmitting(backLight2, false);
        fire.SetObjectActive(false);
        runStarted = false;
        canFly = true;
    }

    /// <summary>Puts the bot on its start slot; the waiting pose of the next frame turns it along the path.</summary>
    public void SetStartDistance(float v)
    {
        startDistance = v;
        distanceTravelled = v;
        var path = Path;
        if (path != null)
        {
            evaluatedPosition = path.GetPointAtDistance(v, endOfPathBehaviour);
            rot = path.GetRotationAtDistance(v, endOfPathBehaviour);
        }
        rot = Quaternion.Identity;
        transform.SetPositionAndRotation(evaluatedPosition, Quaternion.Identity);
    }

    /// <summary>Starts the race for this bot (the countdown's "GO!").</summary>
    public void StartRun()
    {
        runStarted = true;
        SetEmitting(backLight1, true);
        SetEmitting(backLight2, true);
    }

    /// <summary>Re-reads the distance from where the root stands.</summary>
    public void OnPathChanged()
    {
        var path = Path;
        if (path != null) distanceTravelled = path.GetClosestDistanceAlongPath(transform.position);
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        var path = Path;

        if (!runStarted && path != null) WaitingPose(path);

        if (path != null && runStarted)
        {
            speed += accelerationRate * dt;
            if (speed > maxSpeed) speed = maxSpeed;
        }

        if (path != null && onPath && !isTransition && runStarted) Driving(path, dt);

        if (!onPath) Airborne(path, dt);

        absDeviationAcceleration = dt > 0f ? MathF.Abs(lastDeviation - deviation) / dt : 0f;
        lastDeviation = deviation;
        if (isfinish) deviation += (0f - deviation) * MathX.Clamp01(dt * 4.5f);
        if (distanceCounter != null) distanceCounter.distance = distanceTravelled;
    }

    /// <summary>Samples the path at <paramref name="s"/>: the centre-line point, the path rotation, and the root's unrolled rotation.</summary>
    private Vector3 SamplePose(TrackPath path, float s)
    {
        evaluatedPosition = path.GetPointAtDistance(s, endOfPathBehaviour);
        rot = path.GetRotationAtDistance(s, endOfPathBehaviour);
        var e = MathX.ToEuler(rot);
        rot1 = MathX.Euler(e.X, e.Y, 0f);
        return e;
    }

    /// <summary>Straight down from above the lateral offset, slide layer only; a miss leaves the body where it is under the root.</summary>
    private void PlaceOnSurface()
    {
        var origin = evaluatedPosition + Vector3.UnitY + transform.right * (deviation * tobogganWidth * 0.5f);
        if (Physics.Raycast(origin, Down, out RaycastHit hit, 5f, Layers.SlideMask))
            carTransform.SetPositionAndRotation(hit.point + hit.normal * offsetFromGround, rot);
    }

    private void WaitingPose(TrackPath path)
    {
        var e = SamplePose(path, distanceTravelled);
        float roll;
        if (MathF.Abs(deviation) > Game.WaitingPose.WallDeviation)
        {
            roll = deviation * Game.WaitingPose.WallRoll;
            offsetFromGround = Game.WaitingPose.WallLift;
        }
        else
        {
            roll = deviation * Game.WaitingPose.FloorRoll;
            offsetFromGround = Game.WaitingPose.FloorLift;
        }
        rot = MathX.Euler(e.X, e.Y - deviation * Game.WaitingPose.Yaw, roll);
        transform.SetPositionAndRotation(evaluatedPosition, rot1);
        PlaceOnSurface();
    }

    private void Driving(TrackPath path, float dt)
    {
        distanceCovered = distanceTravelled - startDistance;
        distanceTravelled += dt * speed * speedMultiplicator * (1f - MathF.Abs(deviation) / DrivingPose.SpeedLossDivisor);
        if (isfinish && distanceTravelled >= finishDistanceTravelled) distanceTravelled = finishDistanceTravelled;

        var e = SamplePose(path, distanceTravelled);
        rot = MathX.Euler(e.X, e.Y, deviation * MathF.Abs(deviation) * DrivingPose.Roll);
        offsetFromGround = MathF.Abs(deviation) * DrivingPose.Lift;
        transform.SetPositionAndRotation(evaluatedPosition, rot1);
        PlaceOnSurface();

        WallSparks.Drive(spark, deviation);

        if (MathF.Abs(deviation) > ejectionThresold && canFly) ExplodeAndFlyOut();
    }

    private void Airborne(TrackPath? path, float dt)
    {
        if (isTransition)
        {
            transform.position += transform.forward * (flyingSpeed * 0.5f * dt);
            return;
        }
        if (_fallAfterThrow > 0f)
        {
            dt = MathF.Min(dt, _fallAfterThrow);
            _fallAfterThrow = 0f;
        }
        // Bots pass through the ground; only the slide ends their fall.
        if (Glide.Fly(transform, ref fallSpeed, flyingSpeed, dt, path != null ? Layers.SlideMask : 0, 0, out _) == GlideOutcome.OverSlide)
        {
            distanceTravelled = path!.GetClosestDistanceAlongPath(transform.position);
            distanceCovered = distanceTravelled - startDistance;
            Land();
        }
    }

    internal static void SetEmitting(TrailRenderer? t, bool on)
    {
        if (t != null) t.emitting = on;
    }
}
