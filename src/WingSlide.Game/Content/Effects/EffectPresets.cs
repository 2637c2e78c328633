/*
 * Turns a preset value into a configured ParticleSystem on a game object. Add creates the
 * component and Configure fills it in from one switch; for an explosion or a fire, a second system
 * goes through the same switch as Smoke and is then adjusted to suit its parent. Tinting follows,
 * because it reads the alphas and emission set by then, and ApplyPlayOnAwake comes last, once
 * playOnAwake has its final value. The class keeps no state between calls.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>The game's ready-made particle looks, for <see cref="EffectPresets.Add"/>.</summary>
public enum ParticlePreset { WallSparks, DropSparks, BoostFlame, Dust, Explosion, Fire, SpeedLines, Confetti, Smoke, Flash, Debris, DustBurst }

/// <summary>The game's particle effects: sparks, flames, dust, explosions, fire, speed lines, confetti, smoke, and the one-off flash,
/// debris and dust burst of a crash and a landing.</summary>
public static class EffectPresets
{
    /// <summary>
    /// Adds a particle system configured for <paramref name="p"/> to <paramref name="go"/>. The continuous looks (boost flame, dust,
    /// fire, speed lines, confetti, smoke) play on activation; sparks and the explosion wait for <see cref="ParticleSystem.Play()"/>. The explosion and
    /// the fire carry a smoke system on a child object, reached by the with-children calls. A <paramref name="tint"/> recolours
    /// every system the preset makes (palette included).
    /// </summary>
    public static ParticleSystem Add(GameObject go, ParticlePreset p, Color? tint = null)
    {
        // A new component is added on each call, with no search for an existing one, so calling
        // this twice on the same object stacks two effects.
        var ps = go.AddComponent<ParticleSystem>();
        Configure(ps, p);
        // Stays null for presets without a smoke child, which the tint and play steps below check
        // for.
        ParticleSystem? smoke = null;
        if (p == ParticlePreset.Explosion || p == ParticlePreset.Fire)
        {
            var child = new GameObject("Smoke", go.transform);
            smoke = child.AddComponent<ParticleSystem>();
            // The plain Smoke look is the base for both variants. It has to be applied first,
            // since the adjustments below overwrite only some of its fields.
            Configure(smoke, ParticlePreset.Smoke);
            if (p == ParticlePreset.Explosion) MakeExplosionSmoke(smoke);
            else
            {
                // Fire smoke is thinner but larger than the plain look: 8 particles a second
                // instead of 12, sized 0.8 to 1.2 instead of 0.6 to 1. It keeps playOnAwake from
                // Smoke, so it starts along with the flames.
                smoke.rateOverTime = 8f;
                smoke.sizeMin = 0.8f;
                smoke.sizeMax = 1.2f;
                // Lifts the smoke's origin above the flames' own, so that the smoke appears to
                // leave the fire near its top.
                child.transform.localPosition = new Vector3(0, 0.6f, 0);
            }
        }
        // Runs after all configuration: an earlier tint would be overwritten by the colours that
        // Configure and MakeExplosionSmoke assign.
        if (tint.HasValue)
        {
            Tint(ps, tint.Value);
            if (smoke != null) Tint(smoke, tint.Value);
        }
        // Created on a live active object, the system has already been enabled before its settings were made.
        ps.ApplyPlayOnAwake();
        // The child carries its own playOnAwake: true for the fire's smoke, false for the
        // explosion's, which therefore waits along with its parent.
        smoke?.ApplyPlayOnAwake();
        return ps;
    }

    /// <summary>
    /// Recolours a configured system while keeping its fade, by multiplying the preset's alphas
    /// with the tint's. Smoke starting at alpha 0.6 with a tint of alpha 0.5 starts at 0.3, and an
    /// end alpha of 0 remains 0.
    /// </summary>
    private static void Tint(ParticleSystem ps, Color tint)
    {
        ps.startColor = tint.WithAlpha(ps.startColor.a * tint.a);
        // The end colour is a darker shade of the tint. WithAlpha comes after the scaling, so the
        // 0.6 affects the colour but not the resulting alpha.
        ps.endColor = (tint * 0.6f).WithAlpha(ps.endColor.a * tint.a);
        // Without this, confetti and debris would go on taking their colours from the palette and
        // not from the tinted start colour.
        ps.palette = null;
        // Only a look that already glows gets a tinted glow; black emission stays black, so a tint
        // cannot make such a look light up.
        if (ps.material.emission != Color.Black) ps.material.emission = tint * 0.8f;
    }

    /// <summary>
    /// Writes only the fields that matter to each look and leaves the others as they are, so it
    /// expects a fresh component. Run over a system that was set up as another preset, it would
    /// leave remnants such as a palette or a burst. There is no default case: a value outside the
    /// enum changes nothing.
    /// </summary>
    private static void Configure(ParticleSystem s, ParticlePreset p)
    {
        var m = s.material;
        switch (p)
        {
            case ParticlePreset.WallSparks:
                s.look = ParticleLook.Streak;
                s.rateOverTime = 200f;
                s.lifetimeMin = 0.15f; s.lifetimeMax = 0.35f;
                s.speedMin = 5f; s.speedMax = 12f;
                s.sizeMin = 0.14f; s.sizeMax = 0.26f;
                s.sizeOverLife = 0.3f;
                s.startColor = Color.Hex(0xFFE27A);
                s.endColor = Color.Hex(0xFF6A00, 0f);
                s.gravity = 16f;
                s.drag = 0.6f;
                // Most of the car's speed stays with the sparks: a fountain at the scraping wheels, not a trail of specks behind.
                s.inheritVelocity = 0.9f;
                s.shape = ParticleShape.Cone;
                s.radius = 0.25f;
                s.angle = 45f;
                // Points backwards and upwards, about 29 degrees above the horizontal (atan 0.55),
                // with the cone's angle spreading the sparks around that line.
                s.localDirection = new Vector3(0, 0.55f, -1f);
                s.maxParticles = 160;
                m.emission = Color.Hex(0xFFB030);
                break;
            case ParticlePreset.DropSparks:
                s.look = ParticleLook.Streak;
                s.rateOverTime = 60f;
                // The burst adds 24 sparks to the steady stream. Even if all of them last the full
                // 0.6 s, the stream holds about 60 × 0.6 = 36, so the total of 60 stays well under
                // maxParticles.
                s.burstCount = 24;
                s.lifetimeMin = 0.25f; s.lifetimeMax = 0.6f;
                s.speedMin = 5f; s.speedMax = 11f;
                s.sizeMin = 0.05f; s.sizeMax = 0.11f;
                s.sizeOverLife = 0.3f;
                s.startColor = Color.Hex(0xFFF0A0);
                s.endColor = Color.Hex(0xFF7A10, 0f);
                s.gravity = 18f;
                s.drag = 0.8f;
                s.inheritVelocity = 0.85f;
                s.shape = ParticleShape.Cone;
                s.radius = 0.6f;
                s.angle = 60f;
                // Mostly upwards with a slight lean to the rear, unlike the wall sparks, which
                // mainly shoot backwards.
                s.localDirection = new Vector3(0, 1f, -0.35f);
                s.maxParticles = 160;
                m.emission = Color.Hex(0xFFB030);
                break;
            case ParticlePreset.BoostFlame:
                s.look = ParticleLook.Flame;
                s.playOnAwake = true;
                // Particles stay in the emitter's frame, so the flame remains attached to a fast
                // car instead of being left behind. Its length comes from speed times lifetime:
                // from 6 × 0.12 = 0.72 to 9 × 0.24 = 2.16 units, drag aside.
                s.worldSpace = false;
                s.rateOverTime = 90f;
                s.lifetimeMin = 0.12f; s.lifetimeMax = 0.24f;
                s.speedMin = 6f; s.speedMax = 9f;
                s.sizeMin = 0.35f; s.sizeMax = 0.5f;
                s.sizeOverLife = 0.25f;
                s.startColor = Color.Hex(0x7FD8FF);
                s.endColor = Color.Hex(0xFF7A1A, 0f);
                s.shape = ParticleShape.Cone;
                s.radius = 0.15f;
                s.angle = 8f;
                s.localDirection = new Vector3(0, 0, -1f);
                s.maxParticles = 80;
                m.emission = Color.Hex(0x6FA8FF);
                break;
            case ParticlePreset.Dust:
                s.look = ParticleLook.Soft;
                s.playOnAwake = true;
                s.rateOverTime = 24f;
                s.lifetimeMin = 0.6f; s.lifetimeMax = 1.1f;
                s.speedMin = 0.6f; s.speedMax = 1.8f;
                s.sizeMin = 0.5f; s.sizeMax = 0.9f;
                // A factor on the starting size, so values above 1 make a particle grow: a puff of
                // 0.9 ends near 2 units while its colour fades out.
                s.sizeOverLife = 2.2f;
                s.startColor = Color.Hex(0x9C8B74, 0.55f);
                s.endColor = Color.Hex(0x8A847C, 0f);
                // Negative gravity makes the dust drift upwards; the fire and the smoke use the
                // same trick.
                s.gravity = -0.4f;
                s.drag = 1.5f;
                s.shape = ParticleShape.Cone;
                s.radius = 0.7f;
                s.angle = 30f;
                s.localDirection = new Vector3(0, 0.4f, -1f);
                s.maxParticles = 60;
                break;
            case ParticlePreset.Explosion:
                s.look = ParticleLook.Flame;
                // With no steady rate, every particle comes from the burst, and loop = false keeps
                // it to one blast per play. Flash, Debris and DustBurst are built the same way.
                // Keep maxParticles at or above burstCount when changing either, here 90 against
                // 70.
                s.rateOverTime = 0f;
                s.burstCount = 70;
                s.duration = 0.15f;
                s.loop = false;
                s.lifetimeMin = 0.45f; s.lifetimeMax = 0.95f;
                s.speedMin = 5f; s.speedMax = 14f;
                s.sizeMin = 0.6f; s.sizeMax = 1.3f;
                s.sizeOverLife = 0.2f;
                s.startColor = Color.Hex(0xFFC24A);
                s.endColor = Color.Hex(0xC2270F, 0f);
                s.gravity = 3f;
                s.drag = 2.5f;
                s.shape = ParticleShape.Sphere;
                s.radius = 0.6f;
                s.maxParticles = 90;
                m.emission = Color.Hex(0xFF8A20);
                break;
            case ParticlePreset.Fire:
                s.look = ParticleLook.Flame;
                s.playOnAwake = true;
                s.rateOverTime = 45f;
                s.lifetimeMin = 0.4f; s.lifetimeMax = 0.8f;
                s.speedMin = 1.5f; s.speedMax = 3f;
                s.sizeMin = 0.6f; s.sizeMax = 1f;
                s.sizeOverLife = 0.3f;
                s.startColor = Color.Hex(0xFFD050);
                s.endColor = Color.Hex(0xE0300B, 0f);
                s.gravity = -3f;
                s.shape = ParticleShape.Cone;
                s.radius = 0.5f;
                s.angle = 15f;
                s.localDirection = new Vector3(0, 1f, 0);
                s.maxParticles = 70;
                m.emission = Color.Hex(0xFF7020);
                break;
            case ParticlePreset.SpeedLines:
                // A ring around the view ahead of the car, streaking back past it; it rides with the car.
                s.look = ParticleLook.Streak;
                s.playOnAwake = true;
                s.worldSpace = false;
                s.rateOverTime = 45f;
                s.lifetimeMin = 0.3f; s.lifetimeMax = 0.5f;
                s.speedMin = 40f; s.speedMax = 60f;
                s.sizeMin = 0.04f; s.sizeMax = 0.08f;
                s.startColor = Color.White.WithAlpha(0.75f);
                s.endColor = Color.White.WithAlpha(0f);
                s.shape = ParticleShape.Cone;
                s.radius = 5.5f;
                s.radiusThickness = 0.35f;
                // A zero angle keeps the streaks parallel. Each one covers between 40 × 0.3 = 12
                // and 60 × 0.5 = 30 units before it disappears.
                s.angle = 0f;
                s.localDirection = new Vector3(0, 0, -1f);
                s.maxParticles = 60;
                break;
            case ParticlePreset.Confetti:
                s.look = ParticleLook.Confetti;
                s.playOnAwake = true;
                s.rateOverTime = 40f;
                s.lifetimeMin = 3f; s.lifetimeMax = 4.5f;
                s.speedMin = 0.5f; s.speedMax = 2f;
                s.sizeMin = 0.12f; s.sizeMax = 0.22f;
                // The pieces take their colours from this list, which is why no startColor is set
                // here.
                s.palette = new[]
                {
                    Color.Hex(0xFF3B5C), Color.Hex(0xFFC93B), Color.Hex(0x3BD16F),
                    Color.Hex(0x3BA4FF), Color.Hex(0xB04BFF), Color.Hex(0xFF8A3B),
                };
                s.endColor = Color.White.WithAlpha(0.4f);
                s.gravity = 3f;
                s.drag = 1.4f;
                s.angularSpeed = 400f;
                s.shape = ParticleShape.Box;
                // A wide, thin slab, from which the pieces drift down over an area and not from a
                // single point.
                s.boxSize = new Vector3(12f, 0.5f, 6f);
                s.localDirection = new Vector3(0, -1f, 0);
                // At 40 a second and up to 4.5 s of life, as many as 180 pieces can be in the air,
                // so raising the rate or the lifetime soon calls for a higher limit.
                s.maxParticles = 200;
                // Confetti and debris are solid pieces, so they are drawn opaque and shaded by the
                // scene's light, unlike the glowing and misty looks.
                m.transparent = false;
                m.unlit = false;
                break;
            case ParticlePreset.Flash:
                // One big glow that swells and dies in a blink: the light of a crash.
                s.look = ParticleLook.Flame;
                s.rateOverTime = 0f;
                s.burstCount = 2;
                s.duration = 0.05f;
                s.loop = false;
                s.lifetimeMin = 0.22f; s.lifetimeMax = 0.3f;
                s.speedMin = 0f; s.speedMax = 0f;
                s.sizeMin = 4.5f; s.sizeMax = 5.5f;
                // Swells the largest glow from 5.5 to about 8.8 units during its life of at most
                // 0.3 s.
                s.sizeOverLife = 1.6f;
                s.startColor = Color.Hex(0xFFFBE8);
                s.endColor = Color.Hex(0xFFB040, 0f);
                s.shape = ParticleShape.Sphere;
                s.radius = 0.1f;
                s.maxParticles = 4;
                m.emission = Color.Hex(0xFFF0C0);
                break;
            case ParticlePreset.Debris:
                // Bits of the car thrown up and out, tumbling, falling back.
                s.look = ParticleLook.Cube;
                s.rateOverTime = 0f;
                s.burstCount = 28;
                s.duration = 0.1f;
                s.loop = false;
                s.lifetimeMin = 1.1f; s.lifetimeMax = 1.8f;
                s.speedMin = 7f; s.speedMax = 15f;
                s.sizeMin = 0.25f; s.sizeMax = 0.55f;
                s.sizeOverLife = 0.8f;
                s.palette = new[] { Color.Hex(0x2B2B2F), Color.Hex(0x55565C), Color.Hex(0x8A8D94), Color.Hex(0xC0392B) };
                // No zero alpha is passed here, unlike in most looks: the bits darken as they age
                // but do not fade away.
                s.endColor = Color.Hex(0x202020);
                // Strong enough to bring the bits down within their lifetime: one thrown straight
                // up at 15 peaks after about 15 / 22 = 0.68 s, drag aside, while the shortest life
                // is 1.1 s.
                s.gravity = 22f;
                s.drag = 0.4f;
                s.angularSpeed = 720f;
                s.shape = ParticleShape.Cone;
                s.radius = 0.6f;
                s.angle = 60f;
                s.localDirection = new Vector3(0, 1f, 0);
                s.maxParticles = 32;
                m.transparent = false;
                m.unlit = false;
                break;
            case ParticlePreset.DustBurst:
                // The puff of a touch-down: wide, low and quick to spread.
                s.look = ParticleLook.Soft;
                s.rateOverTime = 0f;
                s.burstCount = 34;
                s.duration = 0.1f;
                s.loop = false;
                s.lifetimeMin = 0.7f; s.lifetimeMax = 1.3f;
                s.speedMin = 3f; s.speedMax = 7f;
                s.sizeMin = 0.7f; s.sizeMax = 1.3f;
                s.sizeOverLife = 2.6f;
                s.startColor = Color.Hex(0xB8A88E, 0.6f);
                s.endColor = Color.Hex(0x9A948A, 0f);
                s.gravity = -0.3f;
                // High drag brakes the fast start, so the puff spreads at once and then hangs in
                // place.
                s.drag = 2.6f;
                s.shape = ParticleShape.Cone;
                s.radius = 1.2f;
                s.angle = 80f;
                s.localDirection = new Vector3(0, 0.25f, -1f);
                s.maxParticles = 40;
                break;
            case ParticlePreset.Smoke:
                s.look = ParticleLook.Smoke;
                s.playOnAwake = true;
                s.rateOverTime = 12f;
                s.lifetimeMin = 1.5f; s.lifetimeMax = 2.5f;
                s.speedMin = 0.5f; s.speedMax = 1.2f;
                s.sizeMin = 0.6f; s.sizeMax = 1f;
                s.sizeOverLife = 3f;
                s.startColor = Color.Hex(0x505050, 0.6f);
                s.endColor = Color.Hex(0x8C8C8C, 0f);
                s.gravity = -1.2f;
                s.drag = 0.8f;
                s.shape = ParticleShape.Cone;
                s.radius = 0.4f;
                s.angle = 20f;
                s.localDirection = new Vector3(0, 1f, 0);
                s.maxParticles = 60;
                break;
        }
    }

    /// <summary>
    /// Turns the steady Smoke look into a single cloud for the explosion. It expects Configure to
    /// have run with Smoke, whose look, end colour, rising gravity and limit of 60 particles remain
    /// in force.
    /// </summary>
    private static void MakeExplosionSmoke(ParticleSystem s)
    {
        // Smoke sets this to true; left so, the cloud would appear as soon as the object is
        // active, before the explosion is played.
        s.playOnAwake = false;
        s.rateOverTime = 0f;
        s.burstCount = 26;
        s.duration = 0.2f;
        s.loop = false;
        s.lifetimeMin = 1.4f; s.lifetimeMax = 2.4f;
        s.speedMin = 1.5f; s.speedMax = 4f;
        s.sizeMin = 1f; s.sizeMax = 1.8f;
        s.sizeOverLife = 2.5f;
        s.startColor = Color.Hex(0x3C3632, 0.75f);
        s.shape = ParticleShape.Sphere;
        s.radius = 0.8f;
        s.drag = 1.6f;
    }
}
