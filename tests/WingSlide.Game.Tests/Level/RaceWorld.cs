using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>
/// The whole game started headlessly at a level whose scene is a small hand-built race: a straight course along +z (stretches of 3 and 2
/// markers under "/Paths" with an unmarked child between them, and 2 finish-line markers), a flat slide on layer 9, the player's real
/// car rig and cameras, the real bot template, the finish line with six parking spots, the level display from <see cref="LevelHud"/>,
/// the two screens and the level controller. Car models are light stand-ins registered under "Cars/" + name.
/// </summary>
internal sealed class RaceWorld : IDisposable
{
    public static readonly float[] Stretch0 = { 0f, 150f, 300f };
    public static readonly float[] Stretch1 = { 450f, 600f };
    public static readonly float[] FinishLine = { 750f, 900f };
    public const float FinishZ = 750f;
    public const float PlayerStart = 16f;

    /// <summary>Parking spot of place p (1-based) along the course.</summary>
    public static float ParkingZ(int p) => 880f - 20f * (p - 1);

    public readonly Runtime rt;
    public readonly HeadlessHost host;
    public LevelManager lm = null!;
    public Finish finish = null!;
    public LevelHud hud = null!;
    public PauseButton pauseButton = null!;
    public PathCreator path = null!;
    public Player player = null!;
    public PathFollower pf = null!;
    public Transform[] parking = null!;
    public Material burnt = null!;
    public GameObject pathsRoot = null!;

    private readonly Action<RaceWorld>? _decorate;

