using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Lab;

/// <summary>
/// How a driver steers in the air: with <see cref="aimAhead"/> 0 it keeps its keys off and flies straight on; otherwise it turns toward
/// the point of the track that lies <see cref="aimAhead"/> units ahead of the nearest one, as the autopilot does with 30 units.
/// </summary>
public readonly record struct AirSteer(float aimAhead)
{
    /// <summary>Heading error in degrees tolerated before a key is held.</summary>
    public const float DeadBand = 4f;

    /// <summary>The key to hold this frame: −1 left, +1 right, 0 none, for a car at <paramref name="position"/> heading <paramref name="yaw"/>.</summary>
    public int Key(TrackPath path, Vector3 position, float yaw)
    {
        if (aimAhead <= 0f) return 0;
        float s = path.GetClosestDistanceAlongPath(position);
        var aim = path.GetPointAtDistance(s + aimAhead, EndOfPath.Stop) - position;
        aim.Y = 0f;
        if (aim.LengthSquared() < 1e-6f) return 0;
        float angle = MathX.SignedAngle(FlightPredictor.Forward(yaw), aim, MathX.Up);
        return angle > DeadBand ? 1 : angle < -DeadBand ? -1 : 0;
    }
}
