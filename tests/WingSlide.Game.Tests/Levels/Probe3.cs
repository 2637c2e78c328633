/*
 * Prints build time, time per frame and collider size for levels 1 and 8, without asserting
 * anything.
 */
using System.Diagnostics;
using System.Numerics;
using WingSlide.Engine;
namespace WingSlide.Game.Tests;
public class LevelProbe3
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void FrameCost(int level)
    {
        var sw = Stopwatch.StartNew();
        using var s = LevelScene.Shipped(level);
        long build = sw.ElapsedMilliseconds;
        s.host.Step(3);
        // The stopwatch has not been restarted since the build, so this figure includes the build
        // time.
        long first = sw.ElapsedMilliseconds;
        sw.Restart();
        s.host.Step(100);
        int tris = 0, col = 0;
        foreach (var m in GameObject.FindObjectsOfType<MeshCollider>()) { tris += m.mesh!.triangles.Length / 3; col++; }
        // Dividing by 100.0 keeps the fraction: 250 ms prints as 2.5.
        Console.WriteLine($"L{level}: build {build} first {first} frame {sw.ElapsedMilliseconds / 100.0} ms; mesh colliders {col} tris {tris}");
    }
}
