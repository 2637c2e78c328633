using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests.Driving;

public class PlayerInputTests
{
    private static CarFixture Racing()
    {
        var f = new CarFixture(0f, ejectionThresold: 1.5f);
        f.host.Input.screenHeight = 1000;
        f.Start();
        f.car.speed = 30f;
        f.car.accelerationRate = 0f;
        return f;
    }

    [Fact]
    public void Drag_sets_an_absolute_target_from_where_the_hold_began()
    {
        using var f = Racing();
        f.host.Step(i => i.SetPointer(new Vector2(300, 500), true));
        f.host.Step(i => i.SetPointer(new Vector2(400, 500), true));
        Assert.Equal(0.3f, f.player.targetDeviation, 4);
        // A third of the screen gives the full target.
        f.host.Step(i => i.SetPointer(new Vector2(300 + 1000 / 3f + 1, 500), true));
        Assert.Equal(0.98f, f.player.targetDeviation, 4);
    }

    [Fact]
    public void Keys_move_the_target_incrementally_and_both_sides_cancel()
    {
        using var f = Racing();
        f.host.Step(i => i.SetKey(Key.Right, true));
        Assert.Equal(3f / 60f, f.player.targetDeviation, 4);
        f.host.Step(20);
        Assert.Equal(0.98f, f.player.targetDeviation, 4);
        float dev = f.car.deviation;
        f.host.Step(i => i.SetKey(Key.A, true));
        // Right and A together: no key input, the deviation relaxes.
        Assert.True(f.car.deviation < dev);
        Assert.Equal(f.car.deviation, f.player.targetDeviation);
    }

    [Theory]
    [InlineData(true)]   // let go and pressed again between two frames: the new hold steers from where it began
    [InlineData(false)]  // a tap between two frames: nothing held, the car relaxes
    public void A_release_and_a_press_in_one_frame_steer_by_what_the_pointer_does_at_its_end(bool heldAtEnd)
    {
        using var f = Racing();
        f.host.Step(i => i.SetPointer(new Vector2(300, 500), true));
        f.host.Step(i => i.SetPointer(new Vector2(400, 500), true));
        f.host.Step(i => i.SetPointer(new Vector2(250, 500), heldAtEnd, 1, 1));
        Assert.Equal(heldAtEnd, f.player.touched);
        f.host.Step(i => i.SetPointer(new Vector2(300, 500), heldAtEnd));
        Assert.Equal(heldAtEnd ? 50 * 3 / 1000f : f.car.deviation, f.player.targetDeviation, 4);
    }

    [Fact]
    public void The_pointer_wins_over_the_keys()
    {
        using var f = Racing();
        f.host.Step(i => { i.SetPointer(new Vector2(500, 500), true); i.SetKey(Key.Right, true); });
        f.host.Step();
        Assert.Equal(0f, f.player.targetDeviation, 4);
    }

