/*
 * Tests how keys and drags set the free ride's target deviation and how the rider's own deviation
 * follows it. World builds a rider on a straight path with the control attached, and each test
 * feeds input frame by frame through the host.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class FreeRideControlTests
{
    private static (SlideWorld, Movements, FreeRideControl) World()
    {
        Movements m = null!;
        FreeRideControl c = null!;
        var w = new SlideWorld(() =>
        {
            m = SlideWorld.Rider(new List<Vector3> { new(0, 1, 0), new(0, 1, 1000) }, 6f);
            c = m.gameObject.AddComponent<FreeRideControl>();
            c.movements = m;
        });
        // Drags are measured against the screen height, so it is fixed for the pixel sums below.
        w.host.Input.screenHeight = 900;
        return (w, m, c);
    }

    [Fact]
    public void Keys_move_the_target_steadily_and_it_relaxes_without_input()
    {
        var (w, m, c) = World();
        using var _ = w;
        w.host.Script = i => i.SetKey(Key.D, true);
        w.host.Step(6);
        // The target moves 3 a second: six frames at 60 a second give 0.3. The rider's deviation
        // trails behind it.
        Assert.Equal(6 * 3f / 60f, c.targetDeviation, 4);
        Assert.True(m.deviation > 0f && m.deviation < c.targetDeviation);

        w.host.Seconds(1f);
        Assert.Equal(c.maxDeviation, c.targetDeviation, 4);

        // Both sides held cancel out: the deviation drifts back toward the centre.
        w.host.Script = i => i.SetKey(Key.Left, true);
        float held = m.deviation;
        w.host.Step();
        Assert.True(m.deviation < held);
        // Without net input the target is tied to the deviation, so no old steering is left to
        // pull the rider back.
        Assert.Equal(m.deviation, c.targetDeviation);
    }

    [Fact]
    public void A_drag_of_a_third_of_the_screen_height_steers_fully_over()
    {
        var (w, m, c) = World();
        using var _ = w;
        w.host.Step(i => i.SetPointer(new Vector2(300, 500), true));
        w.host.Step(i => i.SetPointer(new Vector2(400, 500), true));
        Assert.Equal(100f * 3f / 900f, c.targetDeviation, 4);
        // 300 px left of the start gives -300 * 3 / 900 = -1, which must come out as full left.
        w.host.Step(i => i.SetPointer(new Vector2(300 - 300, 500), true));
        Assert.Equal(-c.maxDeviation, c.targetDeviation, 4);
        Assert.True(m.deviation < 0f);

        w.host.Step(i => i.SetPointer(new Vector2(0, 500), false));
        Assert.False(c.touched);
    }

    [Fact]
    public void No_steering_in_the_air()
    {
        var (w, m, c) = World();
        using var _ = w;
        w.host.Step();
        m.onPath = false;
        m.deviation = 0.4f;
        // Key.Right would move the deviation on the path, so an unchanged 0.4 shows that steering
        // is ignored.
        w.host.Step(i => i.SetKey(Key.Right, true));
        Assert.Equal(0.4f, m.deviation);
    }
}
