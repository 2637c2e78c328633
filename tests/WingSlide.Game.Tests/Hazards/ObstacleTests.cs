/*
 * Checks how a crate reacts to being hit by the player, by a bot or by something that is not a
 * car. The tests feed a made-up collision to the crate's handler, then read the impulse back from
 * the change in its velocity and look at the hitter's speed. The crate's collided flag separates
 * the first hit, which slows the car, from later ones, and some tests set it beforehand to start
 * from a later hit. The last test has a bot drive into the crate through physics.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class ObstacleTests
{
    /// <summary>
    /// Not 1, so that an impulse and the velocity change it causes are different numbers and cannot
    /// be mixed up.
    /// </summary>
    private const float Mass = 2f;

    private static ObstacleControl Obstacle(Vector3 at)
    {
        var go = new GameObject("Crate");
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = Mass;
        // Without gravity only a hit changes the velocity, which Impulse and the check for exactly
        // zero rely on.
        rb.useGravity = false;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<ObstacleControl>();
    }

    /// <summary>The impulse the last hit gave, read back from the body's velocity (mass <see cref="Mass"/>, at rest before).</summary>
    private static Vector3 Impulse(ObstacleControl o, Vector3 before) => (o.rb!.velocity - before) * Mass;

    /// <summary>
    /// First hits give 50 / 1.25 = 40 and 60 / 1.25 = 48. Later, 12 / 2 = 6 is raised to 10, while
    /// 30 / 2 = 15 stands.
    /// </summary>
    [Theory]
    // First hit: the car is slowed to 5 (unless the player is in its land boost) and the crate flies off at speed / 1.25.
    [InlineData(false, 50f, false, 40f, 5f)]
    [InlineData(false, 60f, true, 48f, 60f)]
    // Later hits: half the speed, at least 10; the car keeps its speed.
    [InlineData(true, 12f, false, 10f, 12f)]
    [InlineData(true, 30f, false, 15f, 30f)]
    [InlineData(true, 30f, true, 15f, 30f)]
    public void Player_hits(bool alreadyHit, float speed, bool landBoost, float impulse, float speedAfter)
    {
        using var w = new BotWorld();
        var o = Obstacle(new Vector3(0f, 1f, 500f));
        w.host.Step();
        o.collided = alreadyHit;
        // Turned off the slide's axis, so that the impulse is shown to follow the car's heading
        // and not the world's z.
        w.pf.transform.rotation = MathX.Euler(0f, 30f, 0f);
        w.pf.speed = speed;
        w.pf.landBoost = landBoost;
        var v0 = o.rb!.velocity;
        o.OnCollisionEnter(new Collision(BotWorld.HitBox(w.pf)));

        var expected = w.pf.transform.forward * impulse;
        Assert.True(Vector3.Distance(expected, Impulse(o, v0)) < 1e-3f, $"{Impulse(o, v0)} vs {expected}");
        Assert.Equal(speedAfter, w.pf.speed);
        Assert.True(o.collided);
        Assert.Equal(impulse, o.currentSpeed, 4);
    }

    [Theory]
    [InlineData(false, 30f, 24f, 5f)]
    [InlineData(true, 30f, 15f, 30f)]
    [InlineData(true, 14f, 10f, 14f)]
    public void Bot_hits_slow_only_the_first_hitter_and_leave_the_players_figure_alone(
        bool alreadyHit, float speed, float impulse, float speedAfter)
    {
        using var w = new BotWorld();
        var o = Obstacle(new Vector3(0f, 1f, 500f));
        var bot = w.DrivingBot(100f, speed);
        w.host.Step();
        o.collided = alreadyHit;
        // A marker that none of the expected impulses (24, 15, 10) equals, so a bot's hit writing
        // to this field would show.
        o.currentSpeed = 7f;
        bot.landBoost = true; // no exception for bots
        var v0 = o.rb!.velocity;
        o.OnCollisionEnter(new Collision(BotWorld.HitBox(bot)));

        Assert.True(Vector3.Distance(bot.transform.forward * impulse, Impulse(o, v0)) < 1e-3f);
        Assert.Equal(speedAfter, bot.speed);
        Assert.Equal(7f, o.currentSpeed);
    }

    [Fact]
    public void Player_first_then_bot_the_bot_only_shoves()
    {
        using var w = new BotWorld();
        var o = Obstacle(new Vector3(0f, 1f, 500f));
        var bot = w.DrivingBot(100f, 30f);
        w.host.Step();
        w.pf.speed = 50f;
        o.OnCollisionEnter(new Collision(BotWorld.HitBox(w.pf)));
        o.OnCollisionEnter(new Collision(BotWorld.HitBox(bot)));
        // The player took the first hit, so it alone drops to 5. The bot keeps its 30, and the
        // crate's figure stays at the player's 50 / 1.25 = 40.
        Assert.Equal(5f, w.pf.speed);
        Assert.Equal(30f, bot.speed);
        Assert.Equal(40f, o.currentSpeed);
    }

    [Fact]
    public void Untagged_contacts_do_nothing()
    {
        using var w = new BotWorld();
        var o = Obstacle(new Vector3(0f, 1f, 500f));
        w.host.Step();
        var other = Obstacle(new Vector3(5f, 1f, 500f));
        // The other crate carries no car's tag, so the contact must neither use up the first hit
        // nor move the crate.
        o.OnCollisionEnter(new Collision(other.GetComponent<BoxCollider>()!));
        Assert.False(o.collided);
        Assert.Equal(Vector3.Zero, o.rb!.velocity);
    }

    [Fact]
    public void Through_physics_a_driving_bot_knocks_a_crate_off_along_its_heading()
    {
        using var w = new BotWorld();
        var o = Obstacle(new Vector3(0f, 0.6f, 160f));
        var bot = w.DrivingBot(120f, 30f);
        // The 40 units to the crate take about 80 frames at 30 a second, so 240 is ample.
        Assert.True(w.host.RunUntil(() => o.collided, 240));
        Assert.Equal(5f, bot.speed);
        // A first hit at 30 gives an impulse of 24, or 12 a second at mass 2; the bound of 5
        // leaves room for what the contact itself does.
        Assert.True(o.rb!.velocity.Z > 5f);
    }
}
