using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>Checks a built level world the way the race uses it: markers gathered as the level controller does, rays as the cars cast.</summary>
public static class WorldChecks
{
    public const int SlideMask = 1 << Layers.Slide;
    public const int GroundMask = 1 << LevelWorld.GroundLayer;
    public const float HalfWidth = LevelData.SlideWidth * 0.5f;

    /// <summary>The marker positions as the level controller gathers them: "/Paths" children with WayPoints, then the finish line's.</summary>
    public static List<Vector3> GatherMarkers(Finish finish)
    {
        var list = new List<Vector3>();
        var paths = GameObject.Find("/Paths")!;
        for (int i = 0; i < paths.transform.childCount; i++)
        {
            var wp = paths.transform.GetChild(i).gameObject.GetComponent<WayPoints>();
            if (wp == null) continue;
            foreach (var t in wp.waypoints) list.Add(t.position);
        }
        foreach (var t in finish.finishLineWayPoints) list.Add(t.position);
        return list;
    }

    public static void MarkersMatchTheFileAndThePath(LevelWorld w)
    {
        var gathered = GatherMarkers(w.finish);
        var expected = w.data.ControlPoints();
        Assert.Equal(expected.Count, gathered.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i], gathered[i]) < 1e-3f, $"{w.data.fileName}: marker {i} at {gathered[i]}, expected {expected[i]}");
        var cp = w.trackPath.controlPoints;
        Assert.Equal(gathered.Count, cp.Count);
        for (int i = 0; i < cp.Count; i++) Assert.True(Vector3.Distance(cp[i], gathered[i]) < 1e-3f);
        // The level controller rebuilds the path from the same points: the same curve (its length summed in single precision over
        // thousands of units, so within a hundredth, not to two rounded decimals: 3798.0945 and 3798.0967 round apart).
        var rebuilt = new TrackPath(gathered);
        Assert.Equal(w.trackLength, rebuilt.length, 0.01);
        for (float d = 0f; d < w.trackLength; d += w.trackLength / 17f)
            Assert.True(Vector3.Distance(w.trackPath.GetPointAtDistance(d, EndOfPath.Stop), rebuilt.GetPointAtDistance(d, EndOfPath.Stop)) < 0.01f);
    }

    /// <summary>The cars' surface probe from 1 above the path at every lateral offset: it finds the slide, except over a gap.</summary>
    public static void SlideIsUnderTheWholePath(LevelWorld w, float step)
    {
        var path = w.trackPath;
        int misses = 0;
        // The very end is left out: there a vertical ray from above the pitched path passes the chute's last section.
        for (float d = 0f; d <= path.length - 3f; d += step)
        {
            var q = path.GetRotationAtDistance(d, EndOfPath.Stop);
            var p = path.GetPointAtDistance(d, EndOfPath.Stop);
            var right = Vector3.Transform(MathX.Right, q);
            // Right at a gap's ends a ray may catch the slanted end of the chute: only clear cases count.
            bool gap = InGap(w, d, -1.5f), edge = !gap && InGap(w, d, 1.5f);
            for (float x = -HalfWidth; x <= HalfWidth + 1e-3f; x += HalfWidth / 5f)
            {
                bool hit = Physics.Raycast(p + MathX.Up + right * x, -MathX.Up, out var h, 5f, SlideMask);
                if (edge) continue;
                if (gap)
                {
                    Assert.False(hit, $"{w.data.fileName}: slide found in the gap at {d:0.0}");
                    continue;
                }
                if (!hit) misses++;
                Assert.True(hit, $"{w.data.fileName}: no slide at distance {d:0.0}, offset {x:0.00}");
                Assert.Equal(Layers.Slide, h.collider.gameObject.layer);
                Assert.True(h.normal.Y > 0.25f, $"{w.data.fileName}: surface faces away at {d:0.0}, {x:0.00}");
            }
        }
        Assert.Equal(0, misses);
    }

    public static void OnlyTheSlideIsOnItsLayer(LevelWorld w)
    {
        int surfaces = 0;
        foreach (var c in GameObject.FindObjectsOfType<Collider>(true))
        {
            if (c.gameObject.layer != Layers.Slide) continue;
            Assert.IsType<MeshCollider>(c);
            Assert.False(c.isTrigger);
            Assert.Null(c.attachedRigidbody);
            Assert.StartsWith("SlideSurface", c.gameObject.name);
            surfaces++;
        }
        Assert.True(surfaces > 0);
        for (int l = 0; l < 32; l++) Assert.True(Physics.GetIgnoreLayerCollision(Layers.Slide, l));
    }

    /// <summary>Straight down from under the slide the ground is found, well below, with its crash component.</summary>
    public static void GroundIsBelowTheWholeCourse(LevelWorld w, float step)
    {
        var path = w.trackPath;
        for (float d = 0f; d <= path.length; d += step)
        {
            var p = path.GetPointAtDistance(d, EndOfPath.Stop) - MathX.Up * 2f;
            Assert.True(Physics.Raycast(p, -MathX.Up, out var h, 400f, GroundMask), $"{w.data.fileName}: no ground under {d:0}");
            // Where the course comes back much lower beside itself (a shortcut bend, a steep run after a gap), the ground under the higher
            // part lies as low as the lower one needs.
            Assert.InRange(h.distance, 20f, 300f);
            Assert.NotNull(h.collider.GetComponent<Ground>());
        }
    }

    public static void MeshesStayUnderTheIndexLimit()
    {
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>(true))
            Assert.True(r.mesh!.vertices.Length < 65535, r.gameObject.name + " has " + r.mesh.vertices.Length + " vertices");
    }

    /// <summary>Every far stand-in lies where its mesh does, with no more triangles, and all of them together are much lighter.</summary>
    public static void FarCopiesMatchTheirMeshes()
    {
        long full = 0, far = 0;
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>(true))
        {
            var lod = r.lodMesh;
            if (lod == null) continue;
            var m = r.mesh!;
            Assert.True(lod.triangles.Length <= m.triangles.Length, r.gameObject.name + ": the far copy has more triangles");
            Assert.True(lod.vertices.Length < 65535, r.gameObject.name + " far copy has " + lod.vertices.Length + " vertices");
            // Rounder shapes with fewer sides reach a little less far (a volcano's cone some 13 across by up to about 3.5); a copy built
            // elsewhere would be off by whole props.
            Assert.True(Vector3.Distance(lod.boundsMin, m.boundsMin) < 4.5f && Vector3.Distance(lod.boundsMax, m.boundsMax) < 4.5f,
                $"{r.gameObject.name}: far copy {lod.boundsMin}..{lod.boundsMax}, mesh {m.boundsMin}..{m.boundsMax}");
            full += m.triangles.Length;
            far += lod.triangles.Length;
        }
        Assert.True(full > 0, "nothing has a far copy");
        Assert.True(far < full * 0.8f, $"far copies keep {far} of {full} triangle corners");
    }

    public static void ParkingSpotsLiePastTheLineInPlaceOrder(LevelWorld w)
    {
        var spots = w.finish.finishLineFinishPositions;
        Assert.Equal(6, spots.Length);
        for (int p = 1; p <= 6; p++)
        {
            var pos = spots[p - 1].position;
            float d = w.trackPath.GetClosestDistanceAlongPath(pos);
            Assert.InRange(d - w.finishDistance, 40f + 15f * (p - 1) - 0.5f, 40f + 15f * (p - 1) + 0.5f);
            var q = w.trackPath.GetRotationAtDistance(d, EndOfPath.Stop);
            float lateral = Vector3.Dot(pos - w.trackPath.GetPointAtDistance(d, EndOfPath.Stop), Vector3.Transform(MathX.Right, q));
            float lane = p % 2 == 1 ? 0.3f * HalfWidth : -0.3f * HalfWidth;
            Assert.InRange(lateral, lane - 0.05f, lane + 0.05f);
        }
    }

    /// <summary>Every obstacle rests on the slide surface.</summary>
    public static void ObstaclesRestOnTheSlide(LevelWorld w)
    {
        foreach (var o in w.obstacles)
        {
            var box = o.GetComponent<BoxCollider>()!;
            var up = o.transform.up;
            Assert.True(Physics.Raycast(o.transform.position + up * 3f, -up, out var h, 10f, SlideMask), o.gameObject.name + " floats off the slide");
            Assert.InRange(h.distance - 3f, box.size.Y * 0.5f - 0.05f, box.size.Y * 0.5f + 0.15f);
        }
    }

    private static bool InGap(LevelWorld w, float d, float margin)
    {
        foreach (var g in w.gaps) if (d > g.X - margin && d < g.Y + margin) return true;
        return false;
    }
}
