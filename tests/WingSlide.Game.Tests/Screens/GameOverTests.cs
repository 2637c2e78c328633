/*
 * Tests the game over screen after the player's crash, and the trails of cars that are put back on
 * the slide. Crashes are staged by setting the car's state directly and calling Show, so no real
 * fall is needed. The host then advances time to moments just before or after the screen's timed
 * steps, and revive or restart is triggered by key, button or direct call. The trail tests let the
 * car drive on and measure the longest unbroken piece of each ribbon.
 */
using System.Numerics;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class GameOverTests
{
    /// <summary>What the ground does to the player's car when it lands there, then the screen it shows.</summary>
    private static GameOver Crash(RaceWorld w, float distance)
    {
        var pf = w.pf;
        // Set together with the disabled follower below, so the distance stays at this value until
        // a revive changes it.
        pf.distanceTravelled = distance;
        pf.enabled = false;
        w.player.enabled = false;
        RaceWorld.HitBox(pf).enabled = false;
        // These two speeds differ from what a revive must leave behind (40 and 0), so the revive
        // test can tell that both were reset.
        pf.flyingSpeed = 0f;
        pf.speed = 12f;
        pf.dead?.Play();
        pf.solid?.SetActive(false);
        pf.broken?.SetActive(true);
        var screen = w.lm.gameOver!;
        screen.Show(Ground.GameOverDelay);
        return screen;
    }

    /// <summary>
    /// An active object can still be scaled to almost nothing at the start of its growth, so being
    /// active does not count as visible.
    /// </summary>
    private static bool Grown(GameObject go) => go.activeSelf && go.transform.localScale.X > 0.05f;

    [Fact]
    public void A_crash_shows_the_title_then_the_heart_and_the_buttons_in_turn()
    {
        using var w = new RaceWorld();
        var s = Crash(w, 100f);
        Assert.True(s.gameObject.activeSelf);
        Assert.True(s.title!.activeSelf);
        Assert.False(s.brokenHeart!.activeSelf);
        Assert.False(s.reviveButton!.activeSelf);

        // Just short of the appearance step: the title has reached full size while the rest is
        // still hidden.
        w.host.Seconds(1.45f);
        Assert.Equal(1f, s.title.transform.localScale.X, 3);
        Assert.False(s.brokenHeart.activeSelf);
        Assert.False(s.restartButton!.activeSelf);
        Assert.True(w.lm.levelCanvas!.activeSelf);

        w.host.Seconds(0.1f); // 1.55 s: the appearance step has run
        Assert.True(s.brokenHeart.activeSelf);
        Assert.True(s.reviveButton.activeSelf);
        Assert.True(s.restartButton.activeSelf);
        Assert.False(w.lm.levelCanvas.activeSelf);
        Assert.False(w.lm.levelProgressCanvas!.activeSelf);
        Assert.True(Grown(s.brokenHeart));
        // The button is active but has not begun to grow. The buttons follow the heart one by one:
        // revive is visible by 0.65 s after the step, restart only by 1.05 s.
        Assert.False(Grown(s.reviveButton));

        w.host.Seconds(0.6f); // 0.65 s after the step
        Assert.True(Grown(s.reviveButton));
        Assert.False(Grown(s.restartButton));
        w.host.Seconds(0.4f); // 1.05 s after
        Assert.True(Grown(s.restartButton));
    }

    [Fact]
    public void Return_during_the_title_does_nothing()
    {
        using var w = new RaceWorld();
        var s = Crash(w, 100f);
        w.host.Seconds(0.5f);
        // At 0.5 s the buttons are not active yet, so neither the revive key nor the restart key
        // may act.
        w.host.Step(i => i.TapKey(Key.Return));
        w.host.Step(i => i.TapKey(Key.Escape));
        Assert.True(s.gameObject.activeSelf);
        Assert.False(w.player.enabled);
        Assert.False(w.gm.IsChangingScene);
    }

    /// <summary>
    /// The car goes back 16 units, 200 to 184. Near the start 20 - 16 would give 4, but the car is
    /// placed at 16.
    /// </summary>
    [Theory]
    [InlineData(200f, 184f)]
    [InlineData(20f, 16f)]
    public void Revive_puts_the_car_together_where_it_was_and_steps_it_back(float reached, float after)
    {
        using var w = new RaceWorld();
        var s = Crash(w, reached);
        w.host.Seconds(1.6f); // the revive button is active, though still growing
        w.host.Step(i => i.TapKey(Key.Return));

        var pf = w.pf;
        Assert.True(w.player.enabled);
        Assert.True(pf.enabled);
        Assert.True(RaceWorld.HitBox(pf).enabled);
        Assert.Equal(after, pf.distanceTravelled, 2);
        Assert.Equal(0f, pf.speed, 3);
        Assert.Equal(40f, pf.flyingSpeed);
        Assert.False(pf.dead!.isPlaying);
        // Stopping the effect is not enough: particles already in the air have to be gone as well.
        Assert.Equal(0, pf.dead.particleCount);
        Assert.False(pf.broken!.activeSelf);
        Assert.True(pf.solid!.activeSelf);
        Assert.False(s.gameObject.activeSelf);
        Assert.True(w.lm.levelCanvas!.activeSelf);
        Assert.True(w.lm.levelProgressCanvas!.activeSelf);
        Assert.True(w.lm.playerPosCanvas!.activeSelf);
        Assert.False(w.gm.IsChangingScene);
    }

    [Fact]
    public void Revive_places_the_car_at_the_path_point_it_reached_before_stepping_back()
    {
        using var w = new RaceWorld();
        var s = Crash(w, 300f);
        // Turns the wreck, so that the identity check below shows the revive straightens the car.
        w.player.transform.rotation = MathX.Euler(0f, 30f, 10f);
        w.host.Seconds(1.6f);
        // Called directly with no step after it, so the car is seen before it moves again: its
        // transform is at the 300 point while the travelled distance is already 284.
        s.OnRevivePressed();
        var at = w.path.path!.GetPointAtDistance(300f, EndOfPath.Stop);
        Assert.True(Vector3.Distance(at, w.player.transform.position) < 0.01f);
        Assert.True(MathX.Angle(Quaternion.Identity, w.player.transform.rotation) < 0.01f);
        Assert.Equal(284f, w.pf.distanceTravelled, 2);
    }

    [Fact]
    public void A_second_crash_shows_the_screen_again_with_the_same_timings()
    {
        using var w = new RaceWorld();
        var s = Crash(w, 150f);
        w.host.Seconds(1.6f);
        s.OnRevivePressed();
        w.host.Step(3);
        Crash(w, 160f);
        Assert.True(s.gameObject.activeSelf);
        // The first showing left the heart active and the title at full size, so Show has to reset
        // both before the timings can repeat.
        Assert.False(s.brokenHeart!.activeSelf);
        Assert.Equal(Vector3.Zero, s.title!.transform.localScale);
        w.host.Seconds(1.45f);
        Assert.False(s.reviveButton!.activeSelf);
        w.host.Seconds(0.1f);
        Assert.True(s.reviveButton.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_restarts_off_touch_devices_and_the_button_always(bool touch)
    {
        using var w = new RaceWorld(touch: touch);
        var s = Crash(w, 100f);
        w.host.Seconds(1.6f);
        w.host.Step(i => i.TapKey(Key.Escape));
        // Off touch devices Escape alone starts the scene change and the test ends. On touch
        // devices neither Escape nor Return may act, and only the button is left to restart.
        Assert.Equal(!touch, w.gm.IsChangingScene);
        if (!touch) return;
        w.host.Step(i => i.TapKey(Key.Return));
        Assert.False(w.player.enabled);
        s.restartButton!.GetComponent<UIButton>()!.Click();
        Assert.True(w.gm.IsChangingScene);
    }
}

/// <summary>
/// Guards against ribbons being drawn across the jump when a car is moved back onto the slide.
/// </summary>
public class ReviveTrailTests
{
    // Length of the longest joined piece of a ribbon: a trail dragged from the crash site, or one that follows the car for good, is long.
    internal static float LongestPiece(TrailRenderer t)
    {
        // Sums the distances between neighbouring points and starts again at each segment start.
        // Points at 0, 2, 5, 20 and 21 on a line, with a new segment at 20, give pieces of 5 and
        // 1, so the result is 5; joined up they would give 21. Fewer than two points give 0.
        float longest = 0f, piece = 0f;
        for (int i = 1; i < t.pointCount; i++)
        {
            if (t.IsSegmentStart(i)) piece = 0f;
            else piece += Vector3.Distance(t.GetPoint(i - 1), t.GetPoint(i));
            longest = MathF.Max(longest, piece);
        }
        return longest;
    }

    [Theory]
    [InlineData(false)] // crashed without a landing before: the skid marks still hang under the body
    [InlineData(true)] // crashed within a second of a landing: the skid marks are attached and emitting
    public void After_a_revive_no_skid_mark_or_light_trail_follows_the_car(bool justLanded)
    {
        using var w = new RaceWorld();
        w.PressStart();
        var pf = w.pf;
        Assert.True(w.host.RunUntil(() => pf.distanceTravelled > 120f, 1200), "the race did not get going");
        if (justLanded)
        {
            pf.Land();
            // Still within the second after landing in which the skid marks are attached and
            // emitting.
            w.host.Seconds(0.3f);
        }
        // Read before the follower is disabled and the wreck moved; the distances after the revive
        // are measured against it.
        float at = pf.distanceTravelled;
        pf.enabled = false;
        w.player.enabled = false;
        RaceWorld.HitBox(pf).enabled = false;
        // The wreck lies on the ground below the slide.
        pf.transform.position += new Vector3(6f, -20f, 0f);
        var screen = w.lm.gameOver!;
        screen.Show(Ground.GameOverDelay);
        w.host.Seconds(1.6f);
        screen.OnRevivePressed();
        Assert.Equal(at - 16f, pf.distanceTravelled, 1);

        w.host.Seconds(4f);
        // The car restarts at 16 behind the crash, so this means over 26 units driven. Only then
        // do the short lengths below mean something, as a mark following the car would have grown
        // far past 0.5.
        Assert.True(pf.distanceTravelled > at + 10f, "the car drove on after the revive");
        Assert.InRange(LongestPiece(pf.skidMark1!), 0f, 0.5f);
        Assert.InRange(LongestPiece(pf.skidMark2!), 0f, 0.5f);
        // The tail lights draw a short ribbon (0.16 s), never one joined to where the wreck lay.
        Assert.InRange(LongestPiece(pf.backLight1!), 0f, 10f);
    }

    [Fact]
    public void A_bot_put_back_on_the_slide_starts_its_tail_light_trails_afresh()
    {
        using var w = new BotWorld();
        var bot = w.DrivingBot(300f, 30f, 0.2f);
        w.host.Seconds(1f);
        bot.StartFlyRamp();
        // Waits for the bot to be on the path, for 600 frames at most, so a bot that never lands
        // fails the test instead of hanging it.
        Assert.True(w.host.RunUntil(() => bot.onPath, 600));
        // One more frame lets the trails record the bot's new place; a ribbon still joined to the
        // flight would show up as a long piece.
        w.host.Step();
        Assert.InRange(LongestPiece(bot.backLight1!), 0f, 3f);
        Assert.InRange(LongestPiece(bot.backLight2!), 0f, 3f);
    }
}
