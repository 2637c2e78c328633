using System.Text;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>A restart of the level just built makes its world from the parts kept from that build.</summary>
public class LevelWorldCacheTests
{
    // Each mesh object of the world, by its place in the hierarchy, with the meshes it draws or collides with.
    private sealed record Piece(string path, Mesh? mesh, Mesh? lod);

    private sealed class Run
    {
        public readonly List<List<Piece>> worlds = new();
        public readonly List<TrackPath?> paths = new();
        public readonly List<string> phases = new();
        public string report = "";
    }

    // The level raced twice in one run (the second time after a restart), with what each load built.
    private static Run RaceTwice(int level, bool keep)
    {
        var options = new GameOptions { level = level, autopilot = true, races = 2, seed = 5, fresh = true };
        var rt = GameBootstrap.Create(options);
        rt.Service<LevelWorlds>().keep = keep;
        var drive = GameBootstrap.InputDriver(rt);
        var run = new Run();
        var phases = new StringBuilder();
        char last = '-';
        try
        {
            for (int f = 0; f < 20000 && !rt.quitRequested; f++)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                drive?.Invoke(rt.Input);
                rt.Frame(1f / 60f);
                char p = RaceRepeat.Phase();
                phases.Append(p);
                if (last == 'L' && p != 'L')
                {
                    run.worlds.Add(World());
                    run.paths.Add(LevelManager.instance?.path?.path);
                }
                last = p;
            }
            Assert.True(rt.quitRequested, "the run did not end after its two races");
            run.report = RaceReport.Of(rt).ToJson();
            run.phases.Add(phases.ToString());
        }
        finally
        {
            rt.Shutdown();
        }
        return run;
    }

    private static List<Piece> World()
    {
        var list = new List<Piece>();
        foreach (var name in new[] { "/Slide", "/Ground", "/Scenery" })
        {
            var root = GameObject.Find(name);
            Assert.NotNull(root);
            foreach (var mr in root.GetComponentsInChildren<MeshRenderer>(true)) list.Add(new Piece(PathOf(mr.transform), mr.mesh, mr.lodMesh));
            foreach (var mc in root.GetComponentsInChildren<MeshCollider>(true)) list.Add(new Piece(PathOf(mc.transform) + " (collider)", mc.mesh, null));
        }
        return list;
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    [Fact]
    public void A_restart_makes_the_same_world_from_the_kept_meshes_and_races_as_a_fresh_build_does()
    {
        var kept = RaceTwice(2, keep: true);
        var fresh = RaceTwice(2, keep: false);
        Assert.Equal(2, kept.worlds.Count);
        Assert.Equal(2, fresh.worlds.Count);

        // The same objects, in the same order, drawing the very meshes of the first build.
        var first = kept.worlds[0];
        var again = kept.worlds[1];
        Assert.True(first.Count > 50, $"only {first.Count} mesh objects in the world");
        Assert.Equal(first.Select(p => p.path), again.Select(p => p.path));
        for (int i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i].mesh, again[i].mesh);
            Assert.Same(first[i].lod, again[i].lod);
        }
        // Without keeping, the second build makes every mesh anew: the same shapes.
        Assert.Equal(first.Select(p => p.path), fresh.worlds[1].Select(p => p.path));
        for (int i = 0; i < first.Count; i++)
        {
            Assert.NotSame(fresh.worlds[0][i].mesh, fresh.worlds[1][i].mesh);
            Assert.Equal(first[i].mesh?.triangles.Length, fresh.worlds[1][i].mesh?.triangles.Length);
            Assert.Equal(first[i].mesh?.vertices, fresh.worlds[1][i].mesh?.vertices);
        }
        Assert.Same(kept.paths[0], kept.paths[1]);

        // Loading takes the same frames either way, and both races come out exactly alike.
        Assert.Equal(fresh.phases, kept.phases);
        Assert.Equal(fresh.report, kept.report);
    }

    [Fact]
    public void Only_the_last_level_built_is_kept()
    {
        using var run = new GameRun(new GameOptions { seed = 2, fresh = true });
        run.Started();
        var worlds = run.rt.Service<LevelWorlds>();
        run.gm.level = 2;
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        var two = worlds.kept;
        Assert.NotNull(two);
        Assert.Same(LevelCatalog.Get(2), two.data);
        Assert.True(two.meshCount > 50);

        // The markers give the builder's own curve, so the level controller keeps it; moved markers give a new one through them.
        var lm = LevelManager.instance!;
        var built = lm.path!.path;
        Assert.Same(two.path, built);
        lm.BuildPathFromWaypoints();
        Assert.Same(built, lm.path.path);
        var marker = GameObject.Find("/Paths")!.transform.GetChild(1).gameObject.GetComponent<WayPoints>()!.waypoints[0];
        marker.position += new System.Numerics.Vector3(0f, 0.5f, 0f);
        lm.BuildPathFromWaypoints();
        Assert.NotSame(built, lm.path.path);
        Assert.Contains(marker.position, lm.path.path!.controlPoints);

        run.gm.ChangeSceneFromLevelToGarage();
        run.WaitForSceneChange();
        Assert.Same(two, worlds.kept);
        run.gm.level = 3;
        run.gm.ChangeSceneFromGarageToLevel();
        run.WaitForSceneChange();
        Assert.Same(LevelCatalog.Get(3), worlds.kept?.data);
    }

    // The world of a level's load and of a restart after it, loaded with the given slice budget (0: one slice a frame).
    private static (List<Piece> first, List<Piece> restart) LoadAndRestart(int level, double budget)
    {
        var rt = GameBootstrap.Create(new GameOptions { level = level, seed = 5, fresh = true });
        rt.Scenes.sliceBudget = budget;
        rt.Resources.builtAtOnce = budget > 0;
        try
        {
            bool Loaded() => LevelManager.instance is { IsLoaded: true } && !GameManager.instance.IsChangingScene;
            void RunUntilLoaded()
            {
                for (int f = 0; f < 3000 && !Loaded(); f++)
                {
                    rt.MakeCurrent();
                    rt.Input.BeginFrame();
                    rt.Frame(1f / 60f);
                }
                Assert.True(Loaded(), "the level did not load");
            }
            RunUntilLoaded();
            var first = World();
            GameManager.instance.ReloadCurrentScene();
            rt.MakeCurrent();
            rt.Frame(1f / 60f);
            RunUntilLoaded();
            return (first, World());
        }
        finally
        {
            rt.Shutdown();
        }
    }

    [Fact]
    public void A_load_packed_by_time_in_finer_slices_builds_and_restarts_the_very_world_of_a_load_of_one_slice_a_frame()
    {
        var plain = LoadAndRestart(2, 0);
        // A budget so small that every frame takes a single slice: the finest slicing the window's load has.
        var timed = LoadAndRestart(2, 1e-9);
        Assert.Equal(plain.first.Select(p => p.path), timed.first.Select(p => p.path));
        for (int i = 0; i < plain.first.Count; i++)
        {
            Assert.Equal(plain.first[i].mesh?.vertices, timed.first[i].mesh?.vertices);
            Assert.Equal(plain.first[i].mesh?.triangles, timed.first[i].mesh?.triangles);
        }
        // The restart replays the kept meshes over as many of its finer slices, each in its place.
        Assert.Equal(timed.first.Select(p => p.path), timed.restart.Select(p => p.path));
        for (int i = 0; i < timed.first.Count; i++) Assert.Same(timed.first[i].mesh, timed.restart[i].mesh);
    }

    [Fact]
    public void A_load_packed_by_time_readies_every_car_and_sets_the_race_up_in_a_few_frames()
    {
        var options = new GameOptions { level = 2, seed = 5, fresh = true };
        var rt = GameBootstrap.Create(options);
        // As the window loads, with room for the whole level in one frame.
        rt.Scenes.sliceBudget = 10;
        rt.Resources.builtAtOnce = true;
        try
        {
            int frames = 0;
            while (LevelManager.instance is not { IsLoaded: true } && frames < 100)
            {
                rt.MakeCurrent();
                rt.Input.BeginFrame();
                rt.Frame(1f / 60f);
                frames++;
            }
            var cars = rt.Resources.Paths.Where(p => p.StartsWith("Cars/", StringComparison.Ordinal)).ToList();
            Assert.Equal(GameManager.instance!.carNames.Count, cars.Count);
            Assert.All(cars, p => Assert.True(rt.Resources.IsBuilt(p), p + " was not made ready"));
            // The request, the whole build, the wake, then the first frame sets up all six cars.
            Assert.InRange(frames, 1, 4);
            Assert.Equal(6, LevelManager.instance!.distanceCounters.Count);
        }
        finally
        {
            rt.Shutdown();
        }
    }
}