    public RaceWorld(int level = 1, string language = "ru", bool touch = false, int seed = 11, bool waitForLoading = true,
        Action<RaceWorld>? decorate = null)
    {
        _decorate = decorate;
        rt = GameBootstrap.Create(new GameOptions { seed = seed, level = level, language = language, fresh = true });
        // Set after the bootstrap, which plugs in the game's own builders; the level scene loads in the first frame.
        rt.Service<GameContext>().levelBuilder = Build;
        var names = GameManager.instance.carNames;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            rt.Resources.Register("Cars/" + name, () => CarTemplate(name));
        }
        host = new HeadlessHost(rt);
        gm.isTouchDevice = touch;
        host.Step();
        Assert.NotNull(LevelManager.instance);
        if (waitForLoading) WaitForLoading();
    }

    public GameManager gm => GameManager.instance;

    public void WaitForLoading() => Assert.True(host.RunUntil(() => lm.IsLoaded, 40), "the level did not finish loading");

    /// <summary>Starts the race with the Return key and runs the frame.</summary>
    public void PressStart() => host.Step(i => i.TapKey(Key.Return));

    /// <summary>The bot's car model name (the copy under its body).</summary>
    public static string CarOf(AI bot) => bot.GetComponentInChildren<Car>(true)!.gameObject.name;

    public static BoxCollider HitBox(Component car)
    {
        foreach (var c in car.GetComponentsInChildren<BoxCollider>(true))
            if (c.gameObject.tag != GameObject.Untagged) return c;
        throw new InvalidOperationException("no tagged hit box");
    }

    public DistanceCounter PlayerCounter => pf.GetComponent<DistanceCounter>()!;

    /// <summary>Freezes every mover, so a test can write the racers' distances itself.</summary>
    public void FreezeMovers()
    {
        pf.enabled = false;
        foreach (var b in lm.bots) b.GetComponent<AIPathFollower>()!.enabled = false;
    }

    /// <summary>Takes the bots out of the race before it starts, so the player drives alone.</summary>
    public void RemoveBots()
    {
        foreach (var b in lm.bots) GameObject.Destroy(b.gameObject);
        lm.bots.Clear();
        lm.distanceCounters.RemoveAll(c => c != PlayerCounter);
    }

    private void Build(Scene scene, int levelNumber)
    {
        var slide = new GameObject("Slide") { layer = 9 };
        var box = slide.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 450f);
        box.size = new Vector3(14f, 1f, 1000f);

        var paths = pathsRoot = new GameObject("Paths");
        Stretch(paths.transform, "Stretch0", Stretch0);
        new GameObject("Decor", paths.transform).transform.position = new Vector3(50f, 0f, 50f);
        Stretch(paths.transform, "Stretch1", Stretch1);

        path = new GameObject("Path").AddComponent<PathCreator>();

        var finishGo = new GameObject("Finish");
        finishGo.transform.position = new Vector3(0f, 0f, FinishZ);
        var line = finishGo.AddComponent<BoxCollider>();
        line.isTrigger = true;
        line.center = new Vector3(0f, 1f, 0f);
        line.size = new Vector3(14f, 6f, 2f);
        finish = finishGo.AddComponent<Finish>();
        finish.finishLineWayPoints = Markers(finishGo.transform, "Marker", FinishLine);
        parking = new Transform[6];
        for (int p = 1; p <= 6; p++)
        {
            var spot = new GameObject("Spot" + p, finishGo.transform);
            spot.transform.position = new Vector3(p % 2 == 1 ? 1.6f : -1.6f, 0f, ParkingZ(p));
            parking[p - 1] = spot.transform;
        }
        finish.finishLineFinishPositions = parking;

        player = PlayerRig.Build(path, new PlayerTuning(0.9f, 12f, PlayerStart));
        pf = player.pathFollower;
        var cameras = CameraRig.Build(pf, path);

        var ui = new GameObject("UI");
        hud = LevelHud.Build(ui.transform);
        var over = GameOverScreen.Build(ui.transform);
        pauseButton = PauseButtonScreen.Build(ui.transform);
        var completed = UIKit.Canvas("LevelCompletedCanvas", 60, ui.transform);
        completed.gameObject.AddComponent<LevelCompleted>();

        burnt = CarModels.CreateBurntMaterial();
        lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        hud.Apply(lm);
        lm.player = player;
        lm.cameraManagement = cameras;
        lm.botTemplate = BotTemplate.Build();
        lm.path = path;
        lm.gameOverCanvas = over.gameObject;
        lm.levelCompletedCanvas = completed.gameObject;
        lm.brokenCarMaterial = burnt;

        _decorate?.Invoke(this);
    }

    private static void Stretch(Transform paths, string name, float[] zs)
    {
        var go = new GameObject(name, paths);
        go.AddComponent<WayPoints>().waypoints = new List<Transform>(Markers(go.transform, "Marker", zs));
    }

    private static Transform[] Markers(Transform parent, string name, float[] zs)
    {
        var result = new Transform[zs.Length];
        for (int i = 0; i < zs.Length; i++)
        {
            var m = new GameObject(name + i, parent);
            m.transform.position = new Vector3(0f, 0f, zs[i]);
            result[i] = m.transform;
        }
        return result;
    }

    /// <summary>A light car model: a body, two folded wings whose first child is the trail, two tail-light anchors.</summary>
    public static GameObject CarTemplate(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var car = root.AddComponent<Car>();
        var body = new GameObject("Body", root.transform);
        body.AddComponent<MeshRenderer>().mesh = Primitives.Cube;
        car.wingL = Wing(root.transform, "WingL", -1f);
        car.wingR = Wing(root.transform, "WingR", 1f);
        car.lightTrailL = Anchor(root.transform, "LightTrailL", new Vector3(-0.6f, 0.5f, -2f));
        car.lightTrailR = Anchor(root.transform, "LightTrailR", new Vector3(0.6f, 0.5f, -2f));
        return root;
    }

    private static Transform Wing(Transform root, string name, float side)
    {
        var pivot = new GameObject(name, root);
        pivot.transform.localPosition = new Vector3(0.8f * side, 0.6f, 0f);
        pivot.transform.localRotation = MathX.Euler(0f, 90f * side, 0f);
        new GameObject("Trail", pivot.transform);
        var mesh = new GameObject("Mesh", pivot.transform);
        mesh.AddComponent<MeshRenderer>().mesh = Primitives.Cube;
        return pivot.transform;
    }

    private static Transform Anchor(Transform root, string name, Vector3 local)
    {
        var go = new GameObject(name, root);
        go.transform.localPosition = local;
        return go.transform;
    }

    public void Dispose()
    {
        rt.Shutdown();
        GameManager.videoRecordingMode = false;
        LevelManager.instance = null;
    }
}
