using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds the crash screen of a level: title, broken heart, revive and restart. It starts hidden; a crash shows it.</summary>
public static class GameOverScreen
{
    /// <summary>Drawn above the race display and below the loading overlay.</summary>
    public const int SortingOrder = 60;

    public static GameOver Build(Transform parent)
    {
        var canvas = ScreenArt.ScreenRoot("GameOverCanvas", SortingOrder, parent);
        var root = canvas.transform;
        var screen = canvas.AddComponent<GameOver>();

        UIKit.FullScreen("Dim", root, Color.Hex(0x2A0A10, 0.55f));

        // The wreck lies in the middle of the screen (the camera still frames the car): the title and the heart keep above it, the
        // buttons below it.
        // The title: a red ribbon with the word on it.
        var title = UIKit.Rect("Title", root, UIKit.Center, new Vector2(0, 640), new Vector2(900, 220));
        var ribbon = UIKit.Image("Ribbon", title.transform, UIKit.Center, Vector2.Zero, new Vector2(820, 190), UIKit.Palette.Danger);
        ribbon.sprite.cornerRadius = 40f;
        ribbon.shadow = true;
        ribbon.outlineWidth = 4f;
        ribbon.outlineColor = Color.Hex(0x7A1A22);
        var titleText = ScreenArt.Text("Text", title.transform, UIKit.Center, new Vector2(0, 6), new Vector2(800, 180), "Авария!", "Crashed!", 124f);
        titleText.outlineWidth = 6f;
        titleText.outlineColor = Color.Hex(0x5A0E16);
        screen.title = title.gameObject;

        var heart = UIKit.Rect("BrokenHeart", root, UIKit.Center, new Vector2(0, 380), new Vector2(240, 240));
        var glow = UIKit.Image("Glow", heart.transform, UIKit.Center, Vector2.Zero, new Vector2(240, 240), Color.White.WithAlpha(0.12f),
            SpriteShape.Circle);
        glow.shadow = false;
        var heartImg = ScreenArt.Icon("Heart", heart.transform, UIKit.Center, Vector2.Zero, 200f, SpriteShape.BrokenHeart, Color.Hex(0xFF5A6A));
        heartImg.shadow = true;
        screen.brokenHeart = heart.gameObject;

        var revive = ScreenArt.Button("ReviveButton", root, UIKit.Center, new Vector2(0, -330), new Vector2(660, 180), UIKit.Palette.Good,
            "Продолжить", "Revive", screen.OnRevivePressed);
        var reviveLabel = UIKit.Label(revive)!;
        var lr = reviveLabel.GetComponent<UIRect>()!;
        lr.stretch = false;
        lr.size = new Vector2(480, 150);
        lr.anchoredPosition = new Vector2(40, 0);
        ScreenArt.Icon("PlayIcon", revive.transform, UIKit.Left, new Vector2(92, 0), 90f, SpriteShape.Play, UIKit.Palette.White);
        ScreenArt.KeyHint(revive.transform, "Enter");
        screen.reviveButton = revive.gameObject;

        var restart = ScreenArt.Button("RestartButton", root, UIKit.Center, new Vector2(0, -550), new Vector2(520, 140), UIKit.Palette.Sky,
            "Заново", "Restart", screen.OnRestartPressed);
        ScreenArt.KeyHint(restart.transform, "Esc");
        screen.restartButton = restart.gameObject;

        // Hidden until a crash; the level controller keeps it so too.
        canvas.SetActive(false);
        return screen;
    }
}