    [Fact]
    public void Air_turn_follows_pointer_motion_and_sets_the_full_roll_target()
    {
        using var f = Racing();
        f.host.Step();
        f.car.StartFly();
        f.host.Seconds(0.6f);
        Assert.False(f.car.isTransition);
        f.host.Step(i => i.SetPointer(new Vector2(500, 500), true));
        float yaw = f.car.transform.eulerAngles.Y;
        f.host.Step(i => i.SetPointer(new Vector2(510, 500), true));
        Assert.Equal(1.5f, MathX.DeltaAngle(yaw, f.car.transform.eulerAngles.Y), 3);
        Assert.Equal(-30f, f.player.targetAngleZ);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void A_slow_air_drag_leans_the_body_alike_at_any_frame_rate(int fps)
    {
        using var f = Racing();
        f.host.Step();
        f.car.StartFly();
        f.host.Seconds(0.6f);
        Assert.False(f.car.isTransition);
        f.host.FrameTime = _ => 1f / fps;
        f.host.Step(i => i.SetPointer(new Vector2(500, 500), true));
        // 36 pixels a second on a 1000-pixel screen: 0.09° of turn per 1/60 s.
        f.host.Step(i => i.SetPointer(new Vector2(500 + 36f / fps, 500), true));
        Assert.Equal(-30f * 36f / 60f * 150f / 1000f, f.player.targetAngleZ, 3);
    }

    [Fact]
    public void Input_is_ignored_for_a_moment_after_take_off()
    {
        using var f = Racing();
        f.host.Step();
        f.car.StartFly();
        float yaw = f.car.transform.eulerAngles.Y;
        f.host.Step(i => i.SetKey(Key.Left, true));
        f.host.Step(10);
        Assert.Equal(yaw, f.car.transform.eulerAngles.Y, 3);
        f.host.Seconds(0.3f);
        Assert.NotEqual(yaw, f.car.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void After_the_finish_the_deviation_drifts_to_the_finish_lane()
    {
        using var f = Racing();
        f.car.isfinish = true;
        f.car.finishDistanceTravelled = 500f;
        f.player.finishDeviation = 0.3f;
        f.host.Step(i => i.SetKey(Key.Left, true));
        Assert.Equal(0.3f * 0.5f / 60f, f.car.deviation, 4);
    }

    // Presses in real time, each (key, down, up) in seconds, as the window sees them at a frame rate: a key is held when a frame
    // starts inside its press, and a frame counts the presses that began since the one before.
    private static readonly Dictionary<string, (Key key, float down, float up)[]> Timelines = new()
    {
        ["instant taps"] = [(Key.Right, 0.05f, 0.05f), (Key.Right, 0.35f, 0.35f), (Key.D, 0.65f, 0.65f)],
        ["quick taps between two slow frames"] = [(Key.Right, 0.02f, 0.07f), (Key.Right, 0.32f, 0.37f), (Key.D, 0.62f, 0.67f), (Key.Right, 0.92f, 0.97f)],
        ["two taps in one slow frame"] = [(Key.Left, 0.21f, 0.21f), (Key.Left, 0.25f, 0.25f)],
        ["a hold"] = [(Key.Right, 0.055f, 0.455f)],
        ["a hold and a tap of the other side"] = [(Key.A, 0.105f, 0.705f), (Key.Right, 0.31f, 0.31f)],
    };

    public static TheoryData<string> TimelineNames => new(Timelines.Keys);

    [Theory]
    [MemberData(nameof(TimelineNames))]
    public void The_same_presses_steer_alike_at_10_and_at_60_fps(string timeline)
    {
        // A slow frame learns of a press only at its end, so the car moves up to a frame sooner or later: compare how far it went
        // (the farthest from the centre line) and where it is once the presses are over.
        var fast = Play(60, Timelines[timeline]);
        var slow = Play(10, Timelines[timeline]);
        float fastPeak = fast.MaxBy(MathF.Abs), slowPeak = slow.MaxBy(MathF.Abs);
        Assert.True(MathF.Abs(fastPeak) > 0.05f, "the presses should move the car");
        Assert.True(MathF.Abs(slowPeak - fastPeak) < 0.03f, $"farthest {fastPeak:0.000} at 60 fps, {slowPeak:0.000} at 10 fps");
        Assert.True(MathF.Abs(slow[^1] - fast[^1]) < 0.01f, $"at the end {fast[^1]:0.000} at 60 fps, {slow[^1]:0.000} at 10 fps");
    }

    // The car's deviation every tenth of a second over 1.5 s.
    private static float[] Play(int fps, (Key key, float down, float up)[] presses)
    {
        using var f = Racing();
        float dt = 1f / fps;
        f.host.FrameTime = _ => dt;
        var samples = new float[15];
        for (int n = 1; n <= fps * samples.Length / 10; n++)
        {
            double from = (n - 1) / (double)fps, to = n / (double)fps;
            f.host.Step(i =>
            {
                foreach (var key in new[] { Key.Left, Key.A, Key.Right, Key.D })
                {
                    bool held = false;
                    int count = 0;
                    foreach (var p in presses)
                    {
                        if (p.key != key) continue;
                        held |= p.down <= to && to < p.up;
                        if (p.down > from && p.down <= to) count++;
                    }
                    i.SetKey(key, held, count);
                }
            });
            if (n % (fps / 10) == 0) samples[n / (fps / 10) - 1] = f.car.deviation;
        }
        return samples;
    }
}
