/*
 * Tests when a particle system emits, how its particles move and age, and how its buffer is kept,
 * by stepping a headless scene. Bare builds an emitter that does nothing by itself, so a test
 * switches on just the rate, burst, speed or lifetime it is about. Play and Emit show up in
 * particleCount at once, whereas rate emission, ageing and motion need frames to run. The counts
 * and particles are then compared with values worked out by hand.
 */
using System.Numerics;

namespace WingSlide.Engine.Tests;

public class ParticleSystemTests
{
    // A still, point-like emitter whose particles only do what a test asks for.
    private static ParticleSystem Bare(string name = "fx", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        // No rate, a box without extent and no speed mean that particles come only from bursts or
        // Emit and stay where they were born.
        ps.rateOverTime = 0f;
        ps.shape = ParticleShape.Box;
        ps.boxSize = Vector3.Zero;
        ps.speedMin = ps.speedMax = 0f;
        // Ten seconds outlast the runs below, so particles vanish by age only where a test
        // shortens this.
        ps.lifetimeMin = ps.lifetimeMax = 10f;
        return ps;
    }

    /// <summary>
    /// No burst, a burst that fits, and one cut to the buffer: 80 asked for with room for 30 gives
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(12, 50, 12)]
    [InlineData(80, 30, 30)]
    public void Play_fires_the_burst_once_up_to_the_buffer_size(int burst, int max, int expected)
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.burstCount = burst;
        ps.maxParticles = max;
        ps.Play();
        Assert.True(ps.isPlaying);
        // The burst is out before a single frame has run.
        Assert.Equal(expected, ps.particleCount);
        ps.Play(); // already playing: no second burst
        host.Step(3);
        Assert.Equal(expected, ps.particleCount);
        host.Runtime.Shutdown();
    }

    /// <summary>
    /// The rows all cover one second. At 1/144 s a frame brings only 40/144, about 0.28 of a
    /// particle, so the fraction must carry over between frames or nothing would be emitted.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 144f, 144)]
    public void Rate_over_time_emits_the_same_count_at_any_frame_rate(float dt, int frames)
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.rateOverTime = 40f;
        ps.Play();
        LiveScene.Frames(host, dt, frames);
        // One short of 40 is allowed, because rounding in the summed fractions can leave the last
        // particle just below its due time.
        Assert.InRange(ps.particleCount, 39, 40);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.lifetimeMin = ps.lifetimeMax = 0.5f;
        ps.Emit(10);
        // 0.45 s is just inside the lifetime of 0.5 s; the further 0.1 s below takes the particles
        // past it.
        host.Seconds(0.45f);
        Assert.Equal(10, ps.particleCount);
        Assert.InRange(ps.GetParticle(0).age, 0.44f, 0.46f);
        host.Seconds(0.1f);
        Assert.Equal(0, ps.particleCount);
        // With no particles left even index 0 is out of range and throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.GetParticle(0));
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Stop_ends_emission_but_keeps_particles_unless_asked_to_clear()
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.rateOverTime = 60f;
        ps.Play();
        host.Seconds(0.5f);
        // Half a second at 60 a second gives about 30, so the bound of 20 leaves ample room.
        int before = ps.particleCount;
        Assert.True(before > 20);

        ps.Stop();
        Assert.False(ps.isPlaying);
        host.Seconds(0.5f);
        Assert.Equal(before, ps.particleCount);

        ps.Play();
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // clearing does not stop emission
        host.Seconds(0.5f);
        Assert.True(ps.particleCount > 20);

        ps.Stop(clear: true);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void With_children_reaches_systems_on_descendants_and_without_only_this_one()
    {
        var host = LiveScene.Start();
        var root = Bare("root");
        // The object between has no particle system, so the search must go on through it to reach
        // the child.
        var mid = new GameObject("mid", root.transform);
        var child = Bare("child", mid.transform);
        root.burstCount = child.burstCount = 5;

        root.Play(withChildren: false);
        Assert.True(root.isPlaying);
        Assert.False(child.isPlaying);

        // The root is already playing, but the call must still pass on to the descendants.
        root.Play();
        Assert.True(child.isPlaying);
        Assert.Equal(5, child.particleCount);

        root.Stop(withChildren: false);
        Assert.False(root.isPlaying);
        Assert.True(child.isPlaying);

        root.Stop(true, true);
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);
        // The root had been stopped before this call, and its particles must be cleared all the
        // same.
        Assert.Equal(0, root.particleCount);

        // Emit works on a stopped system and reaches only the one it is called on, which leaves
        // three particles in each.
        root.Emit(3);
        child.Emit(3);
        root.Clear(withChildren: false);
        Assert.Equal(3, child.particleCount);
        root.Clear();
        Assert.Equal(0, child.particleCount);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Inactive_objects_do_not_play_and_deactivation_stops_and_hides()
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.burstCount = 8;
        ps.gameObject.SetActive(false);
        // On an inactive object both calls are ignored, not saved up for the next activation.
        ps.Play();
        ps.Emit(4);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.gameObject.SetActive(true);
        ps.Play();
        Assert.Equal(8, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.False(ps.isPlaying);
        // Deactivation drops the particles as well as ending emission, so the later count of 8
        // comes from a fresh burst alone.
        Assert.Equal(0, ps.particleCount);

        // Play on awake starts it again on every activation.
        ps.playOnAwake = true;
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Equal(8, ps.particleCount);
        host.Runtime.Shutdown();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_duration_ends_emission_or_restarts_the_cycle_with_a_new_burst(bool loop)
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.duration = 0.5f;
        ps.loop = loop;
        ps.burstCount = 4;
        ps.Play();
        // The checks fall either side of the 0.5 s duration, at 0.45 and 0.55 s. When looping, the
        // second burst joins the first, which is still alive, so 4 + 4 = 8; otherwise the 4 remain
        // and emission ends.
        host.Seconds(0.45f);
        Assert.True(ps.isPlaying);
        host.Seconds(0.1f);
        Assert.Equal(loop, ps.isPlaying);
        Assert.Equal(loop ? 8 : 4, ps.particleCount);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Particles_fall_slow_down_fade_and_grow_over_their_life()
    {
        var host = LiveScene.Start();
        var ps = Bare();
        // A lifetime of 2 s puts the check after 1 s at the halfway point for size and colour.
        ps.lifetimeMin = ps.lifetimeMax = 2f;
        ps.gravity = 10f;
        ps.sizeMin = ps.sizeMax = 1f;
        ps.sizeOverLife = 3f;
        ps.startColor = new Color(1, 0, 0, 1);
        ps.endColor = new Color(0, 0, 1, 0);
        ps.Emit(1);
        host.Seconds(1f);
        var p = ps.GetParticle(0);
        // Half of 10 times 1 squared gives -5. Moving in steps of 1/60 s can miss this by about 10
        // / 120 = 0.08, which the tolerance covers.
        Assert.Equal(-5f, p.position.Y, 0.15f);       // ½ g t²
        Assert.Equal(-10f, p.velocity.Y, 0.01f);
        Assert.Equal(2f, p.size, 0.02f);              // halfway from 1 to 3
        Assert.Equal(0.5f, p.color.r, 0.01f);
        Assert.Equal(0.5f, p.color.a, 0.01f);

        var drag = Bare("drag");
        drag.speedMin = drag.speedMax = 10f;
        drag.localDirection = new Vector3(1, 0, 0);
        drag.drag = 2f;
        drag.Emit(1);
        host.Seconds(0.5f);
        // Drag makes the speed decay exponentially: 10 times e to the power of -(2 × 0.5), about
        // 3.68.
        Assert.Equal(10f * MathF.Exp(-1f), drag.GetParticle(0).velocity.X, 0.01f);
        host.Runtime.Shutdown();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_space_particles_stay_behind_and_local_ones_ride_along(bool worldSpace)
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.worldSpace = worldSpace;
        ps.Emit(1);
        // A frame runs before the emitter moves, so the particle has already lived at the old
        // place.
        host.Step();
        ps.transform.position = new Vector3(5, 0, 0);
        // The particle sits at the emitter's own origin, so the turn does not shift it; a local
        // one ends at (5, 0, 0), reported in world coordinates.
        ps.transform.rotation = MathX.Euler(0, 90, 0);
        host.Step();
        var expected = worldSpace ? Vector3.Zero : new Vector3(5, 0, 0);
        Assert.True(Vector3.Distance(expected, ps.GetParticle(0).position) < 1e-4f);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_copy_starts_with_an_empty_buffer_of_its_own()
    {
        var host = LiveScene.Start();
        var ps = Bare();
        ps.Emit(5);
        // Taken while the source holds five particles, so a shared or copied buffer would show up
        // in the count.
        var copy = GameObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        copy.Emit(2);
        host.Step();
        Assert.Equal(5, ps.particleCount);
        Assert.Equal(2, copy.particleCount);
        ps.Clear();
        Assert.Equal(2, copy.particleCount);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void Bounds_cover_the_particles_and_collapse_to_the_emitter_when_empty()
    {
        var host = LiveScene.Start();
        var ps = Bare();
        // Away from the world origin, so empty bounds that fell back to zero would be caught.
        ps.transform.position = new Vector3(3, 1, 2);
        ps.GetWorldBounds(out var mn, out var mx);
        Assert.Equal(ps.transform.position, mn);
        Assert.Equal(ps.transform.position, mx);
        // At 4 units a second for half a second a particle gets up to 2 units from the emitter, so
        // the spread along x can reach nearly 4.
        ps.speedMin = ps.speedMax = 4f;
        ps.shape = ParticleShape.Point;
        ps.Emit(40);
        host.Seconds(0.5f);
        ps.GetWorldBounds(out mn, out mx);
        for (int i = 0; i < ps.particleCount; i++)
        {
            var p = ps.GetParticle(i).position;
            Assert.True(p.X >= mn.X && p.Y >= mn.Y && p.Z >= mn.Z && p.X <= mx.X && p.Y <= mx.Y && p.Z <= mx.Z);
        }
        Assert.True(mx.X - mn.X > 2f); // they spread in every direction
        host.Runtime.Shutdown();
    }
}
