using System.Numerics;
using EngineMesh = WingSlide.Engine.Mesh;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// How a big mesh is cut for the GPU: into runs of consecutive triangles, each with only the vertices it uses, renumbered in
/// first-use order, and its bounds. Plans are made once per upload; the lists are reused.
/// </summary>
internal sealed class MeshParts
{
    /// <summary>The part's vertices: indices into the source mesh, in first-use order.</summary>
    public readonly List<int> vertices = new();
    /// <summary>The part's triangle corners as indices into <see cref="vertices"/>, in the source's corner order.</summary>
    public readonly List<int> corners = new();
    private int[] _local = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _pass;

    /// <summary>Parts for <paramref name="triangles"/> triangles: one unless the mesh is well over <paramref name="perPart"/>.</summary>
    public static int Count(int triangles, int perPart)
        => perPart > 0 && triangles > perPart * 3 / 2 ? (triangles + perPart - 1) / perPart : 1;

    /// <summary>The triangles <paramref name="t0"/> .. <paramref name="t1"/> − 1 of part <paramref name="p"/>, as even as can be.</summary>
    public static void Range(int triangles, int parts, int p, out int t0, out int t1)
    {
        t0 = (int)((long)triangles * p / parts);
        t1 = (int)((long)triangles * (p + 1) / parts);
    }

    /// <summary>Plans the part of triangles <paramref name="t0"/> .. <paramref name="t1"/> − 1 (a bad index counts as vertex 0).</summary>
    public void Plan(EngineMesh mesh, int t0, int t1, out Vector3 min, out Vector3 max)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        vertices.Clear();
        corners.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        if (verts.Length == 0) return;
        if (_local.Length < verts.Length)
        {
            _local = new int[verts.Length];
            _stamp = new int[verts.Length];
            _pass = 0;
        }
        _pass++;
        for (int i = t0 * 3; i < t1 * 3; i++)
        {
            int v = (uint)tris[i] < (uint)verts.Length ? tris[i] : 0;
            if (_stamp[v] != _pass)
            {
                _stamp[v] = _pass;
                _local[v] = vertices.Count;
                vertices.Add(v);
                min = Vector3.Min(min, verts[v]);
                max = Vector3.Max(max, verts[v]);
            }
            corners.Add(_local[v]);
        }
    }
}
