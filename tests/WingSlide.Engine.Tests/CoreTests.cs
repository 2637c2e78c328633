/*
 * Tests the rotation and interpolation helpers, seeded random draws, transform parenting, and the
 * order in which the frame loop runs callbacks, coroutines, destruction and scene loads. The frame
 * loop tests mostly start from a fixture that loads one scene holding a Recorder, a component that
 * writes its callbacks into a list shared with the test. Stepping the host adds entries to that
 * list, and the tests compare it with the exact sequence they expect, often clearing it first to
 * drop the creation callbacks.
 */
using System.Collections;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Engine.Tests;

public class EulerTests
{
    /// <summary>
    /// The angles lie in 0 to 360, the range ToEuler answers in, and the pitches stay away from 90
    /// and 270, where yaw and roll can no longer be told apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 17.5)]
    [InlineData(10, 355, 3)]
    [InlineData(350, 120, 340)]
    public void Euler_round_trips_within_0_360(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(x, e.X, 3);
        Assert.Equal(y, e.Y, 3);
        Assert.Equal(z, e.Z, 3);
    }

    [Fact]
    public void Axes_follow_the_left_handed_y_up_convention()
    {
        // A yaw of +90 turns forward (+z) onto +x; a positive pitch tilts forward downward; a roll turns right toward up.
        var f = Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0));
        Assert.Equal(1f, f.X, 4);
        var p = Vector3.Transform(MathX.Forward, MathX.Euler(30, 0, 0));
        // Forward tilted down by 30 degrees has y = -sin 30 = -0.5; the bound leaves a little room
        // for rounding.
        Assert.True(p.Y < -0.49f);
        var r = Vector3.Transform(MathX.Right, MathX.Euler(0, 0, 30));
        Assert.True(r.Y > 0.49f);
    }

    [Fact]
    public void Z_turns_first_then_x_then_y_about_fixed_axes()
    {
        var q = MathX.Euler(20, 40, 60);
        // In a quaternion product the rightmost factor acts first, so this reads as roll, then
        // pitch, then yaw.
        var manual = MathX.AngleAxis(40, MathX.Up) * MathX.AngleAxis(20, MathX.Right) * MathX.AngleAxis(60, MathX.Forward);
        // q and -q are the same rotation, so the dot product may come out near -1 as well as near
        // 1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.99999f);
    }

    [Fact]
    public void Negative_angles_read_back_in_range()
    {
        var e = MathX.ToEuler(MathX.Euler(0, -5, -17.5f));
        Assert.Equal(355f, e.Y, 3);
        Assert.Equal(342.5f, e.Z, 3);
    }

    [Fact]
    public void LookRotation_points_forward_with_world_up()
    {
        // The direction is not of unit length and lies halfway between +z and +x, which is a yaw
        // of 45.
        var q = MathX.LookRotation(new Vector3(1, 0, 1));
        var e = MathX.ToEuler(q);
        Assert.Equal(45f, e.Y, 3);
        Assert.Equal(0f, e.X, 3);
        // Rounding may turn a zero roll into something just below 360; wrapping brings that back
        // next to 0.
        Assert.Equal(0f, MathX.Wrap180(e.Z), 3);
    }

    [Fact]
    public void Lerp_clamps_and_rotate_towards_limits_the_step()
    {
        Assert.Equal(10f, MathX.Lerp(0, 10, 2));
        Assert.Equal(0f, MathX.Lerp(0, 10, -1));
        // The target is 30 degrees away and the step at most 20, so the result stops 20 degrees
        // along.
        var r = MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0, 0, 30), 20);
        Assert.Equal(20f, MathX.Angle(Quaternion.Identity, r), 3);
        // Yaw of +90 about up takes forward onto +x, so reaching -x counts as -90.
        Assert.Equal(-90f, MathX.SignedAngle(MathX.Forward, -MathX.Right, MathX.Up), 3);
    }

    [Fact]
    public void Random_draws_respect_their_ends()
    {
        Rng.Seed(7);
        for (int i = 0; i < 2000; i++)
        {
            int v = Rng.Range(0, 3);
            // The integer draw leaves out its upper end: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(v, 0, 2);
            float f = Rng.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
        }
        // Seeding with the same number again must repeat the sequence, so the first draw after
        // each seed is compared.
        Rng.Seed(7);
        int a = Rng.Range(0, 1000);
        Rng.Seed(7);
        Assert.Equal(a, Rng.Range(0, 1000));
    }
}

