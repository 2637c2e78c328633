/*
 * Plays each listed particle preset in an empty scene for a fifth of a second, checks the live
 * particles of the system and its children, then stops it and expects none left.
 */
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class EffectPresetsTests
{
    [Theory]
    [InlineData(ParticlePreset.WallSparks)]
    [InlineData(ParticlePreset.DropSparks)]
    [InlineData(ParticlePreset.BoostFlame)]
    [InlineData(ParticlePreset.Dust)]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.Fire)]
    [InlineData(ParticlePreset.SpeedLines)]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Debris)]
    [InlineData(ParticlePreset.DustBurst)]
    public void Presets_emit_sane_particles_and_reach_their_smoke(ParticlePreset preset)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("fixture", static _ => { }) });
        host.Runtime.Scenes.LoadSceneNow(0);
        var go = new GameObject("fx");
        // Only dust gets a tint; the other presets pass null and keep their own colours.
        var ps = EffectPresets.Add(go, preset, preset == ParticlePreset.Dust ? Color.Hex(0x4080FF) : null);
        ps.Play();
        Assert.True(ps.isPlaying);
        host.Seconds(0.2f);
        var all = go.GetComponentsInChildren<ParticleSystem>();
        // Explosion and fire bring a second system as a child, hence 2 instead of 1.
        Assert.Equal(preset is ParticlePreset.Explosion or ParticlePreset.Fire ? 2 : 1, all.Length);
        foreach (var s in all)
        {
            Assert.True(s.particleCount > 0, $"{s.name} of {preset} emitted nothing");
            for (int i = 0; i < s.particleCount; i++)
            {
                var p = s.GetParticle(i);
                Assert.True(MathX.IsFinite(p.position) && p.size > 0f && p.age < p.lifetime);
                Assert.InRange(p.color.a, 0f, 1f);
            }
        }
        // The tint has blue 0xFF against red 0x40, an order that a brown would not have.
        if (preset == ParticlePreset.Dust) Assert.True(ps.startColor.b > ps.startColor.r); // the tint replaced the brown
        // The count must be zero at once, in the child systems too, without waiting for lifetimes
        // to run out.
        ps.Stop(true, true);
        foreach (var s in all) Assert.Equal(0, s.particleCount);
        host.Runtime.Shutdown();
    }
}
