using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class LevelWorldBuilder
{
    /// <summary>Drawn terrain tiles are this many cells square.</summary>
    private const int TerrainTile = 40;
    /// <summary>Ground collider tiles are this many cells square: small, because a crash puts the wreck at its tile's height.</summary>
    private const int ColliderTile = 2;
    /// <summary>Colliders only where a car can come down: within this plan distance of the course.</summary>
    private const float ColliderReach = 230f;

    private void BuildGround()
    {
        var root = new GameObject("Ground");
        var material = Lit("Ground", Color.White, 0.05f);
        material.pattern = SurfacePattern.Noise;
        material.patternColor = new Color(0.86f, 0.86f, 0.86f);
        material.patternScale = 1f / 40f;

        var t = _terrain;
        int tile = 0;
        for (int r0 = 0; r0 < t.rows - 1; r0 += TerrainTile)
        {
            for (int c0 = 0; c0 < t.columns - 1; c0 += TerrainTile)
            {
                int r1 = Math.Min(t.rows - 1, r0 + TerrainTile), c1 = Math.Min(t.columns - 1, c0 + TerrainTile);
                var go = new GameObject("Terrain" + Three(tile++), root.transform);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = TerrainMesh(c0, r0, c1, r1, Vector3.Zero, true);
                mr.material = material;
                mr.castShadows = false;
            }
        }

        int colliders = 0;
        for (int r0 = 0; r0 < t.rows - 1; r0 += ColliderTile)
        {
            for (int c0 = 0; c0 < t.columns - 1; c0 += ColliderTile)
            {
                int r1 = Math.Min(t.rows - 1, r0 + ColliderTile), c1 = Math.Min(t.columns - 1, c0 + ColliderTile);
                float near = float.MaxValue;
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++) near = MathF.Min(near, t.NearDistance(c, r));
                if (near > ColliderReach) continue;
                var a = t.Vertex(c0, r0);
                var b = t.Vertex(c1, r1);
                float cx = (a.X + b.X) * 0.5f, cz = (a.Z + b.Z) * 0.5f;
                var centre = new Vector3(cx, t.Height(cx, cz), cz);
                var go = new GameObject("GroundTile" + Three(colliders++), root.transform) { layer = LevelWorld.GroundLayer };
                go.transform.position = centre;
                var mc = go.AddComponent<MeshCollider>();
                mc.mesh = TerrainMesh(c0, r0, c1, r1, centre, false);
                go.AddComponent<Ground>();
            }
        }
    }

    // The grid cells c0..c1 × r0..r1 as one smooth mesh, its vertices relative to `origin`.
    private Mesh TerrainMesh(int c0, int r0, int c1, int r1, Vector3 origin, bool dressed)
    {
        var t = _terrain;
        int cols = c1 - c0 + 1, rows = r1 - r0 + 1;
        var v = new Vector3[cols * rows];
        var n = new Vector3[v.Length];
        var col = dressed ? new Color[v.Length] : Array.Empty<Color>();
        var uv = dressed ? new Vector2[v.Length] : Array.Empty<Vector2>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int gc = c0 + c, gr = r0 + r, k = r * cols + c;
                var p = t.Vertex(gc, gr);
                v[k] = p - origin;
                var left = t.Vertex(Math.Max(0, gc - 1), gr);
                var right = t.Vertex(Math.Min(t.columns - 1, gc + 1), gr);
                var back = t.Vertex(gc, Math.Max(0, gr - 1));
                var front = t.Vertex(gc, Math.Min(t.rows - 1, gr + 1));
                // Up from the two grid tangents (z then x gives up in this left-handed frame).
                n[k] = Vector3.Normalize(Vector3.Cross(front - back, right - left));
                if (!dressed) continue;
                float patch = Noise.Value(new Vector2(p.X, p.Z) * (1f / 70f), _seed) * 0.5f + 0.5f;
                var c0l = Color.Lerp(_theme.ground, _theme.groundAlt, MathX.Clamp01(patch * 1.4f - 0.2f));
                // Steep ground and the far hills darken a little.
                float steep = 1f - n[k].Y;
                c0l *= 1f - 0.35f * MathX.Clamp01(steep * 2.5f);
                col[k] = c0l;
                uv[k] = new Vector2(p.X, p.Z);
            }
        }
        var tri = new int[(cols - 1) * (rows - 1) * 6];
        int ti = 0;
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Split along a-e, as LevelTerrain.Height assumes; both halves face up.
                tri[ti++] = a; tri[ti++] = d; tri[ti++] = e;
                tri[ti++] = a; tri[ti++] = e; tri[ti++] = b;
            }
        }
        var mesh = new Mesh { name = dressed ? "Terrain" : "GroundCollider", vertices = v, normals = n, colors = col, uv = uv, triangles = tri };
        mesh.MarkChanged();
        return mesh;
    }
}
