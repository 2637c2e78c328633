using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

public sealed partial class LevelWorldBuilder
{
    /// <summary>Drawn terrain tiles are this many cells square: small enough that the narrow upright view leaves most of them out,
    /// big enough that the draws stay few.</summary>
    private const int TerrainTile = 16;
    /// <summary>The ground colliders use every this many grid points, and pieces of this many of their cells square.</summary>
    private const int ColliderStride = LevelTerrain.ColliderStride;
    private const int ColliderPiece = 24;
    /// <summary>Colliders only where a car can come down (see <see cref="LevelTerrain.ColliderReach"/>).</summary>
    private const float ColliderReach = LevelTerrain.ColliderReach;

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
                mr.mesh = Keep(() => TerrainMesh(c0, r0, c1, r1, Vector3.Zero, true));
                mr.material = material;
                mr.castShadows = false;
            }
        }

        BuildGroundColliders(root.transform);
    }

    // The ground the cars can crash on: a coarser copy of the terrain (every second grid point) near the course, in a few big pieces.
    // Few pieces, because every collider shape costs the physics step; the wreck still ends up on the drawn ground (GroundSettle).
    private void BuildGroundColliders(Transform parent)
    {
        var t = _terrain;
        int piece = 0;
        int span = ColliderStride * ColliderPiece;
        for (int r0 = 0; r0 < t.rows - 1; r0 += span)
        {
            for (int c0 = 0; c0 < t.columns - 1; c0 += span)
            {
                var origin = t.Vertex(Math.Min(t.columns - 1, c0 + span / 2), Math.Min(t.rows - 1, r0 + span / 2));
                var mesh = Keep(() => GroundColliderMesh(r0, c0, span, origin));
                if (mesh == null) continue;
                var go = new GameObject("GroundCollider" + Two(piece++), parent) { layer = LevelWorld.GroundLayer };
                go.transform.position = origin;
                mesh.name = go.name;
                go.AddComponent<MeshCollider>().mesh = mesh;
                go.AddComponent<Ground>();
                // After Ground: lays the wreck on the drawn ground under it rather than at this piece's height.
                go.AddComponent<GroundSettle>().heightAt = t.Height;
            }
        }
    }

    // One piece of the ground colliders: the cells near the course of a span × span square from (c0, r0), relative to `origin`;
    // null when none of them is near.
    private Mesh? GroundColliderMesh(int r0, int c0, int span, Vector3 origin)
    {
        var t = _terrain;
        var v = new List<Vector3>();
        var tri = new List<int>();
        for (int r = r0; r < Math.Min(t.rows - 1, r0 + span); r += ColliderStride)
        {
            for (int c = c0; c < Math.Min(t.columns - 1, c0 + span); c += ColliderStride)
            {
                int c1 = Math.Min(t.columns - 1, c + ColliderStride), r1 = Math.Min(t.rows - 1, r + ColliderStride);
                if (MathF.Min(MathF.Min(t.NearDistance(c, r), t.NearDistance(c1, r)), MathF.Min(t.NearDistance(c, r1), t.NearDistance(c1, r1))) > ColliderReach)
                    continue;
                int a = v.Count;
                v.Add(t.Vertex(c, r) - origin);
                v.Add(t.Vertex(c1, r) - origin);
                v.Add(t.Vertex(c, r1) - origin);
                v.Add(t.Vertex(c1, r1) - origin);
                // Up-facing, split along the same diagonal as the drawn ground.
                tri.Add(a); tri.Add(a + 2); tri.Add(a + 3);
                tri.Add(a); tri.Add(a + 3); tri.Add(a + 1);
            }
        }
        if (tri.Count == 0) return null;
        var mesh = new Mesh { vertices = v.ToArray(), triangles = tri.ToArray() };
        mesh.MarkChanged();
        return mesh;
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
        var tri = new List<int>((cols - 1) * (rows - 1) * 6);
        Span<int> square = stackalloc int[3 * LevelTerrain.CoarseTrianglesMax];
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < cols; c++)
            {
                int gc = c0 + c, gr = r0 + r;
                // Away from where cars come down, the drawn ground takes 2 × 2 cells at a time (tiles start on even grid points,
                // so a square never straddles two); the scenery stands on the same triangles (LevelTerrain.DrawnHeight).
                if (dressed && t.CoarseBlock(gc >> 1, gr >> 1))
                {
                    if (((gc | gr) & 1) != 0) continue;
                    int count = t.CoarseTriangles(gc >> 1, gr >> 1, square);
                    for (int i = 0; i < count * 3; i++) tri.Add((r + square[i] / 3) * cols + c + square[i] % 3);
                    continue;
                }
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Split along a-e, as LevelTerrain.Height assumes; both halves face up.
                tri.Add(a); tri.Add(d); tri.Add(e);
                tri.Add(a); tri.Add(e); tri.Add(b);
            }
        }
        var mesh = new Mesh { name = dressed ? "Terrain" : "GroundCollider", triangles = tri.ToArray() };
        Compact(mesh, v, n, col, uv);
        mesh.MarkChanged();
        return mesh;
    }

    // Keeps only the vertices the triangles use (coarse squares leave some out), in their order.
    private static void Compact(Mesh mesh, Vector3[] v, Vector3[] n, Color[] col, Vector2[] uv)
    {
        var tri = mesh.triangles;
        var map = new int[v.Length];
        foreach (int i in tri) map[i] = 1;
        int used = 0;
        for (int i = 0; i < map.Length; i++) map[i] = map[i] != 0 ? used++ : -1;
        if (used == v.Length)
        {
            mesh.vertices = v;
            mesh.normals = n;
            mesh.colors = col;
            mesh.uv = uv;
            return;
        }
        var v2 = new Vector3[used];
        var n2 = new Vector3[used];
        var col2 = col.Length > 0 ? new Color[used] : col;
        var uv2 = uv.Length > 0 ? new Vector2[used] : uv;
        for (int i = 0; i < map.Length; i++)
        {
            int k = map[i];
            if (k < 0) continue;
            v2[k] = v[i];
            n2[k] = n[i];
            if (col.Length > 0) col2[k] = col[i];
            if (uv.Length > 0) uv2[k] = uv[i];
        }
        for (int i = 0; i < tri.Length; i++) tri[i] = map[tri[i]];
        mesh.vertices = v2;
        mesh.normals = n2;
        mesh.colors = col2;
        mesh.uv = uv2;
    }
}
