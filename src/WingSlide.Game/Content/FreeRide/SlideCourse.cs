using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Walks a slide module downhill, straight runs and arcs, and hands its points back in the module's frame: the last point at the
/// origin heading +z, the first at the top with the heading there as a yaw. Every module starts and ends on a straight run at
/// <see cref="JointSlope"/>, so any two of them meet with the same direction and cross-section.
/// </summary>
internal sealed class SlideCourse
{
    /// <summary>Drop per unit of horizontal travel at every joint between modules.</summary>
    public const float JointSlope = 0.35f;

    private readonly List<Vector3> _points = new() { Vector3.Zero };
    private Vector3 _at;
    private float _yaw;

    public int Count => _points.Count;

    /// <summary>A straight run of <paramref name="length"/> horizontal units in <paramref name="steps"/> points.</summary>
    public SlideCourse Straight(float length, float slope, int steps = 1)
    {
        float d = length / steps;
        for (int i = 0; i < steps; i++)
        {
            var heading = Heading(_yaw);
            _at += new Vector3(heading.X * d, -slope * d, heading.Z * d);
            _points.Add(_at);
        }
        return this;
    }

    /// <summary>An arc turning by <paramref name="degrees"/> (positive: to the right) on a horizontal radius, one point per step.</summary>
    public SlideCourse Arc(float degrees, float radius, float slope, int steps)
    {
        float a = degrees / steps;
        float chord = 2f * radius * MathF.Sin(MathF.Abs(a) * 0.5f * MathX.Deg2Rad);
        float drop = slope * radius * MathF.Abs(a) * MathX.Deg2Rad;
        for (int i = 0; i < steps; i++)
        {
            var heading = Heading(_yaw + a * 0.5f);
            _at += new Vector3(heading.X * chord, -drop, heading.Z * chord);
            _yaw += a;
            _points.Add(_at);
        }
        return this;
    }

    /// <summary>The points, top first, in the frame whose origin is the last point with +z its heading.</summary>
    public Vector3[] ModulePoints(out float topYaw)
    {
        var toModule = MathX.Euler(0f, -_yaw, 0f);
        var result = new Vector3[_points.Count];
        for (int i = 0; i < result.Length; i++) result[i] = Vector3.Transform(_points[i] - _at, toModule);
        result[^1] = Vector3.Zero;
        topYaw = -_yaw;
        return result;
    }

    private static Vector3 Heading(float yaw)
    {
        float r = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }
}
