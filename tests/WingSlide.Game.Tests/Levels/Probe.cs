/*
 * Prints build, first-step and raycast times with mesh and collider counts for levels 1 to 8. It
 * asserts nothing, so only an exception can fail it. Each pass builds one level, disposes it at
 * the end of the loop body, and restarts a single stopwatch before each later measurement.
 */
using System.Diagnostics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class LevelProbe
{
    [Fact]
    public void Timing()
    {
        for (int i = 1; i <= 8; i++)
        {
            var sw = Stopwatch.StartNew();
            using var s = LevelScene.Shipped(i);
            long build = sw.ElapsedMilliseconds;
            var renderers = GameObject.FindObjectsOfType<MeshRenderer>();
            int verts = 0, max = 0;
            foreach (var r in renderers) { verts += r.mesh!.vertices.Length; max = Math.Max(max, r.mesh.vertices.Length); }
            var colliders = GameObject.FindObjectsOfType<Collider>();
            sw.Restart();
            s.host.Step();
            long step = sw.ElapsedMilliseconds;
            sw.Restart();
            // The ray starts 1 above the path at distance 100 and points straight down for 5, on
            // mask 512, which is 1 << 9, a single layer.
            bool hit = Physics.Raycast(s.world.trackPath.GetPointAtDistance(100f) + new System.Numerics.Vector3(0, 1, 0), new System.Numerics.Vector3(0, -1, 0), out var h, 5f, 512);
            long ray = sw.ElapsedMilliseconds;
            Console.WriteLine($"L{i}: build {build} ms, first step {step} ms, ray {ray} ms hit {hit} {h.point}; renderers {renderers.Count} verts {verts} max {max}; colliders {colliders.Count}");
        }
    }
}
