/*
 * Builds the static surroundings of a finished slide on ground at height 0. Build first walks the
 * path, top point first, placing supports where RunsBelow finds no lower stretch in the way, then
 * scatters pines at random spots that pass the pool and NearLowSlide checks. Both checks measure
 * distance in plan through SegmentDistanceXZ and treat height separately.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// What stands around a generated slide: pairs of supports from under the chute down to the ground (left out where a lower stretch
/// of the slide runs beneath) and pine trees kept clear of the low stretches and the pool. Each is one mesh for the whole slide.
/// </summary>
internal static class FreeRideScenery
{
    private const int SupportEvery = 3;
    private const int TreeCount = 160;

    public static void Build(List<Vector3> path, Transform? bottom)
    {
        // The direction at a point needs a neighbour, so a single point is not enough.
        if (path.Count < 2) return;
        var profile = SlideModules.Profile();

        var mb = new MeshBuilder();
        var steel = Color.Hex(0xDDE3EA);
        var beam = Color.Hex(0xB8C2CC);
        for (int i = 0; i < path.Count; i += SupportEvery)
        {
            var p = path[i];
            // Underside of the chute, where the supports must end.
            float top = p.Y - profile.floorDepth - profile.thickness;
            if (top < 1.5f || RunsBelow(path, i, profile.halfWidth + 1.5f)) continue;
            // The last point has no successor and takes the direction of the segment before it.
            var d = i + 1 < path.Count ? path[i + 1] - path[i] : path[i] - path[i - 1];
            // Horizontal perpendicular: travel along +z gives +x. A vertical segment has none,
            // hence the fallback.
            var right = new Vector3(d.Z, 0f, -d.X);
            right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : MathX.Right;
            var a = p + right * 1.8f;
            var b = p - right * 1.8f;
            mb.Cylinder(new Vector3(a.X, 0f, a.Z), new Vector3(a.X, top, a.Z), 0.28f, steel, 8);
            mb.Cylinder(new Vector3(b.X, 0f, b.Z), new Vector3(b.X, top, b.Z), 0.28f, steel, 8);
            // Lowered by its own radius, so the beam's upper edge meets the underside.
            mb.Cylinder(new Vector3(a.X, top - 0.2f, a.Z), new Vector3(b.X, top - 0.2f, b.Z), 0.2f, beam, 6);
        }
        if (mb.vertexCount > 0) Add("Supports", mb.Build("slide supports"));

        var trees = new MeshBuilder();
        var center = Vector3.Zero;
        for (int i = 0; i < path.Count; i++) center += path[i];
        center /= path.Count;
        // Middle of the pool, half its length along the bottom piece's +z.
        var pool = bottom != null ? bottom.TransformPoint(new Vector3(0f, 0f, SlideModules.PoolLength * 0.5f)) : path[path.Count - 1];
        int placed = 0;
        // The cap of 480 attempts ends the loop when free ground is scarce, possibly with fewer
        // trees.
        for (int attempt = 0; attempt < TreeCount * 3 && placed < TreeCount; attempt++)
        {
            float angle = Rng.Range(0f, MathF.Tau);
            float radius = Rng.Range(25f, 420f);
            var at = new Vector3(center.X + MathF.Cos(angle) * radius, 0f, center.Z + MathF.Sin(angle) * radius);
            float height = Rng.Range(6f, 13f);
            // A 10-unit tree ignores segments wholly above 14, so the high slide may pass over it.
            if (HorizontalDistance(at, pool) < 26f || NearLowSlide(path, at, height + 4f, 10f)) continue;
            Pine(trees, at, height);
            placed++;
        }
        if (trees.vertexCount > 0) Add("Trees", trees.Build("pines"));
    }

    private static void Add(string name, Mesh mesh)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // White base, since the colours are given to the mesh shapes.
        r.material = new Material(name, Color.White) { gloss = 0.15f };
    }

    private static void Pine(MeshBuilder mb, Vector3 at, float height)
    {
        var trunk = Color.Hex(0x6B4226);
        var needles = Color.Hex(0x2D6A4F);
        var light = Color.Hex(0x40916C);
        // All sizes scale with height: at 10, the cones span 2.2 to 7.5 and 5 to 10, overlapping
        // to hide the joint.
        float r = height * 0.3f;
        mb.Cylinder(at, at + new Vector3(0f, height * 0.3f, 0f), height * 0.05f, trunk, 6, false);
        mb.Cone(at + new Vector3(0f, height * 0.22f, 0f), at + new Vector3(0f, height * 0.75f, 0f), r, needles, 9);
        mb.Cone(at + new Vector3(0f, height * 0.5f, 0f), at + new Vector3(0f, height, 0f), r * 0.7f, light, 9);
    }

    // A stretch further down the slide (lower than point i) passing under it.
    private static bool RunsBelow(List<Vector3> path, int i, float clearance)
    {
        var p = path[i];
        // Skips the adjoining segments, which are close in plan at any point.
        for (int j = i + 3; j + 1 < path.Count; j++)
        {
            // One end at least 2 units lower is enough to count.
            if (path[j].Y > p.Y - 2f && path[j + 1].Y > p.Y - 2f) continue;
            if (SegmentDistanceXZ(p, path[j], path[j + 1]) < clearance) return true;
        }
        return false;
    }

    private static bool NearLowSlide(List<Vector3> path, Vector3 at, float height, float clearance)
    {
        for (int j = 0; j + 1 < path.Count; j++)
        {
            if (path[j].Y > height && path[j + 1].Y > height) continue;
            if (SegmentDistanceXZ(at, path[j], path[j + 1]) < clearance) return true;
        }
        return false;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static float SegmentDistanceXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment; a zero-length one counts as point a.
        float t = len > 1e-8f ? MathX.Clamp01(Vector2.Dot(ap, ab) / len) : 0f;
        return (ap - ab * t).Length();
    }
}
