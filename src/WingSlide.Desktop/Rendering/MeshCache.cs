using System.Numerics;
using Raylib_cs;
using EngineMesh = WingSlide.Engine.Mesh;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh version and keyed by the mesh object. Copies not drawn for a while
/// (the scene that used them is gone) are released.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh gpu;
        public int version;
        public int lastUsed;
        public bool empty;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private int _frame;

    /// <summary>Frames a copy may go undrawn before it is released.</summary>
    public int keepFrames = 600;

    public int Count => _entries.Count;

    /// <summary>The GPU mesh for this engine mesh, uploading it if it is new or changed; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = int.MinValue };
            _entries.Add(mesh, e);
        }
        if (e.version != mesh.version)
        {
            if (!e.empty && e.version != int.MinValue) Raylib.UnloadMesh(e.gpu);
            e.empty = !Upload(mesh, out e.gpu);
            e.version = mesh.version;
        }
        e.lastUsed = _frame;
        gpu = e.gpu;
        return !e.empty;
    }

    /// <summary>Advances the frame counter and every so often releases copies nobody drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if ((_frame & 127) != 0) return;
        _stale.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.lastUsed > keepFrames) _stale.Add(kv.Key);
        foreach (var m in _stale) Release(m);
        _stale.Clear();
    }

    private void Release(EngineMesh m)
    {
        if (!_entries.Remove(m, out var e)) return;
        if (!e.empty && e.version != int.MinValue) Raylib.UnloadMesh(e.gpu);
    }

    public void Clear()
    {
        foreach (var kv in _entries)
            if (!kv.Value.empty && kv.Value.version != int.MinValue) Raylib.UnloadMesh(kv.Value.gpu);
        _entries.Clear();
    }

    public void Dispose() => Clear();

    private static bool Upload(EngineMesh src, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var verts = src.vertices;
        var tris = src.triangles;
        int triCount = tris.Length / 3;
        if (verts.Length == 0 || triCount == 0) return false;
        // 16-bit indices: bigger meshes go up unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;
        int n = indexed ? verts.Length : triCount * 3;

        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = triCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        var normals = src.normals.Length == verts.Length ? src.normals : null;
        var uv = src.uv.Length == verts.Length ? src.uv : null;
        var colors = src.colors.Length == verts.Length ? src.colors : null;
        for (int i = 0; i < n; i++)
        {
            int v = indexed ? i : tris[(i / 3) * 3 + Reorder(i % 3)];
            if ((uint)v >= (uint)verts.Length) v = 0;
            var p = GlSpace.Mirror(verts[v]);
            var nn = GlSpace.Mirror(normals != null ? normals[v] : Vector3.UnitY);
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var t = uv != null ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var c = colors != null ? colors[v] : WingSlide.Engine.Color.White;
            m.Colors[i * 4] = ToByte(c.r);
            m.Colors[i * 4 + 1] = ToByte(c.g);
            m.Colors[i * 4 + 2] = ToByte(c.b);
            m.Colors[i * 4 + 3] = ToByte(c.a);
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            for (int t = 0; t < triCount; t++)
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t * 3 + Reorder(k)];
                    m.Indices[t * 3 + k] = (ushort)((uint)v < (uint)verts.Length ? v : 0);
                }
        }
        Raylib.UploadMesh(ref m, false);
        gpu = m;
        return true;
    }

    private static int Reorder(int k) => GlSpace.TriangleCorner(k);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
