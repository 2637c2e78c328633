using System.Collections.ObjectModel;
using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// A smooth 3D curve through control points in order (centripetal Catmull-Rom turned into cubic Bezier segments), sampled into a
/// polyline by arc length. Distance 0 is the first control point and <see cref="length"/> the last (or the first again when closed).
/// Between samples points are interpolated linearly and rotations by slerp. The up direction is world up made orthogonal to the
/// travel direction, so it never flips on slopes or bends (the course is never banked).
/// </summary>
public sealed class TrackPath
{
    private const float CellSize = 8f;
    private const float TieTolerance = 1e-4f;
    // Below this length the projected world up is too unreliable; keep the previous sample's up instead.
    private const float MinUpProjection = 0.05f;
    private const float BlendUpProjection = 0.2f;

    private readonly ReadOnlyCollection<Vector3> _controlPoints;
    private readonly float[] _controlDistances;
    private readonly Vector3[] _points;
    private readonly float[] _distances;
    private readonly Quaternion[] _rotations;
    private readonly float _length;

    // Uniform grid of segments in compressed rows: cell key -> slot; segments of slot s are _cellSegments[_cellStart[s] .. _cellStart[s + 1]).
    private readonly Dictionary<long, int> _cellSlots = new();
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellSegments = Array.Empty<int>();
    private int _minCx, _minCy, _minCz, _maxCx, _maxCy, _maxCz;

    // Bounding boxes of runs of consecutive segments, for points far from the path where the grid rings get expensive.
    private const int RunLength = 32;
    private Vector3[] _runMin = Array.Empty<Vector3>();
    private Vector3[] _runMax = Array.Empty<Vector3>();

    /// <summary>Sampling distance of a path built without one.</summary>
    public const float DefaultSpacing = 0.25f;

    /// <summary>Builds the curve through <paramref name="controlPoints"/> and samples it every <paramref name="spacing"/> units.</summary>
    public TrackPath(IReadOnlyList<Vector3> controlPoints, bool closed = false, float spacing = DefaultSpacing)
    {
        int n = controlPoints.Count;
        var given = new Vector3[n];
        for (int i = 0; i < n; i++) given[i] = controlPoints[i];
        _controlPoints = Array.AsReadOnly(given);
        this.spacing = spacing > 0.001f && float.IsFinite(spacing) ? spacing : DefaultSpacing;

        // Coincident neighbours would make zero-length segments; fold them into one curve point.
        var unique = new List<Vector3>(n);
        var uniqueOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (unique.Count > 0 && Vector3.DistanceSquared(given[i], unique[unique.Count - 1]) < 1e-10f)
            {
                uniqueOf[i] = unique.Count - 1;
                continue;
            }
            uniqueOf[i] = unique.Count;
            unique.Add(given[i]);
        }
        if (closed && unique.Count > 1 && Vector3.DistanceSquared(unique[0], unique[unique.Count - 1]) < 1e-10f)
        {
            int last = unique.Count - 1;
            unique.RemoveAt(last);
            for (int i = 0; i < n; i++) if (uniqueOf[i] == last) uniqueOf[i] = 0;
        }
        this.closed = closed && unique.Count > 1;

        var pts = new List<Vector3>();
        var tangents = new List<Vector3>();
        var uniqueSample = new int[Math.Max(unique.Count, 1)];
        if (unique.Count <= 1)
        {
            pts.Add(unique.Count == 1 ? unique[0] : Vector3.Zero);
            tangents.Add(MathX.Forward);
        }
        else
        {
            Sample(unique, this.closed, this.spacing, pts, tangents, uniqueSample);
        }

        _points = pts.ToArray();
        _distances = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        _length = _distances[_distances.Length - 1];

        _controlDistances = new float[n];
        for (int i = 0; i < n; i++) _controlDistances[i] = _distances[uniqueSample[uniqueOf[i]]];

