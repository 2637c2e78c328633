/*
 * Checks the meshes swept along a TrackPath from a SlideProfile: the surface mesh that rays must
 * hit, and the visual mesh with its outer skin, rims, caps and stripes. SurfaceHeight supplies the
 * expected cross-section, and CastDown stands in for a downward physics probe. Several tests read
 * vertices by index, relying on sections stored in path order, on 25 columns in a surface section
 * and 72 in an unstriped visual one, and on uv.Y holding the distance along the path. Changing
 * that layout breaks them even if the shape stays the same.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests.Paths;

public class SlideMeshBuilderTests
{
    // A downhill S-bend as steep (about 35 degrees) and tight as a course gets.
    private static readonly Vector3[] SBend =
    {
        new(0, 60, 0), new(10, 50, 20), new(28, 36, 32), new(34, 24, 50), new(22, 12, 68), new(0, 4, 78),
    };

    /// <summary>
    /// The wall runs from 2.17 to 6.2 across, so its middle is (2.17 + 6.2) / 2 = 4.185. The height
    /// there is far below half of 2.6 because the wall steepens as it rises. Past the lip, as at 9,
    /// the height stays at 2.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-2.17f, 0f)]
    [InlineData(4.185f, 0.43624f)]    // half-way across the wall
    [InlineData(-4.185f, 0.43624f)]
    [InlineData(6.2f, 2.6f)]
    [InlineData(-6.2f, 2.6f)]
    [InlineData(9f, 2.6f)]
    public void Surface_height_is_flat_floor_then_a_wall_up_to_the_lip(float lateral, float expected)
    {
        Assert.Equal(expected, SlideMeshBuilder.SurfaceHeight(new SlideProfile(), lateral), 4);
    }

    [Fact]
    public void Within_the_cars_probe_reach_the_surface_lies_between_path_minus_4_and_plus_1_and_rises_outward()
    {
        var p = new SlideProfile();
        float prev = -1f;
        for (float x = 0f; x <= 5.5f; x += 0.05f)
        {
            float h = SlideMeshBuilder.SurfaceHeight(p, x);
            // SurfaceHeight measures from the floor, which lies floorDepth under the path;
            // subtracting that gives the height relative to the path.
            Assert.InRange(h - p.floorDepth, -4f, 1f);
            Assert.Equal(h, SlideMeshBuilder.SurfaceHeight(p, -x));
            Assert.True(h >= prev);
            prev = h;
        }
    }

    [Fact]
    public void Surface_mesh_follows_the_profile_where_a_ray_from_above_meets_it()
    {
        var p = new SlideProfile();
        var path = new TrackPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 30) });
        var m = SlideMeshBuilder.BuildSurface(path, p, 0f, path.length);
        foreach (float x in new[] { 0f, 1.5f, -3f, 4.2f, -5.5f, 5.5f })
        {
            // The ray starts 1 above the path and is 5 long, so it covers heights from +1 to -4
            // around the path, the band that the profile must keep to within the probe's reach.
            float? hit = CastDown(m, new Vector3(x, 1f, 12.3f), 5f);
            Assert.NotNull(hit);
            // The faces are chords of the curve, so they sit a little above it on the wall.
            float curve = SlideMeshBuilder.SurfaceHeight(p, x) - p.floorDepth;
            // A hit at distance t lies at height 1 - t; on the flat floor t is 1 + floorDepth,
            // giving -floorDepth.
            Assert.InRange(1f - hit!.Value, curve - 1e-3f, curve + 0.05f);
        }
    }

    [Fact]
    public void On_a_downhill_s_bend_every_probe_hits_an_up_facing_surface()
    {
        var p = new SlideProfile();
        var path = new TrackPath(SBend);
        var m = SlideMeshBuilder.BuildSurface(path, p, 0f, path.length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var face = Vector3.Cross(m.vertices[m.triangles[i + 1]] - a, m.vertices[m.triangles[i + 2]] - a);
            // CastDown skips faces turned away from the ray, so a triangle tipped past vertical
            // would act as a hole.
            Assert.True(face.Y > 0f, $"triangle {i / 3} faces down");
            Assert.True(Vector3.Dot(face, m.normals[m.triangles[i]]) > 0f);
        }
        // Probes drop straight down while sections tilt with the path, so a ray can meet the
        // surface at another distance along it; the margin of 3 keeps that meeting point off the
        // ends.
        for (float d = 3f; d < path.length - 3f; d += path.length / 17f)
        {
            var q = path.GetRotationAtDistance(d, EndOfPath.Stop);
            var centre = path.GetPointAtDistance(d, EndOfPath.Stop);
            var right = Vector3.Transform(MathX.Right, q);
            foreach (float x in new[] { -5.5f, -2.5f, 0f, 3f, 5.5f })
            {
                var from = centre + right * x + MathX.Up;
                Assert.True(CastDown(m, from, 5f).HasValue, $"no slide under d {d}, lateral {x}");
            }
        }
    }

    [Theory]
    [InlineData(0f, 10f, 1f, 11)]
    [InlineData(2f, 7.5f, 2f, 4)]     // 2, 4, 6 and the end at 7.5
    [InlineData(-5f, 50f, 2.5f, 5)]   // clamped to the path
    public void Sections_are_one_per_step_plus_the_end(float from, float to, float step, int rows)
    {
        var p = new SlideProfile { stripes = 0 };
        var path = new TrackPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) });
        var surface = SlideMeshBuilder.BuildSurface(path, p, from, to, step);
        Assert.Equal(rows * 25, surface.vertices.Length);
        Assert.Equal((rows - 1) * 24 * 2, surface.triangles.Length / 3);

        // Per section: 25 inner, 25 outer, two rim rings of 11; caps (inner + outer ring each) only at the path's ends.
        var visual = SlideMeshBuilder.BuildVisual(path, p, from, to, step);
        bool caps = from <= 0f && to >= path.length;
        // With 11 sections over the whole path this is 11 * 72 + 100 = 892 vertices. The triangles
        // come to 10 * 68 * 2 + 96 = 1456, where 68 is 24 inner quads, 24 outer and 10 for each
        // rim.
        Assert.Equal(rows * 72 + (caps ? 100 : 0), visual.vertices.Length);
        Assert.Equal((rows - 1) * (24 + 24 + 20) * 2 + (caps ? 96 : 0), visual.triangles.Length / 3);
        Assert.Equal(visual.vertices.Length, visual.colors.Length);
        Assert.Equal(visual.vertices.Length, visual.uv.Length);
    }

    [Fact]
    public void Visual_faces_point_the_way_of_their_normals_and_stripes_are_symmetric()
    {
        var p = new SlideProfile();
        var path = new TrackPath(SBend);
        var m = SlideMeshBuilder.BuildVisual(path, p, 0f, path.length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"triangle {i / 3} is wound against its normals");
        }

        // The first section's inner columns come first, left to right; collect the stripe runs across it.
        var centre = path.GetPointAtDistance(0f, EndOfPath.Stop);
        var right = Vector3.Transform(MathX.Right, path.GetRotationAtDistance(0f, EndOfPath.Stop));
        var runs = new List<(float from, float to)>();
        bool inRun = false;
        // The first vertex in the outer colour ends the inner columns. That colour must differ
        // from the inner ones and be present, or the index would run off the array.
        for (int k = 0; m.colors[k] != p.outer; k++)
        {
            float x = Vector3.Dot(m.vertices[k] - centre, right);
            bool striped = m.colors[k] == p.stripe;
            if (striped && !inRun) runs.Add((x, x));
            else if (striped) runs[^1] = (runs[^1].from, x);
            inRun = striped;
        }
        Assert.Equal(p.stripes, runs.Count);
        for (int i = 0; i < runs.Count; i++)
        {
            // Run i pairs with the run equally far from the other end, its left edge being minus
            // the partner's right edge. With an odd count the middle run pairs with itself and so
            // must be centred.
            var mirror = runs[runs.Count - 1 - i];
            Assert.Equal(-runs[i].from, mirror.to, 3);
            Assert.InRange(runs[i].to - runs[i].from, 0.1f, p.stripeWidth + 1e-3f);
        }
    }

    [Fact]
    public void A_near_vertical_drop_builds_finite_meshes()
    {
        // The second stretch falls 30 while moving 0.5 forward, so its direction is nearly
        // parallel to world up, where a cross product of the two almost vanishes and normalising
        // it could give NaN.
        var drop = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, -30, 10.5f), new Vector3(0, -60, 11f), new Vector3(0, -60, 20) };
        var path = new TrackPath(drop);
        foreach (var m in new[] { SlideMeshBuilder.BuildSurface(path, new SlideProfile(), 0f, path.length, 0.5f), SlideMeshBuilder.BuildVisual(path, new SlideProfile(), 0f, path.length, 0.5f) })
        {
            Assert.NotEmpty(m.triangles);
            Assert.All(m.vertices, v => Assert.True(MathX.IsFinite(v)));
            Assert.All(m.normals, n => Assert.True(MathX.IsFinite(n) && MathF.Abs(n.Length() - 1f) < 1e-3f));
        }
    }

    [Fact]
    public void Chunks_cover_the_path_end_to_end_and_stay_under_16_bit_indices()
    {
        var path = new TrackPath(new[] { new Vector3(0, 100, 0), new Vector3(30, 80, 150), new Vector3(-20, 40, 300), new Vector3(0, 0, 430) });
        var chunks = SlideMeshBuilder.BuildVisualChunks(path, new SlideProfile());
        Assert.Equal((int)MathF.Ceiling(path.length / SlideMeshBuilder.DefaultChunkLength), chunks.Count);
        // Holds where the previous chunk ended. The next must begin there, so a gap or an overlap
        // shows up at the chunk where it occurs.
        float expectFrom = 0f;
        foreach (var c in chunks)
        {
            Assert.True(c.vertices.Length < 65535);
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var uv in c.uv)
            {
                lo = MathF.Min(lo, uv.Y);
                hi = MathF.Max(hi, uv.Y);
            }
            Assert.Equal(expectFrom, lo, 3);
            expectFrom = hi;
        }
        Assert.Equal(path.length, expectFrom, 3);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.08f)]
    [InlineData(0.3f)]
    public void Thinned_sections_stay_within_the_tolerance_of_every_dropped_one_and_chunks_still_meet(float tolerance)
    {
        // No stripes and no caps: 72 vertices per section (25 inner, 25 outer, two rims of 11), in path order.
        const int stride = 72;
        var p = new SlideProfile { stripes = 0 };
        var path = new TrackPath(SBend);
        // Keeping 2 units off both ends avoids caps, whose extra vertices would upset the stride.
        float from = 2f, mid = path.length * 0.5f, to = path.length - 2f;
        var fine = SlideMeshBuilder.BuildVisual(path, p, from, to, 1f);
        var first = SlideMeshBuilder.BuildVisual(path, p, from, mid, 1f, tolerance);
        var second = SlideMeshBuilder.BuildVisual(path, p, mid, to, 1f, tolerance);
        int fineRows = fine.vertices.Length / stride;
        // The section at mid is in both chunks and is counted once.
        int thinRows = first.vertices.Length / stride + second.vertices.Length / stride - 1;
        Assert.True(thinRows < fineRows, $"{thinRows} sections kept of {fineRows}");
        Assert.Equal((first.vertices.Length / stride - 1) * (24 + 24 + 20) * 2, first.triangles.Length / 3);

        // The chunks share their boundary section exactly.
        int last = first.vertices.Length - stride;
        // Exact equality, since even a small difference here would open a crack between the
        // chunks.
        for (int j = 0; j < stride; j++) Assert.Equal(first.vertices[last + j], second.vertices[j]);

        // Every section of the fine sweep lies within the tolerance of the blend of the kept sections around it.
        for (int i = 0; i < fineRows; i++)
        {
            float d = fine.uv[i * stride].Y;
            var m = d <= mid ? first : second;
            // Finds the kept sections k and k + 1 around d; the bound k + 2 < rows keeps k + 1
            // valid at the end. With sections kept at 2, 9 and 15, d = 12 stops at k = 1 and gives
            // t = (12 - 9) / (15 - 9) = 0.5.
            int rows = m.vertices.Length / stride, k = 0;
            while (k + 2 < rows && m.uv[(k + 1) * stride].Y < d) k++;
            float d0 = m.uv[k * stride].Y, d1 = m.uv[(k + 1) * stride].Y;
            float t = MathX.Clamp01((d - d0) / (d1 - d0));
            for (int j = 0; j < stride; j++)
            {
                var blend = Vector3.Lerp(m.vertices[k * stride + j], m.vertices[(k + 1) * stride + j], t);
                Assert.True(Vector3.Distance(blend, fine.vertices[i * stride + j]) <= tolerance + 1e-3f, $"section at {d}, column {j}");
            }
        }
    }

    [Fact]
    public void A_straight_run_thins_to_a_few_long_sections()
    {
        var p = new SlideProfile { stripes = 0 };
        var path = new TrackPath(new[] { new Vector3(0, 0, 0), new Vector3(0, -20, 100) });
        var m = SlideMeshBuilder.BuildVisual(path, p, 1f, 99f, 1f, 0.01f);
        // Unthinned, 1 to 99 in steps of 1 would give 99 sections; 2 is the least, one for each
        // end.
        Assert.InRange(m.vertices.Length / 72, 2, 5);
        Assert.All(m.normals, n => Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f));
    }

    [Fact]
    public void An_empty_range_gives_an_empty_mesh()
    {
        var path = new TrackPath(SBend);
        Assert.Empty(SlideMeshBuilder.BuildSurface(path, new SlideProfile(), 20f, 20f).vertices);
        // A single control point makes a path of length 0, so the range is clamped to nothing.
        Assert.Empty(SlideMeshBuilder.BuildVisual(new TrackPath(new[] { Vector3.One }), new SlideProfile(), 0f, 10f).triangles);
    }

    // Nearest hit of a straight-down ray of the given length against front faces only (as the physics ray cast skips back faces).
    private static float? CastDown(Mesh m, Vector3 from, float maxLength)
    {
        var dir = -MathX.Up;
        float? best = null;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var e1 = m.vertices[m.triangles[i + 1]] - a;
            var e2 = m.vertices[m.triangles[i + 2]] - a;
            // The cross product is the face normal; a dot product of zero or more means the face
            // is edge-on or turned away from the ray.
            if (Vector3.Dot(Vector3.Cross(e1, e2), dir) >= 0f) continue;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            var tv = from - a;
            // u and v are the hit's weights along e1 and e2; it is inside when both are at least 0
            // and their sum is at most 1. For a = (0,0,0), e1 = (0,0,1), e2 = (1,0,0) and a start
            // at (0.25, 1, 0.25): det = 1, u = 0.25, v = 0.25 and t = 1.
            float u = Vector3.Dot(tv, pv) / det;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) / det;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, qv) / det;
            // The direction has length 1, so t is a distance in units. The result stays null if no
            // face is met within maxLength.
            if (t >= 0f && t <= maxLength && (best == null || t < best)) best = t;
        }
        return best;
    }
}
