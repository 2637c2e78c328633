using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class RotorGateTests
{
    private const float Radius = LevelWorldBuilder.RotorRadius;
    private const float Hub = Radius + 0.7f;

    /// <summary>A rotor over the flat slide of <see cref="BotWorld"/> at z = 200, turning across it, with crates round it as a gate has
    /// them (the first at the bottom).</summary>
    private static (Transform rotor, RotorLoad[] loads, GameObject hazards) Gate(int arms)
    {
        var hazards = new GameObject("Hazards");
        var gate = new GameObject("Gate", hazards.transform);
        gate.transform.position = new Vector3(0f, Hub, 200f);
        var rotor = new GameObject("Rotor", gate.transform);
        rotor.AddComponent<Spinner>();
        var loads = new RotorLoad[arms];
        for (int k = 0; k < arms; k++)
        {
            var turn = MathX.Euler(0f, 0f, 360f * k / arms);
            var go = new GameObject("Load" + k, rotor.transform);
            go.transform.localPosition = Vector3.Transform(-MathX.Up, turn) * Radius;
            go.transform.localRotation = turn;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = LevelWorldBuilder.ObstacleMass;
            rb.useGravity = false;
            go.AddComponent<BoxCollider>().size = new Vector3(1.4f, 1.4f, 1.4f);
            go.AddComponent<ObstacleControl>();
            go.AddComponent<ObstacleTumble>();
            loads[k] = go.AddComponent<RotorLoad>();
            loads[k].dropTo = hazards.transform;
        }
        return (rotor.transform, loads, hazards);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void The_crates_turn_with_the_rotor_where_the_autopilot_expects_them(float seconds)
    {
        using var w = new BotWorld();
        var (rotor, loads, _) = Gate(1);
        w.host.Step();
        var local = loads[0].transform.localPosition;
        var expected = Autopilot.PredictRotorLoad(rotor, local, seconds);
        w.host.Step((int)MathF.Round(seconds * 60f));
        var at = loads[0].transform.position;
        Assert.True(Vector3.Distance(expected, at) < 0.05f, $"{at} vs {expected}");
        // Round the hub, across the slide: a quarter turn a second.
        Assert.Equal(Radius, Vector3.Distance(at, new Vector3(0f, Hub, 200f)), 1);
        Assert.Equal(Radius * MathF.Abs(MathF.Sin(seconds * MathF.PI / 2f)), MathF.Abs(at.X), 1);
    }

    [Fact]
    public void The_first_car_to_meet_a_crate_is_slowed_to_5_and_knocks_it_off_the_rotor()
    {
        using var w = new BotWorld();
        // Crates every 30 degrees: one is always low enough to meet a car in the centre lane.
        var (rotor, loads, hazards) = Gate(12);
        var bot = w.DrivingBot(150f, 30f);
        Assert.True(w.host.RunUntil(() => loads.Any(l => l.GetComponent<ObstacleControl>()!.collided), 240), "no crate was hit");
        var hit = loads.First(l => l.GetComponent<ObstacleControl>()!.collided);
        Assert.Equal(ObstacleControl.HitSpeed, bot.speed);
        w.host.Step();
        Assert.False(hit.OnRotor);
        Assert.Same(hazards.transform, hit.transform.parent);
        // It flies off along the car's heading and falls, no longer turned by the rotor; the crates nobody hit still are.
        var before = hit.transform.position;
        w.host.Step(60);
        Assert.True(hit.transform.position.Z > before.Z + 3f, $"{hit.transform.position} from {before}");
        var untouched = loads.Where(l => !l.GetComponent<ObstacleControl>()!.collided).ToList();
        Assert.NotEmpty(untouched);
        Assert.All(untouched, l => Assert.Same(rotor, l.transform.parent));
    }
}
