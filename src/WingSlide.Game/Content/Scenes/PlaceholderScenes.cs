/*
 * Builds two bare screens whose buttons lead to each other through the GameManager. GameScenes
 * falls back to BuildGarage when the context has no garage builder, and to BuildLevel when it has
 * neither a level builder nor level slices. No state is held here: the manager is looked up at
 * build time and again on each press.
 */
using System.Globalization;
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Stand-in garage and level scenes: enough to walk the scene flow before the real ones are registered.</summary>
public static class PlaceholderScenes
{
    public static void BuildGarage(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -8);
        // Tilted down about 17 degrees: from height 3 at z = -8 the view line meets y = 0 at z =
        // 2.
        cam.transform.forward = new Vector3(0, -0.3f, 1);

        var canvas = UIKit.Canvas("GarageCanvas", 0);
        var t = canvas.transform;
        UIKit.FullScreen("Background", t, UIKit.Palette.Sky);
        UIKit.LocalizedLabel("Title", t, UIKit.Top, new Vector2(0, -220), new Vector2(1000, 160), "Гараж", "Garage", 110f);
        UIKit.Button("PlayButton", t, UIKit.Bottom, new Vector2(0, 300), new Vector2(600, 190), UIKit.Palette.Good,
            Localize("ИГРАТЬ", "PLAY"), OnPlayPressed);
    }

    public static void BuildLevel(Scene scene, int levelNumber)
    {
        var gm = GameManager.instance;
        // The manager's level wins over the scene's own number, which serves only when there is no
        // manager.
        string n = (gm != null ? gm.level : levelNumber).ToString(CultureInfo.InvariantCulture);
        var canvas = UIKit.Canvas("LevelCanvas", 0);
        var t = canvas.transform;
        UIKit.FullScreen("Background", t, UIKit.Palette.PanelDark);
        UIKit.LocalizedLabel("LevelLabel", t, UIKit.Top, new Vector2(0, -220), new Vector2(1000, 160), "Уровень " + n, "Level " + n, 96f);
        UIKit.Button("GarageButton", t, UIKit.Bottom, new Vector2(0, 300), new Vector2(600, 190), UIKit.Palette.Sky,
            Localize("ГАРАЖ", "GARAGE"), OnGaragePressed);
    }

    /// <summary>
    /// Picks the text once, while the scene is built; without a manager it is the Russian one.
    /// </summary>
    private static string Localize(string ru, string en)
        => GameManager.instance?.Localize(ru, en) ?? ru;

    /// <summary>
    /// Without a manager a press does nothing.
    /// </summary>
    private static void OnPlayPressed() => GameManager.instance?.ChangeSceneFromGarageToLevel();

    private static void OnGaragePressed() => GameManager.instance?.ChangeSceneFromLevelToGarage();
}
