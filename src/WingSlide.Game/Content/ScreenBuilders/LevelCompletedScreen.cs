/*
 * Assembles the whole end-of-race interface in code and hands it to a LevelCompleted component.
 * Build makes the root, adds that component, then creates the pieces one after another, through
 * private helpers for the titles, the confetti and the bar, storing a reference to each in the
 * component's fields. Control flows back through the button callbacks, which are methods of that
 * same component. The band tables are public and use the same units as the arrow's local x, so an
 * arrow position can be matched to a multiplier without conversion.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game;

/// <summary>
/// Builds the end-of-race screen: fade, victory and fail titles, confetti, the reward panel, the multiplier bar with its arrow, the
/// collect / skip / restart buttons and the final reward panel. It starts hidden; the finish line shows it.
/// </summary>
public static class LevelCompletedScreen
{
    /// <summary>
    /// Under the pause button (70) and the save notice (80). It takes effect only when ScreenRoot
    /// makes a canvas; inside an existing canvas the order is not used.
    /// </summary>
    public const int SortingOrder = 55;

    /// <summary>Width of the multiplier bar in its own units (the arrow swings ±384).</summary>
    public const float BarWidth = 768f;

    /// <summary>The bands from left to right: their edges in bar units and their multipliers.</summary>
    public static readonly float[] BandEdges = { -384f, -320f, -192f, -64f, 64f, 192f, 320f, 384f };
    /// <summary>
    /// BandValues[i] belongs to the span from BandEdges[i] to BandEdges[i + 1], so there must be
    /// one more edge than values (8 and 7). An arrow at x = 100 lies between 64 and 192, which is
    /// index 4, so ×4. The outer edges are half of BarWidth on either side.
    /// </summary>
    public static readonly int[] BandValues = { 2, 3, 4, 5, 4, 3, 2 };

    /// <summary>
    /// Indexed by multiplier minus 2, so ×2 takes the first colour and ×5 the fourth. A multiplier
    /// outside 2 to 5 in BandValues needs a change here too, or the lookup goes out of range while
    /// the bar is built.
    /// </summary>
    private static readonly Color[] BandColors =
    {
        Color.Hex(0x3BA4FF), Color.Hex(0x3BD16F), Color.Hex(0xFFB23B), Color.Hex(0xFF4F6A),
    };

    /// <summary>
    /// Texts are resolved to one language as they are created, so a language change shows only
    /// after the screen is built again.
    /// </summary>
    public static LevelCompleted Build(Transform parent)
    {
        var canvas = ScreenArt.ScreenRoot("LevelCompletedCanvas", SortingOrder, parent);
        // Added before any button exists, because the click handlers below are bound to this
        // instance.
        var screen = canvas.AddComponent<LevelCompleted>();

        // A child of the canvas rather than of the column, so it covers the full screen. It starts
        // at alpha 0, fully transparent.
        var fade = UIKit.FullScreen("Fade", canvas.transform, Color.Black.WithAlpha(0f));
        screen.fade = fade;
        var root = EndOfRaceColumn.Build(canvas.transform);

        screen.victory = VictoryTitle(root).gameObject;
        screen.fail = FailTitle(root).gameObject;
        screen.confetti = Confetti(canvas.transform);

        // Reward panel: what the race paid, before the multiplier.
        var reward = UIKit.Rect("Reward", root, UIKit.Center, new Vector2(0, 250), new Vector2(600, 230));
        ScreenArt.Text("Caption", reward.transform, UIKit.Top, new Vector2(0, -30), new Vector2(600, 60), "Награда", "Reward", 46f,
            Color.Hex(0xDDE6F3));
        // The badge derives its layout from its height: at 130 the coin is 111.8 across, which
        // leaves 360 - 111.8 - 24 = 224.2 for the amount.
        ScreenArt.CoinBadge("Amount", reward.transform, UIKit.Bottom, new Vector2(0, 75), new Vector2(360, 130), "0",
            out var rewardText, out var rewardCoin);
        screen.reward = reward.gameObject;
        screen.rewardText = rewardText;
        screen.rewardCoin = rewardCoin.gameObject;

        var bar = MultiplierBar(root, out var arrow);
        screen.multiplier = bar.gameObject;
        screen.multiplierArrow = arrow;

        // Collect: the label, a coin and the multiplied amount.
        var collect = UIKit.Button("CollectButton", root, UIKit.Center, new Vector2(0, -200), new Vector2(680, 190), UIKit.Palette.Good,
            ScreenArt.L("Забрать", "Collect"), screen.OnCollectPressed);
        // The kit's label is unstretched and pinned left to make room for the coin and the amount.
        // Measured from the left edge of the 680 wide button, the label spans 35 to 365, the coin
        // 387 to 483 and the amount 485 to 665, so widening one means moving the others.
        var cl = UIKit.Label(collect)!.GetComponent<UIRect>()!;
        cl.stretch = false;
        cl.anchor = UIKit.Left;
        cl.size = new Vector2(330, 150);
        cl.anchoredPosition = new Vector2(200, 0);
        ScreenArt.Coin("Coin", collect.transform, UIKit.Center, new Vector2(95, 0), 96f);
        var buttonAmount = UIKit.Text("Amount", collect.transform, UIKit.Right, new Vector2(-105, 0), new Vector2(180, 140), "0", 72f);
        // Only draws the chip, and only when there is a game manager and no touch device at build
        // time; the key press itself is not handled here.
        ScreenArt.KeyHint(collect.transform, "Enter");
        screen.collectButton = collect.gameObject;
        screen.buttonRewardText = buttonAmount;

        var skip = ScreenArt.Button("SkipButton", root, UIKit.Center, new Vector2(0, -420), new Vector2(460, 110), Color.Hex(0x56637A),
            "Без бонуса", "No thanks", screen.OnSkipPressed);
        UIKit.Label(skip)!.fontSize = 46f;
        ScreenArt.KeyHint(skip.transform, "Esc");
        screen.skipButton = skip.gameObject;

        // An alternative to the collect button: it covers y -240 to -60 where collect covers -295
        // to -105, and both carry the Enter hint, so the two must not be visible together.
        var restart = ScreenArt.Button("RestartButton", root, UIKit.Center, new Vector2(0, -150), new Vector2(620, 180), UIKit.Palette.Sky,
            "Заново", "Restart", screen.OnRestartPressed);
        ScreenArt.KeyHint(restart.transform, "Enter");
        screen.restartButton = restart.gameObject;

        // Final panel, where the collect button was: the amount actually paid.
        var final = UIKit.Panel("FinalReward", root, UIKit.Center, new Vector2(0, -200), new Vector2(620, 200), Color.Hex(0x1B2638, 0.92f));
        final.outlineColor = ScreenArt.CoinColor.WithAlpha(0.7f);
        final.outlineWidth = 4f;
        ScreenArt.Text("Caption", final.transform, UIKit.Top, new Vector2(0, -38), new Vector2(600, 56), "Получено", "You get", 42f,
            Color.Hex(0xDDE6F3));
        var finalCoin = ScreenArt.Coin("Coin", final.transform, UIKit.Center, new Vector2(-110, -22), 104f);
        var finalText = UIKit.Text("Amount", final.transform, UIKit.Center, new Vector2(60, -22), new Vector2(260, 120), "0", 80f,
            ScreenArt.CoinColor);
        screen.finalReward = final.gameObject;
        screen.finalRewardCoin = finalCoin.gameObject;
        screen.finalRewardText = finalText;

        // Switches off the root alone. Pieces that share a place, such as the collect button and
        // the final panel, are not deactivated one by one here, so choosing between them is left
        // to the holder of the references.
        canvas.SetActive(false);
        return screen;
    }

    private static UIRect VictoryTitle(Transform root)
    {
        var title = UIKit.Rect("Victory", root, UIKit.Top, new Vector2(0, -360), new Vector2(1000, 320));
        var t = title.transform;
        var burst = UIKit.Image("Glow", t, UIKit.Center, new Vector2(0, 10), new Vector2(620, 320), ScreenArt.CoinColor.WithAlpha(0.18f),
            SpriteShape.Circle);
        burst.shadow = false;
        UIKit.Image("ConfettiL", t, UIKit.Center, new Vector2(-400, 95), new Vector2(200, 200), Color.White, SpriteShape.Confetti);
        UIKit.Image("ConfettiR", t, UIKit.Center, new Vector2(400, 95), new Vector2(200, 200), Color.White, SpriteShape.Confetti);
        ScreenArt.Icon("Trophy", t, UIKit.Center, new Vector2(0, 105), 150f, SpriteShape.Trophy, ScreenArt.CoinColor).shadow = true;
        var text = ScreenArt.Text("Text", t, UIKit.Center, new Vector2(0, -55), new Vector2(980, 170), "Победа!", "Victory!", 140f,
            ScreenArt.CoinColor);
        text.outlineWidth = 7f;
        text.outlineColor = Color.Hex(0x6A3B00);
        ScreenArt.Icon("StarL", t, UIKit.Center, new Vector2(-375, -60), 84f, SpriteShape.Star, ScreenArt.CoinColor).shadow = true;
        ScreenArt.Icon("StarR", t, UIKit.Center, new Vector2(375, -60), 84f, SpriteShape.Star, ScreenArt.CoinColor).shadow = true;
        return title;
    }

    private static UIRect FailTitle(Transform root)
    {
        // The card reaches from y 215 to 545 and the reward panel from 135 to 365, so this title
        // and that panel cannot be shown at once without overlapping.
        var title = UIKit.Rect("Fail", root, UIKit.Center, new Vector2(0, 380), new Vector2(1000, 360));
        var t = title.transform;
        var card = UIKit.Panel("Card", t, UIKit.Center, Vector2.Zero, new Vector2(900, 330), Color.Hex(0x1B2638, 0.9f));
        card.outlineColor = Color.Hex(0x8FA3C0, 0.6f);
        var text = ScreenArt.Text("Text", t, UIKit.Center, new Vector2(0, 55), new Vector2(860, 150), "Не повезло…", "Not this time…",
            104f, Color.Hex(0xFFD6DA));
        text.outlineWidth = 5f;
        ScreenArt.Text("Hint", t, UIKit.Center, new Vector2(0, -75), new Vector2(840, 110),
            "Уровень проходит только первое место", "Only first place clears the level", 36f, Color.Hex(0xC9D3E2));
        return title;
    }

    private static GameObject Confetti(Transform root)
    {
        var go = new GameObject("Confetti", root);
        go.AddComponent<ScreenConfetti>();
        // The preset comes first, so the values set below override whatever it chose.
        var ps = EffectPresets.Add(go, ParticlePreset.Confetti);
        // Pieces stay in the view's frame, so a moving camera does not leave them behind.
        ps.worldSpace = false;
        ps.boxSize = new Vector3(7f, 0.5f, 3f);
        return go;
    }

    /// <summary>The bar with its seven bands (×2 ×3 ×4 ×5 ×4 ×3 ×2) and the arrow above it, whose local x is the arrow position.</summary>
    private static UIRect MultiplierBar(Transform root, out Transform arrow)
    {
        var bar = UIKit.Rect("Multiplier", root, UIKit.Center, new Vector2(0, 20), new Vector2(BarWidth, 120));
        var t = bar.transform;
        // 10 units wider than the bar at each end and 10 taller than the bands above and below,
        // which leaves a dark rim.
        var frame = UIKit.Image("Frame", t, UIKit.Center, Vector2.Zero, new Vector2(BarWidth + 20, 120), Color.Hex(0x141C2B), SpriteShape.Rounded);
        frame.sprite.cornerRadius = 30f;
        frame.shadow = true;
        for (int i = 0; i < BandValues.Length; i++)
        {
            float x0 = BandEdges[i], x1 = BandEdges[i + 1];
            int v = BandValues[i];
            // Centred between its edges and 4 units narrower, leaving a gap of 4 between
            // neighbours. The first band, -384 to -320, gets centre -352 and width 60.
            var band = UIKit.Image("Band" + i, t, UIKit.Center, new Vector2((x0 + x1) * 0.5f, 0), new Vector2(x1 - x0 - 4f, 100),
                BandColors[v - 2], SpriteShape.Rect);
            band.shadow = false;
            // The ×2 bands are 64 wide, half of the others, hence the smaller font. The test looks
            // at the value, not the width.
            var label = UIKit.Text("Label", band.transform, UIKit.Center, Vector2.Zero, new Vector2(x1 - x0, 90),
                "×" + v.ToString(System.Globalization.CultureInfo.InvariantCulture), v == 2 ? 34f : 46f);
            label.outlineWidth = 3f;
        }
        // An empty holder for the pointer and the tick, so moving its local x moves both together.
        // It starts at 0, the middle of the ×5 band.
        var arrowRect = UIKit.Rect("Arrow", t, UIKit.Center, Vector2.Zero, new Vector2(80, 80));
        var pointer = ScreenArt.Icon("Pointer", arrowRect.transform, UIKit.Center, new Vector2(0, 95), 84f, SpriteShape.ArrowDown, UIKit.Palette.White);
        pointer.outlineWidth = 4f;
        pointer.outlineColor = Color.Hex(0x141C2B);
        pointer.shadow = true;
        var tick = UIKit.Image("Tick", arrowRect.transform, UIKit.Center, Vector2.Zero, new Vector2(10, 124), UIKit.Palette.White, SpriteShape.Rect);
        tick.shadow = true;
        arrow = arrowRect.transform;
        return bar;
    }
}
