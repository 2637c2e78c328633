/*
 * Builds shapes with MeshBuilder and judges the finished meshes by measured properties: signed
 * volume, winding against normals, bounds, colours and counts. The three solid theories share one
 * table, where a name selects the shape that AddSolid adds and comes with its expected volume and
 * relative tolerance. A builder is filled by shape calls, optionally between a Push and its
 * matching Pop, and Build then yields the mesh that the helpers measure. The other tests use
 * quads, planes, outlines and cached primitives whose numbers can be worked out on paper.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Paths;

public class MeshBuilderTests
{
    private static readonly Color Paint = Color.Hex(0x336699);

    // An L-shaped (concave) outline of area 3 x 1 + 1 x 2 = 5.
    private static readonly Vector2[] LShape = { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) };

    // Closed solids with their exact (or limit) volume and the relative tolerance of the faceted approximation.
    public static TheoryData<string, float, float> Solids => new()
    {
        { "box", 24f, 1e-4f },
        { "wedge", 12f, 1e-4f },
        { "rounded", 6.8798f, 0.03f },
        { "sphere", 4f / 3f * MathF.PI, 0.03f },
        { "ellipsoid", 4f / 3f * MathF.PI * 6f, 0.03f },
        { "cylinder", MathF.PI * 2f, 0.01f },
        { "cone", MathF.PI, 0.02f },
        { "extrude", 10f, 1e-4f },
        { "extrudeSide", 15f, 1e-4f },
    };

    /// <summary>
    /// The sizes are tied to the expected volumes, so change both together: the wedge is half of a
    /// 2 x 3 x 4 box (12), and the L outline of area 5 gives 10 at depth 2 and 15 at depth 3. An
    /// unknown kind matches no case and adds nothing.
    /// </summary>
    private static void AddSolid(MeshBuilder b, string kind)
    {
        switch (kind)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 3, 4), Paint); break;
            case "wedge": b.Wedge(new Vector3(0, 1, 0), new Vector3(2, 3, 4), Paint); break;
            // Inner box 1 x 1 x 1 grown by 0.5 all round.
            case "rounded": b.RoundedBox(Vector3.Zero, new Vector3(2, 2, 2), 0.5f, Paint, 3); break;
            case "sphere": b.Sphere(new Vector3(0, 1, 0), 1f, Paint, 16, 24); break;
            case "ellipsoid": b.Ellipsoid(Vector3.Zero, new Vector3(1, 2, 3), Paint, 16, 24); break;
            // The direction (0.5, 1, 1.5) has length sqrt(3.5), so the factor makes a slanting
            // axis exactly 2 long; radius 1 then gives a volume of 2 pi.
            case "cylinder": b.Cylinder(new Vector3(0, 0, 0), new Vector3(0.5f, 1f, 1.5f) * (2f / MathF.Sqrt(3.5f)), 1f, Paint, 48); break;
            case "cone": b.Cone(new Vector3(1, 0, 0), new Vector3(1, 0, 3), 1f, Paint, 48); break;
            case "extrude": b.Extrude(LShape, 2f, Paint); break;
            case "extrudeSide": b.ExtrudeSide(LShape, 3f, Paint); break;
        }
    }

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle. Faces looking away from the
    /// origin add and those looking towards it subtract, so a closed outward mesh gives its volume
    /// wherever it stands, and an inward one gives the negative. With a hole the sum would depend
    /// on the position.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        float v = 0f;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }

    // Each face's winding (cross(b - a, c - a)) must point the way its vertex normals do.
    private static void AssertWindingMatchesNormals(Mesh m)
    {
        Assert.Equal(m.vertices.Length, m.normals.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // A cross product shorter than 1e-6 means an area under 5e-7, where the direction is
            // rounding noise, so such slivers are passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            var n = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{m.name}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_outward_and_of_the_right_volume(string kind, float volume, float tol)
    {
        var b = new MeshBuilder();
        AddSolid(b, kind);
        var m = b.Build(kind);
        AssertWindingMatchesNormals(m);
        // The tolerance argument is absolute, hence the product: a box of 24 at 1e-4 may be off by
        // 0.0024.
        Assert.Equal(volume, SignedVolume(m), volume * tol);
        Assert.All(m.colors, c => Assert.Equal(Paint, c));
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Mirrored_and_stretched_solids_stay_outward(string kind, float volume, float tol)
    {
        var b = new MeshBuilder();
        // The scale has determinant -2: the volume doubles, and the mirroring reverses each
        // triangle's turn. The builder has to swap the winding back, or the signed volume would
        // come out negative. Rotation and translation change neither.
        b.Push(new Vector3(4, 0, 0), MathX.Euler(10, 30, 0), new Vector3(-2f, 1f, 1f));
        AddSolid(b, kind);
        b.Pop();
        var m = b.Build(kind);
        AssertWindingMatchesNormals(m);
        Assert.Equal(2f * volume, SignedVolume(m), 2f * volume * tol);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void At_half_detail_round_solids_take_fewer_triangles_and_stay_closed_and_outward(string kind, float volume, float tol)
    {
        var full = new MeshBuilder();
        AddSolid(full, kind);
        var f = full.Build(kind);
        var half = new MeshBuilder { detail = 0.5f };
        AddSolid(half, kind);
        var h = half.Build(kind);
        AssertWindingMatchesNormals(h);
        // The rounded box is not in this list, so it must keep its full triangle count at half
        // detail, like the flat-sided shapes.
        bool round = kind is "sphere" or "ellipsoid" or "cylinder" or "cone";
        if (round) Assert.InRange(h.triangles.Length, 1, f.triangles.Length * 3 / 5);
        else Assert.Equal(f.triangles.Length, h.triangles.Length);
        // Half the facets: the chords cut about four times as deep.
        Assert.Equal(volume, SignedVolume(h), volume * (round ? 4f * tol + 0.02f : tol));
    }

    [Fact]
    public void No_detail_is_too_low_to_build_a_shape()
    {
        var m = new MeshBuilder { detail = 0f }
            .Cylinder(Vector3.Zero, MathX.Up, 1f, Paint, 16, false)
            .Ellipsoid(new Vector3(5, 0, 0), Vector3.One, Paint, 8, 12)
            .Build("least");
        // Three sides (two triangles each), and two rings of three sectors (a triangle per pole quad).
        Assert.Equal(3 * 2 + 3 * 2, m.triangles.Length / 3);
        AssertWindingMatchesNormals(m);
    }

    [Fact]
    public void Push_nests_transforms_and_pop_restores_them()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(0, 2, 0));
        // The inner transform acts first and the outer one on its result; within one Push the
        // order is scale, rotation, translation.
        b.Push(new Vector3(1, 0, 0), MathX.Euler(0, 90, 0), new Vector3(2, 2, 2));
        b.Box(new Vector3(0, 0, 1), Vector3.One, Paint);
        b.Pop();
        b.Box(Vector3.Zero, Vector3.One, Paint);
        b.Pop();
        Assert.Equal(Matrix4x4.Identity, b.transform);
        var m = b.Build("nested");
        // First box: (0,0,1) scaled to (0,0,2), yawed +90 onto (2,0,0), moved by (1,0,0) then (0,2,0).
        var first = Centroid(m, 0, 24);
        // A box takes 24 vertices, so the second one starts at 24. It was added after the inner
        // Pop and is moved just by the outer lift of 2.
        var second = Centroid(m, 24, 48);
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0), first) < 1e-4f, first.ToString());
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), second) < 1e-4f, second.ToString());
        Assert.Throws<InvalidOperationException>(() => b.Pop());
    }

    [Fact]
    public void Quad_and_triangle_keep_the_winding_given_and_face_that_way()
    {
        var m = new MeshBuilder()
            .Quad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0), Paint)
            .Triangle(new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), Paint)
            .Build("flat");
        Assert.Equal(7, m.vertices.Length);
        Assert.Equal(3, m.triangles.Length / 3);
        // For the quad, (0,0,1) x (1,0,1) = (0,1,0), which is up; for the triangle, (0,1,0) x
        // (1,0,0) = (0,0,-1), which is backward.
        for (int v = 0; v < 4; v++) Assert.Equal(MathX.Up, m.normals[v]);
        for (int v = 4; v < 7; v++) Assert.Equal(-MathX.Forward, m.normals[v]);
        AssertWindingMatchesNormals(m);
    }

    [Fact]
    public void Plane_faces_up_with_uv_in_units()
    {
        var m = new MeshBuilder().Plane(new Vector3(10, 1, 0), new Vector2(4, 2), Paint, 2).Build("plane");
        // Two cells a side make 3 x 3 vertices and 2 x 2 x 2 triangles.
        Assert.Equal(9, m.vertices.Length);
        Assert.Equal(8, m.triangles.Length / 3);
        Assert.Equal(new Vector3(8, 1, -1), m.boundsMin);
        Assert.Equal(new Vector3(12, 1, 1), m.boundsMax);
        var maxUv = Vector2.Zero;
        foreach (var uv in m.uv) maxUv = Vector2.Max(maxUv, uv);
        Assert.Equal(new Vector2(4, 2), maxUv);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            Assert.True(Vector3.Cross(m.vertices[m.triangles[i + 1]] - a, m.vertices[m.triangles[i + 2]] - a).Y > 0f);
        }
    }

    [Fact]
    public void Add_copies_a_mesh_through_the_transform_with_a_tint()
    {
        var src = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color(1f, 0.5f, 1f)).Build("src");
        var b = new MeshBuilder().Sphere(Vector3.Zero, 1f, Paint);
        // The sphere already in the builder makes this offset non-zero, so the copied triangle
        // indices must be shifted by it.
        int before = b.vertexCount;
        b.Push(new Vector3(5, 0, 0), Quaternion.Identity, new Vector3(-1, 1, 1));
        b.Add(src, new Color(0.5f, 1f, 1f));
        b.Pop();
        var m = b.Build("combined");
        Assert.Equal(before + src.vertices.Length, m.vertices.Length);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), m.colors[before]);
        Assert.Equal(-src.vertices[0].X + 5f, m.vertices[before].X, 5);
        AssertWindingMatchesNormals(m);
        // The mirrored copy needs its winding reversed, but the source must keep its own, so its
        // volume is still +1.
        Assert.Equal(1f, SignedVolume(src), 4);
    }

    [Fact]
    public void Extruded_caps_cover_a_concave_outline_exactly()
    {
        var tris = new List<int>();
        MeshBuilder.Triangulate(LShape, tris);
        Assert.Equal((LShape.Length - 2) * 3, tris.Count);
        float area = 0f;
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = LShape[tris[i]], b = LShape[tris[i + 1]], c = LShape[tris[i + 2]];
            // Twice the signed area, positive for a counter-clockwise turn. With no negative
            // triangle to cancel another, a total of 5 shows that the notch is left open; filled
            // straight across, the outline would measure 7.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0f, "every ear keeps the outline's turn");
            area += cross * 0.5f;
        }
        Assert.Equal(5f, area, 4);
    }

    [Fact]
    public void Primitives_are_cached_unit_meshes()
    {
        Assert.Same(Primitives.Cube, Primitives.Cube);
        Assert.Equal(new Vector3(-0.5f), Primitives.Cube.boundsMin);
        Assert.Equal(new Vector3(0.5f), Primitives.Cube.boundsMax);
        Assert.Equal(0.5f, Primitives.Sphere.boundsMax.Y, 4);
        Assert.Equal(0.5f, Primitives.Cylinder.boundsMax.Y, 4);
        Assert.Equal(0.5f, Primitives.Cylinder.boundsMax.X, 2);
        Assert.All(Primitives.Quad.normals, n => Assert.Equal(-MathX.Forward, n));
        Assert.All(Primitives.Plane.normals, n => Assert.Equal(MathX.Up, n));
        foreach (var m in new[] { Primitives.Cube, Primitives.Sphere, Primitives.Cylinder, Primitives.Quad, Primitives.Plane })
            AssertWindingMatchesNormals(m);
    }

    /// <summary>
    /// Mean of the vertices from the first index up to but not including the second; the range must
    /// not be empty. For a box this is its centre, because the corners lie evenly around it.
    /// </summary>
    private static Vector3 Centroid(Mesh m, int from, int to)
    {
        var sum = Vector3.Zero;
        for (int i = from; i < to; i++) sum += m.vertices[i];
        return sum / (to - from);
    }
}
