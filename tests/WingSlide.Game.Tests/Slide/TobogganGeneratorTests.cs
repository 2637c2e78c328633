using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class TobogganGeneratorTests
{
    [Theory]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Length_counts_the_start_module_which_comes_last(int length, int expected)
    {
        TobogganGenerator gen = null!;
        using var w = new SlideWorld(() => gen = SlideWorld.RealGenerator(length, Vector3.Zero));
        w.host.Step();

        var modules = SlideWorld.Modules(gen);
        Assert.Equal(expected, modules.Count);
        Assert.Equal("Start", modules[^1].name);
        for (int i = 0; i < modules.Count - 1; i++) Assert.NotEqual("Start", modules[i].name);
        Assert.Equal(Math.Max(length, 1), gen._iterations);
    }

    [Fact]
    public void Points_run_top_to_bottom_with_shared_joints_kept_once()
    {
        // Straight pieces two units long: each one's bottom point is the top point of the piece below it.
        var piece = SlideWorld.Module("Piece", new Vector3(0, 1, 2), new Vector3(0, 0.5f, 1), Vector3.Zero);
        // The start piece also revisits a point of the first piece: only its first (higher up the list) occurrence stays.
        var start = SlideWorld.Module("Start", new Vector3(0, 1, 2), new Vector3(0, -1.5f, -3), Vector3.Zero);
        TobogganGenerator gen = null!;
        using var w = new SlideWorld(() =>
        {
            var bottom = GameObject.Instantiate(piece.gameObject, Vector3.Zero, Quaternion.Identity);
            gen = new GameObject("Generator").AddComponent<TobogganGenerator>();
            gen.endPoint = bottom.transform;
            gen.types = new List<Transform> { piece };
            gen.startModule = start;
            gen.length = 3;
            gen.playerTemplate = RiderTemplate();
        });
        w.host.Step();

        Assert.Equal(new[]
        {
            new Vector3(0, 4, 8), new Vector3(0, 1.5f, 3), new Vector3(0, 3, 6), // start piece
            new Vector3(0, 2.5f, 5), new Vector3(0, 2, 4),                       // second piece, below its shared top
            new Vector3(0, 1, 2),                                                // first piece: its middle point is the start piece's
        }, TobogganGenerator.TotalPath);
    }

    [Fact]
    public void Total_path_begins_with_the_start_module_and_ends_with_the_one_on_the_end_point()
    {
        TobogganGenerator gen = null!;
        using var w = new SlideWorld(() => gen = SlideWorld.RealGenerator(10, new Vector3(0, 3, 0)));
        w.host.Step();

        var path = TobogganGenerator.TotalPath;
        var modules = SlideWorld.Modules(gen);
        var top = modules[^1].Path;
        var first = modules[0].Path;
        for (int i = 0; i < top.Count; i++) Assert.Equal(top[i], path[i]);
        // The first module's top point is shared with the module above it, where it already appeared.
        for (int i = 1; i < first.Count; i++) Assert.Equal(first[i], path[path.Count - first.Count + i]);

        // Every module hangs exactly from the end link below it, and no point repeats.
        var below = gen.endPoint!.gameObject.GetComponent<TobogganModule>()!;
        Assert.Equal(below.endLink!.position, path[^1]);
        foreach (var m in modules)
        {
            Assert.Equal(below.endLink!.position, m.transform.position);
            Assert.InRange(MathX.DeltaAngle(below.endLink.eulerAngles.Y, m.transform.eulerAngles.Y), -0.01f, 0.01f);
            below = m;
        }
        Assert.Equal(path.Count, new HashSet<Vector3>(path).Count);
        for (int i = 0; i + 1 < path.Count; i++) Assert.True(path[i + 1].Y < path[i].Y, $"point {i + 1} is not lower");
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 0.25f)]
    public void The_character_stands_on_the_first_waypoint(int aiNumber, float nextSpawn)
    {
        TobogganGenerator gen = null!;
        using var w = new SlideWorld(() =>
        {
            gen = SlideWorld.RealGenerator(4, Vector3.Zero);
            gen.AINumber = aiNumber;
        });
        w.host.Step();

        var rider = gen.GetComponentInChildren<Movements>()!;
        Assert.Same(gen.transform, rider.transform.parent);
        Assert.Equal(TobogganGenerator.TotalPath[0], rider.posOnPath);
        Assert.Equal(TobogganGenerator.TotalPath[0], rider.transform.position);
        Assert.Equal(nextSpawn, gen.spawnPosPercent);

        // Before its first frame the rider takes the list generation ended with.
        w.host.Step();
        Assert.Same(TobogganGenerator.TotalPath, rider.totalPath);
    }

    [Fact]
    public void A_second_generator_empties_and_rebuilds_the_shared_list()
    {
        TobogganGenerator a = null!, b = null!;
        var before = new List<Vector3>();
        using var w = new SlideWorld(() =>
        {
            TobogganGenerator.TotalPath = before;
            a = SlideWorld.RealGenerator(3, Vector3.Zero);
            b = SlideWorld.RealGenerator(5, new Vector3(1000, 0, 0));
        });
        w.host.Step(2);

        var path = TobogganGenerator.TotalPath;
        Assert.NotSame(before, path);
        Assert.All(path, p => Assert.True(p.X > 500f));
        Assert.Equal(SlideWorld.Modules(b)[^1].Path[0], path[0]);
        // The first generator's rider was placed on its own slide before the rebuild, and follows the rebuilt list.
        var riderA = a.GetComponentInChildren<Movements>()!;
        Assert.True(riderA.posOnPath.X < 500f);
        Assert.Same(path, riderA.totalPath);
    }

    [Fact]
    public void Path_is_the_active_descendants_depth_first_without_the_holder()
    {
        var root = GameObject.CreateTemplate("M");
        var m = root.AddComponent<TobogganModule>();
        Assert.Empty(m.Path);

        var holder = new GameObject("Holder", root.transform).transform;
        holder.localPosition = new Vector3(0, 0, 10);
        Transform Child(Transform parent, float x)
        {
            var t = new GameObject("c", parent).transform;
            t.position = new Vector3(x, 0, 10);
            return t;
        }
        var a = Child(holder, 1);
        Child(a, 2);
        var hidden = Child(holder, 3);
        Child(hidden, 4);
        hidden.gameObject.SetActive(false);
        Child(holder, 5);
        Child(holder, 0); // at the holder's own position: only the holder's entry is dropped
        m.pathHolder = holder;

        var xs = new List<float>();
        foreach (var p in m.Path) xs.Add(p.X);
        Assert.Equal(new[] { 1f, 2f, 5f, 0f }, xs);
        Assert.NotSame(m.Path, m.Path);
    }

    private static GameObject RiderTemplate()
    {
        var t = GameObject.CreateTemplate("Rider");
        t.AddComponent<Movements>();
        return t;
    }
}
