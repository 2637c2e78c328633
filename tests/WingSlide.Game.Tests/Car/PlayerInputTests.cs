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
}
