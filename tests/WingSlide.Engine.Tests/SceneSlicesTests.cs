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
}
