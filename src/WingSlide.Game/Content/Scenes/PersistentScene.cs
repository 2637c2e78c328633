using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Scene 0, loaded first and kept for the whole run: the game state, the loading overlay and the pause menu.</summary>
public static class PersistentScene
{
    /// <summary>Sorting order of the loading overlay: above every screen.</summary>
    public const int LoadingOrder = 1000;

    public static void Build(Scene scene)
    {
        // The game state first, so that its first-frame work (reading saved progress, language included) precedes the overlay's text choice.
        var gm = new GameObject("GameManager").AddComponent<GameManager>();

        var overlay = UIKit.Canvas("LoadingOverlay", LoadingOrder);
        var t = overlay.transform;
        UIKit.FullScreen("Background", t, UIKit.Palette.Loading);
        var spinner = UIKit.Image("Spinner", t, UIKit.Center, new Vector2(0, 90), new Vector2(180, 180), UIKit.Palette.Gold, SpriteShape.Spinner);
        spinner.gameObject.AddComponent<LoadingSpinner>();
        UIKit.LocalizedLabel("Text", t, UIKit.Center, new Vector2(0, -110), new Vector2(900, 110), "Загрузка…", "Loading…", 64f);

        new GameObject("PauseMenu").AddComponent<PauseMenu>();

        // Shown from the start: the first garage load only hides it.
        gm.loading = overlay.gameObject;
        gm.leaderboardGreenRowSprite = new Sprite(SpriteShape.Rounded, UIKit.Palette.Good);
    }
}