public class TransformTests
{
    [Fact]
    public void World_pose_composes_through_parents_and_reparenting_keeps_it()
    {
        var host = new HeadlessHost();
        var p = GameObject.CreateTemplate("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = MathX.Euler(0, 90, 0);
        var c = new GameObject("c", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 2);
        var w = c.transform.position;
        // The parent's yaw of 90 turns the child's offset (0, 0, 2) into (2, 0, 0), and adding the
        // parent's x of 10 gives 12.
        Assert.Equal(12f, w.X, 4);
        Assert.Equal(0f, w.Z, 4);
        Assert.Equal(90f, c.transform.eulerAngles.Y, 3);
        // Leaving the parent must keep the world pose, so the local position changes from (0, 0,
        // 2) to the world one.
        c.transform.SetParent(null);
        Assert.Equal(12f, c.transform.position.X, 4);
        Assert.Equal(90f, c.transform.eulerAngles.Y, 3);
        host.Runtime.Shutdown();
    }
}

/// <summary>Records callbacks into a shared log.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Instantiate copies this list along with the component, so a copy continues from the entries
    /// present at that moment and then logs apart from its source.
    /// </summary>
    public List<string> log = new();
    public string id = "";
    /// <summary>
    /// The single reference and the list below let the Instantiate test check remapping both in a
    /// plain field and inside a collection.
    /// </summary>
    public Recorder? other;
    public List<Recorder> others = new();

    public override void Awake() => log.Add($"{id}.Awake");
    public override void OnEnable() => log.Add($"{id}.OnEnable");
    public override void Start() => log.Add($"{id}.Start");
    public override void Update() => log.Add($"{id}.Update");
    public override void LateUpdate() => log.Add($"{id}.LateUpdate");
    public override void OnDisable() => log.Add($"{id}.OnDisable");
    public override void OnDestroy() => log.Add($"{id}.OnDestroy");
}

