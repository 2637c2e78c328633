using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Rotation and vector maths in the game's conventions: y up, left-handed, angles in degrees.
/// Euler(x, y, z) turns z about Z, then x about X, then y about Y (fixed axes); Euler angles read back lie in [0, 360).
/// </summary>
public static class MathX
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>World up (0, 1, 0).</summary>
    public static readonly Vector3 Up = new(0, 1, 0);
    /// <summary>World right (1, 0, 0).</summary>
    public static readonly Vector3 Right = new(1, 0, 0);
    /// <summary>World forward (0, 0, 1).</summary>
    public static readonly Vector3 Forward = new(0, 0, 1);

    /// <summary>Lerp with t clamped to [0, 1] first.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/>, clamped to 0 .. 1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/>, clamped to 0 .. 1.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>From <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/>, not clamped.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary><paramref name="v"/> kept in 0 .. 1.</summary>
    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);

    /// <summary><paramref name="v"/> kept in <paramref name="min"/> .. <paramref name="max"/>.</summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : (v > max ? max : v);

    /// <summary><paramref name="v"/> kept in <paramref name="min"/> .. <paramref name="max"/>.</summary>
    public static int Clamp(int v, int min, int max) => v < min ? min : (v > max ? max : v);

    /// <summary>The rotation that turns z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Right, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Up, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Forward, z * Deg2Rad);
        // Hamilton product: the right-most factor acts first.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary><see cref="Euler(float, float, float)"/> of the components of <paramref name="e"/>.</summary>
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles of a rotation in the convention of <see cref="Euler(float,float,float)"/>, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var fwd = Vector3.Transform(Forward, q);
        var up = Vector3.Transform(Up, q);
        var right = Vector3.Transform(Right, q);
        float sx = Clamp(-fwd.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(fwd.X, fwd.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: put all of the heading into y.
            z = 0f;
            y = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        // Round-off just below zero lands on 360 - tiny; keep tiny negatives as 0.
        if (a > 359.9999f) a = 0f;
        return a;
    }

    /// <summary>An angle brought into (-180, 180].</summary>
    public static float Wrap180(float a)
    {
        a = Wrap360(a);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>Smallest signed difference b - a of two angles, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b) => Wrap180(b - a);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
        => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Look rotation along <paramref name="forward"/> with the given up (world up by default).</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? upHint = null)
    {
        var up = upHint ?? Up;
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward parallel to up: pick any right that is perpendicular.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Forward : Right, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary><paramref name="v"/> turned by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary><paramref name="v"/> turned by <paramref name="radians"/> about the origin (positive: from +x toward +y).</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Spherical interpolation of rotations, t clamped, the short way.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Unsigned angle between two vectors in degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        float c = Clamp(Vector3.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(c) * Rad2Deg;
    }

    /// <summary>Angle from a to b, signed by the turn about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        float s = Vector3.Dot(axis, Vector3.Cross(a, b));
        return s < 0f ? -angle : angle;
    }

    /// <summary>Spherical interpolation of two vectors taken from the origin: the direction turns, the length is lerped.</summary>
    public static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-8f || lb < 1e-8f) return Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Clamp(Vector3.Dot(da, db), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 dir;
        if (dot > 0.9999f) dir = Vector3.Normalize(Vector3.Lerp(da, db, t));
        else
        {
            var rel = db - da * dot;
            if (rel.LengthSquared() < 1e-12f)
            {
                rel = Vector3.Cross(da, MathF.Abs(da.Y) < 0.9f ? Up : Right);
            }
            rel = Vector3.Normalize(rel);
            dir = da * MathF.Cos(theta) + rel * MathF.Sin(theta);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onto"/>; zero for a zero <paramref name="onto"/>.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float sq = onto.LengthSquared();
        if (sq < float.Epsilon) return Vector3.Zero;
        return onto * (Vector3.Dot(v, onto) / sq);
    }

    /// <summary>True when no component is infinite or NaN.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when no component is infinite or NaN.</summary>
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
