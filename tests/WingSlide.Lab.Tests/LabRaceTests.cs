using WingSlide.Game;
using WingSlide.Lab;
using Xunit.Abstractions;

namespace WingSlide.Lab.Tests;

public class LabRaceTests
{
    private readonly ITestOutputHelper _out;

    public LabRaceTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_flight_predictor_foresees_the_games_own_flights()
    {
        // Flights off both edges, straight on and steered back; the expert takes off where told and the game flies the car.
        var plan = new LevelPlan
        {
            level = 3,
            spots =
            {
                new ShortcutSpot { takeoff = 450, side = 1, aimAhead = 30 },
                new ShortcutSpot { takeoff = 780, side = -1, aimAhead = 0 },
                new ShortcutSpot { takeoff = 1000, side = 1, aimAhead = 70 },
                new ShortcutSpot { takeoff = 1400, side = -1, aimAhead = 30 },
            },
        };
        var expert = new ExpertDriver(plan);
        RaceRunner.Run(3, expert, seed: 1, cap: 120);
        var predicted = RaceRunner.WithLevel(3, course =>
        {
            var p = new FlightPredictor(course);
            return expert.log.Select(f => p.Predict(f.takeoff, f.deviation, new AirSteer(f.spot.aimAhead))).ToList();
        });
        int landed = 0, crashed = 0;
        for (int i = 0; i < expert.log.Count; i++)
        {
            var f = expert.log[i];
            var q = predicted[i];
            _out.WriteLine($"planned {f.spot.takeoff}, took off at {f.takeoff:0.0} ({f.deviation:0.00}): game {(f.landed ? $"landed at {f.landAt:0.0}" : "crashed")} after {f.frames} frames; predicted {q}");
            // Within the planner's margin (a bump from a bot can nudge the car a few frames early).
            Assert.InRange(f.takeoff - f.spot.takeoff, -4f, 4f);
            Assert.Equal(f.landed, q.landed);
            if (!f.landed)
            {
                crashed++;
                continue;
            }
            landed++;
            Assert.InRange(f.landAt - q.landAt, -2.5f, 2.5f);
            Assert.InRange(f.frames - q.seconds * 60f, -2f, 2f);
        }
        Assert.Equal(4, expert.log.Count);
        // The course gives both outcomes among these take-offs, so both halves of the prediction are tried.
        Assert.True(landed > 0 && crashed > 0, $"{landed} landed, {crashed} crashed");
    }

    [Fact]
    public void The_same_seed_plays_the_same_race()
    {
        var a = RaceRunner.Run(2, CarelessDriver.Id, seed: 3, cap: 40);
        var b = RaceRunner.Run(2, CarelessDriver.Id, seed: 3, cap: 40);
        Assert.Equal(a.ToCsv(), b.ToCsv());
        Assert.True(a.crashes > 0, "careless steering leaves the slide now and then");
        Assert.Equal(a.crashes, a.revives + (a.ended == "cap" && a.crashes > a.revives ? 1 : 0));
    }

    [Fact]
    public void A_race_that_runs_out_of_time_is_a_loss_in_last_place()
    {
        var o = RaceRunner.Run(1, GoodDriver.Id, seed: 1, cap: 5);
        Assert.False(o.finished);
        Assert.False(o.won);
        Assert.Equal("cap", o.ended);
        Assert.Equal(6, o.place);
        Assert.InRange(o.seconds, 4.9f, 5.1f);
    }

    [Fact]
    public void Quick_form_of_the_design_rules_holds_on_the_shipped_levels()
    {
        var levels = LabOptions.QuickLevels(LevelCatalog.Count);
        var run = Program.Race(levels, LabDriver.All, seeds: 2, cap: RaceRunner.DefaultCap, workers: Environment.ProcessorCount, rulesPath: null, progress: null);
        _out.WriteLine(LabReport.ConsoleTable(run.levels));
        _out.WriteLine(LabReport.RulesSummary(run.verdicts));
        Assert.Empty(run.errors);
        Assert.Equal(levels.Count * LabDriver.All.Length * 2, run.races.Count);
        Assert.Equal(levels.Count, run.plans.Count);
        var failed = run.verdicts.Where(v => !v.ok && v.enforced).Select(v => $"level {v.level}: {v.rule}: {v.message}").ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}
