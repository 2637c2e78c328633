using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>
/// A small race world for the bot and hazard tests: a straight track along +z on a flat slide (a box on the slide layer whose top is
/// y = 0, wide enough for any deviation up to 1.2), the player's real car rig waiting at distance 0, and bots made from the real template.
/// </summary>
internal sealed class BotWorld : IDisposable
{
    public const float Length = 3000f;
    public const float SlideHalfWidth = 7f;

    public readonly HeadlessHost host = new();
    public PathCreator path = null!;
    public Player player = null!;
    public PathFollower pf = null!;

    public BotWorld(int seed = 1234)
    {
        Rng.Seed(seed);
        host.Runtime.Scenes.SetDefinitions(new[] { new SceneDefinition("bots", Build) });
        host.Runtime.Scenes.LoadSceneNow(0);
    }

    private void Build(Scene s)
    {
        var slide = new GameObject("Slide") { layer = 9 };
        var box = slide.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, Length * 0.5f);
        box.size = new Vector3(SlideHalfWidth * 2f, 1f, Length + 100f);

        var pathGo = new GameObject("Paths");
        path = pathGo.AddComponent<PathCreator>();
        path.path = new TrackPath(new[] { Vector3.Zero, new Vector3(0f, 0f, Length * 0.5f), new Vector3(0f, 0f, Length) });

        player = PlayerRig.Build(path, new PlayerTuning(0.9f, 12f, 0f));
        pf = player.pathFollower;
    }

    /// <summary>A bot on its start slot at <paramref name="startDistance"/>, its driver tied to the player; a visible cube as its car.</summary>
    public AIPathFollower SpawnBot(float startDistance, float deviation = 0f, bool withDriver = true)
    {
        var template = BotTemplate.Build();
        var mover = template.GetComponent<AIPathFollower>()!;
        var model = new GameObject("CarModel", mover.carTransform);
        model.AddComponent<MeshRenderer>().mesh = Primitives.Cube;

        var go = GameObject.Instantiate(template);
        var bot = go.GetComponent<AIPathFollower>()!;
        var ai = go.GetComponent<AI>()!;
        bot.trackPath = path;
        ai.deviationChangeTimeRange = new Vector2(1f, 2f);
        ai.dragControl = 1.5f;
        if (withDriver) ai.player = player;
        else ai.enabled = false;
        bot.SetStartDistance(startDistance);
        bot.deviation = deviation;
        return bot;
    }

    /// <summary>A bot already driving at a steady <paramref name="speed"/> (no acceleration, cap = speed).</summary>
    public AIPathFollower DrivingBot(float distance, float speed, float deviation = 0f, bool withDriver = false)
    {
        var bot = SpawnBot(distance, deviation, withDriver);
        host.Step();
        bot.StartRun();
        bot.accelerationRate = 0f;
        bot.speed = bot.maxSpeed = speed;
        return bot;
    }

    /// <summary>The tagged hit box collider of a bot or of the player's car.</summary>
    public static BoxCollider HitBox(Component car)
    {
        foreach (var c in car.GetComponentsInChildren<BoxCollider>(true))
            if (c.gameObject.tag != GameObject.Untagged) return c;
        throw new InvalidOperationException("no tagged hit box");
    }

    public static Bumper BumperOf(AIPathFollower bot, BumperType type)
    {
        foreach (var b in bot.GetComponentsInChildren<Bumper>(true))
            if (b.type == type) return b;
        throw new InvalidOperationException("no bumper " + type);
    }

    public void Dispose() => host.Runtime.Shutdown();
}
