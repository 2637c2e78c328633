using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Ties a level's course distances to the built path (through the markers, whose distance both know) and finds points on the slide:
/// on the centre line, across the surface, under the floor.
/// </summary>
internal sealed class CourseMap
{
    public readonly TrackPath path;
    public readonly SlideProfile profile;
    private readonly float[] _course;
    private readonly float[] _path;

    public CourseMap(TrackPath path, SlideProfile profile, IReadOnlyList<float> markerCourseDistances)
    {
        this.path = path;
        this.profile = profile;
        int n = markerCourseDistances.Count;
        _course = new float[n];
        _path = new float[n];
        for (int i = 0; i < n; i++)
        {
            _course[i] = markerCourseDistances[i];
            _path[i] = path.GetDistanceOfControlPoint(i);
        }
    }

    /// <summary>Course distance to path distance, linear between markers (and past the ends).</summary>
    public float ToPath(float s) => Map(_course, _path, s);

    public Vector3 Point(float d) => path.GetPointAtDistance(d, EndOfPath.Stop);

    public Quaternion Rotation(float d) => path.GetRotationAtDistance(d, EndOfPath.Stop);

    /// <summary>The path's frame at <paramref name="d"/>.</summary>
    public void Frame(float d, out Vector3 point, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        var q = Rotation(d);
        point = Point(d);
        right = Vector3.Transform(MathX.Right, q);
        up = Vector3.Transform(MathX.Up, q);
        forward = Vector3.Transform(MathX.Forward, q);
    }

    /// <summary>The heading-only rotation (yaw) at <paramref name="d"/>.</summary>
    public Quaternion Yaw(float d)
    {
        var f = Vector3.Transform(MathX.Forward, Rotation(d));
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(f), MathX.Up) : Quaternion.Identity;
    }

    /// <summary>Height of the inner surface relative to the centre line at <paramref name="x"/> units across.</summary>
    public float SurfaceOffset(float x) => SlideMeshBuilder.SurfaceHeight(profile, x) - profile.floorDepth;

    /// <summary>
    /// The point <paramref name="x"/> units right of the centre line on the inner surface at path distance <paramref name="d"/>, lifted
    /// <paramref name="lift"/> along the surface normal, with that normal.
    /// </summary>
    public Vector3 Surface(float d, float x, float lift, out Vector3 normal)
    {
        Frame(d, out var p, out var r, out var u, out _);
        const float e = 0.05f;
        float slope = (SurfaceOffset(x + e) - SurfaceOffset(x - e)) / (2f * e);
        normal = Vector3.Normalize(u - r * slope);
        return p + r * x + u * SurfaceOffset(x) + normal * lift;
    }

    public Vector3 Surface(float d, float x, float lift = 0f) => Surface(d, x, lift, out _);

    /// <summary>The centre of the slide's underside at <paramref name="d"/>.</summary>
    public Vector3 Underside(float d)
    {
        Frame(d, out var p, out _, out var u, out _);
        return p - u * (profile.floorDepth + profile.thickness);
    }

    private static float Map(float[] from, float[] to, float v)
    {
        int n = from.Length;
        if (n == 0) return v;
        if (n == 1) return to[0] + (v - from[0]);
        int i;
        if (v <= from[0]) i = 0;
        else if (v >= from[n - 1]) i = n - 2;
        else
        {
            int lo = 0, hi = n - 2;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (from[mid] <= v) lo = mid;
                else hi = mid - 1;
            }
            i = lo;
        }
        float span = from[i + 1] - from[i];
        float t = span > 1e-6f ? (v - from[i]) / span : 0f;
        return to[i] + (to[i + 1] - to[i]) * t;
    }
}
