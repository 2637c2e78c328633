/*
 * Sends a car through loading, countdown, course and finish with Autopilot.Drive installed as the
 * host's input script, then compares the race report with the state of the cars. Driven builds the
 * pair, and its caller has to dispose the world. The report is brought up to date as the game
 * steps, so tests step once more after an event before reading its counters. Two tests need no
 * driving: one fills a report by hand to fix its text, the other checks when the bootstrap
 * installs an autopilot.
 */
using System.Globalization;
using System.Numerics;
using WingSlide.Engine;
using WingSlide.Game;

namespace WingSlide.Game.Tests;

/// <summary>Whole races driven by the autopilot, and what the race report makes of them.</summary>
public class RaceRunTests
{
    /// <summary>
    /// With waitForLoading left true, the script is installed only after loading, so the autopilot
    /// gets its first say with the start already open. The autopilot is returned as well so that
    /// tests can count its presses.
    /// </summary>
    private static (RaceWorld w, Autopilot ap) Driven(int seed = 11, bool touch = false, Action<RaceWorld>? decorate = null,
        bool waitForLoading = true)
    {
        var w = new RaceWorld(seed: seed, touch: touch, decorate: decorate, waitForLoading: waitForLoading);
        var ap = new Autopilot();
        w.host.Script = ap.Drive;
        return (w, ap);
    }

    private static string RaceJson(int seed)
    {
        var (w, _) = Driven(seed);
        using (w)
        {
            Assert.True(w.host.RunUntil(() => w.pf.isfinish, 3000), "the player did not finish");
            // Two more seconds let bots that are still on the course come in, so the compared text
            // covers their places and distances as well.
            w.host.Seconds(2f);
            return RaceReport.Of(w.rt).ToJson();
        }
    }

    [Fact]
    public void An_autopilot_race_finishes_and_reports_the_same_bytes_when_run_twice()
    {
        // Two separate worlds with the same seed, the first disposed before the second is built.
        // Comparing the whole text catches a difference in any reported value, down to the digits
        // that rounding keeps.
        string a = RaceJson(23);
        string b = RaceJson(23);
        Assert.Equal(a, b);
        Assert.Contains("\"finished\": true", a);
        Assert.Contains("\"name\": \"Игрок\"", a);
    }

