using System.Numerics;

namespace WingSlide.Engine;

/// <summary>
/// Accumulates shapes into one <see cref="Mesh"/> with per-vertex colours. Everything added goes through <see cref="transform"/>
/// (row-vector: v * M), which <see cref="Push(Matrix4x4)"/> / <see cref="Pop"/> nest. Boxes, wedges, quads, extrusions and planes
/// are flat-shaded (own vertices per face); spheres, cylinder and cone sides and rounded boxes are smooth. Every generated
/// triangle is wound clockwise seen from outside (cross(b − a, c − a) points out), also under mirroring transforms.
/// </summary>
/// <remarks>The desktop renderer uploads 16-bit indices: keep one built mesh under 65,535 vertices.</remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();
    private readonly Stack<Matrix4x4> _stack = new();
    private readonly List<int> _scratch = new();

    private Matrix4x4 _normalFor = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    /// <summary>Applied to everything added (row-vector, v * M). Set it directly or nest with Push / Pop.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;

    /// <summary>
    /// Share of the sides, rings and sectors asked for that cylinders, cones and ellipsoids get (never fewer than 3 sides, 2 rings):
    /// below 1 the same calls build a cheaper copy, for drawing far away.
    /// </summary>
    public float detail = 1f;

    /// <summary>Vertices added so far.</summary>
    public int vertexCount => _vertices.Count;

    /// <summary>Triangles added so far.</summary>
    public int triangleCount => _triangles.Count / 3;

    // ---- transform stack -----------------------------------------------------------------------

    /// <summary>Nests a local transform: scale, then rotate, then translate, then the current transform.</summary>
    public MeshBuilder Push(Vector3 translate, Quaternion rotate, Vector3 scale)
        => Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotate) * Matrix4x4.CreateTranslation(translate));

    /// <summary>Nests a rotation then translation.</summary>
    public MeshBuilder Push(Vector3 translate, Quaternion rotate)
        => Push(Matrix4x4.CreateFromQuaternion(rotate) * Matrix4x4.CreateTranslation(translate));

    /// <summary>Nests a translation.</summary>
    public MeshBuilder Push(Vector3 translate) => Push(Matrix4x4.CreateTranslation(translate));

    /// <summary>Nests <paramref name="local"/> inside the current transform (local applies first).</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        _stack.Push(transform);
        transform = local * transform;
        return this;
    }

    /// <summary>Restores the transform from before the matching Push.</summary>
    public MeshBuilder Pop()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("MeshBuilder.Pop without a matching Push.");
        transform = _stack.Pop();
        return this;
    }

    /// <summary>Forgets all geometry and resets the transform.</summary>
    public MeshBuilder Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _colors.Clear();
        _uv.Clear();
        _triangles.Clear();
        _stack.Clear();
        transform = Matrix4x4.Identity;
        return this;
    }

    // ---- flat shapes ---------------------------------------------------------------------------

    /// <summary>An axis-aligned box (in the current transform).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color c)
    {
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                AxisFrame(axis, out var n, out var u, out var w, h, out float hn, out float hu, out float hw);
                FlatRect(center + n * (sign * hn), n * sign, u, w, hu, hw, c);
            }
        }
        return this;
    }

    /// <summary>A ramp: full height at −z, zero at +z, flat bottom.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color c)
    {
        var h = size * 0.5f;
        var b0 = center + new Vector3(-h.X, -h.Y, -h.Z);
        var b1 = center + new Vector3(h.X, -h.Y, -h.Z);
        var b2 = center + new Vector3(h.X, -h.Y, h.Z);
        var b3 = center + new Vector3(-h.X, -h.Y, h.Z);
        var t0 = center + new Vector3(-h.X, h.Y, -h.Z);
        var t1 = center + new Vector3(h.X, h.Y, -h.Z);
        FlatPolygon(b0, b1, b2, b3, -MathX.Up, c);
        FlatPolygon(b0, b1, t1, t0, -MathX.Forward, c);
        FlatPolygon(t0, t1, b2, b3, SafeNormalize(new Vector3(0f, size.Z, size.Y), MathX.Up), c);
        FlatTriangle(b0, b3, t0, -MathX.Right, c);
        FlatTriangle(b1, b2, t1, MathX.Right, c);
        return this;
    }

    /// <summary>A flat quad; a, b, c, d run clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
        return FlatPolygon(a, b, c, d, SafeNormalize(n, MathX.Up), col);
    }

    /// <summary>A flat triangle; a, b, c run clockwise seen from its front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        FlatTriangle(a, b, c, SafeNormalize(Vector3.Cross(b - a, c - a), MathX.Up), col);
        return this;
    }

    /// <summary>
    /// A polygon outline in the XY plane (any winding, may be concave, no self-crossings) extruded along z from −depth/2 to +depth/2:
    /// a front-view profile.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outlineXY, float depth, Color c)
        => ExtrudeCore(outlineXY, depth, MathX.Right, MathX.Up, MathX.Forward, c);

    /// <summary>
    /// A side profile, each point (z, y), extruded along x from −width/2 to +width/2: the usual way to cut a car body.
    /// </summary>
    public MeshBuilder ExtrudeSide(IReadOnlyList<Vector2> profileZY, float width, Color c)
        => ExtrudeCore(profileZY, width, MathX.Forward, MathX.Up, MathX.Right, c);

    /// <summary>A horizontal grid facing up, uv in local units from its −x, −z corner.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color c, int subdivisions = 1)
    {
        int s = Math.Max(1, subdivisions);
        int start = _vertices.Count;
        for (int iz = 0; iz <= s; iz++)
        {
            for (int ix = 0; ix <= s; ix++)
            {
                float u = size.X * ix / s, v = size.Y * iz / s;
                var p = center + new Vector3(u - size.X * 0.5f, 0f, v - size.Y * 0.5f);
                AddVertex(p, MathX.Up, c, new Vector2(u, v));
            }
        }
        GridTriangles(start, s + 1, s + 1);
        return this;
    }

    // ---- smooth shapes -------------------------------------------------------------------------

    /// <summary>A box with its edges and corners rounded by <paramref name="radius"/>; <paramref name="segments"/> steps per face
    /// on each rounded edge (the quarter round has twice that).</summary>
    public MeshBuilder RoundedBox(Vector3 center, Vector3 size, float radius, Color c, int segments = 2)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-5f || segments < 1) return Box(center, size, c);
        var inner = h - new Vector3(r);
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                AxisFrame(axis, out var n, out var u, out var w, h, out float hn, out float hu, out float hw);
                float innerU = Component(inner, (axis + 1) % 3), innerW = Component(inner, (axis + 2) % 3);
                var us = RoundedCoords(innerU, r, segments);
                var ws = RoundedCoords(innerW, r, segments);
                int start = _vertices.Count;
                for (int j = 0; j < ws.Length; j++)
                {
                    for (int i = 0; i < us.Length; i++)
                    {
                        var q = n * (sign * hn) + u * us[i] + w * ws[j];
                        var core = Vector3.Clamp(q, -inner, inner);
                        var nn = SafeNormalize(q - core, n * sign);
                        AddVertex(center + core + nn * r, nn, c, new Vector2(us[i] + hu, ws[j] + hw));
                    }
                }
                GridTriangles(start, us.Length, ws.Length);
            }
        }
        return this;
    }

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="b"/>, smooth sides, optional flat caps.</summary>
    public MeshBuilder Cylinder(Vector3 a, Vector3 b, float radius, Color c, int sides = 16, bool caps = true)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-8f) return this;
        sides = Detail(sides, 3);
        Basis(axis / len, out var ax, out var bu, out var bv);
        int start = _vertices.Count;
        for (int row = 0; row < 2; row++)
        {
            var o = row == 0 ? a : b;
            for (int i = 0; i <= sides; i++)
            {
                float ang = MathF.Tau * i / sides;
                var radial = bu * MathF.Cos(ang) + bv * MathF.Sin(ang);
                AddVertex(o + radial * radius, radial, c, new Vector2(i / (float)sides, row * len));
            }
        }
        GridTriangles(start, sides + 1, 2);
        if (caps)
        {
            Disc(a, -ax, bu, bv, radius, sides, c);
            Disc(b, ax, bu, bv, radius, sides, c);
        }
        return this;
    }

    /// <summary>A cone from a flat base disc to a tip, smooth sides.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, Vector3 tip, float radius, Color c, int sides = 16)
    {
        var axis = tip - baseCenter;
        float len = axis.Length();
        if (len < 1e-8f) return this;
        sides = Detail(sides, 3);
        Basis(axis / len, out var ax, out var bu, out var bv);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides, am = (a0 + a1) * 0.5f;
            var r0 = bu * MathF.Cos(a0) + bv * MathF.Sin(a0);
            var r1 = bu * MathF.Cos(a1) + bv * MathF.Sin(a1);
            var rm = bu * MathF.Cos(am) + bv * MathF.Sin(am);
            // The slant normal leans toward the tip by the cone's opening.
            int v0 = AddVertex(baseCenter + r0 * radius, Vector3.Normalize(r0 * len + ax * radius), c, new Vector2(i / (float)sides, 0f));
            int v1 = AddVertex(baseCenter + r1 * radius, Vector3.Normalize(r1 * len + ax * radius), c, new Vector2((i + 1) / (float)sides, 0f));
            int vt = AddVertex(tip, Vector3.Normalize(rm * len + ax * radius), c, new Vector2((i + 0.5f) / sides, len));
            AddTriangle(v0, v1, vt);
        }
        Disc(baseCenter, -ax, bu, bv, radius, sides, c);
        return this;
    }

    /// <summary>A UV sphere, smooth.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color c, int rings = 8, int sectors = 12)
        => Ellipsoid(center, new Vector3(radius), c, rings, sectors);

    /// <summary>A sphere stretched to the given radii along x, y, z, smooth.</summary>
    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, Color c, int rings = 8, int sectors = 12)
    {
        rings = Detail(rings, 2);
        sectors = Detail(sectors, 3);
        int start = _vertices.Count;
        var inv = new Vector3(Inv(radii.X), Inv(radii.Y), Inv(radii.Z));
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * i / rings - MathF.PI * 0.5f;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            if (i == 0 || i == rings) cl = 0f;
            for (int j = 0; j <= sectors; j++)
            {
                float lon = MathF.Tau * j / sectors;
                var d = new Vector3(cl * MathF.Cos(lon), sl, cl * MathF.Sin(lon));
                AddVertex(center + d * radii, SafeNormalize(d * inv, d), c, new Vector2(j / (float)sectors, i / (float)rings));
            }
        }
        int stride = sectors + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < sectors; j++)
            {
                int a = start + i * stride + j, b = a + 1, d = a + stride, e = d + 1;
                // The pole rows collapse to a point: one triangle per quad there.
                if (i > 0) AddTriangle(a, b, e);
                if (i < rings - 1) AddTriangle(a, e, d);
            }
        }
        return this;
    }

    // ---- other meshes --------------------------------------------------------------------------

    /// <summary>Copies a mesh through the current transform, its vertex colours (white if none) times <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh m, Color? tint = null)
    {
        int n = m.vertices.Length;
        var normals = m.normals.Length == n ? m.normals : FaceNormals(m);
        int start = _vertices.Count;
        for (int i = 0; i < n; i++)
        {
            var col = m.colors.Length == n ? m.colors[i] : Color.White;
            if (tint.HasValue) col *= tint.Value;
            AddVertex(m.vertices[i], normals[i], col, m.uv.Length == n ? m.uv[i] : Vector2.Zero);
        }
        // A mirroring transform turns the winding inside out; swap to keep faces pointing out.
        bool flip = transform.GetDeterminant() < 0f;
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            _triangles.Add(start + t[i]);
            _triangles.Add(start + (flip ? t[i + 2] : t[i + 1]));
            _triangles.Add(start + (flip ? t[i + 1] : t[i + 2]));
        }
        return this;
    }

    /// <summary>A new mesh holding everything added so far (the builder keeps its contents).</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            colors = _colors.ToArray(),
            uv = _uv.ToArray(),
            triangles = _triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    // ---- internals -----------------------------------------------------------------------------

    private int AddVertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        if (_normalFor != transform)
        {
            // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
            _normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
            _normalFor = transform;
        }
        _vertices.Add(Vector3.Transform(p, transform));
        _normals.Add(SafeNormalize(Vector3.TransformNormal(n, _normalMatrix), n));
        _colors.Add(c);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    // Winds the triangle so its face agrees with its vertex normals; that keeps faces outward under any transform.
    private void AddTriangle(int a, int b, int c)
    {
        var pa = _vertices[a];
        var face = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        var want = _normals[a] + _normals[b] + _normals[c];
        _triangles.Add(a);
        if (Vector3.Dot(face, want) < 0f)
        {
            _triangles.Add(c);
            _triangles.Add(b);
        }
        else
        {
            _triangles.Add(b);
            _triangles.Add(c);
        }
    }

    // Quads of a row-major vertex grid.
    private void GridTriangles(int start, int columns, int rows)
    {
        for (int j = 0; j + 1 < rows; j++)
        {
            for (int i = 0; i + 1 < columns; i++)
            {
                int a = start + j * columns + i, b = a + 1, d = a + columns, e = d + 1;
                AddTriangle(a, b, e);
                AddTriangle(a, e, d);
            }
        }
    }

    private void FlatRect(Vector3 c, Vector3 n, Vector3 u, Vector3 w, float hu, float hw, Color col)
    {
        int s = _vertices.Count;
        AddVertex(c - u * hu - w * hw, n, col, new Vector2(0f, 0f));
        AddVertex(c + u * hu - w * hw, n, col, new Vector2(2f * hu, 0f));
        AddVertex(c + u * hu + w * hw, n, col, new Vector2(2f * hu, 2f * hw));
        AddVertex(c - u * hu + w * hw, n, col, new Vector2(0f, 2f * hw));
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s, s + 2, s + 3);
    }

    private MeshBuilder FlatPolygon(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col)
    {
        int s = _vertices.Count;
        float ab = Vector3.Distance(a, b), ad = Vector3.Distance(a, d);
        AddVertex(a, n, col, new Vector2(0f, 0f));
        AddVertex(b, n, col, new Vector2(ab, 0f));
        AddVertex(c, n, col, new Vector2(ab, ad));
        AddVertex(d, n, col, new Vector2(0f, ad));
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s, s + 2, s + 3);
        return this;
    }

    private void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color col)
    {
        int s = _vertices.Count;
        AddVertex(a, n, col, Vector2.Zero);
        AddVertex(b, n, col, new Vector2(Vector3.Distance(a, b), 0f));
        AddVertex(c, n, col, new Vector2(0f, Vector3.Distance(a, c)));
        AddTriangle(s, s + 1, s + 2);
    }

    private int Detail(int count, int least)
        => Math.Max(least, detail >= 1f ? count : Math.Min(count, (int)MathF.Round(count * MathF.Max(detail, 0f))));

    private void Disc(Vector3 center, Vector3 n, Vector3 bu, Vector3 bv, float radius, int sides, Color c)
    {
        int mid = AddVertex(center, n, c, new Vector2(radius, radius));
        for (int i = 0; i <= sides; i++)
        {
            float ang = MathF.Tau * i / sides;
            float x = MathF.Cos(ang), y = MathF.Sin(ang);
            AddVertex(center + (bu * x + bv * y) * radius, n, c, new Vector2((x + 1f) * radius, (y + 1f) * radius));
        }
        for (int i = 0; i < sides; i++) AddTriangle(mid, mid + 1 + i, mid + 2 + i);
    }

    private MeshBuilder ExtrudeCore(IReadOnlyList<Vector2> outline, float depth, Vector3 ax, Vector3 ay, Vector3 along, Color c)
    {
        int n = outline.Count;
        if (n < 3) return this;
        float hd = depth * 0.5f;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        float orient = area >= 0f ? 1f : -1f;

        // Caps: the same triangulation on both ends, each wound to face out.
        _scratch.Clear();
        Triangulate(outline, _scratch);
        for (int side = -1; side <= 1; side += 2)
        {
            int s = _vertices.Count;
            for (int i = 0; i < n; i++)
            {
                var p = outline[i];
                AddVertex(ax * p.X + ay * p.Y + along * (side * hd), along * side, c, p);
            }
            for (int k = 0; k + 2 < _scratch.Count; k += 3) AddTriangle(s + _scratch[k], s + _scratch[k + 1], s + _scratch[k + 2]);
        }

        // Walls: one flat quad per outline edge, normal to the edge's outer side.
        float run = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var e = q - p;
            float len = e.Length();
            if (len < 1e-7f) continue;
            var n2 = new Vector2(e.Y, -e.X) * (orient / len);
            var nn = ax * n2.X + ay * n2.Y;
            var p3 = ax * p.X + ay * p.Y;
            var q3 = ax * q.X + ay * q.Y;
            int s = _vertices.Count;
            AddVertex(p3 - along * hd, nn, c, new Vector2(run, 0f));
            AddVertex(q3 - along * hd, nn, c, new Vector2(run + len, 0f));
            AddVertex(q3 + along * hd, nn, c, new Vector2(run + len, depth));
            AddVertex(p3 + along * hd, nn, c, new Vector2(run, depth));
            AddTriangle(s, s + 1, s + 2);
            AddTriangle(s, s + 2, s + 3);
            run += len;
        }
        return this;
    }

    /// <summary>Ear clipping of a simple polygon (any winding, may be concave) into index triples appended to
    /// <paramref name="result"/>, each turning the way a counter-clockwise outline does.</summary>
    public static void Triangulate(IReadOnlyList<Vector2> poly, List<int> result)
    {
        int n = poly.Count;
        if (n < 3) return;
        float area = 0f;
        for (int i = 0; i < n; i++) area += Cross(poly[i], poly[(i + 1) % n]);
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(area >= 0f ? i : n - 1 - i);

        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            int count = idx.Count;
            for (int i = 0; i < count; i++)
            {
                int ip = idx[(i - 1 + count) % count], ic = idx[i], inx = idx[(i + 1) % count];
                Vector2 a = poly[ip], b = poly[ic], c = poly[inx];
                float turn = Cross(b - a, c - b);
                if (MathF.Abs(turn) < 1e-9f)
                {
                    // A straight (or doubled-back) corner holds no area: drop it.
                    idx.RemoveAt(i);
                    clipped = true;
                    break;
                }
                if (turn < 0f) continue;
                bool inside = false;
                for (int k = 0; k < count && !inside; k++)
                {
                    int ik = idx[k];
                    if (ik == ip || ik == ic || ik == inx) continue;
                    inside = InTriangle(poly[ik], a, b, c);
                }
                if (inside) continue;
                result.Add(ip);
                result.Add(ic);
                result.Add(inx);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        // What is left (a triangle, or a crossed outline that has no ears) is fanned.
        for (int i = 1; i + 1 < idx.Count; i++)
        {
            result.Add(idx[0]);
            result.Add(idx[i]);
            result.Add(idx[i + 1]);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private static float[] RoundedCoords(float inner, float r, int segments)
    {
        bool flat = inner > 1e-6f;
        var list = new float[2 * segments + (flat ? 2 : 1)];
        int k = 0;
        for (int s = segments; s >= 1; s--) list[k++] = -inner - r * MathF.Tan(MathF.PI * 0.25f * s / segments);
        list[k++] = -inner;
        if (flat) list[k++] = inner;
        for (int s = 1; s <= segments; s++) list[k++] = inner + r * MathF.Tan(MathF.PI * 0.25f * s / segments);
        return list;
    }

    private static void AxisFrame(int axis, out Vector3 n, out Vector3 u, out Vector3 w, Vector3 h, out float hn, out float hu, out float hw)
    {
        n = axis == 0 ? MathX.Right : axis == 1 ? MathX.Up : MathX.Forward;
        int iu = (axis + 1) % 3, iw = (axis + 2) % 3;
        u = iu == 0 ? MathX.Right : iu == 1 ? MathX.Up : MathX.Forward;
        w = iw == 0 ? MathX.Right : iw == 1 ? MathX.Up : MathX.Forward;
        hn = Component(h, axis);
        hu = Component(h, iu);
        hw = Component(h, iw);
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void Basis(Vector3 axis, out Vector3 ax, out Vector3 u, out Vector3 v)
    {
        ax = axis;
        var helper = MathF.Abs(axis.Y) < 0.9f ? MathX.Up : MathX.Right;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l2 = v.LengthSquared();
        return l2 > 1e-20f ? v / MathF.Sqrt(l2) : fallback;
    }

    private static float Inv(float x) => MathF.Abs(x) > 1e-12f ? 1f / x : 0f;

    private static Vector3[] FaceNormals(Mesh m)
    {
        var n = new Vector3[m.vertices.Length];
        var t = m.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var fn = Vector3.Cross(m.vertices[t[i + 1]] - m.vertices[t[i]], m.vertices[t[i + 2]] - m.vertices[t[i]]);
            n[t[i]] += fn;
            n[t[i + 1]] += fn;
            n[t[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = SafeNormalize(n[i], MathX.Up);
        return n;
    }
}
