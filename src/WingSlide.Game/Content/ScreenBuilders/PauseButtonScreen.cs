using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds a level's pause button: a round dark button with two bars in the top right corner, hidden until the race is on.</summary>
public static class PauseButtonScreen
{
    /// <summary>Over the crash and finish screens and the leaderboard, under the save notice.</summary>
    public const int SortingOrder = 70;

    public static readonly Vector2 Position = new(-95, -95);

    public static PauseButton Build(Transform parent)
    {
        var canvas = UIKit.Canvas("PauseButtonCanvas", SortingOrder, parent);
        var pause = canvas.gameObject.AddComponent<PauseButton>();
        var b = UIKit.Button("PauseButton", canvas.transform, UIKit.TopRight, Position, new Vector2(110, 110), UIKit.Palette.PanelDark, "",
            pause.OnPausePressed, SpriteShape.Circle);
        var img = b.GetComponent<UIImage>()!;
        img.outlineWidth = 3f;
        img.outlineColor = Color.White.WithAlpha(0.28f);
        foreach (float x in new[] { -15f, 15f })
        {
            var bar = UIKit.Image("Bar", b.transform, UIKit.Center, new Vector2(x, 0), new Vector2(18, 54), Color.White, SpriteShape.Rounded);
            bar.sprite.cornerRadius = 6f;
        }
        ScreenArt.KeyHint(b.transform, "P");
        pause.button = b.gameObject;
        b.gameObject.SetActive(false);
        return pause;
    }
}
