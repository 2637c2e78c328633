/*
 * Checks that the wheels of a real car model turn as far as the car travels, and what happens to
 * them at rest, in flight and on a sudden jump. CarWithModel puts the model on a fixture car and
 * runs a frame before a test uses its WheelSpin. The tests then compare the wheel angles or
 * RollSpeed with the car's motion. The caller owns the returned fixture and must dispose it.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests.Driving;

public class WheelSpinTests
{
    // The wheels start at rest rotation (identity), so their turn about x is the whole angle.
    private static float Turn(Transform wheel)
    {
        // A turn by t about x has X = sin(t/2) and W = cos(t/2), so twice the arctangent gives t:
        // equal X and W mean 90 degrees.
        var q = wheel.localRotation;
        return MathX.Wrap360(2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg);
    }

    private static float Radius(Transform wheel)
    {
        var m = wheel.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        return (m.boundsMax.Y - m.boundsMin.Y) * 0.5f;
    }

    private static (CarFixture f, WheelSpin spin) CarWithModel()
    {
        var f = new CarFixture(withCameras: false);
        GameObject.Instantiate(CarModels.BuildTemplate(0, "Arion"), f.car.carTransform);
        var spin = f.car.GetComponent<WheelSpin>()!;
        f.host.Step();
        return (f, spin);
    }

    [Fact]
    public void Wheels_roll_by_the_distance_the_car_covers_each_at_its_own_radius()
    {
        var (f, spin) = CarWithModel();
        using var _ = f;
        f.Start();
        var body = f.car.carTransform;
        float rolled = 0f;
        var last = body.position;
        for (int i = 0; i < 150; i++)
        {
            f.host.Step();
            // Only movement along the body's own forward axis counts as rolling, so sideways drift
            // is left out.
            rolled += Vector3.Dot(body.position - last, body.forward);
            last = body.position;
        }
        Assert.True(rolled > 20f, "the car should have moved");
        for (int w = 0; w < 4; w++)
        {
            var wheel = spin.GetWheel(w)!;
            Assert.Equal(WheelSpin.WheelNames[w], wheel.gameObject.name);
            // Distance over radius is the angle in radians. With a radius of 0.35, 20 units make
            // 57.1 radians or 3274 degrees, which wraps to 34.
            float expected = MathX.Wrap360(rolled / Radius(wheel) * MathX.Rad2Deg);
            Assert.InRange(MathF.Abs(MathX.DeltaAngle(expected, Turn(wheel))), 0f, 2f);
        }
        Assert.InRange(spin.RollSpeed, f.car.speed * 0.8f, f.car.speed * 1.05f);
    }

    [Fact]
    public void A_car_waiting_at_the_start_keeps_its_wheels_still()
    {
        var (f, spin) = CarWithModel();
        using var _ = f;
        f.host.Step(60);
        for (int w = 0; w < 4; w++) Assert.Equal(0f, Turn(spin.GetWheel(w)!), 3);
        Assert.Equal(0f, spin.RollSpeed);
    }

    [Fact]
    public void In_the_air_the_wheels_run_down_instead_of_following_the_glide()
    {
        var (f, spin) = CarWithModel();
        using var _ = f;
        f.Start();
        f.host.Seconds(2f);
        float before = spin.RollSpeed;
        f.car.StartFly();
        f.host.Seconds(1f);
        Assert.False(f.car.onPath);
        // Both limits matter: wheels that stopped dead or kept their speed would fail.
        Assert.InRange(spin.RollSpeed, before * 0.3f, before * 0.7f);
    }

    [Fact]
    public void A_jump_along_the_track_spins_nothing()
    {
        var (f, spin) = CarWithModel();
        using var _ = f;
        f.Start();
        f.host.Seconds(1f);
        float speed = spin.RollSpeed;
        // A revive or a catch-up moves the car tens of metres in one frame.
        f.car.distanceTravelled += 40f;
        f.host.Step();
        Assert.Equal(speed, spin.RollSpeed, 0);
    }
}
