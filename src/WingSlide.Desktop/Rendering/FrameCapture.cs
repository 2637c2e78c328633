using System.Numerics;
using Raylib_cs;

namespace WingSlide.Desktop.Rendering;

/// <summary>
/// Records every so many racing frames what the renderer drew through meshes (view, shader inputs, sky, each mesh with its matrix
/// and material) and writes them at the end of the run to the file <see cref="Variable"/> names, for the bare Raylib comparison.
/// </summary>
internal sealed unsafe class FrameCapture
{
    /// <summary>Set to a file path, this environment variable turns the capture on.</summary>
    public const string Variable = "WINGSLIDE_CAPTURE";

    /// <summary>One racing frame in this many is recorded, up to <see cref="MaxFrames"/>.</summary>
    public const int Every = 150;
    public const int MaxFrames = 24;

    private readonly FrameCaptureFile _file = new();
    private readonly Dictionary<(uint vao, nint vertices, int count, int triangles), int> _meshIndex = new();
    private int _racing;
    private readonly string _path;

    private FrameCapture(string path) => _path = path;

    public static FrameCapture? FromEnvironment()
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrEmpty(path) ? null : new FrameCapture(path);
    }

    /// <summary>The frame being recorded, or null.</summary>
    public CapturedFrame? Current { get; private set; }

    /// <summary>The material set last, as the shader took it.</summary>
    public CapturedMaterial material;

    public int framesRecorded => _file.frames.Count;

    public void BeginFrame(bool racing, int width, int height)
    {
        Current = null;
        if (!racing) return;
        _racing++;
        if (_racing % Every == 0 && _file.frames.Count < MaxFrames) Current = new CapturedFrame { width = width, height = height };
    }

    public void EndFrame(int otherTriangles)
    {
        if (Current == null) return;
        Current.otherTriangles = otherTriangles;
        _file.frames.Add(Current);
        Current = null;
    }

    public void Sky(int x, int y, int w, int h, Color top, Color bottom)
        => Current?.sky.Add(new CapturedRect { x = x, y = y, width = w, height = h, top = Pack(top), bottom = Pack(bottom) });

    public void Clear(Color c)
    {
        if (Current != null) Current.clear = Pack(c);
    }

    public void View(in Camera3D view, float near, float far)
    {
        var f = Current;
        if (f == null) return;
        f.position = view.Position;
        f.target = view.Target;
        f.up = view.Up;
        f.fovY = view.FovY;
        f.near = near;
        f.far = far;
    }

    public void FrameUniforms(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fog, Vector3 cameraPos)
    {
        var f = Current;
        if (f == null) return;
        f.sunDir = sunDir;
        f.sunColor = sunColor;
        f.ambient = ambient;
        f.fogColor = fogColor;
        f.fog = fog;
        f.cameraPos = cameraPos;
    }

    public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 matrix, bool blended)
    {
        var f = Current;
        if (f == null) return;
        var key = (mesh.VaoId, (nint)mesh.Vertices, mesh.VertexCount, mesh.TriangleCount);
        if (!_meshIndex.TryGetValue(key, out int index))
        {
            index = _file.meshes.Count;
            _file.meshes.Add(Copy(mesh));
            _meshIndex.Add(key, index);
        }
        f.draws.Add(new CapturedDraw { mesh = index, matrix = matrix, material = material, blended = blended });
    }

    public void Write() => _file.Write(Path.GetFullPath(_path));

    private static CapturedMesh Copy(in Raylib_cs.Mesh m)
    {
        int n = m.VertexCount;
        var c = new CapturedMesh { vertexCount = n, triangleCount = m.TriangleCount };
        c.vertices = new Span<float>(m.Vertices, n * 3).ToArray();
        c.normals = m.Normals != null ? new Span<float>(m.Normals, n * 3).ToArray() : new float[n * 3];
        c.texCoords = m.TexCoords != null ? new Span<float>(m.TexCoords, n * 2).ToArray() : new float[n * 2];
        c.colors = m.Colors != null ? new Span<byte>(m.Colors, n * 4).ToArray() : Enumerable.Repeat((byte)255, n * 4).ToArray();
        if (m.Indices != null) c.indices = new Span<ushort>(m.Indices, m.TriangleCount * 3).ToArray();
        return c;
    }

    private static uint Pack(Color c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
}
