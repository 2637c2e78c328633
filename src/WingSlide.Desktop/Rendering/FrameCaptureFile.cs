/*
 * Holds recorded frames in memory and converts them to a flat binary file and back. During a run
 * FrameCapture appends each new mesh to the mesh list and each finished frame to the frame list;
 * Write then stores a header, the meshes and the frames, and Read rebuilds the same lists in that
 * order. Draws name their mesh by its position in the mesh list, which is why meshes come before
 * frames in the file. The file carries no field names, so Write, Read and their paired helpers
 * must agree on every field's order and type.
 */
using System.Numerics;

namespace WingSlide.Desktop.Rendering;

/// <summary>One mesh of a captured frame as it went to the GPU (GL space, corners in GL order).</summary>
internal sealed class CapturedMesh
{
    /// <summary>
    /// FrameCapture.Copy sizes the arrays from these counts: 3 floats per vertex for positions and
    /// normals, 2 for texture coordinates, 4 bytes for colours, 3 indices per triangle. An indexed
    /// quad of 4 vertices and 2 triangles gives 12, 12, 8, 16 and 6.
    /// </summary>
    public int vertexCount, triangleCount;
    public float[] vertices = Array.Empty<float>(), normals = Array.Empty<float>(), texCoords = Array.Empty<float>();
    public byte[] colors = Array.Empty<byte>();
    /// <summary>Empty when every corner is spelled out.</summary>
    public ushort[] indices = Array.Empty<ushort>();
}

/// <summary>The shader inputs of one material as the world shader takes them.</summary>
internal struct CapturedMaterial : IEquatable<CapturedMaterial>
{
    public Vector4 color, patternColor;
    public int pattern;
    public float patternScale;
    public Vector3 emission;
    public int unlit;
    public float gloss;
    public int opaque;

    /// <summary>
    /// Floats are compared exactly, with no tolerance, so materials that differ by a rounding step
    /// count as different.
    /// </summary>
    public readonly bool Equals(CapturedMaterial o) => color == o.color && patternColor == o.patternColor && pattern == o.pattern
        && patternScale == o.patternScale && emission == o.emission && unlit == o.unlit && gloss == o.gloss && opaque == o.opaque;

    public override readonly bool Equals(object? obj) => obj is CapturedMaterial m && Equals(m);

    /// <summary>
    /// Covers the same eight fields as Equals, so equal materials hash alike. Eight is the most
    /// HashCode.Combine accepts; a ninth field needs a HashCode instance or a nested call.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(color, patternColor, pattern, patternScale, emission, unlit, gloss, opaque);
}

/// <summary>One mesh draw: which mesh, its GL model matrix, its material, and whether it went in the blended pass (no depth writes).</summary>
internal struct CapturedDraw
{
    /// <summary>
    /// Index into FrameCaptureFile.meshes, not a GPU handle.
    /// </summary>
    public int mesh;
    public Matrix4x4 matrix;
    public CapturedMaterial material;
    public bool blended;
}

/// <summary>A vertical gradient rectangle of the sky, in pixels.</summary>
internal struct CapturedRect
{
    public int x, y, width, height;
    /// <summary>
    /// Packed by FrameCapture.Pack with red in the lowest byte and alpha in the highest: opaque red
    /// is 0xFF0000FF.
    /// </summary>
    public uint top, bottom;
}

/// <summary>Everything a frame drew through meshes: the view, the frame's shader inputs, the sky and the draws in order.</summary>
internal sealed class CapturedFrame
{
    public int width, height;
    /// <summary>
    /// FrameCapture.View fills these and the line below; FrameUniforms fills the light, fog and
    /// cameraPos fields. Whichever is not called while the frame is current leaves its fields at
    /// zero.
    /// </summary>
    public Vector3 position, target, up;
    public float fovY, near, far;
    public Vector3 sunDir, sunColor, ambient, fogColor, cameraPos;
    public Vector2 fog;
    public uint clear;
    public readonly List<CapturedRect> sky = new();
    /// <summary>
    /// Kept in the order the draws were issued, and written in that order.
    /// </summary>
    public readonly List<CapturedDraw> draws = new();
    /// <summary>Triangles the frame drew outside meshes (shadows, particles, trails, the interface), for the report only.</summary>
    public int otherTriangles;
}

/// <summary>
/// Frames of a window run written with their meshes, so that a bare Raylib program can draw exactly those triangles with the same
/// shader and compare its frame rate with the game's. Little-endian binary, meshes shared between frames stored once.
/// </summary>
internal sealed class FrameCaptureFile
{
    /// <summary>
    /// BinaryWriter puts the low byte first, so the file begins with the bytes 43 46 53 57.
    /// </summary>
    private const int Magic = 0x57534643; // "WSFC"
    /// <summary>
    /// Read accepts only this exact number, so raise it whenever the layout changes; otherwise
    /// older files would be read with their fields shifted.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>
    /// Only append here: removing or reordering entries would make the indices held by recorded
    /// draws point at other meshes.
    /// </summary>
    public readonly List<CapturedMesh> meshes = new();
    public readonly List<CapturedFrame> frames = new();

