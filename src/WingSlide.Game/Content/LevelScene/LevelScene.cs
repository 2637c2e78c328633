using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Composes a level scene: the world from the level file (slide, ground, scenery, hazards, course markers, finish), the player's car,
/// the cameras, the level controller with its bot template, the heads-up display and the level's screens.
/// </summary>
public static class LevelScene
{
    public static void Build(Scene scene, int levelNumber) => RunAll(BuildInSlices(scene, levelNumber));

    /// <summary>Composes a level scene from level data already read and checked (a shipped level or one made by a tool).</summary>
    public static void Build(Scene scene, LevelData data) => RunAll(BuildInSlices(scene, data));

    private static void RunAll(System.Collections.IEnumerator slices)
    {
        while (slices.MoveNext()) { }
    }

    /// <summary>The level scene built in slices, one a frame on an asynchronous load, so that no frame carries the whole level.</summary>
    public static System.Collections.IEnumerator BuildInSlices(Scene scene, int levelNumber)
    {
        // Everything is read and checked before the first object exists, so a bad file never leaves a half-built level.
        if (!LevelCatalog.TryGet(levelNumber, out var data, out var error))
        {
            LevelCatalog.ReportOnce(levelNumber, error);
            var context = GameContext.Current;
            if (context != null) context.brokenLevel = error;
            BuildRefusal(error);
            yield break;
        }
        var slices = BuildInSlices(scene, data);
        while (slices.MoveNext()) yield return slices.Current;
    }

    /// <summary>The level scene from level data, in slices.</summary>
    public static System.Collections.IEnumerator BuildInSlices(Scene scene, LevelData data)
    {
        var built = new LevelWorldBuilder.Result();
        var world = LevelWorldBuilder.BuildInSlices(data, built);
        while (world.MoveNext()) yield return world.Current;
        var w = built.world!;
        var player = PlayerRig.Build(w.pathCreator, w.tuning);
        var cameras = CameraRig.Build(player.pathFollower, w.pathCreator);

        // A load that packs its slices by time (the window's) makes every car model ready now, a few a frame behind the loading
        // overlay: the race then sets up its six cars in one frame, and so does a restart, whose bots draw other cars.
        if (Runtime.Current is { } rt && rt.Scenes.sliceBudget > 0)
        {
            var cars = new List<string>();
            foreach (var path in rt.Resources.Paths)
                if (path.StartsWith("Cars/", StringComparison.Ordinal) && !rt.Resources.IsBuilt(path)) cars.Add(path);
            cars.Sort(StringComparer.Ordinal);
            foreach (var path in cars)
            {
                rt.Resources.Load(path);
                yield return path;
            }
        }

        var lmGo = new GameObject("LevelManager");
        var lm = lmGo.AddComponent<LevelManager>();
        lm.player = player;
        lm.cameraManagement = cameras;
        lm.path = w.pathCreator;
        lm.botTemplate = BotTemplate.Build();
        lm.brokenCarMaterial = CarModels.CreateBurntMaterial();
        yield return "level manager";

        var ui = new GameObject("UI");
        var hud = LevelHud.Build(ui.transform);
        hud.Apply(lm);
        TutorialBuilder.Build(hud.tutorialArea);
        lm.gameOverCanvas = GameOverScreen.Build(ui.transform).gameObject;
        lm.levelCompletedCanvas = LevelCompletedScreen.Build(ui.transform).gameObject;
        PauseButtonScreen.Build(ui.transform);
        SaveNoticeScreen.Build(ui.transform);
        // The pause menu and the race's slow first uses are ready before the race: the first pause only shows its canvas.
        PauseMenu.PrepareCurrent();
        FirstUse.Warm();

        // A load packed to a time budget (the window's) collects the young generations in a frame of its own behind the loading
        // overlay: what the level keeps is promoted there (the costly part, for tens of megabytes just built), not in the countdown's
        // frame, whose collection of the old generation can then run beside the game.
        if (Runtime.Current is { } r && r.Scenes.sliceBudget > 0)
        {
            yield return SceneList.FrameBreak;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            lm.heapCollectedWhileLoading = true;
        }
    }

    /// <summary>A level that cannot be built shows what is wrong and a way back, instead of a broken race.</summary>
    private static void BuildRefusal(string error)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = UIKit.Canvas("Refusal", 50, null);
        UIKit.FullScreen("Dim", canvas.transform, Color.Hex(0x101826, 0.92f));
        var gm = GameManager.instance;
        string title = gm != null ? gm.Localize("Уровень повреждён", "This level is damaged") ?? "" : "Level damaged";
        UIKit.Text("Title", canvas.transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(960, 120), title, 72f);
        UIKit.Text("Error", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 300), error, 34f);
        string back = gm != null ? gm.Localize("В гараж", "To the garage") ?? "" : "Garage";
        UIKit.Button("Back", canvas.transform, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(520, 150), UIKit.Palette.Good, back,
            static () => GameManager.instance?.ChangeSceneFromLevelToGarage());
    }
}
