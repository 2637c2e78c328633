/*
 * Checks the ground of shipped level 8 against LevelTerrain.DrawnHeight from two sides. The first
 * test samples that function across the edges of each coarse square to show it has no step there;
 * the second compares it with the triangles of the meshes under "/Ground". Only together do they
 * show that the visible ground is closed.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>Away from where cars come down the ground is drawn two cells at a time: the props must stand on what is drawn, and
/// no crack may open where coarse squares meet fine ones.</summary>
public class CoarseGroundTests
{
    private static LevelTerrain Terrain(LevelWorldScene s) => s.host.Runtime.Service<LevelWorlds>().kept!.terrain!;

    [Fact]
    public void Coarse_squares_lie_only_beyond_the_colliders_and_meet_their_neighbours_without_a_crack()
    {
        using var s = LevelWorldScene.Shipped(8);
        var t = Terrain(s);
        int coarse = 0, edges = 0;
        // Squares are two cells wide and rows and columns count grid points, so the last square
        // must end at or before point rows - 1.
        for (int bj = 0; bj * 2 + 2 <= t.rows - 1; bj++)
        {
            for (int bi = 0; bi * 2 + 2 <= t.columns - 1; bi++)
            {
                if (!t.CoarseBlock(bi, bj)) continue;
                coarse++;
                Assert.True(t.NearDistance(bi * 2, bj * 2) > LevelTerrain.ColliderReach);
                // Along each side, the heights just inside and just outside the square agree (fine or coarse beyond it).
                for (int side = 0; side < 4; side++)
                {
                    edges++;
                    // Samples run along the side in cell units, starting just off the corner and
                    // passing the midpoint at 1, where a fine neighbour has a grid point that the
                    // coarse edge lacks.
                    for (float f = 0.05f; f < 2f; f += 0.15f)
                    {
                        float gx = side switch { 0 => bi * 2 + f, 1 => bi * 2 + 2, 2 => bi * 2 + f, _ => bi * 2 },
                            gz = side switch { 0 => bj * 2, 1 => bj * 2 + f, 2 => bj * 2 + 2, _ => bj * 2 + f };
                        // n points out of the square, so subtracting it steps inside and adding it
                        // steps outside.
                        var n = side switch { 0 => new Vector2(0, -1), 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), _ => new Vector2(-1, 0) };
                        // The origin is a 2D point whose Y is the world z. The step e is a
                        // thousandth of a cell, small enough that slope hardly adds to the
                        // difference.
                        float x = t.origin.X + gx * t.cell, z = t.origin.Y + gz * t.cell, e = t.cell * 1e-3f;
                        float inside = t.DrawnHeight(x - n.X * e, z - n.Y * e), outside = t.DrawnHeight(x + n.X * e, z + n.Y * e);
                        Assert.True(MathF.Abs(inside - outside) < 0.02f, $"square ({bi}, {bj}) side {side} at {f}: {inside} against {outside}");
                    }
                }
            }
        }
        // Without this the loops would pass on a terrain with no coarse squares at all.
        Assert.True(coarse > 100, $"{coarse} coarse squares");
    }

    [Fact]
    public void The_drawn_ground_is_the_surface_the_scenery_stands_on_with_fewer_triangles_than_the_grid()
    {
        using var s = LevelWorldScene.Shipped(8);
        var t = Terrain(s);
        int drawn = 0;
        foreach (var r in GameObject.Find("/Ground")!.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.mesh!;
            var o = r.transform.position;
            for (int i = 0; i < m.triangles.Length; i += 3)
            {
                // The centroid lies inside the triangle, so a square split along the other
                // diagonal shows up as well. Only the position is added, which relies on ground
                // objects having no rotation or scale.
                var c = (m.vertices[m.triangles[i]] + m.vertices[m.triangles[i + 1]] + m.vertices[m.triangles[i + 2]]) / 3f + o;
                Assert.True(MathF.Abs(c.Y - t.DrawnHeight(c.X, c.Z)) < 0.01f, $"{r.gameObject.name}: triangle {i / 3} at {c}");
            }
            drawn += m.triangles.Length / 3;
        }
        // The full grid has two triangles per cell; the drawn ground must save more than a fifth
        // of them.
        int grid = (t.columns - 1) * (t.rows - 1) * 2;
        Assert.True(drawn < grid * 0.8f, $"{drawn} drawn triangles against {grid} in the grid");
    }
}
