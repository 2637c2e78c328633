/*
 * Drives a full race world to check what the player sees at a crash, a boost and a touch-down.
 * Racing brings the car up to pace, then a test triggers the event on the path follower and steps
 * the host. Particle counts and the main camera's field of view are read at set moments, so both
 * the onset of an effect and its end are covered.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class CrashAndBoostEffectsTests
{
    /// <summary>
    /// Bots have to go before the start is pressed. The run-up ends once the player has passed 120
    /// units of track, and a race that never gets there fails here rather than in a later check.
    /// </summary>
    private static RaceWorld Racing(bool alone = false)
    {
        var w = new RaceWorld();
        if (alone) w.RemoveBots();
        w.PressStart();
        Assert.True(w.host.RunUntil(() => w.pf.distanceTravelled > 120f, 1200), "the race did not get going");
        return w;
    }

    private static ParticleSystem Part(PathFollower pf, string name)
        => pf.dead!.transform.Find(name)!.gameObject.GetComponent<ParticleSystem>()!;

    /// <summary>
    /// Adds up the live particles of the root and its descendants, inactive ones included, so 0
    /// means the whole effect is out.
    /// </summary>
    private static int Particles(ParticleSystem root)
    {
        int n = 0;
        foreach (var ps in root.gameObject.GetComponentsInChildren<ParticleSystem>(true)) n += ps.particleCount;
        return n;
    }

    [Fact]
    public void A_crash_bursts_with_a_flash_debris_fire_and_smoke_and_the_revive_puts_all_of_it_out()
    {
        using var w = Racing();
        var pf = w.pf;
        Assert.Equal(0, Particles(pf.dead!)); // nothing burns during the race
        RaceWorld.HitBox(pf).enabled = false;
        // The ground first lays the wreck at its own height, then the terrain's: the burst goes off where the wreck ends up.
        pf.Wreck(30f);
        // The first height was 30 and the final one is -10. Particles between -14 and 0 prove that
        // the burst used the settled height.
        pf.SettleWreck(-10f);
        w.host.Step(3);
        foreach (var ps in pf.dead!.gameObject.GetComponentsInChildren<ParticleSystem>(true))
            for (int i = 0; i < ps.particleCount; i++) Assert.InRange(ps.GetParticle(i).position.Y, -14f, 0f);
        Assert.True(Part(pf, "Flash").particleCount > 0, "no flash");
        Assert.True(Part(pf, "Debris").particleCount > 15, "no debris");
        Assert.True(Part(pf, "Fire").particleCount > 0, "no fire");
        w.host.Seconds(1.5f);
        Assert.Equal(0, Part(pf, "Flash").particleCount); // a blink, gone long before the buttons
        Assert.True(Part(pf, "Fire").isPlaying && Part(pf, "Fire").particleCount > 0, "the wreck burns on under the screen");
        Assert.True(Particles(Part(pf, "Smoulder")) > 0);

        w.host.Seconds(0.2f);
        w.lm.gameOver!.OnRevivePressed();
        Assert.Equal(0, Particles(pf.dead!));
        // A further second shows that no emitter starts again after the revive.
        w.host.Seconds(1f);
        Assert.Equal(0, Particles(pf.dead!));
    }

    [Fact]
    public void A_boost_and_a_touch_down_kick_the_field_of_view_which_eases_back_to_the_race_value()
    {
        // Alone: a bot bumping the car from behind would boost it too.
        using var w = Racing(alone: true);
        var lens = w.lm.cameraManagement!.virtualCamera!.lens;
        var cam = Camera.main!;
        Assert.Equal(CameraManagement.RaceFieldOfView, cam.fieldOfView, 3);

        // The kick is added on the camera itself: it must show 76 or more after one frame while
        // the lens stays at 70.
        w.pf.ApplyTempMultiplicator(1.5f, 1f);
        w.host.Step();
        Assert.InRange(cam.fieldOfView, 70f + 6f, 70f + CameraManagement.BoostKick);
        Assert.Equal(70f, lens.fieldOfView); // the framing's own value is untouched
        w.host.Seconds(1.5f);
        Assert.Equal(70f, cam.fieldOfView, 3);

        w.pf.ApplyTempMultiplicator(1f, 0.5f); // no speed change: flame and shake only
        w.host.Step();
        Assert.Equal(70f, cam.fieldOfView, 3);

        // Dust may already be in the air, so the count before the landing is the baseline for the
        // more than 20 new particles.
        int puff = w.pf.dust!.transform.Find("LandingPuff")!.gameObject.GetComponent<ParticleSystem>()!.particleCount;
        w.pf.Land();
        w.host.Step();
        Assert.InRange(cam.fieldOfView, 70f + 4f, 70f + CameraManagement.LandingKick);
        Assert.True(w.pf.dust.transform.Find("LandingPuff")!.gameObject.GetComponent<ParticleSystem>()!.particleCount > puff + 20,
            "the touch-down raised no dust");
        w.host.Seconds(1.5f);
        Assert.Equal(70f, cam.fieldOfView, 3);
    }
}
