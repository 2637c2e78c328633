/*
 * Checks the screen that ends a race: the victory panel with its swinging multiplier arrow, the
 * payout with its flying coins, and the failure panel with its restart. World puts the real screen
 * into a hand-built race, Show starts it with a delay and an outcome, and ShowAndWait runs on
 * until input is accepted. Tests that need a certain multiplier set multiplierTime one frame
 * early, step once so that the arrow is drawn there, and press the key in the next frame. Money is
 * booked at the press; the coin flight and counter only display it, and the garage follows.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

/// <summary>
/// The amounts below build on the reward of level 1, 57 coins, and on a balance that starts at 0
/// unless a test sets it.
/// </summary>
public class LevelCompletedTests
{
    /// <summary>The hand-built race with the real level-completed screen in place of the stand-in.</summary>
    private static RaceWorld World(int level = 1, bool touch = false) => new(level: level, touch: touch, decorate: w =>
    {
        // The screen is hung beside the coins canvas, under the same parent, and then handed to
        // the level manager as its level-completed canvas.
        var screen = LevelCompletedScreen.Build(w.hud.coinsCanvas.transform.parent!);
        w.lm.levelCompletedCanvas = screen.gameObject;
    });

    /// <summary>
    /// One frame of the headless host, a sixtieth of a second; the time a single Step adds to
    /// multiplierTime.
    /// </summary>
    private const float Frame = HeadlessHost.FixedFrame;

    /// <summary>Shows the screen and runs until the keyboard may confirm (or the panel is fully up on a touch device).</summary>
    private static LevelCompleted ShowAndWait(RaceWorld w, bool victory)
    {
        var lc = w.lm.levelCompleted!;
        lc.Show(3f, victory);
        // 3 s are the delay given to Show. The keyboard is accepted within about 2.2 s of the
        // panel's appearance, so 2.6 s leave a margin.
        w.host.Seconds(3f + 2.6f);
        return lc;
    }

    /// <summary>
    /// The reward belongs to the level just won although the level number has already gone up:
    /// winning level 1 pays 57, not the 63 of level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 57)]
    [InlineData(2, 63)]
    public void The_reward_panel_shows_the_level_reward(int level, int reward)
    {
        using var w = World(level);
        var lc = ShowAndWait(w, true);
        Assert.Equal(reward, lc.rewardAmount);
        Assert.Equal(reward.ToString(), lc.rewardText!.text);
        Assert.Equal(level + 1, w.gm.level);
    }

    /// <summary>
    /// The distance from the middle decides, the same on both sides: below 64 pays 5, below 192
    /// pays 4, below 320 pays 3, anything further 2. An edge belongs to the outer band, so 64
    /// itself already pays 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(63.9f, 5)]
    [InlineData(-63.9f, 5)]
    [InlineData(64f, 4)]
    [InlineData(-64f, 4)]
    [InlineData(191.9f, 4)]
    [InlineData(192f, 3)]
    [InlineData(-192f, 3)]
    [InlineData(319.9f, 3)]
    [InlineData(320f, 2)]
    [InlineData(-320f, 2)]
    [InlineData(384f, 2)]
    public void Multiplier_bands_have_strict_edges(float x, int expected) => Assert.Equal(expected, LevelCompleted.MultiplierAt(x));

    /// <summary>
    /// Ties the drawn bar to the scoring: whoever moves a band edge in one must move it in the
    /// other.
    /// </summary>
    [Fact]
    public void The_bar_art_shows_each_band_where_the_arrow_scores_it()
    {
        Assert.Equal(LevelCompletedScreen.BarWidth, LevelCompletedScreen.BandEdges[^1] - LevelCompletedScreen.BandEdges[0]);
        // There is one more edge than there are bands, as band i runs from edge i to edge i + 1.
        for (int i = 0; i < LevelCompletedScreen.BandValues.Length; i++)
        {
            float x0 = LevelCompletedScreen.BandEdges[i], x1 = LevelCompletedScreen.BandEdges[i + 1];
            // The samples lie 0.01 inside the band because an edge can score as its neighbour: -64
            // pays 4 although the middle band starts there.
            Assert.Equal(LevelCompletedScreen.BandValues[i], LevelCompleted.MultiplierAt(x0 + 0.01f));
            Assert.Equal(LevelCompletedScreen.BandValues[i], LevelCompleted.MultiplierAt(x1 - 0.01f));
        }
    }

    /// <summary>
    /// Follows one victory along its time line, with checks at 0, 2.9, 3.1, 3.5, 5.2 and 6.2 s
    /// after Show.
    /// </summary>
    [Fact]
    public void Victory_shows_the_title_at_once_and_the_panel_after_the_delay()
    {
        using var w = World();
        var lc = w.lm.levelCompleted!;
        lc.Show(3f, true);
        Assert.True(lc.gameObject.activeSelf);
        Assert.True(lc.victory!.activeSelf);
        Assert.True(lc.confetti!.activeSelf);
        Assert.False(lc.fail!.activeSelf);
        Assert.False(lc.reward!.activeSelf);
        Assert.Equal(0f, lc.fade!.alpha);
        // The level is raised by Show itself, before any frame has run and before anything is
        // collected.
        Assert.Equal(2, w.gm.level);

        w.host.Seconds(2.9f);
        Assert.False(lc.reward.activeSelf);
        Assert.True(w.lm.levelCanvas!.activeSelf);

        w.host.Seconds(0.2f);
        Assert.True(lc.reward.activeSelf);
        Assert.Equal(Vector3.Zero, lc.reward.transform.localScale); // waits for its 1.5 s delay
        Assert.False(w.lm.levelCanvas.activeSelf);
        Assert.False(w.lm.playerPosCanvas!.activeSelf);
        Assert.True(lc.multiplierAnimationStarted);

        w.host.Seconds(0.4f);
        Assert.Equal(0.5f, lc.fade.alpha, 3);
        // The arrow runs while the bar is still invisible, and the collect amount follows it.
        Assert.Equal(Vector3.Zero, lc.multiplier!.transform.localScale);
        Assert.Equal(lc.multiplierArrowX, lc.multiplierArrow!.localPosition.X);
        Assert.Equal(LevelCompleted.MultiplierAt(lc.multiplierArrowX), lc.multiplierValue);
        // The button's amount is the level reward times the multiplier under the arrow right now,
        // so it has to be compared with the live value and not with a fixed number.
        Assert.Equal((57 * lc.multiplierValue).ToString(), lc.buttonRewardText!.text);
        Assert.False(lc.canConfirmWithKeyboard);

        w.host.Seconds(1.7f);
        Assert.True(lc.canConfirmWithKeyboard);
        Assert.Equal(1f, lc.reward.transform.localScale.X, 3);
        // The skip button comes in later than the collect button's panel: still at zero size at
        // 5.2 s, full size at 6.2 s.
        Assert.Equal(Vector3.Zero, lc.skipButton!.transform.localScale);
        w.host.Seconds(1f);
        Assert.Equal(1f, lc.skipButton.transform.localScale.X, 3);
    }

    /// <summary>
    /// The arrow stands at amplitude * sin(time * speed), so time 0 puts it in the middle, on 5.
    /// The payout is 57 * 5 = 285, and 100 coins become 385.
    /// </summary>
    [Fact]
    public void Collecting_at_five_pays_285_and_the_counter_counts_up_coin_by_coin()
    {
        using var w = World();
        w.gm.coins = 100;
        var lc = ShowAndWait(w, true);

        lc.multiplierTime = -Frame; // the arrow reaches the middle in the next frame, where the player sees it
        w.host.Step();
        w.host.Step(i => i.TapKey(Key.Return));
        Assert.Equal(5, lc.multiplierValue);
        Assert.Equal(285, lc.multipliedReward);
        Assert.Equal(385, w.gm.coins); // final at once; the flight only shows it
        Assert.False(lc.collectButton!.activeSelf);
        Assert.False(lc.skipButton!.activeSelf);
        Assert.True(lc.finalReward!.activeSelf);
        Assert.Equal("285", lc.finalRewardText!.text);
        Assert.True(w.lm.coinsCanvas!.activeSelf);

        // Only changes of the text are collected, so the list shows both the values and that there
        // are just ten of them, one for each coin.
        var seen = new List<string>();
        int frames = 0, lastFrame = 0;
        string last = w.lm.coinsText!.text;
        // The frame limit ends the loop after about 3.3 s if the garage never comes, and the
        // checks below then fail instead of hanging.
        while (frames < 200 && !w.gm.IsChangingScene)
        {
            w.host.Step();
            frames++;
            if (w.lm.coinsText.text == last) continue;
            last = w.lm.coinsText.text;
            seen.Add(last);
            lastFrame = frames;
        }
        // Each coin adds a tenth of 285, rounded up: 100 + 28.5 gives 129, 100 + 57 gives 157, and
        // so on up to 385.
        Assert.Equal(new[] { "129", "157", "186", "214", "243", "271", "300", "328", "357", "385" }, seen);
        Assert.InRange(lastFrame * Frame, 1.9f, 2.05f);
        Assert.True(w.gm.IsChangingScene); // back to the garage after the tenth coin
    }

    /// <summary>
    /// At ten frames a second the arrow moves far between frames. The payout has to use the
    /// position last drawn, not the one the arrow would reach in the frame that brings the key.
    /// </summary>
    [Fact]
    public void At_10_fps_a_key_pays_the_multiplier_on_the_screen_and_stops_the_arrow_there()
    {
        using var w = World();
        var lc = ShowAndWait(w, true);
        const float slow = 0.1f;
        w.host.FrameTime = _ => slow;
        // A frame that shows ×5 with the arrow about to leave the band: the key comes in the next frame.
        Assert.True(w.host.RunUntil(() => lc.multiplierValue == 5
            && LevelCompleted.MultiplierAt(lc.multiplierArrowAmplitude * MathF.Sin((lc.multiplierTime + slow) * lc.multiplierArrowSpeed)) != 5, 100));
        float shown = lc.multiplierArrow!.localPosition.X;
        w.host.Step(i => i.TapKey(Key.Return));
        Assert.Equal(5 * 57, lc.multipliedReward);
        Assert.Equal(shown, lc.multiplierArrow.localPosition.X);
    }

    /// <summary>
    /// Rounding up is sensitive to tiny errors: a result a hair above 157 would show 158. The last
    /// check covers a coin number beyond the total, 12 of 10, which stays at the final value.
    /// </summary>
    [Fact]
    public void The_counter_values_round_up_in_single_precision()
    {
        var expected = new[] { 129, 157, 186, 214, 243, 271, 300, 328, 357, 385 };
        for (int n = 1; n <= 10; n++) Assert.Equal(expected[n - 1], LevelCompleted.CounterValue(100, 385, n, 10));
        Assert.Equal(385, LevelCompleted.CounterValue(100, 385, 12, 10));
    }

    /// <summary>
    /// Level, reward, balance and counter must stop at int.MaxValue; an overflow would wrap to a
    /// negative number. Only 100 coins are free below the limit, while the reward alone already
    /// fills the range.
    /// </summary>
    [Fact]
    public void A_win_at_the_top_of_the_range_keeps_the_level_reward_balance_and_counter_there()
    {
        using var w = World(level: int.MaxValue);
        w.gm.coins = int.MaxValue - 100;
        var lc = ShowAndWait(w, true);
        Assert.Equal(int.MaxValue, w.gm.level);
        // A quarter of the swing, where the sine is 1, puts the arrow at its far end. One frame is
        // taken off because the Step below adds it again.
        lc.multiplierTime = MathF.PI / 2f / lc.multiplierArrowSpeed - Frame; // ×2
        w.host.Step();
        w.host.Step(i => i.TapKey(Key.Return));
        Assert.Equal(int.MaxValue, lc.multipliedReward);
        Assert.Equal(int.MaxValue, w.gm.coins);

        int last = int.MaxValue - 100;
        string before = w.lm.coinsText!.text;
        for (int frame = 0; frame < 200 && !w.gm.IsChangingScene; frame++)
        {
            w.host.Step();
            if (w.lm.coinsText.text == before) continue; // no coin has landed yet
            int shown = int.Parse(w.lm.coinsText.text, System.Globalization.CultureInfo.InvariantCulture);
            // Each shown value has to lie between the previous one and the limit, so the counter
            // neither falls back nor wraps.
            Assert.InRange(shown, last, int.MaxValue);
            last = shown;
        }
        Assert.Equal(int.MaxValue, last);
    }

    /// <summary>
    /// Escape skips and pays the plain 57; Return and Space collect 57 * 2 = 114. The multiplier is
    /// set to 2 so that the two ways can be told apart by the amount.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, 57)]
    [InlineData(Key.Return, 114)]
    [InlineData(Key.Space, 114)]
    public void Keys_collect_or_skip_once(Key key, int paid)
    {
        using var w = World();
        var lc = ShowAndWait(w, true);
        lc.multiplierTime = MathF.PI / 2f / lc.multiplierArrowSpeed - Frame; // the arrow at the right end: ×2
        w.host.Step();
        w.host.Step(i => i.TapKey(key));
        Assert.Equal(paid, w.gm.coins);
        Assert.False(lc.canConfirmWithKeyboard);
        // The large final amount appears only when the multiplied reward is collected, not after a
        // skip.
        Assert.Equal(key != Key.Escape, lc.finalReward!.activeSelf);

        // The first key has closed the input, so neither a second collect nor a skip may pay
        // again.
        w.host.Step(i => i.TapKey(Key.Return));
        w.host.Step(i => i.TapKey(Key.Escape));
        Assert.Equal(paid, w.gm.coins);
    }

    /// <summary>
    /// Both ends of the flight lie on different canvases, so positions are compared through
    /// canvasCenter. The payout is a skip, 57 coins, carried by ten copies of the coin.
    /// </summary>
    [Fact]
    public void Coins_fly_from_the_reward_coin_to_the_counter_in_canvas_space()
    {
        using var w = World();
        var lc = ShowAndWait(w, true);
        var from = lc.rewardCoin!.GetComponent<UIRect>()!.canvasCenter;
        lc.skipButton!.GetComponent<UIButton>()!.Click();
        Assert.Equal(57, w.gm.coins);
        Assert.False(lc.finalReward!.activeSelf);

        var layer = w.lm.coinsTransferCanvas!.transform;
        Assert.True(layer.gameObject.activeSelf);
        Assert.Equal(10, layer.childCount);
        w.host.Step();
        // The newest copy waits longest and sits first among its siblings.
        var lastCopy = layer.GetChild(0).gameObject.GetComponent<UIRect>()!;
        Assert.True(Vector2.Distance(from, lastCopy.canvasCenter) < 1f);
        Assert.Equal(0.7f, lastCopy.transform.localScale.X, 3);

        // 1.58 s after the press the first coin (now last among the siblings) has landed on the counter's icon; the last one is still out.
        w.host.Step(94); // 1.58 s
        var to = w.lm.coinsIcon!.gameObject.GetComponent<UIRect>()!.canvasCenter;
        Assert.True(Vector2.Distance(to, layer.GetChild(9).gameObject.GetComponent<UIRect>()!.canvasCenter) < 1f);
        Assert.True(Vector2.Distance(to, layer.GetChild(0).gameObject.GetComponent<UIRect>()!.canvasCenter) > 50f);
        // Two coins of ten are counted by now: 57 * 2 / 10 = 11.4, rounded up to 12.
        Assert.Equal(LevelCompleted.CounterValue(0, 57, 2, 10).ToString(), w.lm.coinsText!.text);

        Assert.True(w.host.RunUntil(() => w.gm.IsChangingScene, 40));
        Assert.Equal("57", w.lm.coinsText.text);
    }

    /// <summary>
    /// A lost race changes neither the level nor the coins. The fail title grows in at once, the
    /// restart button follows after the delay given to Show, and the keyboard is accepted later
    /// still.
    /// </summary>
    [Fact]
    public void Failure_offers_restart_only_and_Escape_does_nothing()
    {
        using var w = World();
        w.gm.coins = 40;
        var lc = w.lm.levelCompleted!;
        lc.Show(3f, false);
        Assert.Equal(1, w.gm.level);
        Assert.True(lc.fail!.activeSelf);
        Assert.False(lc.victory!.activeSelf);
        Assert.False(lc.confetti!.activeSelf);
        Assert.Equal(Vector3.Zero, lc.fail.transform.localScale);
        w.host.Seconds(0.4f);
        Assert.Equal(1f, lc.fail.transform.localScale.X, 3);

        w.host.Seconds(3f);
        Assert.True(lc.restartButton!.activeSelf);
        Assert.False(lc.reward!.activeSelf);
        Assert.False(lc.collectButton!.activeSelf);
        w.host.Step(i => i.TapKey(Key.Return)); // before the confirmation delay
        Assert.False(w.gm.IsChangingScene);

        w.host.Seconds(1.8f);
        Assert.True(lc.canConfirmWithKeyboard);
        w.host.Step(i => i.TapKey(Key.Escape));
        Assert.False(w.gm.IsChangingScene);
        w.host.Step(i => i.TapKey(Key.Return));
        Assert.True(w.gm.IsChangingScene);
        Assert.Equal(40, w.gm.coins);
        Assert.Equal(1, w.gm.level);
    }

    /// <summary>
    /// The wait is longer than the one that opens the keyboard elsewhere, so canConfirmWithKeyboard
    /// staying false is due to the touch device and not to the time.
    /// </summary>
    [Fact]
    public void On_a_touch_device_only_the_buttons_act()
    {
        using var w = World(touch: true);
        var lc = ShowAndWait(w, true);
        w.host.Seconds(3f);
        Assert.False(lc.canConfirmWithKeyboard);
        w.host.Step(i => i.TapKey(Key.Return));
        Assert.Equal(0, w.gm.coins);
        lc.collectButton!.GetComponent<UIButton>()!.Click();
        // The arrow's place is not set here, so the amount is worked out from multiplierValue,
        // which no longer changes once the press has stopped the arrow.
        Assert.Equal(57 * lc.multiplierValue, w.gm.coins);
        Assert.False(lc.multiplierAnimationStarted);
    }
}
