using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The ground of a level as a height grid. Under the course it lies <see cref="BaseDepth"/> below the slide's underside (deeper where
/// the course has just dropped steeply, so long flights have room); away from the course it rises into hills. Each grid height is the
/// lowest of (ground height under a course sample + a rise that grows with the distance to it), so it is never above what any part of
/// the course needs, however the course winds.
/// </summary>
internal sealed class LevelTerrain
{
    public const float BaseDepth = 28f;
    /// <summary>The ground colliders use every this many grid points.</summary>
    public const int ColliderStride = 2;
    /// <summary>The ground has colliders only within this plan distance of the course (a glide from the deepest valley, steered
    /// straight away from the slide, comes down well inside it).</summary>
    public const float ColliderReach = 320f;
    public const float ExtraDepth = 14f;
    private const float SampleStep = 6f;
    private const float Margin = 380f;
    private const float RiseStart = 40f;
    private const float RiseMax = 110f;
    private const float RiseScale = 220f;
    private const float RiseTableStep = 2f;
    // Past the quick rise the ground keeps climbing slowly, so a far, much lower part of the course never drags it down.
    private const float RiseTail = 0.15f;

    public readonly Vector2 origin;
    public readonly float cell;
    public readonly int columns, rows;
    private readonly float[] _height;
    private readonly float[] _near;

    // Course samples: plan position and the ground height wanted under them.
    private readonly Vector2[] _sample;
    private readonly float[] _target;
    private readonly float[] _rise;
    // Runs of consecutive samples: plan bounds and the lowest wanted height, for skipping whole runs.
    private const int RunLength = 12;
    private readonly Vector2[] _runMin, _runMax;
    private readonly float[] _runLow, _runGap;

    public LevelTerrain(CourseMap map)
    {
        var path = map.path;
        int n = Math.Max(2, (int)MathF.Ceiling(path.length / SampleStep) + 1);
        _sample = new Vector2[n];
        _target = new float[n];
        var slope = new float[n];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            float d = MathF.Min(i * SampleStep, path.length);
            var p = map.Underside(d);
            _sample[i] = new Vector2(p.X, p.Z);
            _target[i] = p.Y;
            var f = path.GetDirectionAtDistance(d, EndOfPath.Stop);
            float h = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
            slope[i] = h > 1e-4f ? MathF.Max(0f, -f.Y / h) : 1f;
            lo = Vector2.Min(lo, _sample[i]);
            hi = Vector2.Max(hi, _sample[i]);
        }
        // Deeper after steep stretches: look back 120 and ahead 30 for the steepest slope.
        int back = (int)(120f / SampleStep), ahead = (int)(30f / SampleStep);
        for (int i = 0; i < n; i++)
        {
            float steep = 0f;
            for (int j = Math.Max(0, i - back); j <= Math.Min(n - 1, i + ahead); j++) steep = MathF.Max(steep, slope[j]);
            float extra = ExtraDepth * MathX.Clamp01((steep - 0.12f) / 0.25f);
            _target[i] -= BaseDepth + extra;
        }

        _rise = new float[(int)(6000f / RiseTableStep) + 2];
        for (int i = 0; i < _rise.Length; i++)
        {
            float r = i * RiseTableStep;
            float x = MathF.Max(0f, r - RiseStart);
            _rise[i] = RiseMax * (1f - MathF.Exp(-x / RiseScale)) + RiseTail * x;
        }

        int runCount = (n + RunLength - 1) / RunLength;
        _runMin = new Vector2[runCount];
        _runMax = new Vector2[runCount];
        _runLow = new float[runCount];
        _runGap = new float[runCount];
        for (int k = 0; k < runCount; k++)
        {
            _runMin[k] = new Vector2(float.MaxValue);
            _runMax[k] = new Vector2(float.MinValue);
            _runLow[k] = float.MaxValue;
            for (int i = k * RunLength; i < Math.Min(n, (k + 1) * RunLength); i++)
            {
                _runMin[k] = Vector2.Min(_runMin[k], _sample[i]);
                _runMax[k] = Vector2.Max(_runMax[k], _sample[i]);
                _runLow[k] = MathF.Min(_runLow[k], _target[i]);
            }
        }

