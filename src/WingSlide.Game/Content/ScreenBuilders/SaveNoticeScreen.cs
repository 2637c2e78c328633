using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds the save notice banner: a dark card near the top with a warning sign and the message, above every other screen.</summary>
public static class SaveNoticeScreen
{
    /// <summary>Above the level's screens and the leaderboard, below the flying coins and the loading overlay.</summary>
    public const int SortingOrder = 80;

    public static readonly Vector2 CardSize = new(980, 250);

    /// <summary>The garage's banner (a builder of the garage's extra controls).</summary>
    public static void AddToGarage() => Build();

    public static SaveNotice Build(Transform? parent = null)
    {
        var canvas = UIKit.Canvas("SaveNoticeCanvas", SortingOrder, parent);
        var notice = canvas.gameObject.AddComponent<SaveNotice>();
        var card = UIKit.Panel("Card", canvas.transform, UIKit.Top, new Vector2(0, -480), CardSize, Color.Hex(0x2A1A14, 0.92f));
        card.outlineColor = UIKit.Palette.Gold.WithAlpha(0.8f);
        card.outlineWidth = 3f;
        ScreenArt.Icon("Sign", card.transform, UIKit.Left, new Vector2(70, 0), 84f, SpriteShape.Circle, UIKit.Palette.Gold);
        UIKit.Text("Mark", card.transform, UIKit.Left, new Vector2(70, 0), new Vector2(84, 84), "!", 64f, UIKit.Palette.DarkText);
        notice.text = UIKit.Text("Message", card.transform, UIKit.Center, new Vector2(50, 0), new Vector2(CardSize.X - 170, CardSize.Y - 30),
            "", 34f);
        notice.panel = card.gameObject;
        return notice;
    }
}
