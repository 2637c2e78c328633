using System.Collections;

namespace WingSlide.Engine.Tests;

/// <summary>A scene built in slices: one slice a frame, nothing of it alive until the last, requests after it waiting their turn.</summary>
public class SceneSlicesTests
{
    private static IEnumerator ThreeSlices(List<string> log)
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        a.log = log;
        a.id = "a";
        log.Add("slice 1");
        yield return null;
        var b = new GameObject("b", a.transform).AddComponent<Recorder>();
        b.log = log;
        b.id = "b";
        log.Add("slice 2");
        yield return null;
        log.Add("slice 3");
    }

    [Fact]
    public void A_sliced_scene_takes_a_slice_a_frame_and_wakes_whole_after_the_last()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("base", static _ => { }),
            new SceneDefinition("sliced", s => ThreeSlices(log)),
            new SceneDefinition("after", _ => log.Add("after built")),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        var next = host.Runtime.Scenes.LoadSceneAsync(2);

        host.Step();
        Assert.Equal(new[] { "slice 1" }, log);
        Assert.False(load.isDone);
        Assert.Null(host.Runtime.Scenes.GetSceneByBuildIndex(1));
        Assert.Null(GameObject.Find("a"));

        host.Step();
        Assert.Equal(new[] { "slice 1", "slice 2" }, log);

        // The last slice: both objects awake together, in creation order; the request made after the load runs in the same frame.
        host.Step();
        Assert.Equal(new[] { "slice 1", "slice 2", "slice 3", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "after built" }, log);
        Assert.True(load.isDone);
        Assert.True(next.isDone);
        Assert.NotNull(GameObject.Find("a"));

        host.Step();
        Assert.Contains("a.Start", log);
        Assert.Contains("b.Update", log);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Building_at_once_runs_every_slice_and_shutting_down_midway_leaves_nothing_awake()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("sliced", s => ThreeSlices(log)) });
        host.Runtime.Scenes.LoadSceneNow(0);
        Assert.Equal(new[] { "slice 1", "slice 2", "slice 3", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        host.Runtime.Shutdown();

        var again = new HeadlessHost();
        log.Clear();
        again.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("sliced", s => ThreeSlices(log)) });
        again.Runtime.Scenes.LoadSceneAsync(0);
        again.Step();
        again.Runtime.Shutdown();
        Assert.Equal(new[] { "slice 1" }, log);
    }

    // Slices that each take `ms` milliseconds on the given clock.
    private static IEnumerator SlowSlices(List<string> log, int count, int ms, double[] clock, int breakAfter = 0)
    {
        for (int i = 1; i <= count; i++)
        {
            clock[0] += ms / 1000.0;
            log.Add("slice " + i);
            if (i == 1)
            {
                var a = new GameObject("a").AddComponent<Recorder>();
                a.log = log;
                a.id = "a";
            }
            if (i < count) yield return i == breakAfter ? SceneList.FrameBreak : null;
        }
    }

    [Theory]
    // A budget far above the slices' cost: the whole build and its waking in the first frame.
    [InlineData(10, 1, 10_000, 1)]
    // Three slices of 5 ms a frame under a 12 ms budget: slices 1-3, 4-6, then 7-8 with a frame left over; the last frame's work took
    // more than half the budget, so the scene wakes in a frame of its own.
    [InlineData(8, 5, 12, 4)]
    // A frame break after slice 2 ends the first frame there, budget or not: slices 3-8 and the waking come in the next.
    [InlineData(8, 1, 10_000, 2, 2)]
    // Without a budget a frame break is a yield as any other: one slice a frame.
    [InlineData(4, 1, 0, 4, 2)]
    public void With_a_budget_slices_run_until_it_is_spent_and_a_full_frame_leaves_the_waking_to_the_next(int count, int ms, int budgetMs,
        int framesToWake, int breakAfter = 0)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var clock = new double[1];
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("base", static _ => { }),
            new SceneDefinition("sliced", s => SlowSlices(log, count, ms, clock, breakAfter)),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Runtime.Scenes.sliceBudget = budgetMs / 1000.0;
        host.Runtime.Scenes.sliceClock = () => clock[0];
        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        int frames = 0;
        while (!load.isDone && frames < 50)
        {
            host.Step();
            frames++;
            if (!load.isDone) Assert.DoesNotContain("a.Awake", log);
        }
        Assert.Equal(framesToWake, frames);
        Assert.Equal(count, log.Count(l => l.StartsWith("slice", StringComparison.Ordinal)));
        Assert.Equal("a.Awake", log[count]);
        host.Runtime.Shutdown();
    }

    private static IEnumerator BoxInTwoSlices()
    {
        new GameObject("box").AddComponent<BoxCollider>();
        yield return null;
        new GameObject("other").AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(0.0, 2)]
    [InlineData(1.0, 0)]
    public void A_scene_built_to_a_budget_binds_its_colliders_in_the_frame_it_wakes(double budget, int pendingAfterWake)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("base", static _ => { }),
            new SceneDefinition("sliced", _ => BoxInTwoSlices()),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Runtime.Scenes.sliceBudget = budget;
        var load = host.Runtime.Scenes.LoadSceneAsync(1);
        var physics = host.Runtime.Service<PhysicsWorld>();
        while (!load.isDone) host.Step();
        // Without a budget they wait for the next step, as colliders made in a frame always do.
        Assert.Equal(pendingAfterWake, physics.pendingColliders);
        host.Step();
        Assert.Equal(0, physics.pendingColliders);
        host.Runtime.Shutdown();
    }
}
