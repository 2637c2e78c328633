using System.Numerics;
using Raylib_cs;
using EngineMesh = WingSlide.Engine.Mesh;

namespace WingSlide.Desktop.Rendering;

/// <summary>A mesh on the GPU: one or more parts, each with its bounds in the mesh's own space, so each can be culled alone.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh[] parts = Array.Empty<Raylib_cs.Mesh>();
    public Vector3[] min = Array.Empty<Vector3>(), max = Array.Empty<Vector3>();
    public int count;
    public int triangles;
}

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh version and keyed by the mesh object. A big mesh goes up in parts of consecutive
/// triangles (the slide and the terrain are built row by row, so such a run is one stretch of them) that are culled one by one. Copies
/// neither drawn nor prepared for a while (the scene that used them is gone) are released.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Meshes with more triangles than this go up in parts of about this many.</summary>
    public const int PartTriangles = 800;

    private sealed class Entry
    {
        public readonly GpuMesh gpu = new();
        public int version = int.MinValue;
        public int lastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private int _frame;

    /// <summary>Frames a copy may go undrawn before it is released.</summary>
    public int keepFrames = 600;

    /// <summary>
    /// Triangles uploaded per frame at most: a level that has just loaded would otherwise send all it shows in one long frame. A mesh
    /// past the budget is left out of that frame and goes up in a following one (0: no limit).
    /// </summary>
    public int uploadTrianglesPerFrame = 40000;

    private int _uploadedThisFrame;

    /// <summary>Triangles uploaded in this frame so far.</summary>
    public int uploadedThisFrame => _uploadedThisFrame;

    private readonly Action<EngineMesh, GpuMesh> _upload;
    private readonly Action<GpuMesh> _unload;

    public MeshCache()
    {
        _upload = Upload;
        _unload = Unload;
    }

    /// <summary>A cache that hands its meshes to <paramref name="upload"/> and <paramref name="unload"/> instead of the GPU (tests).</summary>
    internal MeshCache(Action<EngineMesh, GpuMesh> upload, Action<GpuMesh> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    /// <summary>Whether the mesh's current version is on the GPU.</summary>
    public bool IsUploaded(EngineMesh mesh) => _entries.TryGetValue(mesh, out var e) && e.version == mesh.version;

    /// <summary>Uploads the mesh ahead of its first draw if this frame's budget allows; true when it is (now) on the GPU. A prepared
    /// copy counts as used, as a drawn one does: the renderer passes over every mesh of the scene in turn, so what it still prepares is
    /// never released (released, it was uploaded again on the next pass, in the middle of a race).</summary>
    public bool Prepare(EngineMesh mesh) => TryGet(mesh, out _) || IsUploaded(mesh);

    public int Count => _entries.Count;

    /// <summary>The GPU copy of this engine mesh, uploading it if it is new or changed; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out GpuMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        if (e.version != mesh.version)
        {
            int triangles = mesh.triangles.Length / 3;
            // Over budget: not this frame (the first upload of a frame always goes, however big).
            if (uploadTrianglesPerFrame > 0 && _uploadedThisFrame > 0 && _uploadedThisFrame + triangles > uploadTrianglesPerFrame)
            {
                gpu = e.gpu;
                return false;
            }
            _uploadedThisFrame += triangles;
            _unload(e.gpu);
            _upload(mesh, e.gpu);
            e.version = mesh.version;
        }
        e.lastUsed = _frame;
        gpu = e.gpu;
        return gpu.count > 0;
    }

    /// <summary>Advances the frame counter and every so often releases copies nobody drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        _uploadedThisFrame = 0;
        if ((_frame & 127) != 0) return;
        _stale.Clear();
        foreach (var kv in _entries)
            if (_frame - kv.Value.lastUsed > keepFrames) _stale.Add(kv.Key);
        foreach (var m in _stale) Release(m);
        _stale.Clear();
    }

    private void Release(EngineMesh m)
    {
        if (_entries.Remove(m, out var e)) _unload(e.gpu);
    }

    private static void Unload(GpuMesh g)
    {
        for (int i = 0; i < g.count; i++) Raylib.UnloadMesh(g.parts[i]);
        g.count = 0;
        g.triangles = 0;
    }

    public void Clear()
    {
        foreach (var kv in _entries) _unload(kv.Value.gpu);
        _entries.Clear();
    }

    public void Dispose() => Clear();

    private void Upload(EngineMesh src, GpuMesh dst)
    {
        int triCount = src.triangles.Length / 3;
        if (src.vertices.Length == 0 || triCount == 0) return;
        int partCount = MeshParts.Count(triCount, PartTriangles);
        if (dst.parts.Length < partCount)
        {
            dst.parts = new Raylib_cs.Mesh[partCount];
            dst.min = new Vector3[partCount];
            dst.max = new Vector3[partCount];
        }
        for (int p = 0; p < partCount; p++)
        {
            MeshParts.Range(triCount, partCount, p, out int t0, out int t1);
            _parts.Plan(src, t0, t1, out dst.min[dst.count], out dst.max[dst.count]);
            if (UploadPart(src, _parts, out dst.parts[dst.count]))
            {
                dst.count++;
                dst.triangles += t1 - t0;
            }
        }
    }

    private readonly MeshParts _parts = new();

    // One planned part: its own vertices in first-use order, 16-bit indices when they fit, else every corner spelled out.
    private static bool UploadPart(EngineMesh src, MeshParts plan, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var verts = src.vertices;
        int used = plan.vertices.Count, triCount = plan.corners.Count / 3;
        if (used == 0 || triCount == 0) return false;
        bool indexed = used <= ushort.MaxValue;
        int n = indexed ? used : triCount * 3;

        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = triCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        var normals = src.normals.Length == verts.Length ? src.normals : null;
        var uv = src.uv.Length == verts.Length ? src.uv : null;
        var colors = src.colors.Length == verts.Length ? src.colors : null;
        if (indexed)
        {
            for (int i = 0; i < used; i++)
            {
                int v = plan.vertices[i];
                WriteVertex(m, i, verts[v], normals, uv, colors, v);
            }
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            for (int t = 0; t < triCount; t++)
                for (int k = 0; k < 3; k++) m.Indices[t * 3 + k] = (ushort)plan.corners[t * 3 + Reorder(k)];
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                int v = plan.vertices[plan.corners[(i / 3) * 3 + Reorder(i % 3)]];
                WriteVertex(m, i, verts[v], normals, uv, colors, v);
            }
        }
        Raylib.UploadMesh(ref m, false);
        gpu = m;
        return true;
    }

    private static void WriteVertex(Raylib_cs.Mesh m, int i, Vector3 position, Vector3[]? normals, Vector2[]? uv,
        WingSlide.Engine.Color[]? colors, int v)
    {
        var p = GlSpace.Mirror(position);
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

    private static int Reorder(int k) => GlSpace.TriangleCorner(k);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
