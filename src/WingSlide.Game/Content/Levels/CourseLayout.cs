using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// A course laid out in the world: straights and arcs joined tangent to each other in plan, and an elevation that drops segment by
/// segment, its slope changes eased over <see cref="SlopeBlend"/> units so the slide never kinks. Everything is a function of the
/// course distance s (length along the plan).
/// </summary>
public sealed class CourseLayout
{
    /// <summary>Length over which a change of slope is spread.</summary>
    public const float SlopeBlend = 30f;

    private readonly float[] _start;
    private readonly Vector2[] _plan;
    private readonly float[] _heading;
    private readonly float[] _curvature;
    // Elevation knots: the raw height falls linearly between them; _area holds the integral of the raw height from 0 to each knot.
    private readonly float[] _ks;
    private readonly float[] _ke;
    private readonly float[] _area;
    private readonly float _startY;

    /// <summary>One piece of plan: its length, signed curvature (1 / radius, positive to the right) and drop.</summary>
    public readonly record struct Piece(float length, float curvature, float drop);

    public CourseLayout(Vector3 start, float headingDegrees, IReadOnlyList<Piece> pieces)
    {
        int n = pieces.Count;
        _start = new float[n + 1];
        _plan = new Vector2[n + 1];
        _heading = new float[n + 1];
        _curvature = new float[n];
        _ks = new float[n + 1];
        _ke = new float[n + 1];
        _area = new float[n + 1];
        _startY = start.Y;
        _plan[0] = new Vector2(start.X, start.Z);
        _heading[0] = headingDegrees * MathX.Deg2Rad;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            _curvature[i] = p.curvature;
            _start[i + 1] = _start[i] + p.length;
            _plan[i + 1] = PlanAt(i, p.length);
            _heading[i + 1] = _heading[i] + p.curvature * p.length;
            _ks[i + 1] = _start[i + 1];
            _ke[i + 1] = _ke[i] - p.drop;
            _area[i + 1] = _area[i] + (_ke[i] + _ke[i + 1]) * 0.5f * p.length;
        }
        length = _start[n];
    }

    /// <summary>Total course distance.</summary>
    public float length { get; }

    /// <summary>Number of pieces.</summary>
    public int pieceCount => _curvature.Length;

    /// <summary>The centre line at course distance <paramref name="s"/> (clamped to the course).</summary>
    public Vector3 PointAt(float s)
    {
        int i = PieceAt(s, out float u);
        var p = PlanAt(i, u);
        return new Vector3(p.X, HeightAt(s), p.Y);
    }

    /// <summary>Heading (yaw) in degrees at <paramref name="s"/>.</summary>
    public float HeadingAt(float s)
    {
        int i = PieceAt(s, out float u);
        return (_heading[i] + _curvature[i] * u) * MathX.Rad2Deg;
    }

    /// <summary>The horizontal direction of travel at <paramref name="s"/>.</summary>
    public Vector3 ForwardAt(float s)
    {
        float h = HeadingAt(s) * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
    }

    /// <summary>The horizontal right at <paramref name="s"/>.</summary>
    public Vector3 RightAt(float s)
    {
        float h = HeadingAt(s) * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
    }

    /// <summary>The eased height of the centre line.</summary>
    public float HeightAt(float s)
    {
        const float half = SlopeBlend * 0.5f;
        return _startY + (Area(s + half) - Area(s - half)) / SlopeBlend;
    }

    /// <summary>Drop per unit of course distance of the eased height (positive downhill).</summary>
    public float SlopeAt(float s)
    {
        const float half = SlopeBlend * 0.5f;
        return (Raw(s - half) - Raw(s + half)) / SlopeBlend;
    }

    private int PieceAt(float s, out float u)
    {
        int n = _curvature.Length;
        if (n == 0)
        {
            u = 0f;
            return 0;
        }
        s = MathX.Clamp(s, 0f, length);
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_start[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        u = s - _start[lo];
        return lo;
    }

    private Vector2 PlanAt(int i, float u)
    {
        if (i >= _curvature.Length) return _plan[i];
        float h0 = _heading[i], k = _curvature[i];
        var p0 = _plan[i];
        if (MathF.Abs(k) < 1e-7f) return p0 + new Vector2(MathF.Sin(h0), MathF.Cos(h0)) * u;
        float h = h0 + k * u;
        return p0 + new Vector2(MathF.Cos(h0) - MathF.Cos(h), MathF.Sin(h) - MathF.Sin(h0)) / k;
    }

    // The raw (unblended) relative height, extended past both ends along the end slopes.
    private float Raw(float s)
    {
        int i = KnotPiece(s);
        return _ke[i] + (s - _ks[i]) * KnotSlope(i);
    }

    // Integral of the raw relative height from 0 to s.
    private float Area(float s)
    {
        int i = KnotPiece(s);
        float d = s - _ks[i];
        return _area[i] + d * _ke[i] + 0.5f * d * d * KnotSlope(i);
    }

    private int KnotPiece(float s)
    {
        int last = _ks.Length - 1;
        if (last == 0 || s <= 0f) return 0;
        if (s >= _ks[last]) return last;
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_ks[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    // Slope of the raw height on piece i; the last knot carries the last piece's slope on past the end.
    private float KnotSlope(int i)
    {
        int last = _ks.Length - 1;
        if (last == 0) return 0f;
        int p = Math.Min(i, last - 1);
        float len = _ks[p + 1] - _ks[p];
        return len > 0f ? (_ke[p + 1] - _ke[p]) / len : 0f;
    }
}
