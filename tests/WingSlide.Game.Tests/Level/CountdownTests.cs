/*
 * Plays the start of a race in a simulated world: the overlay, the 3-2-1-go countdown, the bots
 * appearing in their slots and the common start. The tests build their own RaceWorld, feed it key
 * taps or button clicks through the host and then step it frame by frame, reading canvases, texts
 * and movers between steps. Times are offsets from the game clock read just after the start press.
 * The start keys and Escape count only while the overlay is up, and a touch world ignores them
 * even then.
 */
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

public class CountdownTests
{
    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.Space)]
    [InlineData(Key.Left)]
    [InlineData(Key.D)]
    public void A_start_key_hides_the_overlay_and_shows_3_in_the_same_frame(Key key)
    {
        using var w = new RaceWorld();
        w.host.Step(i => i.TapKey(key));
        var lm = w.lm;
        Assert.False(lm.tutorialCanvas!.activeSelf);
        Assert.True(lm.countdownCanvas!.activeSelf);
        Assert.Equal("3", lm.countdownText!.text);
        Assert.True(lm.rankUpdatingEnabled);
        Assert.True(lm.playerPosCanvas!.activeSelf);
        Assert.Equal("1-й", lm.playerPosText!.text);
        // The digit pops in from nothing.
        Assert.True(lm.countdownText.transform.localScale.X < 0.5f);
    }

    [Theory]
    [InlineData("ru", "ПОГНАЛИ!")]
    [InlineData("en", "GO!")]
    public void Countdown_runs_3_2_1_go_a_second_apart_and_hides_at_4_s(string language, string go)
    {
        using var w = new RaceWorld(language: language);
        var lm = w.lm;
        w.PressStart();
        float t0 = w.rt.Time.time;
        var seen = new List<(string text, float at)>();
        string last = lm.countdownText!.text;
        seen.Add((last, 0f));
        bool startedBeforeGo = false;
        // Ends when the countdown canvas hides, or after 6 game seconds, so a countdown that stays
        // up fails the hide-time check below instead of looping without end.
        while (lm.countdownCanvas!.activeSelf && w.rt.Time.time - t0 < 6f)
        {
            w.host.Step();
            // The start flags are examined only in frames where the text stayed the same. The
            // frame that brings up the go text is therefore exempt, since the cars are allowed to
            // start in it.
            if (lm.countdownText.text != last)
            {
                last = lm.countdownText.text;
                seen.Add((last, w.rt.Time.time - t0));
            }
            else if (last != go && (w.pf.isStart || lm.bots.Any(b => b.GetComponent<AIPathFollower>()!.runStarted))) startedBeforeGo = true;
        }
        float hiddenAt = w.rt.Time.time - t0;

        Assert.Equal(new[] { "3", "2", "1", go }, seen.Select(s => s.text));
        // The game runs 60 frames a second, so a change can show up to about 0.017 s late; 0.02 s
        // covers one frame. The "2", for example, must appear between 0.999 s and 1.02 s.
        for (int i = 1; i < 4; i++) Assert.InRange(seen[i].at, i - 0.001f, i + 0.02f);
        Assert.InRange(hiddenAt, 3.999f, 4.02f);
        Assert.False(startedBeforeGo);
        Assert.Equal(Vector3.One, lm.countdownText.transform.localScale);
    }

    [Fact]
    public void At_go_the_player_and_every_bot_start_in_the_same_frame()
    {
        using var w = new RaceWorld();
        w.PressStart();
        var movers = w.lm.bots.Select(b => b.GetComponent<AIPathFollower>()!).ToList();
        // Stepping stops at the first frame in which the player has started, so a bot that started
        // even one frame later would fail the checks below.
        Assert.True(w.host.RunUntil(() => w.pf.isStart, 400));
        Assert.All(movers, m => Assert.True(m.runStarted));
        Assert.All(w.lm.bots, b => Assert.True(b.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Bots_take_every_start_slot_once_with_lanes_alternating_and_appear_one_by_one(int seed)
    {
        using var w = new RaceWorld(seed: seed);
        w.PressStart();
        var lm = w.lm;
        var shownAt = new float[5];
        float t0 = w.rt.Time.time;
        int shown = 0;
        // The window closes at 2.9 s, before go at 3 s, so all five bots have to appear while the
        // digits are still counting.
        while (w.rt.Time.time - t0 < 2.9f)
        {
            w.host.Step();
            for (int i = 0; i < 5; i++)
                if (shownAt[i] == 0f && lm.bots[i].gameObject.activeSelf)
                {
                    shownAt[i] = w.rt.Time.time - t0;
                    shown++;
                }
        }
        Assert.Equal(5, shown);

        // Bot index says nothing about the slot, as slots depend on the seed; sorting by start
        // distance turns the list into slot order.
        var bySlot = lm.bots.Select(b => b.GetComponent<AIPathFollower>()!).OrderBy(m => m.startDistance).ToList();
        Assert.Equal(new[] { 0f, 8f, 24f, 32f, 40f }, bySlot.Select(m => m.startDistance));
        // The side of the first lane is left open and only the alternation is fixed. If slot 1 has
        // 0.3, slots 0 to 4 must read -0.3, 0.3, -0.3, 0.3, -0.3.
        float d = bySlot[1].deviation;
        Assert.Equal(0.3f, MathF.Abs(d));
        for (int k = 0; k < 5; k++) Assert.Equal(k % 2 == 1 ? d : -d, bySlot[k].deviation);

        var times = shownAt.OrderBy(t => t).ToArray();
        Assert.InRange(times[0], 0.25f, 0.5f + 0.02f);
        // Both times in a gap can be seen up to a frame late, so the gap may measure a frame too
        // short or too long, hence the 0.02 on both ends.
        for (int i = 1; i < 5; i++) Assert.InRange(times[i] - times[i - 1], 0.25f - 0.02f, 0.5f + 0.02f);
        Assert.True(times[4] < 3f);
    }

    [Fact]
    public void On_a_touch_device_keys_neither_start_nor_leave()
    {
        using var w = new RaceWorld(touch: true);
        w.host.Step(i => { i.TapKey(Key.Return); i.TapKey(Key.Space); i.TapKey(Key.Escape); });
        w.host.Step(i => i.TapKey(Key.Right));
        Assert.True(w.lm.tutorialCanvas!.activeSelf);
        Assert.False(w.lm.countdownCanvas!.activeSelf);
        Assert.False(w.gm.IsChangingScene);

        // The button still works.
        w.lm.startButton!.Click();
        Assert.False(w.lm.tutorialCanvas.activeSelf);
    }

    [Fact]
    public void Escape_on_the_overlay_goes_to_the_garage_and_does_nothing_once_it_is_gone()
    {
        // The block disposes the first world before the second is built. A fresh one is needed
        // because the overlay of the first is already gone.
        using (var w = new RaceWorld())
        {
            w.PressStart();
            w.host.Step(i => i.TapKey(Key.Escape));
            Assert.False(w.gm.IsChangingScene);
            w.host.Step(i => i.TapKey(Key.Return));
            // One race, one countdown: the keys were ignored with the overlay gone.
            Assert.Single(RaceReport.Of(w.rt).races);
            Assert.Equal("3", w.lm.countdownText!.text);
        }

        using var g = new RaceWorld();
        g.host.Step(i => i.TapKey(Key.Escape));
        Assert.True(g.gm.IsChangingScene);
        // The scene change takes some frames, so the active scene is read only once the change is
        // over.
        Assert.True(g.host.RunUntil(() => !g.gm.IsChangingScene, 60));
        Assert.Equal(GameScenes.GarageIndex, g.rt.Scenes.GetActiveScene()!.buildIndex);
    }
}
