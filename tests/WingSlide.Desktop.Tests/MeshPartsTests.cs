/*
 * Checks what the renderer uses to draw less: cutting big meshes into parts, bounding and culling
 * boxes against the view, and picking simpler meshes at a distance. The part and frustum tests are
 * plain geometry, with results compared against the source mesh or a brute-force calculation. The
 * detail tests run on a headless host and call SceneRenderer.PickMesh repeatedly on one renderer,
 * whose earlier choice affects the next, so the order of their steps matters.
 */
using System.Numerics;
using WingSlide.Desktop.Rendering;
using WingSlide.Engine;

namespace WingSlide.Desktop.Tests;

public class MeshPartsTests
{
    // A strip of quads along z, two triangles each, sharing the vertices between neighbours (as the slide is built).
    private static Mesh Strip(int quads)
    {
        // One more row of vertices than quads, two per row: 500 quads give 1002 vertices and 1000
        // triangles.
        var v = new Vector3[(quads + 1) * 2];
        for (int i = 0; i <= quads; i++)
        {
            v[2 * i] = new Vector3(0, 0, i);
            v[2 * i + 1] = new Vector3(1, 0, i);
        }
        var t = new int[quads * 6];
        for (int i = 0; i < quads; i++)
        {
            // Quad i uses rows i and i + 1; quad 0 becomes triangles 0, 2, 3 and 0, 3, 1.
            int a = 2 * i;
            t[6 * i] = a; t[6 * i + 1] = a + 2; t[6 * i + 2] = a + 3;
            t[6 * i + 3] = a; t[6 * i + 4] = a + 3; t[6 * i + 5] = a + 1;
        }
        var m = new Mesh { vertices = v, triangles = t };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Past one and a half times the part size the count is rounded up: 15444 / 2400 is about 6.4,
    /// giving 7. A part size of 0 turns cutting off.
    /// </summary>
    [Theory]
    [InlineData(100, 2400, 1)]
    [InlineData(3600, 2400, 1)]     // up to half as much again stays whole
    [InlineData(3601, 2400, 2)]
    [InlineData(15444, 2400, 7)]
    [InlineData(5000, 0, 1)]
    public void Only_big_meshes_are_cut(int triangles, int perPart, int parts)
        => Assert.Equal(parts, MeshParts.Count(triangles, perPart));

    [Fact]
    public void Parts_cover_every_triangle_once_with_their_own_vertices_and_bounds()
    {
        var mesh = Strip(500);
        int triangles = mesh.triangles.Length / 3;
        int count = MeshParts.Count(triangles, 240);
        Assert.True(count > 3);
        // One plan is reused for all parts, so Plan must clear what the previous part left in its
        // lists.
        var plan = new MeshParts();
        int covered = 0, next = 0;
        for (int p = 0; p < count; p++)
        {
            // Ranges are half-open, t0 included and t1 not, so each must start where the last one
            // ended, with no gap or overlap.
            MeshParts.Range(triangles, count, p, out int t0, out int t1);
            Assert.Equal(next, t0);
            next = t1;
            plan.Plan(mesh, t0, t1, out var min, out var max);
            Assert.Equal((t1 - t0) * 3, plan.corners.Count);
            // Each corner names the same source vertex as before, and only vertices it uses come along, each once.
            for (int c = 0; c < plan.corners.Count; c++)
                Assert.Equal(mesh.triangles[t0 * 3 + c], plan.vertices[plan.corners[c]]);
            Assert.Equal(plan.vertices.Count, new HashSet<int>(plan.vertices).Count);
            foreach (int v in plan.vertices)
            {
                var p3 = mesh.vertices[v];
                Assert.True(p3.Z >= min.Z && p3.Z <= max.Z && p3.X >= min.X && p3.X <= max.X);
            }
            // A run of consecutive quads is one short stretch of the strip.
            Assert.InRange(max.Z - min.Z, 0f, (t1 - t0) / 2f + 1f);
            // The stretch allowed above is half the triangle count, as a quad has two, plus one
            // for a range that begins or ends inside a quad.
            covered += t1 - t0;
        }
        Assert.Equal(triangles, covered);
        Assert.Equal(triangles, next);
    }
}

public class FrustumTests
{
    [Fact]
    public void A_moved_box_is_bounded_as_tightly_as_its_corners()
    {
        var min = new Vector3(-1, 0, -3);
        var max = new Vector3(2, 1, 5);
        // With System.Numerics' row vectors the leftmost matrix applies first: scale, then turn,
        // then move.
        var m = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(10, 37, 0)) * Matrix4x4.CreateTranslation(4, -2, 9);
        Frustum.Transform(min, max, m, out var wmin, out var wmax);
        // Starting from reversed extremes lets the first corner replace both bounds.
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max per axis; i = 5 gives max X, min Y, max Z,
            // the corner (2, 0, 5).
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        Assert.True(Vector3.Distance(cmin, wmin) < 1e-3f && Vector3.Distance(cmax, wmax) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, true)]      // ahead
    [InlineData(0f, 0f, -50f, false)]    // behind
    [InlineData(200f, 0f, 50f, false)]   // far off to the side
    [InlineData(0f, 0f, 2000f, false)]   // past the far plane
    public void Boxes_are_kept_only_inside_the_view(float x, float y, float z, bool inside)
    {
        // With the identity rotation the view looks along +Z from the origin.
        var f = new Frustum(Vector3.Zero, Quaternion.Identity, 60f, 0.5625f, 0.3f, 1000f);
        var c = new Vector3(x, y, z);
        // The box is a cube of side 2 around the point, so the farthest case begins at z = 1999,
        // well past the far plane at 1000.
        Assert.Equal(inside, f.Intersects(c - Vector3.One, c + Vector3.One));
    }
}

