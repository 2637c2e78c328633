/*
 * Checks that pooled routine bodies, wait records and effect buffers reuse memory while behaving
 * as plain routines do. Fixture opens a live scene with an Owner in it; Launch rents a Pulse,
 * fills it and hands it to that owner, and each stage of the Pulse writes a word to the owner's
 * log, so the log shows how far every routine has come. Time passes only through host.Step, so
 * waits end on exact frames. Allocation is measured as the difference of the current thread's byte
 * counter around a warmed-up stretch.
 */
namespace WingSlide.Engine.Tests;

/// <summary>Routines started in the middle of a race (bumps, boosts) must allocate nothing once the pools are warm, and behave
/// exactly as iterator routines do.</summary>
public class RoutinePoolTests
{
    private sealed class Owner : Component
    {
        public List<string> log = new();
    }

    // A pooled body: flag on, wait, count, wait a physics step, flag off.
    private sealed class Pulse : RoutineBody<Pulse>
    {
        public Owner owner = null!;
        public float seconds;
        private int _stage;

        protected override object? Step()
        {
            // The stage moves on before the body waits, so the next call resumes at the next case:
            // call one logs "on", call two "waited", and the third "off" and ends.
            switch (_stage++)
            {
                case 0:
                    owner.log.Add("on");
                    return Wait.Seconds(seconds);
                case 1:
                    owner.log.Add("waited");
                    return Wait.PhysicsStep;
                default:
                    owner.log.Add("off");
                    return Done;
            }
        }

        /// <summary>
        /// Makes the body fit for its next renter. Without the stage reset a reused Pulse would go
        /// straight to the default case and log only "off"; seconds may stay as it is, because
        /// Launch overwrites it on each rent.
        /// </summary>
        protected override void Clear()
        {
            owner = null!;
            _stage = 0;
        }
    }

    private static void Launch(Owner r, float seconds)
    {
        var p = Pulse.Rent();
        // Both fields must be set before the launch, since case 0 runs inside LaunchCoroutine and
        // reads them.
        p.owner = r;
        p.seconds = seconds;
        r.LaunchCoroutine(p);
    }

    private static (HeadlessHost host, Owner rec) Fixture()
    {
        var host = LiveScene.Start();
        return (host, new GameObject("owner").AddComponent<Owner>());
    }

    [Fact]
    public void A_launched_pooled_routine_runs_its_first_step_inside_the_call_and_ends_on_time()
    {
        var (host, rec) = Fixture();
        Launch(rec, 0.2f);
        Assert.Equal(new[] { "on" }, rec.log);
        // 0.2 s at 1/60 s frames: the twelfth frame, then the physics step after it.
        host.Step(11);
        Assert.Equal(new[] { "on" }, rec.log);
        host.Step();
        Assert.Equal(new[] { "on", "waited" }, rec.log);
        host.Step(2);
        Assert.Equal(new[] { "on", "waited", "off" }, rec.log);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Launching_again_and_again_allocates_nothing_once_warm_and_held_handles_stay_theirs()
    {
        var (host, rec) = Fixture();
        // A routine someone holds keeps its own record while pooled ones come and go around it.
        var held = rec.StartCoroutine(Forever());
        // Warms the pools with the very load measured later: eight pulses at once, waiting 0, 0.1
        // or 0.2 s. The longest needs about fourteen frames, so after 20 all eight are over before
        // the next round.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 8; i++) Launch(rec, 0.1f * (i % 3));
            host.Step(20);
        }
        rec.log.Clear();
        // Eight pulses write three words each, 24 in all, so with room for 64 the log never grows
        // inside the measured stretch.
        rec.log.Capacity = 64;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) Launch(rec, 0.1f * (i % 3));
        host.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Counted after the measurement, because FindAll builds a list of its own.
        Assert.Equal(8, rec.log.FindAll(s => s == "off").Count);
        Assert.True(held.IsRunning);
        held.Stop();
        Assert.False(held.IsRunning);
        host.Runtime.Shutdown();
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_pooled_routine_stops_with_its_owner()
    {
        var (host, rec) = Fixture();
        Launch(rec, 0.5f);
        host.Step();
        GameObject.Destroy(rec.gameObject);
        // One second is twice the wait, so a routine that outlived its owner would have logged
        // "waited" by now.
        host.Step(60);
        Assert.DoesNotContain("waited", rec.log);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Wait_records_are_shared_per_value()
    {
        Assert.Same(Wait.Seconds(0.35f), Wait.Seconds(0.35f));
        // The same number of seconds in game time and in real time must not share a record, or one
        // kind of wait would run on the other's clock.
        Assert.NotSame(Wait.Seconds(0.35f), Wait.SecondsRealtime(0.35f));
        Assert.True(Wait.SecondsRealtime(0.1f).realtime);
        Assert.Equal(1.2f, Wait.Seconds(1.2f).seconds);
    }

    [Fact]
    public void An_effect_that_starts_hidden_has_its_buffer_before_it_is_first_shown()
    {
        var host = new HeadlessHost();
        ParticleSystem ps = null!;
        TrailRenderer trail = null!;
        host.Runtime.Scenes.SetDefinitions(new[]
        {
            new SceneDefinition("fx", _ =>
            {
                var flame = new GameObject("flame");
                ps = flame.AddComponent<ParticleSystem>();
                ps.maxParticles = 300;
                trail = flame.AddComponent<TrailRenderer>();
                trail.maxPoints = 300;
                // Hidden while the scene is still being built, so the effect has never been shown
                // when the measurement starts.
                flame.SetActive(false);
                // One shown from the start, so the services' lists are already in use.
                var other = new GameObject("other");
                other.AddComponent<ParticleSystem>().maxParticles = 300;
                other.AddComponent<TrailRenderer>().maxPoints = 300;
            }),
        });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.gameObject.SetActive(true);
        ps.Emit(50);
        host.Step();
        ps.gameObject.SetActive(false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A buffer for 300 particles or points would pass this limit at only four bytes an entry
        // (1200 B), so making one on first show fails the test.
        Assert.True(allocated < 1000, $"showing and playing a hidden effect allocated {allocated} B");
        host.Runtime.Shutdown();
    }
}
