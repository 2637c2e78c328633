using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// The free ride: a slide generated afresh on every visit from the pieces of <see cref="SlideModules"/>, a rider to steer down it,
/// a chase camera and a small heads-up display. It is a side scene, outside the ordered list, so level numbering is unchanged.
/// </summary>
public static class FreeRideScene
{
    /// <summary>Index of the current run's side scene once <see cref="Register"/> ran; −1 before.</summary>
    public static int SceneIndex => GameContext.Current?.freeRideSceneIndex ?? -1;

    /// <summary>Height of the bottom piece's end point above the ground: its pool's water sits just above the ground.</summary>
    public const float BottomHeight = SlideModules.PoolWaterBelowPath + 0.3f;

    /// <summary>Adds the scene to the runtime's side scenes (after the scene list was set).</summary>
    public static void Register(Runtime rt)
        => rt.Service<GameContext>().freeRideSceneIndex = rt.Scenes.AddSideScene(new SceneDefinition("FreeRide", Build));

    /// <summary>From the garage (or anywhere): unloads the active scene and loads the free ride. Ignored while a change runs.</summary>
    public static void Enter()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive || SceneIndex < 0) return;
        FreeRideSceneChanger.On(gm).Load(SceneIndex);
    }

    /// <summary>Back to the garage.</summary>
    public static void Leave()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive) return;
        FreeRideSceneChanger.On(gm).ToGarage();
    }

    /// <summary>Loads the free ride again: a new slide.</summary>
    public static void Restart() => Enter();

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.skyTop = Color.Hex(0x2F80ED);
        RenderSettings.skyHorizon = Color.Hex(0xCFEFFF);
        RenderSettings.groundColor = Color.Hex(0x7CC36B);
        RenderSettings.fogColor = Color.Hex(0xCFEFFF);
        RenderSettings.fogStart = 220f;
        RenderSettings.fogEnd = 1100f;

        var kit = SlideModules.CreateKit();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.farClipPlane = 1600f;
        cam.backgroundColor = RenderSettings.skyHorizon;
        var follow = camGo.AddComponent<CameraFollow>();
        follow.moveHardness = 5f;
        follow.lookHardness = 7f;
        camGo.transform.position = new Vector3(0f, 30f, -30f);

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(2400f, 2400f), Color.White, 8).Build("free ride ground");
        ground.castShadows = false;
        // Soft, wide patches: a strong fine mottle reads as camouflage from up the slide.
        ground.material = new Material("grass", Color.Hex(0x72B862))
        {
            pattern = SurfacePattern.Noise,
            patternColor = Color.Hex(0x63A656),
            patternScale = 0.02f,
            gloss = 0.05f,
        };

        // The bottom piece stands in the scene; the generator strings the rest upwards from it.
        var bottom = GameObject.Instantiate(kit.bottom.gameObject, new Vector3(0f, BottomHeight, 0f), Quaternion.Identity);
        bottom.name = "SlideBottom";

        var genGo = new GameObject("TobogganGenerator");
        var gen = genGo.AddComponent<TobogganGenerator>();
        gen.endPoint = bottom.transform;
        gen.types = kit.Types();
        gen.startModule = kit.start;
        gen.length = 10;
        gen.playerTemplate = TobogganCharacter.CreateTemplate();

        var director = new GameObject("FreeRide").AddComponent<FreeRideDirector>();
        director.generator = gen;
        director.cameraFollow = follow;
        BuildHud(director);
    }

    private static void BuildHud(FreeRideDirector director)
    {
        var canvas = UIKit.Canvas("FreeRideHUD", 10);
        var t = canvas.transform;
        UIKit.Button("BackButton", t, UIKit.TopLeft, new Vector2(200f, -120f), new Vector2(330f, 120f), UIKit.Palette.PanelDark,
            Localize("← Гараж", "← Garage"), FreeRideScene.Leave);
        director.hint = UIKit.LocalizedLabel("Hint", t, UIKit.Bottom, new Vector2(0f, 140f), new Vector2(1040f, 100f),
            "Рулите: ← → или A D, или тяните", "Steer: ← → or A D, or drag", 46f).gameObject;

        // High on the screen, so the rider stays in sight below it.
        var card = UIKit.Panel("EndCard", t, UIKit.Top, new Vector2(0f, -600f), new Vector2(820f, 560f), UIKit.Palette.PanelDark);
        var ct = card.transform;
        director.finishTitle = UIKit.LocalizedLabel("FinishTitle", ct, UIKit.Top, new Vector2(0f, -110f), new Vector2(760f, 130f),
            "Финиш!", "Finish!", 96f, UIKit.Palette.Gold).gameObject;
        director.wipeOutTitle = UIKit.LocalizedLabel("WipeOutTitle", ct, UIKit.Top, new Vector2(0f, -110f), new Vector2(760f, 130f),
            "Вылет!", "Wiped out!", 96f, UIKit.Palette.Danger).gameObject;
        UIKit.Button("AgainButton", ct, UIKit.Center, new Vector2(0f, -30f), new Vector2(560f, 150f), UIKit.Palette.Good,
            Localize("Ещё раз", "Again"), FreeRideScene.Restart);
        UIKit.Button("GarageButton", ct, UIKit.Bottom, new Vector2(0f, 100f), new Vector2(560f, 120f), UIKit.Palette.Sky,
            Localize("Гараж", "Garage"), FreeRideScene.Leave);
        director.endCard = card.gameObject;
        card.gameObject.SetActive(false);
    }

    private static string Localize(string ru, string en) => GameManager.instance?.Localize(ru, en) ?? ru;
}