public class DetailLevelTests
{
    /// <summary>
    /// The piece runs from z = 0 to 50 and distance is measured to its nearest point, not its
    /// centre. From z = -150 the centre is 175 away, beyond the limit of 160, but the near end is
    /// not, so the full mesh stays.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]      // over the piece
    [InlineData(-150f, false)]   // nearer than the distance to its nearest end
    [InlineData(-170f, true)]
    [InlineData(400f, true)]     // far beyond its other end
    public void The_stand_in_is_drawn_only_when_all_of_the_piece_is_far(float z, bool far)
    {
        var host = new HeadlessHost();
        var go = new GameObject("piece");
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("near");
        mr.lodMesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("far");
        mr.lodDistance = 160f;
        Assert.Same(far ? mr.lodMesh : mr.mesh, SceneRenderer.PickMesh(mr, new Vector3(0, 5, z)));
        mr.lodMesh = null;
        Assert.Same(mr.mesh, SceneRenderer.PickMesh(mr, new Vector3(0, 5, z)));
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Coming_back_from_the_stand_in_takes_a_step_nearer_than_leaving_for_it()
    {
        var host = new HeadlessHost();
        var mr = new GameObject("piece").AddComponent<MeshRenderer>();
        mr.mesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("near");
        mr.lodMesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("far");
        mr.lodDistance = 160f;
        // Distances from the piece's near end, one frame each: out past 160, back in to below 160 less the margin, out again.
        var steps = new (float distance, bool far)[] { (150, false), (165, true), (155, true), (148, true), (145, false), (155, false), (161, true) };
        foreach (var (distance, far) in steps)
            Assert.True(ReferenceEquals(far ? mr.lodMesh : mr.mesh, SceneRenderer.PickMesh(mr, new Vector3(0, 0, -distance))), $"at {distance}");
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_second_stand_in_takes_over_beyond_its_own_distance_with_the_same_margin_back()
    {
        var host = new HeadlessHost();
        var mr = new GameObject("square").AddComponent<MeshRenderer>();
        mr.mesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("near");
        mr.lodMesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("far");
        mr.farMesh = new MeshBuilder().Box(new Vector3(0, 0, 25), new Vector3(12, 3, 50), Color.White).Build("farther");
        mr.lodDistance = 200f;
        mr.farDistance = 400f;
        // 0: mesh, 1: stand-in, 2: second stand-in; one frame each, out, back in and out again, and straight from far to near.
        var steps = new (float distance, int level)[]
        {
            (190, 0), (250, 1), (410, 2), (380, 2), (360, 1), (395, 1), (401, 2), (100, 0), (500, 2), (190, 1), (180, 0),
        };
        foreach (var (distance, level) in steps)
        {
            var want = level == 0 ? mr.mesh : level == 1 ? mr.lodMesh : mr.farMesh;
            Assert.True(ReferenceEquals(want, SceneRenderer.PickMesh(mr, new Vector3(0, 0, -distance))), $"at {distance}");
        }
        host.Runtime.Shutdown();
    }
}