    public void Write(string path)
    {
        // File.Create empties a file that already exists. Disposing the writer flushes it and
        // closes the stream.
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(meshes.Count);
        foreach (var m in meshes)
        {
            w.Write(m.vertexCount);
            w.Write(m.triangleCount);
            Floats(w, m.vertices);
            Floats(w, m.normals);
            Floats(w, m.texCoords);
            // The byte array overload writes raw bytes with no length, so the length goes first
            // for Read to know how many to take.
            w.Write(m.colors.Length);
            w.Write(m.colors);
            w.Write(m.indices.Length);
            // The variable's type picks the overload: a ushort takes two bytes. Changing a field's
            // type therefore changes the file layout without a compile error.
            foreach (var i in m.indices) w.Write(i);
        }
        w.Write(frames.Count);
        foreach (var f in frames)
        {
            w.Write(f.width);
            w.Write(f.height);
            V3(w, f.position);
            V3(w, f.target);
            V3(w, f.up);
            w.Write(f.fovY);
            w.Write(f.near);
            w.Write(f.far);
            V3(w, f.sunDir);
            V3(w, f.sunColor);
            V3(w, f.ambient);
            V3(w, f.fogColor);
            V3(w, f.cameraPos);
            w.Write(f.fog.X);
            w.Write(f.fog.Y);
            w.Write(f.clear);
            w.Write(f.otherTriangles);
            w.Write(f.sky.Count);
            foreach (var r in f.sky)
            {
                w.Write(r.x);
                w.Write(r.y);
                w.Write(r.width);
                w.Write(r.height);
                w.Write(r.top);
                w.Write(r.bottom);
            }
            w.Write(f.draws.Count);
            foreach (var d in f.draws)
            {
                w.Write(d.mesh);
                var m = d.matrix;
                // Row by row, the order the Matrix4x4 constructor takes its arguments in Read.
                foreach (float v in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 })
                    w.Write(v);
                var c = d.material;
                V4(w, c.color);
                V4(w, c.patternColor);
                w.Write(c.pattern);
                w.Write(c.patternScale);
                V3(w, c.emission);
                w.Write(c.unlit);
                w.Write(c.gloss);
                w.Write(c.opaque);
                // A bool takes one byte, which brings each draw to 133 bytes: 4 for the mesh
                // index, 64 for the matrix, 64 for the material and 1 here.
                w.Write(d.blended);
            }
        }
    }

    /// <summary>Reads a file <see cref="Write"/> made; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static FrameCaptureFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // The version is read only when the magic number matches, since || stops at the first true
        // operand.
        if (r.ReadInt32() != Magic || r.ReadInt32() != FormatVersion) throw new InvalidDataException(path + " is not a frame capture");
        var file = new FrameCaptureFile();
        int meshCount = r.ReadInt32();
        for (int k = 0; k < meshCount; k++)
        {
            // Initializer members are evaluated in the order written, so their order here is the
            // file's order; swapping them would swap the values. The other initializers in this
            // method rely on the same rule.
            var m = new CapturedMesh { vertexCount = r.ReadInt32(), triangleCount = r.ReadInt32() };
            m.vertices = Floats(r);
            m.normals = Floats(r);
            m.texCoords = Floats(r);
            m.colors = r.ReadBytes(r.ReadInt32());
            m.indices = new ushort[r.ReadInt32()];
            for (int i = 0; i < m.indices.Length; i++) m.indices[i] = r.ReadUInt16();
            file.meshes.Add(m);
        }
        int frameCount = r.ReadInt32();
        for (int k = 0; k < frameCount; k++)
        {
            var f = new CapturedFrame { width = r.ReadInt32(), height = r.ReadInt32() };
            f.position = V3(r);
            f.target = V3(r);
            f.up = V3(r);
            f.fovY = r.ReadSingle();
            f.near = r.ReadSingle();
            f.far = r.ReadSingle();
            f.sunDir = V3(r);
            f.sunColor = V3(r);
            f.ambient = V3(r);
            f.fogColor = V3(r);
            f.cameraPos = V3(r);
            f.fog = new Vector2(r.ReadSingle(), r.ReadSingle());
            f.clear = r.ReadUInt32();
            f.otherTriangles = r.ReadInt32();
            int rects = r.ReadInt32();
            for (int i = 0; i < rects; i++)
                f.sky.Add(new CapturedRect { x = r.ReadInt32(), y = r.ReadInt32(), width = r.ReadInt32(), height = r.ReadInt32(), top = r.ReadUInt32(), bottom = r.ReadUInt32() });
            int draws = r.ReadInt32();
            for (int i = 0; i < draws; i++)
            {
                var d = new CapturedDraw { mesh = r.ReadInt32() };
                // The cast to uint turns a negative index into a huge number (-1 becomes
                // 4294967295), so one comparison rejects both ends. It relies on the meshes having
                // been read already.
                if ((uint)d.mesh >= (uint)file.meshes.Count) throw new InvalidDataException(path + ": a draw names a missing mesh");
                var v = new float[16];
                for (int j = 0; j < 16; j++) v[j] = r.ReadSingle();
                d.matrix = new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
                d.material = new CapturedMaterial
                {
                    color = V4(r), patternColor = V4(r), pattern = r.ReadInt32(), patternScale = r.ReadSingle(), emission = V3(r),
                    unlit = r.ReadInt32(), gloss = r.ReadSingle(), opaque = r.ReadInt32(),
                };
                d.blended = r.ReadBoolean();
                // CapturedDraw is a struct and Add stores a copy, so every field has to be set
                // before this line.
                f.draws.Add(d);
            }
            file.frames.Add(f);
        }
        return file;
    }

    /// <summary>
    /// Writes the element count, then the values; the reading overload uses that count to size its
    /// array. An empty array is just a zero count.
    /// </summary>
    private static void Floats(BinaryWriter w, float[] a)
    {
        w.Write(a.Length);
        foreach (float v in a) w.Write(v);
    }

    private static float[] Floats(BinaryReader r)
    {
        var a = new float[r.ReadInt32()];
        for (int i = 0; i < a.Length; i++) a[i] = r.ReadSingle();
        return a;
    }

    private static void V3(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void V4(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the components are read as X, Y, Z, matching the
    /// writer.
    /// </summary>
    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
