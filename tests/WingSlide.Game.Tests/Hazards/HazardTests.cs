/*
 * Checks the things on and around the slide that act on a car: no-fly zones, jump pads, the ground
 * below and the turning spinner. Zones and pads are mostly real trigger boxes built by Zone, which
 * a bot drives into while the host steps; the ground's handler, and the pad's in the player's
 * case, are called directly with a hit box. The ground tests listen for the game over screen
 * through a callback on the shared GameContext and must clear it again. The spinner needs no cars,
 * so it runs in a scene and host of its own.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class HazardTests
{
    /// <summary>A trigger box standing over the slide from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    private static T Zone<T>(float fromZ, float toZ) where T : Component, new()
    {
        // The box is centred between the two ends and as wide as the whole slide, so a bot meets
        // it in whatever lane it drives. The height of 4 around y = 1 covers -1 to 3.
        var go = new GameObject(typeof(T).Name);
        go.transform.position = new Vector3(0f, 1f, (fromZ + toZ) * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(BotWorld.SlideHalfWidth * 2f, 4f, toZ - fromZ);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Overlapping_no_fly_zones_do_not_count_leaving_either_allows_ejection_again()
    {
        using var w = new BotWorld();
        Zone<NoFlyManager>(100f, 160f);
        Zone<NoFlyManager>(130f, 220f);
        var bot = w.DrivingBot(60f, 30f, 0f);
        var seen = new List<(float z, bool canFly)>();
        // At 30 a second, 400 frames cover about 200, enough to get from 60 past the last point
        // checked at 250.
        for (int i = 0; i < 400 && bot.distanceTravelled < 260f; i++)
        {
            w.host.Step();
            seen.Add((bot.distanceTravelled, bot.canFly));
        }
        // Gives the flag at the first sample at or beyond z. It throws if the bot never got that
        // far, so a run cut short fails with a clear message.
        bool At(float z)
        {
            foreach (var (d, c) in seen) if (d >= z) return c;
            throw new InvalidOperationException("never got to " + z);
        }
        // The points are before both zones (80), in the first only (120), in both (150), in the
        // second only (185) and past both (250). At 185 the flag is already true because leaving
        // the first zone at 160 set it, whatever other zone the bot is in.
        Assert.True(At(80f));
        Assert.False(At(120f));
        Assert.False(At(150f));
        // Out of the first zone while still inside the second.
        Assert.True(At(185f));
        Assert.True(At(250f));
    }

    [Fact]
    public void Inside_a_no_fly_zone_no_deviation_ejects()
    {
        using var w = new BotWorld();
        Zone<NoFlyManager>(100f, 300f);
        var bot = w.DrivingBot(80f, 30f, 0f);
        Assert.True(w.host.RunUntil(() => !bot.canFly, 120));
        bot.deviation = 1.1f;
        // Twenty frames at 30 a second are about 10 units, so the bot is still inside the zone
        // when checked.
        w.host.Step(20);
        Assert.True(bot.onPath);
    }

    [Fact]
    public void A_jump_pad_inside_a_no_fly_zone_still_launches_a_bot()
    {
        using var w = new BotWorld();
        Zone<NoFlyManager>(100f, 300f);
        Zone<PlayerJump>(150f, 152f);
        var bot = w.DrivingBot(80f, 30f, 0f);
        Assert.True(w.host.RunUntil(() => !bot.onPath, 300));
        // Still inside the no-fly zone, so the pad launched the bot without regard to the flag.
        Assert.False(bot.canFly);
        Assert.True(bot.wingsAreOpen);
        // The range starts before the pad's 150 because the front of the hit box touches it before
        // the bot's own distance gets there.
        Assert.InRange(bot.distanceTravelled, 140f, 152f);
        Assert.False(bot.fire!.gameObject.activeSelf); // a ramp, not an explosion
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_pad_launches_the_players_car_whether_or_not_ejection_is_allowed(bool canFly)
    {
        using var w = new BotWorld();
        w.host.Step();
        w.pf.StartRun();
        w.pf.canFly = canFly;
        var pad = new GameObject("Pad").AddComponent<PlayerJump>();
        pad.OnTriggerEnter(BotWorld.HitBox(w.pf));
        Assert.False(w.pf.onPath);
    }

    [Fact]
    public void The_player_crashing_on_the_ground_stops_the_car_and_shows_the_game_over_screen()
    {
        using var w = new BotWorld();
        var solid = new GameObject("Solid", w.pf.carTransform);
        var broken = new GameObject("Broken", w.pf.carTransform);
        broken.SetActive(false);
        // Switched on first, so that finding both effects off afterwards shows that the crash did
        // it.
        w.pf.nos!.gameObject.SetActive(true);
        w.pf.warpEffect!.gameObject.SetActive(true);
        w.pf.solid = solid;
        w.pf.broken = broken;
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -40f, 0f);
        var g = ground.AddComponent<Ground>();
        // No real call passes -1 here, so reading 1.5 at the end proves that the callback ran.
        float shown = -1f;
        GameContext.Current!.showGameOver = d => shown = d;
        try
        {
            w.host.Step();
            w.pf.transform.position = new Vector3(30f, -38f, 200f);
            var hit = BotWorld.HitBox(w.pf);
            g.OnCollisionEnter(new Collision(hit));

            Assert.False(hit.enabled);
            Assert.False(w.pf.enabled);
            Assert.False(w.player.enabled);
            Assert.Equal(0f, w.pf.flyingSpeed);
            Assert.Equal(0f, w.pf.fallSpeed);
            Assert.False(w.pf.nos.gameObject.activeSelf || w.pf.warpEffect.gameObject.activeSelf);
            // The car is set down at the ground's height, from -38 to -40, and keeps its x and z.
            Assert.Equal(new Vector3(30f, -40f, 200f), w.pf.transform.position);
            Assert.True(w.pf.dead!.isPlaying);
            Assert.False(solid.activeSelf);
            Assert.True(broken.activeSelf);
            Assert.Equal(1.5f, shown);
        }
        finally
        {
            // Cleared even when an assertion fails, so that the callback does not stay behind on
            // the shared context.
            GameContext.Current!.showGameOver = null;
        }
    }

    [Fact]
    public void Bots_pass_the_ground_untouched()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 20f);
        var g = new GameObject("Ground").AddComponent<Ground>();
        bool shown = false;
        GameContext.Current!.showGameOver = _ => shown = true;
        try
        {
            g.OnCollisionEnter(new Collision(BotWorld.HitBox(bot)));
            Assert.True(BotWorld.HitBox(bot).enabled);
            Assert.True(bot.enabled);
            Assert.False(shown);
        }
        finally
        {
            GameContext.Current!.showGameOver = null;
        }
    }

    [Fact]
    public void Spinner_turns_90_degrees_a_second_the_negative_way_without_end()
    {
        var host = new HeadlessHost();
        // Filled in by the scene's build function while LoadSceneNow runs; it must not be read
        // before that.
        Transform t = null!;
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("s", _ => t = new GameObject("Fan").AddComponent<Spinner>().transform) });
        host.Runtime.Scenes.LoadSceneNow(0);
        host.Step();
        // Within a frame and a half of turning.
        void AssertZ(float expected) => Assert.InRange(MathX.Wrap180(MathX.ToEuler(t.localRotation).Z - expected), -2.5f, 2.5f);
        // The waits add up: 0.5 s gives -45, 1.5 s gives -135, 4 s gives -360, which wraps to 0,
        // and 4.25 s gives -22.5. Comparing wrapped differences keeps the full turn from counting
        // as an error.
        host.Seconds(0.5f);
        AssertZ(-45f);
        host.Seconds(1f);
        AssertZ(-135f);
        host.Seconds(2.5f);
        AssertZ(0f); // 4 s: a full turn, and on
        host.Seconds(0.25f);
        AssertZ(-22.5f);
        // The turn is about z alone; x and y must not drift.
        var e = MathX.ToEuler(t.localRotation);
        Assert.Equal(0f, MathX.Wrap180(e.X), 2);
        Assert.Equal(0f, MathX.Wrap180(e.Y), 2);
        host.Runtime.Shutdown();
    }
}
