using System.Numerics;

namespace WingSlide.Engine;

/// <summary>The six planes of a perspective view in world space, normals pointing inward.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    private readonly Vector3 _boxMin, _boxMax;

    /// <summary>The view volume of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    /// <param name="position">The camera's position in world space.</param>
    /// <param name="rotation">The camera's rotation; it looks along its local +z.</param>
    /// <param name="fovY">Vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="near">Distance to the near plane.</param>
    /// <param name="far">Distance to the far plane.</param>
    public Frustum(Vector3 position, Quaternion rotation, float fovY, float aspect, float near, float far)
    {
        var f = Vector3.Transform(MathX.Forward, rotation);
        var r = Vector3.Transform(MathX.Right, rotation);
        var u = Vector3.Transform(MathX.Up, rotation);
        float ty = MathF.Tan(MathX.Clamp(fovY, 0.1f, 179.9f) * 0.5f * MathX.Deg2Rad);
        float tx = ty * aspect;
        _left = Plane(Vector3.Normalize(r + tx * f), position);
        _right = Plane(Vector3.Normalize(-r + tx * f), position);
        _bottom = Plane(Vector3.Normalize(u + ty * f), position);
        _top = Plane(Vector3.Normalize(-u + ty * f), position);
        _near = Plane(f, position + f * near);
        _far = Plane(-f, position + f * far);

        // The box around the corners of the near and far rectangles.
        _boxMin = new Vector3(float.MaxValue);
        _boxMax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            float d = (i & 4) == 0 ? near : far;
            var c = position + f * d + r * (((i & 1) == 0 ? -tx : tx) * d) + u * (((i & 2) == 0 ? -ty : ty) * d);
            _boxMin = Vector3.Min(_boxMin, c);
            _boxMax = Vector3.Max(_boxMax, c);
        }
    }

    /// <summary>The world box around the whole view, between the clip planes.</summary>
    public void GetBox(out Vector3 min, out Vector3 max)
    {
        min = _boxMin;
        max = _boxMax;
    }

    private static Vector4 Plane(Vector3 n, Vector3 through) => new(n, -Vector3.Dot(n, through));

    /// <summary>False only when the box lies wholly outside one plane (a cheap test that may keep a box near a corner).</summary>
    public bool Intersects(Vector3 min, Vector3 max)
        => Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        // The corner farthest along the normal decides.
        float x = p.X >= 0f ? max.X : min.X;
        float y = p.Y >= 0f ? max.Y : min.Y;
        float z = p.Z >= 0f ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }

    /// <summary>The world box around a box given in a mesh's own space, moved by <paramref name="m"/> (row vectors, v * M).</summary>
    public static void Transform(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 wmin, out Vector3 wmax)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        wmin = wc - we;
        wmax = wc + we;
    }
}
