using System.Numerics;

namespace WingSlide.Engine;

/// <summary>Overlap tests of convex shapes against one world triangle; touching counts as overlapping.</summary>
internal static class TriangleOverlap
{
    /// <summary>
    /// An oriented box (centre, rotation, half extents) against the triangle abc, by separating axes: the box's three faces, the
    /// triangle's plane and the nine edge-edge crosses.
    /// </summary>
    public static bool Box(Vector3 centre, Quaternion rotation, Vector3 half, Vector3 a, Vector3 b, Vector3 c)
    {
        // In the box's frame the box is the axis-aligned [-half, half].
        var inv = Quaternion.Conjugate(rotation);
        var v0 = Vector3.Transform(a - centre, inv);
        var v1 = Vector3.Transform(b - centre, inv);
        var v2 = Vector3.Transform(c - centre, inv);

        // Box faces: the triangle's bounds against the box.
        if (MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > half.X || MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -half.X) return false;
        if (MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > half.Y || MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -half.Y) return false;
        if (MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > half.Z || MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -half.Z) return false;

        var f0 = v1 - v0;
        var f1 = v2 - v1;
        var f2 = v0 - v2;

        // The triangle's plane.
        var n = Vector3.Cross(f0, f1);
        if (!Axis(n, v0, v1, v2, half)) return false;

        // Box axis × triangle edge; cross(x, f) = (0, −f.z, f.y) and so on.
        return Axis(new Vector3(0f, -f0.Z, f0.Y), v0, v1, v2, half)
            && Axis(new Vector3(0f, -f1.Z, f1.Y), v0, v1, v2, half)
            && Axis(new Vector3(0f, -f2.Z, f2.Y), v0, v1, v2, half)
            && Axis(new Vector3(f0.Z, 0f, -f0.X), v0, v1, v2, half)
            && Axis(new Vector3(f1.Z, 0f, -f1.X), v0, v1, v2, half)
            && Axis(new Vector3(f2.Z, 0f, -f2.X), v0, v1, v2, half)
            && Axis(new Vector3(-f0.Y, f0.X, 0f), v0, v1, v2, half)
            && Axis(new Vector3(-f1.Y, f1.X, 0f), v0, v1, v2, half)
            && Axis(new Vector3(-f2.Y, f2.X, 0f), v0, v1, v2, half);
    }

    // False when the axis separates the triangle from the box (a zero axis separates nothing).
    private static bool Axis(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 half)
    {
        float p0 = Vector3.Dot(axis, v0), p1 = Vector3.Dot(axis, v1), p2 = Vector3.Dot(axis, v2);
        float r = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
        return !(MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r);
    }

    /// <summary>A sphere against the triangle abc: the triangle's closest point lies within the radius.</summary>
    public static bool Sphere(Vector3 centre, float radius, Vector3 a, Vector3 b, Vector3 c)
        => Vector3.DistanceSquared(ClosestPoint(centre, a, b, c), centre) <= radius * radius;

    /// <summary>The point of triangle abc nearest to p (by the Voronoi regions of its corners and edges).</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
