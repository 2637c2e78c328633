using System.Numerics;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// Conversions from the engine's left-handed, y-up world to the right-handed space OpenGL and Raylib expect: z is mirrored for every
/// position, direction and vertex. Mirroring keeps the picture and flips winding in space, so triangle order is reversed on upload
/// to keep the engine's front faces in front. Raylib matrices are the transpose of System.Numerics' row-vector matrices.
/// </summary>
public static class GlSpace
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The Raylib model matrix for an engine local-to-world matrix (row vectors, v * M) applied to mirrored vertices:
    /// mirror · M · mirror, transposed into Raylib's layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m)
    {
        // Conjugating by the z mirror negates the third row and the third column; the corner M33 stays.
        var n = new Matrix4x4(
            m.M11, m.M12, -m.M13, m.M14,
            m.M21, m.M22, -m.M23, m.M24,
            -m.M31, -m.M32, m.M33, -m.M34,
            m.M41, m.M42, -m.M43, m.M44);
        return Matrix4x4.Transpose(n);
    }

    /// <summary>
    /// Which engine corner goes to GL corner <paramref name="k"/> of a triangle: the mirror keeps the on-screen order, in which the
    /// engine's front faces run clockwise and GL's run counter-clockwise, so two corners swap.
    /// </summary>
    public static int TriangleCorner(int k) => k == 1 ? 2 : k == 2 ? 1 : 0;

    /// <summary>Applies a Raylib-layout matrix (column vectors) to a point; used to check the conversion.</summary>
    public static Vector3 ApplyRaylib(in Matrix4x4 r, Vector3 p)
        => new(r.M11 * p.X + r.M12 * p.Y + r.M13 * p.Z + r.M14,
            r.M21 * p.X + r.M22 * p.Y + r.M23 * p.Z + r.M24,
            r.M31 * p.X + r.M32 * p.Y + r.M33 * p.Z + r.M34);
}
