using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>The glide's steps, the touch-down frame, the ground met inside a long frame, and a car lost below everything.</summary>
public class FlightStepTests
{
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.001f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.1f, 6)]
    [InlineData(1f / 3f, 20)]
    [InlineData(0.05f, 3)]
    [InlineData(0.051f, 4)]
    public void A_frame_is_flown_in_steps_of_at_most_a_60th_of_a_second(float dt, int steps)
        => Assert.Equal(steps, Glide.StepsFor(dt));

    // The fixture's path runs along +z at height 0 over a slide whose top is at −1.5; lift-off 3.5 (so the car touches down gliding).
    private static void GlideOff(CarFixture f)
    {
        f.Start();
        f.player.enabled = false;
        f.car.speed = 50f;
        f.host.Step();
        f.car.StartFly();
        Assert.True(f.host.RunUntil(() => !f.car.isTransition, 60));
    }

    [Fact]
    public void The_touch_down_frame_ends_with_the_landing_and_the_car_takes_to_the_slide_in_the_next()
    {
        using var f = new CarFixture();
        GlideOff(f);
        Assert.True(f.host.RunUntil(() => f.car.onPath, 600), "no touch-down");

        // The touch-down frame: the car is on the slide where it came down, nothing of the running step has run yet.
        var root = f.car.transform.position;
        Assert.True(f.car.landed);
        Assert.Equal(f.path.path!.GetClosestDistanceAlongPath(root), f.car.distanceTravelled);
        Assert.Equal(60f, f.car.speed);
        Assert.Equal(60f, f.car.maxSpeed);
        Assert.False(f.car.warpEffect!.gameObject.activeSelf);
        Assert.True(root.Y > -1.5f && root.Y <= -0.5f, $"root at {root.Y}");
        // The camera still has its flight framing: the yaw damping went to 0 in the air and comes back only with the next frame.
        Assert.Equal(0f, f.cameras.cameraBody!.yawDamping);

        float d = f.car.distanceTravelled;
        f.host.Step();
        Assert.False(f.car.landed);
        Assert.Equal(d + HeadlessHost.FixedFrame * 60f * (1f - MathF.Abs(f.car.deviation) / 6f), f.car.distanceTravelled, 3);
        Assert.Equal(f.car.EvaluatedPosition, f.car.transform.position);
        Assert.Equal(1.5f, f.cameras.cameraBody!.yawDamping);
        Assert.True(f.car.warpEffect.gameObject.activeSelf);
    }

    // A flat ground under the whole course, on the ground layer, 20 below the path, with the game's crash on it.
    private static Transform FlatGround(float y, bool crashes = true)
    {
        var go = new GameObject("Ground") { layer = LevelWorld.GroundLayer };
        go.transform.position = new Vector3(0f, y, 0f);
        const float s = 3000f;
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-s, 0, -s), new Vector3(-s, 0, s), new Vector3(s, 0, -s), new Vector3(s, 0, s) },
            triangles = new[] { 0, 1, 2, 1, 3, 2 },
        };
        mesh.MarkChanged();
        go.AddComponent<MeshCollider>().mesh = mesh;
        if (crashes) go.AddComponent<Ground>();
        return go.transform;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_frame_that_carries_the_glide_into_the_ground_crashes_the_car_where_it_met_the_ground(bool groundHandler)
    {
        using var f = new CarFixture();
        FlatGround(-20f, groundHandler);
        float shown = -1f;
        GameContext.Current!.showGameOver = d => shown = d;
        GlideOff(f);
        // Beside the slide, 5 above the ground and sinking fast: a third of a second would carry it 20 down.
        f.car.transform.position = new Vector3(100f, -15f, 500f);
        f.car.transform.rotation = Quaternion.Identity;
        f.car.fallSpeed = 60f;
        f.host.FrameTime = _ => 1f / 3f;
        f.host.Step();

        Assert.Equal(1.5f, shown);
        Assert.False(f.car.enabled);
        var p = f.car.transform.position;
        Assert.Equal(-20f, p.Y);
        // 5 units down at about 60 per second: a twelfth of a second in, at 40 forward, not at the frame's end 13 units on.
        Assert.InRange(p.Z, 502.5f, 504.5f);
    }

    [Fact]
    public void A_gliding_car_with_neither_slide_nor_ground_under_it_crashes_instead_of_falling_for_ever()
    {
        using var f = new CarFixture();
        float shown = -1f;
        GameContext.Current!.showGameOver = d => shown = d;
        GlideOff(f);
        f.car.transform.position = new Vector3(200f, -30f, 500f);
        f.host.Step();
        Assert.Equal(1.5f, shown);
        Assert.False(f.car.enabled);
        Assert.False(f.player.enabled);
        // The wreck rests where the glide last saw something under it (the slide it took off from, about its take-off height).
        Assert.InRange(f.car.transform.position.Y, -2f, 4f);
    }

    // A bot thrown by a jump pad at distance 100 on the bots' flat slide: the distance its touch-down puts it at, and when, after the throw.
    private static (float distance, float seconds) BotTouchDown(Func<AIPathFollower, float, float> frameTime)
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(100f, 40f);
        w.host.Step();
        bot.StartFlyRamp();
        float thrownAt = w.host.Runtime.Time.time;
        w.host.FrameTime = _ => frameTime(bot, w.host.Runtime.Time.time - thrownAt);
        Assert.True(w.host.RunUntil(() => bot.landBoost, 2000), "the bot never landed");
        return (bot.distanceTravelled, w.host.Runtime.Time.time - thrownAt);
    }

    [Fact]
    public void A_bot_comes_down_where_and_when_it_does_at_60_fps_at_10_fps_and_across_a_long_frame_in_its_throw_or_its_fall()
    {
        var reference = BotTouchDown((_, _) => HeadlessHost.FixedFrame);
        Assert.InRange(reference.distance, 150f, 260f);
        var slow = BotTouchDown((_, _) => 0.1f);
        Assert.Equal(reference.distance, slow.distance, 1f);
        Assert.Equal(reference.seconds, slow.seconds, 0.1f);
        // In the throw, across its end (1.25 s) and in the fall: the fall goes on from the throw's end, not from the end of the long frame.
        foreach (float moment in new[] { 0.5f, 1.1f, 1.6f, 2.2f })
        {
            bool hitched = false;
            var r = BotTouchDown((bot, since) =>
            {
                if (hitched || since < moment) return HeadlessHost.FixedFrame;
                hitched = true;
                return 1f / 3f;
            });
            string at = $"1/3 s frame {moment} s after the throw";
            Assert.True(MathF.Abs(r.distance - reference.distance) <= 1f, $"{at}: down at {r.distance:0.00}, at 60 fps {reference.distance:0.00}");
            Assert.True(MathF.Abs(r.seconds - reference.seconds) <= 1.5f / 60f, $"{at}: down after {r.seconds:0.000} s, at 60 fps {reference.seconds:0.000} s");
        }
    }
}