public class FrameLoopTests
{
    private static (HeadlessHost host, List<string> log, Recorder rec) Fixture()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // Filled in by the scene's build callback, which runs during LoadSceneNow, so it is set by
        // the time the fixture returns.
        Recorder rec = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("test", _ =>
            {
                var go = new GameObject("a");
                rec = go.AddComponent<Recorder>();
                // Awake waits until the scene is built, so setting the log and id after
                // AddComponent is still early enough for "a.Awake" to land in the shared list
                // under the right name.
                rec.log = log;
                rec.id = "a";
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        return (host, log, rec);
    }

    private static IEnumerator Steps(List<string> log)
    {
        // An entry on either side of each yield shows in which phase of the frame the routine went
        // on.
        log.Add("r0");
        yield return null;
        log.Add("r1");
        yield return Wait.Seconds(0.2f);
        log.Add("r2");
        yield return Wait.PhysicsStep;
        log.Add("r3");
    }

    [Fact]
    public void Creation_runs_awake_and_enable_after_the_scene_is_built_then_start_before_first_update()
    {
        var (host, log, _) = Fixture();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, log);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Routines_start_inline_and_resume_at_their_phases()
    {
        var (host, log, rec) = Fixture();
        host.Step();
        log.Clear();
        // The body runs up to its first yield before StartCoroutine returns, so r0 is logged
        // without a frame.
        var r = rec.StartCoroutine(Steps(log));
        Assert.Equal(new[] { "r0" }, log);
        host.Step();
        Assert.Equal(new[] { "r0", "a.Update", "r1", "a.LateUpdate" }, log);
        // 0.2 s at 1/60 s a frame: resumes on the 12th frame after the wait began.
        int frames = 0;
        while (!log.Contains("r2")) { host.Step(); frames++; }
        Assert.Equal(12, frames);
        host.RunUntil(() => !r.IsRunning, 10);
        Assert.Contains("r3", log);
        // The physics resumption happens before that frame's Update.
        int i3 = log.IndexOf("r3");
        // The entry right after r3 must be the Update of the same frame.
        Assert.Equal("a.Update", log[i3 + 1]);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Stopping_a_routine_and_destroying_its_owner_end_it()
    {
        var (host, log, rec) = Fixture();
        var r = rec.StartCoroutine(Steps(log));
        r.Stop();
        // Stopping a routine that has already ended must do no harm.
        r.Stop();
        host.Step(3);
        Assert.DoesNotContain("r1", log);
        var r2 = rec.StartCoroutine(Steps(log));
        // The owner goes only at the end of the next frame; the steps below carry the loop past
        // that point, after which its routine no longer runs.
        GameObject.Destroy(rec.gameObject);
        host.Step(2);
        Assert.False(r2.IsRunning);
        Assert.Contains("a.OnDestroy", log);
        var unstarted = rec.CreateRoutine(Steps(log));
        // A routine made with CreateRoutine waits to be started, so stopping it first must not run
        // any of its body.
        unstarted.Stop();
        Assert.False(unstarted.started);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Deactivation_runs_disable_and_reactivation_enable_again()
    {
        var (host, log, rec) = Fixture();
        host.Step();
        log.Clear();
        rec.gameObject.SetActive(false);
        // This frame adds no Update to the log, because the object is inactive; the exact
        // comparison below would show one.
        host.Step();
        rec.gameObject.SetActive(true);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, log);
        // Switching off the component alone has the same effect as deactivating its object:
        // OnDisable at once and no Update in the next frame.
        rec.enabled = false;
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.OnDisable" }, log);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        var (host, log, rec) = Fixture();
        host.Step();
        GameObject.Destroy(rec.gameObject);
        // Until the frame ends the object is only marked, so code running in between still finds
        // it whole.
        Assert.False(rec.gameObject.isDestroyed);
        host.Step();
        Assert.True(rec.gameObject.isDestroyed);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy()
    {
        var (host, log, _) = Fixture();
        var t = GameObject.CreateTemplate("bot");
        var child = new GameObject("tag", t.transform);
        var r1 = t.AddComponent<Recorder>();
        var r2 = child.AddComponent<Recorder>();
        r1.id = "root"; r2.id = "child";
        r1.log = log; r2.log = log;
        r1.other = r2;
        r1.others.Add(r2);
        var outside = new GameObject("outside").AddComponent<Recorder>();
        r1.others.Add(outside);
        // Emptied before the copy is made, since the copies take over the list's contents; the
        // scene recorder's earlier entries would otherwise stand at the head of both their logs.
        log.Clear();

        var copy = GameObject.Instantiate(t);
        var c1 = copy.GetComponent<Recorder>()!;
        var c2 = copy.transform.GetChild(0).gameObject.GetComponent<Recorder>()!;
        Assert.NotSame(r1, c1);
        // References to objects inside the copied tree lead to their counterparts in the copy,
        // while the one to the outside recorder is left as it was.
        Assert.Same(c2, c1.other);
        Assert.Same(c2, c1.others[0]);
        Assert.Same(outside, c1.others[1]);
        Assert.NotSame(r1.others, c1.others);
        // Lists are copied, not shared, so each copy logs into its own; the template itself never awakes.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, c1.log);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, c2.log);
        Assert.Empty(log);
        Assert.DoesNotContain("root.Start", log);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Scene_loads_complete_on_a_later_frame_and_unload_removes_everything()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("persistent", _ => new GameObject("keeper")),
            new SceneDefinition("garage", _ => new GameObject("garageRoot")),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        // The number is the scene's place in the definitions, and the load adds to the scene
        // already there: keeper is still found at the end.
        var op = SceneManager.LoadSceneAsync(1);
        Assert.False(op.isDone);
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("/garageRoot"));
        var un = SceneManager.UnloadSceneAsync(1);
        host.Step();
        Assert.True(un.isDone);
        Assert.Null(GameObject.Find("/garageRoot"));
        Assert.NotNull(GameObject.Find("/keeper"));
        host.Runtime.Shutdown();
    }
}
