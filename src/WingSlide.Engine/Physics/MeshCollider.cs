using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace WingSlide.Engine;

/// <summary>
/// A fixed triangle mesh (the slide). Only the front faces (those whose cross(b − a, c − a) points out) are hit by rays.
/// It never becomes part of a dynamic body: under a dynamic rigidbody it follows its transform like a kinematic collider.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles to collide with, in the object's local space; none collides with nothing.</summary>
    public Mesh? mesh;

    // The Jitter mesh is kept for re-enabling while the mesh, its version and the scale stay the same.
    private TriangleMesh? _cache;
    private Mesh? _cacheMesh;
    private int _cacheVersion;
    private Vector3 _cacheScale;

    internal override bool isConvex => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 absScale)
    {
        var m = mesh;
        if (m == null || m.triangles.Length < 3 || m.vertices.Length < 3) return;
        var signed = transform.lossyScale;
        if (_cache == null || _cacheMesh != m || _cacheVersion != m.version || _cacheScale != signed)
        {
            _cache = Build(m, signed);
            _cacheMesh = m;
            _cacheVersion = m.version;
            _cacheScale = signed;
        }
        foreach (var s in TriangleShape.CreateAllShapes(_cache)) into.Add(s);
    }

    /// <summary>
    /// Lists the triangles in world space for the pose (the shape centre and rotation), as <see cref="BuildShapes"/> would place
    /// them; returns how many were added, in one run of slots.
    /// </summary>
    internal int AddWorldTriangles(StaticMeshIndex index, Vector3 position, Quaternion rotation)
    {
        var m = mesh;
        if (m == null || m.triangles.Length < 3 || m.vertices.Length < 3) return 0;
        var scale = transform.lossyScale;
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        var v = m.vertices;
        var tri = m.triangles;
        int layer = gameObject.layer, n = tri.Length / 3 * 3, added = 0;
        for (int i = 0; i < n; i += 3)
        {
            var a = position + Vector3.Transform(v[tri[i]] * scale, rotation);
            var b = position + Vector3.Transform(v[tri[mirrored ? i + 2 : i + 1]] * scale, rotation);
            var c = position + Vector3.Transform(v[tri[mirrored ? i + 1 : i + 2]] * scale, rotation);
            index.Add(this, layer, a, b, c);
            added++;
        }
        return added;
    }

    private static TriangleMesh Build(Mesh m, Vector3 scale)
    {
        var verts = new JVector[m.vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = m.vertices[i] * scale;
        int n = m.triangles.Length / 3 * 3;
        var idx = new int[n];
        // A mirroring scale turns the winding over; swap two corners so the top faces stay front faces.
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        for (int i = 0; i < n; i += 3)
        {
            idx[i] = m.triangles[i];
            idx[i + 1] = m.triangles[mirrored ? i + 2 : i + 1];
            idx[i + 2] = m.triangles[mirrored ? i + 1 : i + 2];
        }
        return new TriangleMesh(verts, idx, true);
    }

    internal override void ComputeWorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = mesh;
        if (m == null || m.vertices.Length == 0)
        {
            min = max = transform.position;
            return;
        }
        var lo = m.boundsMin;
        var hi = m.boundsMax;
        if (lo == hi)
        {
            // Bounds are filled by MarkChanged; a mesh filled without it still gets its extent.
            lo = new Vector3(float.MaxValue);
            hi = new Vector3(float.MinValue);
            foreach (var v in m.vertices)
            {
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
        }
        BoxBounds((lo + hi) * 0.5f, (hi - lo) * 0.5f, out min, out max);
    }
}