        _rotations = BuildRotations(_points, tangents);
        BuildGrid();
    }

    /// <summary>Total arc length of the sampled curve.</summary>
    public float length => _length;

    /// <summary>Whether the last control point joins back to the first.</summary>
    public bool closed { get; }

    /// <summary>The sampling step along the curve.</summary>
    public float spacing { get; }

    /// <summary>The control points as given (coincident ones included).</summary>
    public IReadOnlyList<Vector3> controlPoints => _controlPoints;

    /// <summary>Number of polyline samples.</summary>
    public int sampleCount => _points.Length;

    /// <summary>The position of sample <paramref name="i"/>.</summary>
    public Vector3 GetSamplePoint(int i) => _points[i];

    /// <summary>The distance along the path of sample <paramref name="i"/>.</summary>
    public float GetSampleDistance(int i) => _distances[i];

    /// <summary>Arc length at control point <paramref name="i"/>.</summary>
    public float GetDistanceOfControlPoint(int i) => _controlDistances[i];

    /// <summary>The position on the curve at distance <paramref name="d"/>.</summary>
    public Vector3 GetPointAtDistance(float d, EndOfPath end = EndOfPath.Loop)
    {
        int i = Locate(d, end, out float t);
        if (i + 1 >= _points.Length) return _points[i];
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Forward along the direction of travel, up along the path normal, at distance <paramref name="d"/>.</summary>
    public Quaternion GetRotationAtDistance(float d, EndOfPath end = EndOfPath.Loop)
    {
        int i = Locate(d, end, out float t);
        if (i + 1 >= _rotations.Length) return _rotations[i];
        return Quaternion.Slerp(_rotations[i], _rotations[i + 1], t);
    }

    /// <summary>The unit direction of travel at distance <paramref name="d"/>.</summary>
    public Vector3 GetDirectionAtDistance(float d, EndOfPath end = EndOfPath.Loop)
        => Vector3.Transform(MathX.Forward, GetRotationAtDistance(d, end));

    /// <summary>The unit path normal (the slide's up) at distance <paramref name="d"/>.</summary>
    public Vector3 GetNormalAtDistance(float d, EndOfPath end = EndOfPath.Loop)
        => Vector3.Transform(MathX.Up, GetRotationAtDistance(d, end));

    /// <summary>
    /// The distance whose curve point is nearest to <paramref name="p"/> (exact projection onto the polyline). Of two equally near
    /// stretches the earlier wins. Searches the segment grid outward from p's cell, so the cost depends on how far p is from the path.
    /// </summary>
    public float GetClosestDistanceAlongPath(Vector3 p)
    {
        int segCount = _points.Length - 1;
        if (segCount < 1 || !MathX.IsFinite(p)) return 0f;

        int cx = CellOf(p.X), cy = CellOf(p.Y), cz = CellOf(p.Z);
        // Rings nearer than the grid's bounds are empty; rings past the farthest bound add nothing.
        int r0 = Math.Max(Math.Max(Outside(cx, _minCx, _maxCx), Outside(cy, _minCy, _maxCy)), Outside(cz, _minCz, _maxCz));
        int rMax = Math.Max(Math.Max(Math.Max(cx - _minCx, _maxCx - cx), Math.Max(cy - _minCy, _maxCy - cy)), Math.Max(cz - _minCz, _maxCz - cz));
        float face = MathF.Min(MathF.Min(FaceDistance(p.X, cx), FaceDistance(p.Y, cy)), FaceDistance(p.Z, cz));

        float best = float.PositiveInfinity, bestAlong = 0f;
        int cellsVisited = 0;
        int budget = Math.Max(32, _runMin.Length);
        for (int r = r0; r <= rMax; r++)
        {
            int x0 = Math.Max(cx - r, _minCx), x1 = Math.Min(cx + r, _maxCx);
            int y0 = Math.Max(cy - r, _minCy), y1 = Math.Min(cy + r, _maxCy);
            int z0 = Math.Max(cz - r, _minCz), z1 = Math.Min(cz + r, _maxCz);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    if (x == cx - r || x == cx + r || y == cy - r || y == cy + r)
                    {
                        for (int z = z0; z <= z1; z++) TestCell(x, y, z, p, ref best, ref bestAlong);
                        cellsVisited += z1 - z0 + 1;
                    }
                    else
                    {
                        if (cz - r >= z0) TestCell(x, y, cz - r, p, ref best, ref bestAlong);
                        if (r > 0 && cz + r <= z1) TestCell(x, y, cz + r, p, ref best, ref bestAlong);
                        cellsVisited += 2;
                    }
                }
            }
            // Anything not seen yet lies in ring r + 1 or beyond, at least this far from p.
            float bound = r * CellSize + face;
            if (best + TieTolerance < bound) return bestAlong;
            // Far from the path the rings grow faster than the path: the run boxes are cheaper from here.
            if (cellsVisited > budget) break;
        }
        if (float.IsPositiveInfinity(best) || cellsVisited > budget) return ClosestByRuns(p);
        return bestAlong;
    }

    private float ClosestByRuns(Vector3 p)
    {
        int segCount = _points.Length - 1;
        // Any run's first point bounds the answer from above; only runs whose box comes nearer than that can hold it.
        float upper = float.PositiveInfinity;
        for (int r = 0; r < _runMin.Length; r++) upper = MathF.Min(upper, Vector3.Distance(p, _points[r * RunLength]));
        float best = float.PositiveInfinity, bestAlong = 0f;
        for (int r = 0; r < _runMin.Length; r++)
        {
            var outside = Vector3.Max(Vector3.Max(_runMin[r] - p, p - _runMax[r]), Vector3.Zero);
            float lower = outside.Length();
            if (lower > MathF.Min(upper, best) + TieTolerance) continue;
            int end = Math.Min(segCount, (r + 1) * RunLength);
            for (int s = r * RunLength; s < end; s++) TestSegment(s, p, ref best, ref bestAlong);
        }
        return bestAlong;
    }

    // ---- lookup -------------------------------------------------------------------------------

    private int Locate(float d, EndOfPath end, out float t)
    {
        t = 0f;
        int last = _points.Length - 1;
        if (last == 0) return 0;
        if (float.IsNaN(d)) d = 0f;
        if (end == EndOfPath.Stop || _length <= 0f) d = MathX.Clamp(d, 0f, _length);
        else
        {
            d %= _length;
            if (d < 0f) d += _length;
            if (d >= _length) d = 0f;
        }
        // Largest i with _distances[i] <= d, kept below the last sample so i + 1 exists.
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_distances[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        float seg = _distances[lo + 1] - _distances[lo];
        t = seg > 0f ? MathX.Clamp01((d - _distances[lo]) / seg) : 0f;
        return lo;
    }

    // ---- closest-point search -------------------------------------------------------------------

    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private static int Outside(int c, int min, int max) => c < min ? min - c : (c > max ? c - max : 0);

    private static float FaceDistance(float v, int cell)
    {
        float lo = v - cell * CellSize;
        return MathF.Max(0f, MathF.Min(lo, CellSize - lo));
    }

    private static long Key(int x, int y, int z)
        => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private void TestCell(int x, int y, int z, Vector3 p, ref float best, ref float bestAlong)
    {
        if (!_cellSlots.TryGetValue(Key(x, y, z), out int slot)) return;
        int end = _cellStart[slot + 1];
        for (int k = _cellStart[slot]; k < end; k++) TestSegment(_cellSegments[k], p, ref best, ref bestAlong);
    }

    private void TestSegment(int s, Vector3 p, ref float best, ref float bestAlong)
    {
        var a = _points[s];
        var ab = _points[s + 1] - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? MathX.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
        float d2 = Vector3.DistanceSquared(p, a + ab * t);
        float limit = best + TieTolerance;
        if (d2 > limit * limit) return;
        float d = MathF.Sqrt(d2);
        float along = _distances[s] + (_distances[s + 1] - _distances[s]) * t;
        if (d < best - TieTolerance || along < bestAlong)
        {
            best = d;
            bestAlong = along;
        }
    }

    private void BuildGrid()
    {
        int segCount = _points.Length - 1;
        if (segCount < 1) return;
        int runs = (segCount + RunLength - 1) / RunLength;
        _runMin = new Vector3[runs];
        _runMax = new Vector3[runs];
        for (int r = 0; r < runs; r++)
        {
            int first = r * RunLength, last = Math.Min(segCount, first + RunLength);
            var mn = _points[first];
            var mx = mn;
            for (int i = first + 1; i <= last; i++)
            {
                mn = Vector3.Min(mn, _points[i]);
                mx = Vector3.Max(mx, _points[i]);
            }
            _runMin[r] = mn;
            _runMax[r] = mx;
        }

        _minCx = _minCy = _minCz = int.MaxValue;
        _maxCx = _maxCy = _maxCz = int.MinValue;
        var counts = new List<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int s = 0; s < segCount; s++)
            {
                var mn = Vector3.Min(_points[s], _points[s + 1]);
                var mx = Vector3.Max(_points[s], _points[s + 1]);
                int ax = CellOf(mn.X), bx = CellOf(mx.X);
                int ay = CellOf(mn.Y), by = CellOf(mx.Y);
                int az = CellOf(mn.Z), bz = CellOf(mx.Z);
                if (pass == 0)
                {
                    _minCx = Math.Min(_minCx, ax); _maxCx = Math.Max(_maxCx, bx);
                    _minCy = Math.Min(_minCy, ay); _maxCy = Math.Max(_maxCy, by);
                    _minCz = Math.Min(_minCz, az); _maxCz = Math.Max(_maxCz, bz);
                }
                for (int x = ax; x <= bx; x++)
                for (int y = ay; y <= by; y++)
                for (int z = az; z <= bz; z++)
                {
                    long key = Key(x, y, z);
                    if (pass == 0)
                    {
                        if (_cellSlots.TryGetValue(key, out int slot)) counts[slot]++;
                        else
                        {
                            _cellSlots.Add(key, counts.Count);
                            counts.Add(1);
                        }
                    }
                    else
                    {
                        int slot = _cellSlots[key];
                        _cellSegments[_cellStart[slot] + counts[slot]++] = s;
                    }
                }
            }
            if (pass == 0)
            {
                _cellStart = new int[counts.Count + 1];
                for (int i = 0; i < counts.Count; i++)
                {
                    _cellStart[i + 1] = _cellStart[i] + counts[i];
                    counts[i] = 0;
                }
                _cellSegments = new int[_cellStart[counts.Count]];
            }
        }
    }

    // ---- construction ---------------------------------------------------------------------------

    private static void Sample(List<Vector3> cp, bool closed, float spacing, List<Vector3> pts, List<Vector3> tangents, int[] cpSample)
    {
        int n = cp.Count;
        int segCount = closed ? n : n - 1;
        var arc = new float[64];
        Vector3 b0 = default, b1 = default, b2 = default, b3 = default;
        for (int s = 0; s < segCount; s++)
        {
            var p1 = cp[s];
            var p2 = cp[(s + 1) % n];
            // Open ends get mirrored phantom neighbours so the end tangent follows the first / last chord.
            var p0 = closed || s > 0 ? cp[(s - 1 + n) % n] : 2f * p1 - p2;
            var p3 = closed || s + 2 < n ? cp[(s + 2) % n] : 2f * p2 - p1;
            ToBezier(p0, p1, p2, p3, out b0, out b1, out b2, out b3);

            float rough = Vector3.Distance(b0, b1) + Vector3.Distance(b1, b2) + Vector3.Distance(b2, b3);
            int dense = (int)MathX.Clamp(MathF.Ceiling(rough / spacing * 4f), 8f, 65536f);
            if (arc.Length < dense + 1) arc = new float[dense + 1];
            arc[0] = 0f;
            var prev = b0;
            for (int k = 1; k <= dense; k++)
            {
                var q = Bezier(b0, b1, b2, b3, k / (float)dense);
                arc[k] = arc[k - 1] + Vector3.Distance(prev, q);
                prev = q;
            }
            float segLen = arc[dense];
            int count = Math.Max(1, (int)MathF.Round(segLen / spacing));

            cpSample[s] = pts.Count;
            int j = 0;
            for (int k = 0; k < count; k++)
            {
                float target = segLen * k / count;
                while (j < dense - 1 && arc[j + 1] <= target) j++;
                float span = arc[j + 1] - arc[j];
                float u = (j + (span > 0f ? (target - arc[j]) / span : 0f)) / dense;
                if (k == 0) u = 0f;
                pts.Add(k == 0 ? p1 : Bezier(b0, b1, b2, b3, u));
                tangents.Add(BezierTangent(b0, b1, b2, b3, u));
            }
        }
        // The end: the last control point, or the first again on a closed path.
        if (!closed) cpSample[n - 1] = pts.Count;
        pts.Add(closed ? cp[0] : cp[n - 1]);
        tangents.Add(BezierTangent(b0, b1, b2, b3, 1f));
    }

    // Centripetal Catmull-Rom (alpha 0.5) through p1..p2 as a Bezier segment: no cusps or loops on uneven spacing.
    private static void ToBezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 b0, out Vector3 b1, out Vector3 b2, out Vector3 b3)
    {
        float d1 = MathF.Sqrt(Vector3.Distance(p1, p2));
        float d0 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), 1e-4f);
        float d2 = MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), 1e-4f);
        var m1 = ((p1 - p0) / d0 - (p2 - p0) / (d0 + d1) + (p2 - p1) / d1) * d1;
        var m2 = ((p2 - p1) / d1 - (p3 - p1) / (d1 + d2) + (p3 - p2) / d2) * d1;
        b0 = p1;
        b1 = p1 + m1 / 3f;
        b2 = p2 - m2 / 3f;
        b3 = p2;
    }

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float s = 1f - t;
        return s * s * s * a + 3f * s * s * t * b + 3f * s * t * t * c + t * t * t * d;
    }

    private static Vector3 BezierTangent(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float s = 1f - t;
        return 3f * s * s * (b - a) + 6f * s * t * (c - b) + 3f * t * t * (d - c);
    }

    private static Quaternion[] BuildRotations(Vector3[] pts, List<Vector3> tangents)
    {
        int n = pts.Length;
        var rot = new Quaternion[n];
        var fwd = new Vector3[n];
        var up = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = tangents[i];
            if (t.LengthSquared() < 1e-12f && n > 1)
            {
                // A degenerate handle: fall back to the chord through the neighbours.
                t = pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)];
            }
            fwd[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : MathX.Forward;
        }

        int firstGood = -1;
        for (int i = 0; i < n; i++)
        {
            var f = fwd[i];
            var u = MathX.Up - f * f.Y;
            float ul = u.Length();
            if (firstGood < 0)
            {
                if (ul >= MinUpProjection)
                {
                    up[i] = u / ul;
                    firstGood = i;
                }
                continue;
            }
            // Near vertical the projected world up swings fast (and turns over past vertical): carry the previous up instead,
            // blending back to world up as the slope eases so there is no snap.
            var carried = Orthogonal(up[i - 1], f);
            float w = ul >= MinUpProjection ? MathX.Clamp01((ul - MinUpProjection) / (BlendUpProjection - MinUpProjection)) : 0f;
            if (w > 0f && Vector3.Dot(u, carried) <= 0f) w = 0f;
            up[i] = w >= 1f ? u / ul : w <= 0f ? carried : Orthogonal(Vector3.Lerp(carried, u / ul, w), f);
        }
        if (firstGood < 0)
        {
            // Straight down (or up) all the way: any up perpendicular to travel will do.
            for (int i = 0; i < n; i++) rot[i] = MathX.LookRotation(fwd[i], MathX.Up);
            return rot;
        }
        for (int i = firstGood - 1; i >= 0; i--) up[i] = Orthogonal(up[i + 1], fwd[i]);
        for (int i = 0; i < n; i++) rot[i] = MathX.LookRotation(fwd[i], up[i]);
        return rot;
    }

    private static Vector3 Orthogonal(Vector3 v, Vector3 f)
    {
        var u = v - f * Vector3.Dot(v, f);
        return u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : v;
    }
}
