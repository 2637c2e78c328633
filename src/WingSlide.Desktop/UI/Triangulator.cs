/*
 * Cuts a polygon outline into a flat triangle list by repeatedly removing a convex corner whose
 * triangle holds no other remaining vertex. Triangulate reads the winding from SignedArea, then
 * tests corners with Cross and InTriangle. Area sums a finished list, to compare with the
 * outline's absolute SignedArea. All working state is local to a call.
 */
using System.Numerics;

namespace WingSlide.Desktop.UI;

/// <summary>Ear-clipping triangulation of simple polygons, used once at start-up for the icon outlines.</summary>
public static class Triangulator
{
    /// <summary>Triangles (three points each) covering the simple polygon; either winding is accepted.</summary>
    public static Vector2[] Triangulate(IReadOnlyList<Vector2> polygon)
    {
        int n = polygon.Count;
        if (n < 3) return Array.Empty<Vector2>();
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        // Multiplying by the winding's sign makes convex corners positive either way: a clockwise
        // unit square's corner gives -1 * -1 = 1.
        float sign = SignedArea(polygon) >= 0f ? 1f : -1f;
        var result = new List<Vector2>((n - 2) * 3);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ip = idx[(k + idx.Count - 1) % idx.Count], ic = idx[k], inx = idx[(k + 1) % idx.Count];
                Vector2 a = polygon[ip], b = polygon[ic], c = polygon[inx];
                float cross = Cross(b - a, c - b) * sign;
                if (cross <= 1e-9f) continue; // reflex or flat corner
                bool contains = false;
                for (int m = 0; m < idx.Count; m++)
                {
                    int j = idx[m];
                    if (j == ip || j == ic || j == inx) continue;
                    if (InTriangle(polygon[j], a, b, c)) { contains = true; break; }
                }
                if (contains) continue;
                result.Add(a);
                result.Add(b);
                result.Add(c);
                // Only the tip leaves, so the others keep their outline order; the scan must then
                // restart because k's neighbours have changed.
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate input: give up on the rest rather than loop
        }
        // After an early stop more than three vertices remain, so the result covers only the ears
        // already cut.
        if (idx.Count == 3)
        {
            result.Add(polygon[idx[0]]);
            result.Add(polygon[idx[1]]);
            result.Add(polygon[idx[2]]);
        }
        return result.ToArray();
    }

    /// <summary>Positive for counter-clockwise polygons (y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0f;
        // j trails i and starts at the last point, which includes the closing edge; a
        // counter-clockwise unit square sums to 2, halved below.
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    /// <summary>Total area of a triangle list.</summary>
    public static float Area(ReadOnlySpan<Vector2> tris)
    {
        float a = 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3) a += MathF.Abs(Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i])) * 0.5f;
        return a;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        // A zero counts as neither sign, so points on an edge are inside, whichever way the
        // triangle winds.
        return !(neg && pos);
    }
}
