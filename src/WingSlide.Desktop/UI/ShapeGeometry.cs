/*
 * Builds the vector icons that are painted from triangle lists: whole heart, split heart, check
 * mark, bolt and wing. The static constructor runs once, before the first access to a field, lays
 * out each outline around the origin and hands it to Triangulator. Fit and Place scale and turn
 * the heart parts, and ThickPolyline widens the centre line of the check into an outline. The
 * broken halves reuse the samples, scale and offset of the whole heart, so the heart has to come
 * first. Readers share the arrays and must not write to them.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Desktop.UI;

/// <summary>Icon outlines in the unit square (y up), triangulated once.</summary>
public static class ShapeGeometry
{
    public static readonly Vector2[] Heart;
    public static readonly Vector2[] BrokenHeartLeft;
    public static readonly Vector2[] BrokenHeartRight;
    public static readonly Vector2[] Check;
    public static readonly Vector2[] Bolt;
    public static readonly Vector2[] Wing;

    /// <summary>Outline points of the heart (for tests and outlines).</summary>
    public static readonly Vector2[] HeartOutline;

    static ShapeGeometry()
    {
        // The classic heart curve, fitted into the unit square.
        const int n = 72;
        // The sample count must stay even, so that n / 2 falls exactly on the tip.
        var raw = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float s = MathF.Sin(t);
            raw[i] = new Vector2(16f * s * s * s, 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t));
        }
        // The samples span x from -16 to 16 and are less tall than that, so the scale is 0.96 / 32
        // = 0.03. The crack is written in the same raw units and needs the same scale and offset.
        var (scale, offset) = Fit(raw, 0.96f);
        HeartOutline = new Vector2[n];
        for (int i = 0; i < n; i++) HeartOutline[i] = raw[i] * scale + offset;
        Heart = Triangulator.Triangulate(HeartOutline);

        // The crack runs from the dip at the top (t = 0) to the tip at the bottom (t = π, sample n/2).
        Vector2[] crack = { new(-1.5f, 1f), new(2f, -3f), new(-1.8f, -7.5f), new(1.6f, -11.5f) };
        var right = new List<Vector2>();
        // Samples 0 to n / 2 run from the dip down the right side, where sin t is positive; the
        // crack is then walked upwards to close the outline.
        for (int i = 0; i <= n / 2; i++) right.Add(raw[i] * scale + offset);
        for (int i = crack.Length - 1; i >= 0; i--) right.Add(crack[i] * scale + offset);
        var left = new List<Vector2>();
        // The index wraps at n, so this half ends on the dip again before the crack leads back
        // down. Both halves share the crack points and fit together until they are turned.
        for (int i = n / 2; i <= n; i++) left.Add(raw[i % n] * scale + offset);
        for (int i = 0; i < crack.Length; i++) left.Add(crack[i] * scale + offset);
        var tip = raw[n / 2] * scale + offset;
        // Opposite angles about the common tip, plus a small sideways shift, open the gap.
        var brokenLeft = Place(Triangulator.Triangulate(left), tip, 5f, new Vector2(-0.03f, 0.01f));
        var brokenRight = Place(Triangulator.Triangulate(right), tip, -5f, new Vector2(0.03f, 0.01f));
        // The opened halves are wider than the heart: fit the pair back into the square.
        var both = new Vector2[brokenLeft.Length + brokenRight.Length];
        brokenLeft.CopyTo(both, 0);
        brokenRight.CopyTo(both, brokenLeft.Length);
        // One fit over both halves keeps their relative position; fitting each alone would centre
        // them on top of each other.
        var (s2, o2) = Fit(both, 0.96f);
        for (int i = 0; i < brokenLeft.Length; i++) brokenLeft[i] = brokenLeft[i] * s2 + o2;
        for (int i = 0; i < brokenRight.Length; i++) brokenRight[i] = brokenRight[i] * s2 + o2;
        BrokenHeartLeft = brokenLeft;
        BrokenHeartRight = brokenRight;

        Check = Triangulator.Triangulate(ThickPolyline(new Vector2[] { new(-0.36f, 0.02f), new(-0.1f, -0.26f), new(0.38f, 0.3f) }, 0.17f));
        Bolt = Triangulator.Triangulate(new Vector2[]
        {
            new(0.12f, 0.5f), new(-0.3f, -0.04f), new(-0.02f, -0.04f), new(-0.14f, -0.5f), new(0.32f, 0.08f), new(0.03f, 0.08f),
        });
        Wing = Triangulator.Triangulate(new Vector2[]
        {
            new(-0.46f, -0.22f), new(-0.13f, -0.44f), new(-0.1f, -0.3f), new(0.12f, -0.22f), new(0.1f, -0.12f), new(0.32f, 0.04f),
            new(0.29f, 0.12f), new(0.5f, 0.46f), new(0.12f, 0.36f), new(-0.2f, 0.22f), new(-0.46f, 0.04f),
        });
    }

    /// <summary>Scale and offset that fit the points into the unit square, centred, keeping their aspect.</summary>
    private static (float scale, Vector2 offset) Fit(Vector2[] pts, float size)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var ext = max - min;
        // The longer side decides the scale, so the points must not all coincide.
        float s = size / MathF.Max(ext.X, ext.Y);
        var centre = (min + max) * 0.5f;
        return (s, -centre * s);
    }

    private static Vector2[] Place(Vector2[] tris, Vector2 pivot, float degrees, Vector2 shift)
    {
        float a = degrees * MathF.PI / 180f;
        var r = new Vector2[tris.Length];
        for (int i = 0; i < tris.Length; i++) r[i] = pivot + MathX.Rotate(tris[i] - pivot, a) + shift;
        return r;
    }

    /// <summary>The outline of a stroke along the points with mitred joints.</summary>
    public static Vector2[] ThickPolyline(Vector2[] pts, float width)
    {
        int n = pts.Length;
        var leftSide = new Vector2[n];
        var rightSide = new Vector2[n];
        float h = width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            // The ends have one neighbour only and use its direction twice, which cuts them off
            // square. Needs at least two points, and consecutive points must differ.
            Vector2 dirIn = i > 0 ? Vector2.Normalize(pts[i] - pts[i - 1]) : Vector2.Normalize(pts[1] - pts[0]);
            Vector2 dirOut = i < n - 1 ? Vector2.Normalize(pts[i + 1] - pts[i]) : dirIn;
            var nIn = new Vector2(-dirIn.Y, dirIn.X);
            var nOut = new Vector2(-dirOut.Y, dirOut.X);
            var miter = Vector2.Normalize(nIn + nOut);
            // The mitre grows as the corner sharpens: h when straight, about 1.41 h at a right
            // angle, and at most 5 h through the 0.2 floor.
            float len = h / MathF.Max(0.2f, Vector2.Dot(miter, nIn));
            leftSide[i] = pts[i] + miter * len;
            rightSide[i] = pts[i] - miter * len;
        }
        var poly = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Left side forwards, right side backwards, so the points form one closed loop.
            poly[i] = leftSide[i];
            poly[n * 2 - 1 - i] = rightSide[i];
        }
        return poly;
    }
}
