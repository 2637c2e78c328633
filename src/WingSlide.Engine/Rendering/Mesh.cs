using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Triangle mesh data on the CPU. Triangles are wound clockwise seen from their front side (the side their normal points to),
/// so that cross(b − a, c − a) points out of the front. The window host uploads a mesh once and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>A name for diagnostics.</summary>
    public string name = "mesh";
    /// <summary>Vertex positions in the object's local space.</summary>
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>One normal per vertex.</summary>
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] colors = Array.Empty<Color>();
    /// <summary>One texture coordinate per vertex (patterns run along them).</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles = Array.Empty<int>();

    /// <summary>Lower corner of the box around the vertices.</summary>
    public Vector3 boundsMin;
    /// <summary>Upper corner of the box around the vertices.</summary>
    public Vector3 boundsMax;

    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload on change.</summary>
    public int version { get; private set; }

    /// <summary>Recomputes the bounds (and flat-ish normals if none were given) and bumps the version.</summary>
    public void MarkChanged()
    {
        if (vertices.Length > 0)
        {
            var mn = new Vector3(float.MaxValue);
            var mx = new Vector3(float.MinValue);
            foreach (var v in vertices)
            {
                mn = Vector3.Min(mn, v);
                mx = Vector3.Max(mx, v);
            }
            boundsMin = mn;
            boundsMax = mx;
        }
        if (normals.Length != vertices.Length) RecalculateNormals();
        version++;
    }

    /// <summary>Smooth normals from the triangle faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}