    [Fact]
    public void The_report_follows_the_race_its_place_and_its_racers()
    {
        var (w, ap) = Driven(5);
        // A deconstructed tuple cannot be declared with using, so this second variable is there
        // only to dispose the world at the end of the test.
        using var _ = w;
        Assert.True(w.host.RunUntil(() => w.pf.isfinish, 3000));
        var r = RaceReport.Of(w.rt).Current!;
        int frames = r.frames;
        Assert.True(r.finished);
        Assert.Equal(w.PlayerCounter.rank, r.place);
        Assert.Equal(r.place == 1, r.isVictory);
        Assert.InRange(frames, 60 * 3, 3000);
        // Compared to one decimal at 60 frames a second: 1234 frames, for example, are 20.567 s.
        Assert.Equal(frames / 60f, r.seconds, 1);
        Assert.Equal(1, ap.Presses);

        w.host.Seconds(1.5f);
        // Frames stop at the finish; distances and finishers keep up with the bots still coming in.
        Assert.Equal(frames, r.frames);
        // The same report object is read again without asking for a new one; it must have followed
        // the bots while its frame count stood still.
        Assert.Equal(w.finish.playerCount, r.finishers);
        Assert.Equal(6, r.racers.Count);
        Assert.True(r.racers[0].isPlayer);
        for (int i = 0; i < 5; i++)
        {
            var bot = w.lm.bots[i];
            Assert.Equal(bot.aiTag!.nameText!.text, r.racers[i + 1].name);
            Assert.Equal(bot.GetComponent<DistanceCounter>()!.distance, r.racers[i + 1].distance);
            Assert.Equal(bot.GetComponent<DistanceCounter>()!.rank, r.racers[i + 1].rank);
        }
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"place {r.place} of 6"), RaceReport.Of(w.rt).OneLineSummary());

        // The finish view of the camera.
        Assert.Equal(CameraManagement.FinishOffset, w.lm.cameraManagement!.cameraBody!.followOffset);
    }

    [Fact]
    public void The_autopilot_waits_for_loading_and_then_presses_start_once()
    {
        var (w, ap) = Driven(waitForLoading: false);
        using var _ = w;
        w.host.Step();
        Assert.False(w.lm.IsLoaded);
        // Counts presses as well as the outcome: pressing during loading would have no effect on
        // the race and would otherwise go unnoticed.
        Assert.Equal(0, ap.Presses);
        Assert.True(w.host.RunUntil(() => !w.lm.tutorialCanvas!.activeSelf, 40));
        Assert.Equal(1, ap.Presses);
        Assert.True(w.lm.IsLoaded);
    }

    [Fact]
    public void On_a_touch_device_the_autopilot_clicks_the_start_button()
    {
        var (w, ap) = Driven(touch: true);
        using var _ = w;
        Assert.True(w.host.RunUntil(() => !w.lm.tutorialCanvas!.activeSelf, 10));
        Assert.True(w.lm.countdownCanvas!.activeSelf);
        // The click must end with the pointer released, as a held pointer would carry on into the
        // race as input.
        Assert.False(w.rt.Input.pointerHeld);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(-0.3f)]
    public void The_autopilot_steers_round_an_obstacle_in_its_lane(float obstacleDeviation)
    {
        const float z = 260f;
        ObstacleControl? crate = null;
        var (w, ap) = Driven(decorate: x =>
        {
            var go = new GameObject("Crate");
            // The slide is 11 wide: deviation d sits d × 5.5 to the right of the centre line.
            go.transform.position = new Vector3(obstacleDeviation * 5.5f, 0.5f, z);
            var rb = go.AddComponent<Rigidbody>();
            // Without gravity the crate stays where it was put; at height 0.5 and 1 tall, its
            // underside is at zero.
            rb.useGravity = false;
            go.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1f, 1.2f);
            crate = go.AddComponent<ObstacleControl>();
        });
        using var _ = w;
        // Alone on the course, so only the player could knock the crate.
        w.RemoveBots();
        // Stops as the player draws level with the crate, so the deviation read below is the one
        // it passes with.
        Assert.True(w.host.RunUntil(() => w.pf.distanceTravelled >= z, 1500));
        Assert.False(crate!.collided);
        // A deviation of 0.25 is 1.375 units sideways, more than twice the crate's half width of
        // 0.6. The next check keeps the car from swerving too far out.
        Assert.True(MathF.Abs(w.pf.deviation - obstacleDeviation) >= 0.25f, $"deviation {w.pf.deviation} too close");
        Assert.True(MathF.Abs(w.pf.deviation) <= 0.55f);
        Assert.True(w.pf.onPath);
    }

    [Fact]
    public void After_a_crash_the_autopilot_revives_once_the_button_shows_and_the_report_counts_both()
    {
        var (w, ap) = Driven();
        using var _ = w;
        Assert.True(w.host.RunUntil(() => w.pf.isStart && w.pf.distanceTravelled > 120f, 1500));

        // What the ground does to the player's car on impact.
        var pf = w.pf;
        // The crash is set up by hand: hit box, mover and player control off, wreck shown in place
        // of the car. The revive has to switch the controls back on, which is checked further
        // down.
        RaceWorld.HitBox(pf).enabled = false;
        pf.enabled = false;
        w.player.enabled = false;
        pf.solid!.SetActive(false);
        pf.broken!.SetActive(true);
        GameContext.Current!.showGameOver!(1.5f);
        var over = w.lm.gameOver!;
        Assert.True(over.gameObject.activeSelf);

        // The report notices the crash while stepping, so one frame has to pass before the count
        // is read.
        w.host.Step();
        var r = RaceReport.Of(w.rt).Current!;
        Assert.Equal(1, r.crashes);
        Assert.Equal(0, r.revives);

        // Nothing during the title phase; the revive as soon as its button is up.
        w.host.Seconds(1.4f);
        Assert.True(over.gameObject.activeSelf);
        // Allows 120 more frames, about 2 s, for the button to appear and be pressed.
        Assert.True(w.host.RunUntil(() => !over.gameObject.activeSelf, 120));
        Assert.True(over.reviveButton!.activeSelf);
        Assert.True(pf.enabled && w.player.enabled);
        w.host.Step();
        Assert.Equal(1, r.revives);
        // One press for the start and one for the revive; an autopilot pressing on in the title
        // phase would give a higher count.
        Assert.Equal(2, ap.Presses);
        Assert.True(w.host.RunUntil(() => pf.isfinish, 3000));
    }

    [Fact]
    public void Report_json_has_a_fixed_shape_rounded_invariant_numbers_and_readable_names()
    {
        var report = new RaceReport();
        // The values are chosen for rounding to three decimals: 20.5666666 becomes 20.567,
        // 751.23456 becomes 751.235, and 760.0004 becomes plain 760 without trailing zeros.
        var race = new RaceRecord { level = 3, finished = true, place = 2, isVictory = false, frames = 1234, seconds = 20.5666666f,
            crashes = 1, revives = 1, finishers = 4 };
        race.racers.Add(new RacerRecord { name = "Игрок", isPlayer = true, distance = 751.23456f, rank = 2 });
        race.racers.Add(new RacerRecord { name = "Bob \"B\"", distance = 760.0004f, rank = 1 });
        report.races.Add(race);

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, so a number formatted with the current culture
            // would show up as 20,567 and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            string json = report.ToJson();
            // The blank line before the closing quotes stands for the newline at the end of the
            // report. Line endings are evened out on both sides, so the result does not depend on
            // the platform or on how the source was saved.
            Assert.Equal(
                """
                {
                  "races": [
                    {
                      "level": 3,
                      "finished": true,
                      "place": 2,
                      "isVictory": false,
                      "frames": 1234,
                      "seconds": 20.567,
                      "crashes": 1,
                      "revives": 1,
                      "finishers": 4,
                      "racers": [
                        {
                          "name": "Игрок",
                          "isPlayer": true,
                          "distance": 751.235,
                          "rank": 2
                        },
                        {
                          "name": "Bob \"B\"",
                          "isPlayer": false,
                          "distance": 760,
                          "rank": 1
                        }
                      ]
                    }
                  ]
                }

                """.Replace("\r\n", "\n"), json.Replace(Environment.NewLine, "\n"));
            // The "of 2" is the number of racers listed, while the 4 finishers come straight from
            // the field. One crash or revive is written in the singular.
            Assert.Equal("WingSlide race: level 3, place 2 of 2 (failure), 1 crash, 1 revive, 1234 frames (20.567 s), 4 finishers",
                report.OneLineSummary());
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even when a check
            // fails; other tests on that thread would inherit it.
            CultureInfo.CurrentCulture = culture;
        }
        // A report without races has its own sentence, so a summary can be asked for before a race
        // has begun.
        Assert.Equal("WingSlide race: no race was started", new RaceReport().OneLineSummary());
    }

    [Fact]
    public void The_bootstrap_installs_the_autopilot_only_when_asked()
    {
        using (var run = new GameRun(new GameOptions { autopilot = true }))
            Assert.NotNull(GameBootstrap.InputDriver(run.rt));
        using (var run = new GameRun(new GameOptions()))
            Assert.Null(GameBootstrap.InputDriver(run.rt));
    }
}