        lo -= new Vector2(Margin);
        hi += new Vector2(Margin);
        float extent = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        cell = MathF.Max(12f, MathF.Ceiling(extent / 200f));
        columns = (int)MathF.Ceiling((hi.X - lo.X) / cell) + 1;
        rows = (int)MathF.Ceiling((hi.Y - lo.Y) / cell) + 1;
        origin = lo;
        _height = new float[columns * rows];
        _near = new float[columns * rows];
    }

    private int _rowsDone;

    /// <summary>True once every row of the height grid is worked out (see <see cref="FillRows"/>).</summary>
    public bool complete => _rowsDone >= rows;

    /// <summary>Works out up to <paramref name="count"/> more rows of the height grid; true when the grid is complete. The grid is
    /// the costly part of a level's load, so a sliced load spreads it over a few frames.</summary>
    public bool FillRows(int count)
    {
        int end = Math.Min(rows, _rowsDone + Math.Max(1, count));
        for (int r = _rowsDone; r < end; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var p = origin + new Vector2(c * cell, r * cell);
                float h = Evaluate(p, out float near);
                // Hills only well away from the course, so nothing pokes up beside the slide.
                float hills = MathX.Clamp01((near - 50f) / 160f);
                if (hills > 0f) h += hills * (Noise.Value(p * (1f / 180f), 11) * 26f + Noise.Value(p * (1f / 55f), 23) * 8f);
                _height[r * columns + c] = h;
                _near[r * columns + c] = near;
            }
        }
        _rowsDone = end;
        if (complete) KeepUnderCourse();
        return complete;
    }

    /// <summary>Grid points lowered so that no triangle, drawn or collider, rises above the ground wanted under the course.</summary>
    public int loweredPoints { get; private set; }

    // Each grid point is already below what the nearest samples want, but a triangle between points spans up to a cell (two for the
    // colliders), and on a big course's coarse grid the plane through them can rise into the slide of a steep bend. Where the plane
    // over a sample lies more than Slack above what the sample wants, the corners of that cell come down to the sample's height, for
    // the drawn grid and for the colliders' coarser one. On the shipped courses' fine grids no plane is more than 0.6 above, so
    // their ground is untouched.
    private const float Slack = 2f;

    private void KeepUnderCourse()
    {
        for (int i = 0; i < _sample.Length; i++)
        {
            LowerCell(_sample[i], _target[i], 1);
            LowerCell(_sample[i], _target[i], ColliderStride);
        }
    }

    private void LowerCell(Vector2 p, float target, int stride)
    {
        float span = cell * stride;
        int c0 = Math.Clamp((int)MathF.Floor((p.X - origin.X) / span) * stride, 0, columns - 1);
        int r0 = Math.Clamp((int)MathF.Floor((p.Y - origin.Y) / span) * stride, 0, rows - 1);
        int c1 = Math.Min(columns - 1, c0 + stride), r1 = Math.Min(rows - 1, r0 + stride);
        float u = MathX.Clamp01((p.X - origin.X - c0 * cell) / span), v = MathX.Clamp01((p.Y - origin.Y - r0 * cell) / span);
        if (Plane(c0, r0, c1, r1, u, v) <= target + Slack) return;
        Lower(c0, r0, target);
        Lower(c1, r0, target);
        Lower(c0, r1, target);
        Lower(c1, r1, target);
    }

    private void Lower(int c, int r, float target)
    {
        ref float h = ref _height[r * columns + c];
        if (h <= target) return;
        h = target;
        loweredPoints++;
    }

    /// <summary>The grid point at column <paramref name="c"/>, row <paramref name="r"/>.</summary>
    public Vector3 Vertex(int c, int r) => new(origin.X + c * cell, _height[r * columns + c], origin.Y + r * cell);

    /// <summary>Plan distance from grid point (c, r) to the nearest course sample.</summary>
    public float NearDistance(int c, int r) => _near[r * columns + c];

    /// <summary>The ground height at (x, z), as the grid's triangles show it.</summary>
    public float Height(float x, float z)
    {
        float fx = MathX.Clamp((x - origin.X) / cell, 0f, columns - 1.001f);
        float fz = MathX.Clamp((z - origin.Y) / cell, 0f, rows - 1.001f);
        int c = (int)fx, r = (int)fz;
        return Plane(c, r, c + 1, r + 1, fx - c, fz - r);
    }

    // The height at (u, v) in [0, 1]² of the grid square with corners (c0, r0) and (c1, r1), split along the same diagonal the
    // meshes use (00-11).
    private float Plane(int c0, int r0, int c1, int r1, float u, float v)
    {
        float h00 = _height[r0 * columns + c0], h10 = _height[r0 * columns + c1];
        float h01 = _height[r1 * columns + c0], h11 = _height[r1 * columns + c1];
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    // ---- the drawn ground's coarse squares ----------------------------------------------------------------------------

    /// <summary>
    /// Whether the square of 2 × 2 grid cells whose first corner is grid point (2·<paramref name="bi"/>, 2·<paramref name="bj"/>) is
    /// drawn as one coarse square: where no car can come down (the square has no collider, being wholly beyond
    /// <see cref="ColliderReach"/>), the ground is only ever seen from far off. False for a square that does not fit the grid.
    /// </summary>
    public bool CoarseBlock(int bi, int bj)
    {
        int c = bi * 2, r = bj * 2;
        if (bi < 0 || bj < 0 || c + 2 > columns - 1 || r + 2 > rows - 1) return false;
        return MathF.Min(MathF.Min(NearDistance(c, r), NearDistance(c + 2, r)), MathF.Min(NearDistance(c, r + 2), NearDistance(c + 2, r + 2)))
            > ColliderReach;
    }

    /// <summary>Most triangles a coarse square is drawn with (see <see cref="CoarseTriangles"/>).</summary>
    public const int CoarseTrianglesMax = 6;

    /// <summary>
    /// The triangles of coarse square (<paramref name="bi"/>, <paramref name="bj"/>) into <paramref name="corners"/> (three a
    /// triangle, at least 3 × <see cref="CoarseTrianglesMax"/> long), each corner a grid point of the square numbered dc + 3·dr from its
    /// first corner; returns the count. The square is split along the grid's own diagonal, and each side it shares with a square drawn
    /// fine is split at its middle grid point as well, so that both meet along the same line and no crack opens between them.
    /// Up-facing, wound as the fine cells are.
    /// </summary>
    public int CoarseTriangles(int bi, int bj, Span<int> corners)
    {
        int n = 0;
        Put(corners, ref n, 0, 6, 8);
        Put(corners, ref n, 0, 8, 2);
        if (!CoarseBlock(bi, bj - 1)) Split(corners, ref n, 0, 2, 1);
        if (!CoarseBlock(bi + 1, bj)) Split(corners, ref n, 2, 8, 5);
        if (!CoarseBlock(bi, bj + 1)) Split(corners, ref n, 6, 8, 7);
        if (!CoarseBlock(bi - 1, bj)) Split(corners, ref n, 0, 6, 3);
        return n;
    }

    private static void Put(Span<int> t, ref int n, int a, int b, int c)
    {
        t[n * 3] = a;
        t[n * 3 + 1] = b;
        t[n * 3 + 2] = c;
        n++;
    }

    // Splits the triangle with side p-q at m: (a, b, o) becomes (a, m, o) and (m, b, o), both wound as it was.
    private static void Split(Span<int> t, ref int n, int p, int q, int m)
    {
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = t[i * 3 + k], b = t[i * 3 + (k + 1) % 3];
                if (!((a == p && b == q) || (a == q && b == p))) continue;
                int o = t[i * 3 + (k + 2) % 3];
                t[i * 3] = a;
                t[i * 3 + 1] = m;
                t[i * 3 + 2] = o;
                Put(t, ref n, m, b, o);
                return;
            }
        }
    }

    /// <summary>The ground height at (x, z) as it is drawn: <see cref="Height"/>, except on coarse squares (see
    /// <see cref="CoarseBlock"/>), where it is their own triangles' (what the scenery stands on).</summary>
    public float DrawnHeight(float x, float z)
    {
        float fx = MathX.Clamp((x - origin.X) / cell, 0f, columns - 1.001f);
        float fz = MathX.Clamp((z - origin.Y) / cell, 0f, rows - 1.001f);
        int bi = (int)(fx * 0.5f), bj = (int)(fz * 0.5f);
        if (!CoarseBlock(bi, bj)) return Height(x, z);
        float u = fx - bi * 2, v = fz - bj * 2;
        Span<int> tri = stackalloc int[3 * CoarseTrianglesMax];
        int n = CoarseTriangles(bi, bj, tri);
        for (int i = 0; i < n; i++)
        {
            int k0 = tri[i * 3], k1 = tri[i * 3 + 1], k2 = tri[i * 3 + 2];
            float x0 = k0 % 3, y0 = k0 / 3, x1 = k1 % 3, y1 = k1 / 3, x2 = k2 % 3, y2 = k2 / 3;
            float det = (y1 - y2) * (x0 - x2) + (x2 - x1) * (y0 - y2);
            float w0 = ((y1 - y2) * (u - x2) + (x2 - x1) * (v - y2)) / det;
            float w1 = ((y2 - y0) * (u - x2) + (x0 - x2) * (v - y2)) / det;
            float w2 = 1f - w0 - w1;
            const float Eps = -1e-4f;
            if (w0 < Eps || w1 < Eps || w2 < Eps) continue;
            return w0 * BlockHeight(bi, bj, k0) + w1 * BlockHeight(bi, bj, k1) + w2 * BlockHeight(bi, bj, k2);
        }
        return Height(x, z);
    }

    private float BlockHeight(int bi, int bj, int k) => _height[(bj * 2 + k / 3) * columns + bi * 2 + k % 3];

    /// <summary>The lowest ground height wanted under any course sample near the course.</summary>
    public float LowestTarget()
    {
        float m = float.MaxValue;
        foreach (float t in _target) m = MathF.Min(m, t);
        return m;
    }

    private float Evaluate(Vector2 p, out float near)
    {
        // Start from the run nearest p (it usually holds the answer), then visit only runs whose box could still beat it.
        int runs = _runMin.Length, first = 0;
        float firstGap = float.MaxValue;
        for (int k = 0; k < runs; k++)
        {
            float g = BoxDistance(p, k);
            _runGap[k] = g;
            if (g < firstGap)
            {
                firstGap = g;
                first = k;
            }
        }
        float best = float.MaxValue, nearest2 = float.MaxValue;
        VisitRun(first, p, ref best, ref nearest2);
        for (int k = 0; k < runs; k++)
        {
            if (k == first) continue;
            float g = _runGap[k];
            if (g * g >= nearest2 && _runLow[k] + Rise(g) >= best) continue;
            VisitRun(k, p, ref best, ref nearest2);
        }
        near = MathF.Sqrt(nearest2);
        return best;
    }

    private void VisitRun(int k, Vector2 p, ref float best, ref float nearest2)
    {
        int end = Math.Min(_sample.Length, (k + 1) * RunLength);
        for (int i = k * RunLength; i < end; i++)
        {
            float dx = p.X - _sample[i].X, dz = p.Y - _sample[i].Y;
            float d2 = dx * dx + dz * dz;
            if (d2 < nearest2) nearest2 = d2;
            float t = _target[i];
            if (t >= best) continue;
            float v = t + Rise(MathF.Sqrt(d2));
            if (v < best) best = v;
        }
    }

    private float BoxDistance(Vector2 p, int k)
    {
        var o = Vector2.Max(Vector2.Max(_runMin[k] - p, p - _runMax[k]), Vector2.Zero);
        return o.Length();
    }

    private float Rise(float r)
    {
        float f = r / RiseTableStep;
        int i = (int)f;
        if (i >= _rise.Length - 1) return _rise[^1] + RiseTail * (r - (_rise.Length - 1) * RiseTableStep);
        return _rise[i] + (_rise[i + 1] - _rise[i]) * (f - i);
    }
}
