/*
 * Assembles a complete upgrade card in one static call and returns the UpgradePanel component that
 * sits on it. The component is added first, because the buttons built later take its press
 * handlers as callbacks. As each changeable piece is made, its reference is stored on the
 * component: level text, pips, price, the three foot controls and the coin hint. The foot controls
 * occupy one rectangle, and the card leaves here with only the buy button showing.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>Builds one upgrade card: title, icon, level number and pips, and the buy / free / max controls sharing its foot.</summary>
public static class UpgradePanelArt
{
    public static readonly Vector2 Size = new(320, 340);
    public const string NotEnoughRu = "Не хватает монет";
    public const string NotEnoughEn = "Not enough coins";

    /// <summary>
    /// The position is an offset from the parent's centre, and the key is passed on to the key hint
    /// drawn on the card.
    /// </summary>
    public static UpgradePanel Build(Transform parent, UpgradePanel.Type type, Vector2 pos, string key)
    {
        var card = UIKit.Panel("UpgradePanel" + type, parent, UIKit.Center, pos, Size);
        var t = card.transform;
        var panel = card.gameObject.AddComponent<UpgradePanel>();
        panel.type = type;

        // The last arm catches every type but Speed and Acceleration, so a new upgrade type would
        // appear as Control until it gets its own arm. The colour tints only the icon's badge.
        var (ru, en, shape, color) = type switch
        {
            UpgradePanel.Type.Speed => ("Скорость", "Speed", SpriteShape.Bolt, Color.Hex(0xFF8A3B)),
            UpgradePanel.Type.Acceleration => ("Ускорение", "Acceleration", SpriteShape.Gauge, UIKit.Palette.Sky),
            _ => ("Управление", "Control", SpriteShape.Wing, UIKit.Palette.Good),
        };
        var title = ScreenArt.Text("Title", t, UIKit.Top, new Vector2(0, -40), new Vector2(300, 56), ru, en, 36f, UIKit.Palette.DarkText);
        title.outlineWidth = 0f;

        var badge = UIKit.Image("IconBadge", t, UIKit.Center, new Vector2(-72, 45), new Vector2(104, 104), color, SpriteShape.Circle);
        badge.shadow = true;
        ScreenArt.Icon("Icon", badge.transform, UIKit.Center, Vector2.Zero, 66f, shape, UIKit.Palette.White);

        var level = UIKit.Text("Level", t, UIKit.Center, new Vector2(62, 58), new Vector2(140, 90), "1", 80f, UIKit.Palette.DarkText);
        level.outlineWidth = 0f;
        var caption = ScreenArt.Text("LevelCaption", t, UIKit.Center, new Vector2(62, 4), new Vector2(160, 36), "уровень", "level", 26f,
            UIKit.Palette.MutedText);
        caption.outlineWidth = 0f;
        panel.levelText = level;

        // One pip per level up to the game's maximum, or five when no GameManager exists yet.
        int pips = GameManager.instance != null ? GameManager.instance.maxLevel : 5;
        panel.levelPips = new UIImage[pips];
        // The row is always 228 wide and centred, so more levels mean narrower pips. With 5 pips
        // the step is 45.6, each pip is 37.6 wide, and the centres run from -91.2 to 91.2. The 8
        // taken off is the gap, so the step must stay above 8.
        float step = 228f / pips;
        for (int i = 0; i < pips; i++)
        {
            var pip = UIKit.Image("Pip" + i, t, UIKit.Center, new Vector2(-114 + step * (i + 0.5f), -42), new Vector2(step - 8f, 16),
                UIKit.Palette.Disabled);
            pip.sprite.cornerRadius = 8f;
            panel.levelPips[i] = pip;
        }

        var foot = new Vector2(0, 64);
        var footSize = new Vector2(284, 100);

        var buy = UIKit.Button("BuyButton", t, UIKit.Bottom, foot, footSize, UIKit.Palette.Good, "0", panel.OnBuyPressed);
        var price = UIKit.Label(buy)!;
        var pr = price.GetComponent<UIRect>()!;
        // With stretching off, the label keeps its own box instead of filling the button. It spans
        // -51 to 119 across, just right of the coin, which ends at -55.
        pr.stretch = false;
        pr.size = new Vector2(170, 80);
        pr.anchoredPosition = new Vector2(34, 0);
        price.fontSize = 50f;
        ScreenArt.Coin("Coin", buy.transform, UIKit.Center, new Vector2(-86, 0), 62f);
        panel.buyButton = buy.gameObject;
        panel.priceText = price;
        panel.buyImage = buy.GetComponent<UIImage>();
        // The same palette entry the button is created with; change both together so the stored
        // colour matches what is drawn.
        panel.buyColor = UIKit.Palette.Good;

        // This caption is a single string chosen while the card is built, unlike the title, which
        // passes both languages.
        var ad = UIKit.Button("AdButton", t, UIKit.Bottom, foot, footSize, Color.Hex(0x8A5CF6), ScreenArt.L("Бесплатно", "Free"),
            panel.OnAdPressed);
        var adLabel = UIKit.Label(ad)!;
        var ar = adLabel.GetComponent<UIRect>()!;
        ar.stretch = false;
        // The label keeps clear of the play badge: "Бесплатно" is the widest word the foot holds.
        ar.size = new Vector2(190, 80);
        // The box runs from -63 to 127, leaving 15 units after the badge's right edge at -78.
        ar.anchoredPosition = new Vector2(32, 0);
        adLabel.fontSize = 34f;
        var playBadge = UIKit.Image("PlayBadge", ad.transform, UIKit.Center, new Vector2(-104, 0), new Vector2(52, 52), UIKit.Palette.White,
            SpriteShape.Circle);
        ScreenArt.Icon("Play", playBadge.transform, UIKit.Center, new Vector2(3, 0), 30f, SpriteShape.Play, Color.Hex(0x8A5CF6));
        panel.adButton = ad.gameObject;

        var max = UIKit.Image("Max", t, UIKit.Bottom, foot, footSize, UIKit.Palette.Gold);
        max.shadow = true;
        ScreenArt.Icon("Check", max.transform, UIKit.Center, new Vector2(-82, 0), 54f, SpriteShape.Check, UIKit.Palette.DarkText);
        var maxText = ScreenArt.Text("Text", max.transform, UIKit.Center, new Vector2(26, 0), new Vector2(180, 80), "МАКС", "MAX", 50f,
            UIKit.Palette.DarkText);
        maxText.outlineWidth = 0f;
        panel.max = max.gameObject;

        // Both share the buy button's rectangle and were created after it, so they start inactive
        // to keep them from overlapping it.
        ad.gameObject.SetActive(false);
        max.gameObject.SetActive(false);
        ScreenArt.KeyHint(t, key);

        // Over the card's title, on top of everything on the card, where a press without the coins for it says why nothing happened.
        var hint = UIKit.Image("NotEnoughCoins", t, UIKit.Top, new Vector2(0, -40), new Vector2(296, 64), UIKit.Palette.Danger);
        hint.sprite.cornerRadius = 32f;
        hint.shadow = true;
        var hintText = ScreenArt.Text("Text", hint.transform, UIKit.Center, Vector2.Zero, new Vector2(270, 52), NotEnoughRu, NotEnoughEn, 30f,
            UIKit.Palette.White);
        hintText.outlineWidth = 0f;
        panel.notEnoughHint = hint.gameObject;
        hint.gameObject.SetActive(false);
        return panel;
    }
}
