using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class LevelWorldBuilder
{
    /// <summary>Collider sections are this far apart along the path (the drawn slide uses 1), with fewer quads across: every
    /// collider triangle costs the physics step, and the coarser surface stays within a few hundredths of the drawn one.</summary>
    private const float SurfaceStep = 4f;
    /// <summary>Drawn sections are sampled this far apart, then thinned out where the chute stays within <see cref="VisualTolerance"/>
    /// of straight between the ones kept: bends keep a section every metre or two, straight runs get long quads.</summary>
    private const float VisualStep = 1f;
    private const float VisualTolerance = 0.01f;
    private const int SurfaceSegments = 16;
    /// <summary>The drawn slide is cut into pieces this long, each with a coarse stand-in drawn when the whole piece is far away:
    /// most of the chute in view is far, and full detail there costs a CPU rasteriser most of the frame.</summary>
    private const float VisualPiece = 50f;
    /// <summary>The far stand-in strays at most this far from the true chute (half a pixel or less beyond <see cref="FarDistance"/>).</summary>
    private const float FarTolerance = 0.08f;
    private const int FarSegments = 10, FarRimSides = 5;
    private const float FarDistance = 140f;

    /// <summary>Drawn pieces of the slide made per slice of a load that packs its slices by time (the window's).</summary>
    private const int SlidePiecesPerSlice = 8;

    private System.Collections.IEnumerator BuildSlide()
    {
        // A load of one slice a frame (fixed frame times) keeps the slide in one, so such runs load in the frames they always did.
        bool finer = Runtime.Current is { } rt && rt.Scenes.sliceBudget > 0;
        var root = new GameObject("Slide");
        var material = Lit("Slide", Color.White, 0.55f);

        // The slide is what the cars' probes ray-cast; no collider on its layer ever pushes or reports anything.
        for (int l = 0; l < 32; l++) Physics.IgnoreLayerCollision(Layers.Slide, l);

        var coarse = new SlideProfile
        {
            halfWidth = _profile.halfWidth, floorDepth = _profile.floorDepth, wallRise = _profile.wallRise, floorFlat = _profile.floorFlat,
            segments = SurfaceSegments,
        };
        var far = new SlideProfile
        {
            halfWidth = _profile.halfWidth, floorDepth = _profile.floorDepth, wallRise = _profile.wallRise, floorFlat = _profile.floorFlat,
            thickness = _profile.thickness, rimRadius = _profile.rimRadius, stripes = _profile.stripes, stripeWidth = _profile.stripeWidth,
            inner = _profile.inner, outer = _profile.outer, rim = _profile.rim, stripe = _profile.stripe,
            segments = FarSegments, rimSides = FarRimSides,
        };
        var ranges = SolidRanges();
        int visual = 0, surface = 0;
        foreach (var r in ranges)
        {
            int pieces = Math.Max(1, (int)MathF.Ceiling((r.Y - r.X) / SlideMeshBuilder.DefaultChunkLength - 1e-4f));
            for (int i = 0; i < pieces; i++)
            {
                float a = r.X + (r.Y - r.X) * i / pieces, b = r.X + (r.Y - r.X) * (i + 1) / pieces;
                int drawn = Math.Max(1, (int)MathF.Ceiling((b - a) / VisualPiece - 1e-4f));
                for (int k = 0; k < drawn; k++)
                {
                    float va = a + (b - a) * k / drawn, vb = a + (b - a) * (k + 1) / drawn;
                    var v = new GameObject("SlideVisual" + Two(visual++), root.transform);
                    var mr = v.AddComponent<MeshRenderer>();
                    mr.mesh = Keep(() => SlideMeshBuilder.BuildVisual(_path, _profile, va, vb, VisualStep, VisualTolerance));
                    mr.lodMesh = Keep(() => SlideMeshBuilder.BuildVisual(_path, far, va, vb, VisualStep, FarTolerance));
                    mr.lodDistance = FarDistance;
                    mr.material = material;
                    if (finer && visual % SlidePiecesPerSlice == 0) yield return null;
                }

                var s = new GameObject("SlideSurface" + Two(surface++), root.transform) { layer = Layers.Slide };
                var mc = s.AddComponent<MeshCollider>();
                mc.mesh = Keep(() => SlideMeshBuilder.BuildSurface(_path, coarse, a, b, SurfaceStep));
            }
        }
        BuildGapEdges(root.transform);
        BuildSupports(root.transform);
    }

    /// <summary>The path distances where the slide exists: the whole path minus the gaps.</summary>
    private List<Vector2> SolidRanges()
    {
        var list = new List<Vector2>();
        float from = 0f;
        foreach (var g in _gaps)
        {
            if (g.X > from) list.Add(new Vector2(from, g.X));
            from = g.Y;
        }
        if (_path.length > from) list.Add(new Vector2(from, _path.length));
        return list;
    }

    // The open ends at a gap get a face between the inner surface and the skin, and a warning band on the floor before it.
    private void BuildGapEdges(Transform parent)
    {
        if (_gaps.Count == 0 || ReplayBatches(parent, out var record)) return;
        var batch = new MeshBatch(parent, "GapEdges", Lit("GapEdge", Color.White)) { record = record };
        var warn = new MeshBatch(parent, "GapWarning", Glow("GapWarning", Color.White), false) { record = record };
        foreach (var g in _gaps)
        {
            EdgeFace(batch.builder, g.X, 1f);
            EdgeFace(batch.builder, g.Y, -1f);
            // Hazard stripes on the lip: yellow and dark in turn.
            for (int k = 0; k < 6; k++)
            {
                var c = k % 2 == 0 ? Color.Hex(0xFFD23F) : Color.Hex(0x222222);
                float x0 = -3f + k, x1 = x0 + 1f;
                SurfaceQuad(warn.builder, g.X - 2.5f, g.X - 0.3f, x0, x1, 0.04f, c);
                SurfaceQuad(warn.builder, g.Y + 0.3f, g.Y + 2.5f, x0, x1, 0.04f, c);
            }
        }
        batch.Done();
        warn.Done();
    }

    // outward: +1 faces forward (the slide ends before a gap), −1 faces back (it starts again after it).
    private void EdgeFace(MeshBuilder b, float d, float outward)
    {
        const int cols = 24;
        float w = _profile.halfWidth, th = _profile.thickness;
        for (int j = 0; j < cols; j++)
        {
            float x0 = -w + 2f * w * j / cols, x1 = -w + 2f * w * (j + 1) / cols;
            var a = _map.Surface(d, x0, 0f, out var n0);
            var c = _map.Surface(d, x1, 0f, out var n1);
            var a2 = a - n0 * th;
            var c2 = c - n1 * th;
            var col = _theme.slideOuter;
            // cross(a2 − a, c2 − a) = cross(−up, right) points forward.
            if (outward > 0f) b.Quad(a, a2, c2, c, col);
            else b.Quad(a, c, c2, a2, col);
        }
    }

    private void BuildSupports(Transform parent)
    {
        if (ReplayBatches(parent, out var record)) return;
        var batch = new MeshBatch(parent, "Supports", Lit("Supports", Color.White, 0.15f)) { record = record };
        var col = _theme.pillar;
        var dark = col * 0.75f;
        int count = Math.Max(1, (int)(_path.length / SupportSpacing));
        for (int i = 0; i <= count; i++)
        {
            float d = MathX.Clamp(i * _path.length / count, 4f, _path.length - 4f);
            if (InGap(d, 6f)) continue;
            _map.Frame(d, out _, out var r, out var u, out var f);
            var top = _map.Underside(d);
            float ground = _terrain.Height(top.X, top.Z);
            if (top.Y - ground < 2f) continue;
            var yaw = _map.Yaw(d);
            var bottom = new Vector3(top.X, ground - 1f, top.Z);
            batch.builder.Cylinder(bottom, top + u * 0.2f, 0.85f, col, 10);
            // A saddle across under the chute and a footing on the ground.
            batch.builder.Push(top - u * 0.25f, MathX.LookRotation(f, u));
            batch.builder.Box(Vector3.Zero, new Vector3(7.5f, 0.5f, 1.4f), dark);
            batch.builder.Pop();
            batch.builder.Push(new Vector3(top.X, ground, top.Z), yaw);
            batch.builder.Box(Vector3.Zero, new Vector3(3.2f, 1.2f, 3.2f), dark);
            batch.builder.Pop();
            batch.Check();
        }
        batch.Done();
    }

    /// <summary>A patch of the slide's inner surface between two distances and two lateral offsets, lifted along the normal.</summary>
    private void SurfaceQuad(MeshBuilder b, float d0, float d1, float x0, float x1, float lift, Color c, int across = 1, int along = 1)
    {
        for (int i = 0; i < along; i++)
        {
            float da = d0 + (d1 - d0) * i / along, db = d0 + (d1 - d0) * (i + 1) / along;
            for (int j = 0; j < across; j++)
            {
                float xa = x0 + (x1 - x0) * j / across, xb = x0 + (x1 - x0) * (j + 1) / across;
                // Forward then right is clockwise seen from above: the quad faces up out of the chute.
                b.Quad(_map.Surface(da, xa, lift), _map.Surface(db, xa, lift), _map.Surface(db, xb, lift), _map.Surface(da, xb, lift), c);
            }
        }
    }

    /// <summary>
    /// A surface patch as its own mesh with uv in world units (u across, v along from <paramref name="d0"/>), for patterned materials.
    /// </summary>
    private Mesh SurfacePatch(string name, float d0, float d1, float x0, float x1, float lift, int across, int along)
    {
        int cols = across + 1, rows = along + 1;
        var v = new Vector3[cols * rows];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int i = 0; i < rows; i++)
        {
            float d = d0 + (d1 - d0) * i / along;
            for (int j = 0; j < cols; j++)
            {
                float x = x0 + (x1 - x0) * j / across;
                int k = i * cols + j;
                v[k] = _map.Surface(d, x, lift, out n[k]);
                uv[k] = new Vector2(x - x0, d - d0);
            }
        }
        var t = new int[along * across * 6];
        int ti = 0;
        for (int i = 0; i < along; i++)
        {
            for (int j = 0; j < across; j++)
            {
                int a = i * cols + j, b = a + cols;
                t[ti++] = a; t[ti++] = b; t[ti++] = b + 1;
                t[ti++] = a; t[ti++] = b + 1; t[ti++] = a + 1;
            }
        }
        var mesh = new Mesh { name = name, vertices = v, normals = n, uv = uv, triangles = t };
        mesh.MarkChanged();
        return mesh;
    }
}
