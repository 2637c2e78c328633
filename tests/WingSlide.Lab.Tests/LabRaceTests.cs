using WingSlide.Game;
using WingSlide.Lab;
using Xunit.Abstractions;

namespace WingSlide.Lab.Tests;

public class LabRaceTests
{
    private readonly ITestOutputHelper _out;

    public LabRaceTests(ITestOutputHelper output) => _out = output;

    // Level 1's file with its course and hazards swapped for others.
    private static LevelData Course(string course, string hazards = "[]")
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(LevelCatalog.ReadText(1))!;
        json["course"] = System.Text.Json.Nodes.JsonNode.Parse(course);
        json["hazards"] = System.Text.Json.Nodes.JsonNode.Parse(hazards);
        return LevelLoader.Load("custom.json", json.ToJsonString());
    }

    // A steep hairpin, where a glide across the inside of the bend pays.
    // (Level 1's look and tuning; the courses of the shipped levels are for the level designers to change.)
    private static LevelData Hairpin()
        => Course("""[ { "straight": 200, "drop": 16 }, { "turn": 180, "radius": 40, "drop": 40 }, { "straight": 300, "drop": 24 } ]""");

    [Fact]
    public void The_flight_predictor_foresees_the_games_own_flights()
    {
        // A flight off a straight steered back to the track, and one straight on off the outside of a right-hand bend; the expert takes
        // off where told and the game flies the car.
        var course = Course("""[ { "straight": 300, "drop": 30 }, { "turn": 90, "radius": 60, "drop": 10 }, { "straight": 300, "drop": 30 } ]""");
        var plan = new LevelPlan
        {
            level = 1,
            spots =
            {
                new ShortcutSpot { takeoff = 150, side = 1, aimAhead = 30 },
                new ShortcutSpot { takeoff = 300, side = -1, aimAhead = 0 },
            },
        };
        var expert = new ExpertDriver(plan);
        RaceRunner.Run(1, expert, seed: 1, cap: 60, custom: course);
        var predicted = RaceRunner.WithLevel(1, c =>
        {
            var p = new FlightPredictor(c);
            return expert.log.Select(f => p.Predict(f.takeoff, f.deviation, new AirSteer(f.spot.aimAhead))).ToList();
        }, course);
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
        Assert.Equal((1, 1), (landed, crashed));
    }

    [Fact]
    public void The_expert_steers_around_a_narrow_pad_that_costs_time_and_the_good_driver_takes_it()
    {
        var course = Course("""[ { "straight": 600, "drop": 40 } ]""", """[ { "type": "jumpPad", "at": 300, "width": 3 } ]""");
        var plan = RaceRunner.Plan(1, course);
        var pad = Assert.Single(plan.pads);
        Assert.True(pad.meanGain < 0 && !pad.overGap, $"the pad gains {pad.meanGain:0.00} s");
        var expert = RaceRunner.Run(1, ExpertDriver.Id, seed: 1, plan: plan, cap: 60, custom: course);
        var good = RaceRunner.Run(1, GoodDriver.Id, seed: 1, cap: 60, custom: course);
        Assert.Equal(0f, expert.airSeconds);
        Assert.True(good.airSeconds > 1f, $"good driver in the air {good.airSeconds:0.00} s");
        Assert.True(expert.finished && good.finished);
    }

    [Fact]
    public void The_expert_finds_the_hairpin_shortcut_from_the_geometry_and_gains_by_it()
    {
        var course = Hairpin();
        var plan = RaceRunner.Plan(1, course);
        var spot = Assert.Single(plan.spots);
        _out.WriteLine($"spot at {spot.takeoff:0} side {spot.side} aim {spot.aimAhead}: lands at {spot.landAt:0}, saves {spot.gain:0.00} s, bad timing at {spot.mistimedAt}");
        // Off the inside (right) edge of the right-hand hairpin, landing on the way back, with a crash for bad timing.
        Assert.Equal(1, spot.side);
        Assert.True(spot.landAt > spot.takeoff + 60);
        Assert.NotNull(spot.mistimedAt);

        var expert = RaceRunner.Run(1, ExpertDriver.Id, seed: 2, plan: plan, cap: 60, custom: course);
        var good = RaceRunner.Run(1, GoodDriver.Id, seed: 2, cap: 60, custom: course);
        _out.WriteLine(expert.ToCsv() + "\n" + good.ToCsv());
        Assert.Equal((1, 1, 0), (expert.flights, expert.flightsLanded, expert.crashes));
        Assert.True(expert.finished && good.finished);
        Assert.True(good.seconds - expert.seconds > spot.gain * 0.5f, $"expert {expert.seconds:0.00} s, good {good.seconds:0.00} s");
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

    // Starts, then holds Left into every crash and revives: never across the line.
    private sealed class OffTheEdge : LabDriver
    {
        public override string Name => "off-the-edge";

        public override void Drive(WingSlide.Engine.InputState input)
        {
            if (PressStart(input) || PressRevive(input)) Release(input);
            else Hold(input, -1);
        }
    }

    [Fact]
    public void A_race_ends_as_last_place_once_every_bot_is_across_the_line()
    {
        var course = Course("""[ { "straight": 500, "drop": 40 } ]""");
        var o = RaceRunner.Run(1, new OffTheEdge(), seed: 1, cap: 200, custom: course);
        Assert.Equal(("beaten", 6, false), (o.ended, o.place, o.finished));
        Assert.True(o.crashes > 0);
        // The bots need some 10 s for the course; the race stops long before the cap.
        Assert.InRange(o.seconds, 5f, 40f);
    }

    [Fact]
    public void Quick_form_of_the_design_rules_holds_on_the_shipped_levels()
    {
        var levels = LabOptions.QuickLevels(LevelCatalog.Count);
        var run = Program.Race(levels, LabDriver.All, seeds: 2, cap: RaceRunner.DefaultCap, workers: Math.Max(2, Environment.ProcessorCount / 2), rulesPath: null, progress: null);
        _out.WriteLine(LabReport.ConsoleTable(run.levels));
        _out.WriteLine(LabReport.RulesSummary(run.verdicts));
        Assert.Empty(run.errors);
        Assert.Equal(levels.Count * LabDriver.All.Length * 2, run.races.Count);
        Assert.Equal(levels.Count, run.plans.Count);
        var failed = run.verdicts.Where(v => !v.ok && v.enforced).Select(v => $"level {v.level}: {v.rule}: {v.message}").ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}

public class LabCheckTests
{
    [Fact]
    public void Check_exits_with_one_naming_the_level_and_the_rule_once_the_rule_is_enforced()
    {
        // A race-time band no race can meet, enforced at once, must fail the check (the good driver finishes level 3; the hands-off
        // driver flies off at its pad into a bend).
        var dir = Directory.CreateTempSubdirectory("lab-check").FullName;
        var rules = Path.Combine(dir, "rules.json");
        File.WriteAllText(rules, """{ "raceTime": { "driver": "good", "first": [0, 1], "bandFromLevel": 2, "band": [0, 1], "enforceFromLevels": 0 } }""");
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        try
        {
            Console.SetError(err);
            Console.SetOut(TextWriter.Null);
            var o = LabOptions.Parse(new[] { "--levels", "3", "--seeds", "1", "--drivers", "good", "--check", "--rules", rules, "--no-docs" });
            Assert.Equal(1, Program.Run(o, "test"));
            // The shipped rules file enforces nothing before the full set of levels ships.
            o.rules = null;
            if (WingSlide.Game.LevelCatalog.Count < RuleBase.FullSet) Assert.Equal(0, Program.Run(o, "test"));
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Directory.Delete(dir, true);
        }
        Assert.Contains("level 3: rule 'race time' fails: good races", err.ToString());
    }
}
