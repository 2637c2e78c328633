using System.Numerics;
using Raylib_cs;
using WingSlide.Engine;
using Transform = WingSlide.Engine.Transform;

namespace WingSlide.Desktop.Rendering;

// Blob shadows: one soft dark ellipse on the surface under each small object (a car with its wheels and wings counts as one),
// found by a ray down through the physics world.
internal sealed partial class SceneRenderer
{
    /// <summary>Objects wider or taller than this (metres) cast no blob: the slide, the ground, the scenery.</summary>
    private const float MaxShadowWidth = 7f, MaxShadowHeight = 5f;
    private const float MaxShadowDistance = 140f, MaxShadowDrop = 12f;
    private const int MaxShadows = 64;

    private readonly Dictionary<Transform, int> _subtree = new(64);
    private readonly List<Transform> _groups = new(32);
    private readonly HashSet<Transform> _groupSet = new(32);
    private Vector3[] _boundsMin = new Vector3[64], _boundsMax = new Vector3[64];
    private int _boundsCount;

    private void DrawShadows(Runtime runtime)
    {
        if (!RenderSettings.blobShadows || runtime.TryGetService<PhysicsWorld>() == null) return;
        CollectShadowGroups();
        if (_groups.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(GlTriangles);
        int drawn = 0;
        for (int i = 0; i < _groups.Count && drawn < MaxShadows; i++)
        {
            int b = _subtree[_groups[i]];
            if (Blob(_groups[i], _boundsMin[b], _boundsMax[b])) drawn++;
        }
        Stats?.Add(DrawCategory.Effects, drawn * 3 * 16);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static bool Small(Vector3 min, Vector3 max)
        => max.X - min.X <= MaxShadowWidth && max.Z - min.Z <= MaxShadowWidth && max.Y - min.Y <= MaxShadowHeight;

    private static bool Casts(Renderer r) => r is MeshRenderer mr && mr.castShadows && mr.enabled && mr.mesh != null && mr.isVisible
        && !mr.material.transparent && !mr.gameObject.isDestroyed;

    /// <summary>Accumulates the bounds of the casting renderers into every ancestor, then takes for each renderer the highest ancestor still small.</summary>
    private void CollectShadowGroups()
    {
        _subtree.Clear();
        _groups.Clear();
        _groupSet.Clear();
        _boundsCount = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!Casts(r)) continue;
            r.GetVisibilityBounds(out var mn, out var mx);
            if (!Small(mn, mx) || Vector3.DistanceSquared((mn + mx) * 0.5f, _eye) > MaxShadowDistance * MaxShadowDistance) continue;
            for (var t = r.transform; t != null; t = t.parent)
            {
                if (_subtree.TryGetValue(t, out int b))
                {
                    _boundsMin[b] = Vector3.Min(_boundsMin[b], mn);
                    _boundsMax[b] = Vector3.Max(_boundsMax[b], mx);
                }
                else
                {
                    if (_boundsCount == _boundsMin.Length)
                    {
                        Array.Resize(ref _boundsMin, _boundsCount * 2);
                        Array.Resize(ref _boundsMax, _boundsCount * 2);
                    }
                    _boundsMin[_boundsCount] = mn;
                    _boundsMax[_boundsCount] = mx;
                    _subtree.Add(t, _boundsCount++);
                }
            }
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!Casts(r) || !_subtree.ContainsKey(r.transform)) continue;
            // The highest small ancestor that adds something of its own: a parent holding nothing else that casts (a wing's pivot,
            // the car's rig, the level holding a lone bot in view) is only a container, and its heading need not be the car's.
            var g = r.transform;
            var best = g;
            while (g.parent != null && _subtree.TryGetValue(g.parent, out int pb) && Small(_boundsMin[pb], _boundsMax[pb]))
            {
                int gb = _subtree[g];
                if (_boundsMin[pb] != _boundsMin[gb] || _boundsMax[pb] != _boundsMax[gb]) best = g.parent;
                g = g.parent;
            }
            if (_groupSet.Add(best)) _groups.Add(best);
        }
    }

    private bool Blob(Transform group, Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        // Start a little inside the object's base and pass through the object's own colliders (a car's hit box holds the ray's
        // start, so the ray is cast again without the layers of the object's own colliders).
        var origin = new Vector3(centre.X, min.Y + MathF.Min(0.3f, (max.Y - min.Y) * 0.5f), centre.Z);
        var root = group.root;
        RaycastHit hit = default;
        int mask = -1;
        bool found = false;
        for (int k = 0; k < 3 && !found; k++)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out hit, MaxShadowDrop, mask)) return false;
            var t = hit.collider?.transform;
            if (t != null && (t.IsChildOf(group) || t.IsChildOf(root))) mask &= ~(1 << t.gameObject.layer);
            else found = true;
        }
        if (!found) return false;
        float drop = MathF.Max(0f, min.Y - hit.point.Y);
        float strength = 0.5f * MathX.Clamp01(1f - drop / MaxShadowDrop);
        if (strength <= 0.01f) return false;

        var n = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        // The long axis follows the group's heading, laid onto the surface.
        var fwd = group.forward;
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.Cross(n, Vector3.UnitX);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);
        float hx = (max.X - min.X) * 0.5f, hz = (max.Z - min.Z) * 0.5f;
        float grow = 1f + drop * 0.06f;
        // Wider than the object and solid to 70 %, so a dark rim shows round a car seen from above.
        float along = MathF.Max(hx, hz) * 1.25f * grow, across = MathF.Min(hx, hz) * 1.4f * grow;
        var c = hit.point + n * 0.04f;

        byte alpha = RlConvert.B(strength);
        // A solid core to 70 % of the radius, then a fade to nothing at the rim. Each ring point is laid onto the surface under it,
        // so the blob bends with a curved wall or a slope instead of cutting into it along a straight line, and a point with no
        // surface near it (past the slide's edge) fades out, so the blob ends softly there too.
        const int segments = 16;
        const float core = 0.7f;
        // Only onto the kind of surface found under the centre (slide or ground), and only near the camera, where it shows (the
        // chute curves up under a car off its centre line). Farther away the plane is the surface.
        int drapeMask = hit.collider != null ? 1 << hit.collider.gameObject.layer : 0;
        bool drape = drapeMask != 0 && Vector3.DistanceSquared(c, _eye) < MaxDrapeDistance * MaxDrapeDistance;
        if (!drape) drapeMask = 0;
        var rim = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0);
        var dark = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, alpha);
        var prevOuter = Drape(c + fwd * along, n, drapeMask, out _);
        var prevInner = Drape(c + fwd * (along * core), n, drapeMask, out bool prevInnerOn);
        for (int k = 1; k <= segments; k++)
        {
            float a = k * MathF.Tau / segments;
            var dir = fwd * (MathF.Cos(a) * along) + side * (MathF.Sin(a) * across);
            var outer = Drape(c + dir, n, drapeMask, out _);
            var inner = Drape(c + dir * core, n, drapeMask, out bool innerOn);
            var pi = prevInnerOn ? dark : rim;
            var ci = innerOn ? dark : rim;
            Tri(c, dark, prevInner, pi, inner, ci);
            Tri(prevInner, pi, prevOuter, rim, outer, rim);
            Tri(prevInner, pi, outer, rim, inner, ci);
            prevOuter = outer;
            prevInner = inner;
            prevInnerOn = innerOn;
        }
        return true;
    }

    /// <summary>How far a ring point may sit from the blob's plane and still be laid onto the surface there.</summary>
    private const float DrapeReach = 1.2f;
    /// <summary>Blobs nearer the camera than this (metres) are laid onto the surface point by point.</summary>
    private const float MaxDrapeDistance = 45f;

    // The surface point under a point of the blob's plane (along the surface normal), just above it; false with the point itself when
    // nothing lies within reach.
    internal static Vector3 Drape(Vector3 p, Vector3 n, int mask, out bool onSurface)
    {
        onSurface = true;
        if (mask == 0) return p;
        if (Physics.Raycast(p + n * DrapeReach, -n, out var hit, DrapeReach * 2f, mask))
        {
            onSurface = true;
            return hit.point + n * 0.04f;
        }
        onSurface = false;
        return p;
    }
}
