using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Lab;

/// <summary>How a predicted flight ends.</summary>
public enum FlightEnd
{
    /// <summary>Back on the slide.</summary>
    Landed,
    /// <summary>On the ground below: a crash.</summary>
    Crashed,
    /// <summary>Nothing below for longer than a flight can last (no ground there either): as good as a crash.</summary>
    Lost,
}

/// <summary>A predicted flight: how it ends, where along the path, after how long, and the lane it lands in.</summary>
public readonly record struct FlightResult(FlightEnd end, float takeoff, float landAt, float seconds, float landDeviation)
{
    public bool landed => end == FlightEnd.Landed;
}

/// <summary>
/// Plays the player car's flight forward from a take-off, frame by frame, with the car's own flight rules: the jump to the body's
/// place and <c>ejectionForce</c> up over 0.4 s, then the glide at <c>flyingSpeed</c> sinking ever faster, the air turn at the
/// keys' rate once control comes back, the one-unit probe for the slide and the ground below. It ray-casts the level's own slide and
/// ground colliders, so it sees exactly what the car will meet. The steering in the air is an <see cref="AirSteer"/> policy, the same
/// one the expert driver then flies with.
/// </summary>
public sealed class FlightPredictor
{
    public const float FrameDt = 1f / 60f;
    private const float LiftOff = 0.4f;
    private const float GlideFall = 6f;
    private const float KeyTurnRate = 90f;
    /// <summary>Frames after take-off before the keys turn the car again (control comes back after 0.35 s).</summary>
    public const int ControlBackFrame = 22;
    /// <summary>Longer than any flight the courses allow; a car still in the air by then has nothing below it.</summary>
    private const float MaxSeconds = 10f;
    private const float LandProbe = 1f;
    /// <summary>The car's hit box reaches this far below its root.</summary>
    private const float HitBoxBottom = -0.05f;
    private const int GroundMask = 1 << LevelWorld.GroundLayer;

    private readonly CourseScan _course;

    public FlightPredictor(CourseScan course) => _course = course;

    /// <summary>
    /// The flight of a car thrown off at path distance <paramref name="takeoff"/> with deviation <paramref name="deviation"/> (its sign
    /// is the side), steered in the air by <paramref name="steer"/>. <paramref name="trace"/>, when given, receives the root's
    /// positions frame by frame.
    /// </summary>
    public FlightResult Predict(float takeoff, float deviation, AirSteer steer, List<Vector3>? trace = null)
    {
        var path = _course.path;
        var centre = path.GetPointAtDistance(takeoff, EndOfPath.Stop);
        float yaw = _course.Yaw(takeoff);
        var right = Right(yaw);
        // Where the body sits on the slide at that deviation (the surface probe of the running car).
        var body = centre + right * (deviation * _course.halfWidth);
        if (Physics.Raycast(centre + Vector3.UnitY + right * (deviation * _course.halfWidth), -Vector3.UnitY, out var hit, 5f, Layers.SlideMask))
        {
            body = hit.point + hit.normal * (0.4f * MathF.Abs(deviation));
        }
        return Fly(takeoff, centre, body, yaw, steer, trace);
    }

    /// <summary>The flight from a take-off whose root stands at <paramref name="root"/> and body at <paramref name="body"/>.</summary>
    public FlightResult Fly(float takeoff, Vector3 root, Vector3 body, float yaw, AirSteer steer, List<Vector3>? trace = null)
    {
        const float dt = FrameDt;
        float h = root.Y;
        float u = _course.flyingSpeed / 1.5f;
        var c = body;
        float time = 0f;
        bool transition = true;
        float fall = 0f;
        int frame = 0;
        var pos = root;

        // The take-off frame: the lift-off routine's first step runs inside the call.
        LiftStep(ref pos, ref c, ref time, yaw, u, h, dt);
        trace?.Add(pos);
        int maxFrames = (int)(MaxSeconds / dt);
        while (++frame < maxFrames)
        {
            // Input first: the air turn, once control is back.
            if (frame >= ControlBackFrame)
            {
                int k = steer.Key(_course.path, pos, yaw);
                yaw += KeyTurnRate * k * dt;
            }
            // The lift-off routine resumes, then the mover's step.
            if (transition)
            {
                if (time < LiftOff - 1e-5f) LiftStep(ref pos, ref c, ref time, yaw, u, h, dt);
                else transition = false;
            }
            var fwd = Forward(yaw);
            if (transition)
            {
                pos += fwd * (_course.flyingSpeed * 0.5f) * dt;
            }
            else
            {
                fall += GlideFall * dt;
                pos += (fwd * _course.flyingSpeed - Vector3.UnitY * fall) * dt;
                if (Physics.Raycast(pos, -Vector3.UnitY, LandProbe, Layers.SlideMask))
                {
                    trace?.Add(pos);
                    float at = PathDistance(pos, yaw, out float dev);
                    return new FlightResult(FlightEnd.Landed, takeoff, at, frame * dt, dev);
                }
            }
            trace?.Add(pos);
            // Next frame's physics step meets the ground if the hit box reaches it.
            if (Physics.Raycast(pos + Vector3.UnitY * 2f, -Vector3.UnitY, 2f - HitBoxBottom, GroundMask))
                return new FlightResult(FlightEnd.Crashed, takeoff, PathDistance(pos, yaw, out _), frame * dt, 0f);
        }
        return new FlightResult(FlightEnd.Lost, takeoff, PathDistance(pos, yaw, out _), frame * dt, 0f);
    }

    // The path distance the car lands at, and its landing lane as the touch-down works it out (from the offset to the path point).
    private float PathDistance(Vector3 p, float yaw, out float deviation)
    {
        var tp = _course.path;
        float s = tp.GetClosestDistanceAlongPath(p);
        var off = p - tp.GetPointAtDistance(s, EndOfPath.Stop);
        var f = Forward(yaw);
        float d = MathF.Min(off.Length() * 0.77f / 4.15f, 0.75f);
        float sign = Vector3.Dot(MathX.Up, Vector3.Cross(off, f));
        deviation = sign >= 0f && MathX.Angle(off, f) > 0f ? -d : d;
        return s;
    }

    // One step of the lift-off routine: the point above the body's take-off place runs forward, the root is pulled toward it.
    private void LiftStep(ref Vector3 pos, ref Vector3 c, ref float time, float yaw, float u, float h, float dt)
    {
        time += dt;
        c += Forward(yaw) * u * dt;
        float t = MathX.Clamp01(time / LiftOff);
        pos = MathX.Lerp(pos, new Vector3(c.X, h + _course.ejectionForce, c.Z), t);
    }

    public static Vector3 Forward(float yawDegrees)
    {
        float r = yawDegrees * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    public static Vector3 Right(float yawDegrees)
    {
        float r = yawDegrees * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }
}
