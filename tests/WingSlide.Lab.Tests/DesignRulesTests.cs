/*
 * Feeds made-up level statistics to DesignRules.Check and looks at the verdicts, without running a
 * race. Level builds the statistics for one level and Failures picks out the broken verdicts of
 * one rule; tests about enforcement call Check directly, since a verdict can be not ok and still
 * not fail the check. Most tests use the default settings, while two load the shipped rules file
 * and so depend on its values.
 */
using WingSlide.Lab;

namespace WingSlide.Lab.Tests;

public class DesignRulesTests
{
    // A level with the given wins out of 8 per driver (hands-off, careless, good, expert) and the good driver's race time.
    private static LevelStats Level(int level, int handsOff, int careless, int good, int expert, double seconds = 30, LevelPlan? plan = null)
    {
        var l = new LevelStats { level = level, plan = plan };
        // Finished stays 8 whatever the wins, so a lost race still counts as finished. The seconds
        // go to all four drivers, not just the good one.
        void Add(string d, int wins) => l.drivers[d] = new DriverStats { driver = d, races = 8, wins = wins, finished = 8, meanSeconds = seconds };
        Add(HandsOffDriver.Id, handsOff);
        Add(CarelessDriver.Id, careless);
        Add(GoodDriver.Id, good);
        Add(ExpertDriver.Id, expert);
        return l;
    }

    /// <summary>
    /// Keeps broken verdicts whether or not they are enforced, so a result here does not mean that
    /// DesignRules.Failed would be true.
    /// </summary>
    private static List<RuleVerdict> Failures(List<LevelStats> levels, string rule, int shipped = 100)
        => DesignRules.Check(levels, new DesignRuleSettings(), shipped).Where(v => v.rule == rule && !v.ok).ToList();

    [Fact]
    public void A_free_win_fails_from_level_two_but_not_on_level_one()
    {
        // Level 1 is won hands-off in all 8 races and passes; from level 2 on a single win is
        // enough to fail.
        var levels = new List<LevelStats> { Level(1, 8, 0, 8, 8), Level(2, 1, 0, 8, 8), Level(3, 0, 2, 8, 8) };
        var f = Failures(levels, DesignRules.FreeWins);
        Assert.Equal(new[] { (2, "hands-off won 1 of 8"), (3, "careless won 2 of 8") }, f.Select(v => (v.level, v.message)));
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_rule_fails_the_check_only_once_enough_levels_ship(int shipped, bool failed)
    {
        var levels = new List<LevelStats> { Level(2, 8, 0, 8, 8) };
        var rules = new DesignRuleSettings();
        rules.freeWins.enforceFromLevels = 100;
        var verdicts = DesignRules.Check(levels, rules, shipped);
        // The broken rule is reported in both cases; the number of shipped levels decides only
        // whether it counts.
        Assert.Contains(verdicts, v => v.rule == DesignRules.FreeWins && !v.ok);
        Assert.Equal(failed, DesignRules.Failed(verdicts));
    }

    [Fact]
    public void Expert_below_ninety_percent_and_good_below_the_floor_fail()
    {
        // For the expert 8 of 8 passes and 7 of 8, 87.5 %, falls short. For the good driver 3 of
        // 8, 37.5 %, passes and 2 of 8, 25 %, does not.
        var levels = new List<LevelStats> { Level(10, 0, 0, 3, 8), Level(11, 0, 0, 2, 7) };
        Assert.Equal(new[] { 11 }, Failures(levels, DesignRules.ExpertWins).Select(v => v.level));
        Assert.Equal(new[] { 11 }, Failures(levels, DesignRules.GoodFloor).Select(v => v.level));
    }

    [Fact]
    public void A_level_much_harder_than_the_five_after_it_is_a_spike()
    {
        // Level 12 is a wall: 1 of 8 where the next five give 6 of 8. Levels 10 and 11 sit above their next five.
        int[] good = { 8, 7, 1, 6, 6, 6, 6, 6, 6, 6, 6, 6 };
        // Twelve entries make levels 10 to 21, so level 16 is the last with five levels after it,
        // 17 to 21.
        var levels = good.Select((g, i) => Level(10 + i, 0, 0, g, 8)).ToList();
        var f = Failures(levels, DesignRules.GoodSmooth);
        Assert.Equal(new[] { 12 }, f.Select(v => v.level));
        // The last five levels have no full window after them and are not judged.
        Assert.DoesNotContain(DesignRules.Check(levels, new DesignRuleSettings(), 100), v => v.rule == DesignRules.GoodSmooth && v.level > 16);
    }

    [Theory]
    [InlineData(6, 3, true)] // 75 % early, 38 % late
    [InlineData(7, 5, false)] // 62 % late is above 60 %
    [InlineData(6, 4, false)] // 75 % early, 50 % late: a drop of only 25 points
    [InlineData(2, 0, false)] // 25 % early, 0 late: a drop of 25 points only
    public void The_good_drivers_win_rate_must_fall_from_the_early_levels_to_the_last_ten(int early, int late, bool ok)
    {
        // Levels 4 to 13 are the early window and 91 to 100 the late one. Each window holds a
        // single value, so its average is the case's number; the 5 of 8 elsewhere must not
        // influence the verdict.
        var levels = Enumerable.Range(1, 100).Select(l => Level(l, 0, 0, l is >= 4 and <= 13 ? early : l >= 91 ? late : 5, 8)).ToList();
        var v = Assert.Single(DesignRules.Check(levels, new DesignRuleSettings(), 100), v => v.rule == DesignRules.GoodFalls);
        Assert.Equal((100, ok, true), (v.level, v.ok, v.enforced));
    }

    [Fact]
    public void A_sparse_sample_reports_the_fall_and_a_low_floor_without_failing_the_check()
    {
        // The quick form: two seeds on a few levels say little about a rate of 30 % or a curve over ten levels.
        var band = new RaceTimeRule();
        // Five seconds above the lower edge keeps each level inside its time band, so the race
        // time rule cannot fail the check by itself.
        var levels = new[] { 1, 2, 3, 10, 90, 100 }.Select(l => Level(l, 0, 0, 8, 8, seconds: DesignRules.TimeBand(band, l).lo + 5)).ToList();
        // Replaces level 90, the second to last of the six. Its 0 wins break the floor, but 2
        // races are fewer than the 8 the shipped file asks for, so the verdict is not enforced.
        levels[^2].drivers[GoodDriver.Id] = new DriverStats { driver = GoodDriver.Id, races = 2, wins = 0, finished = 2, meanSeconds = 70 };
        var rules = DesignRuleSettings.Load();
        var verdicts = DesignRules.Check(levels, rules, 100);
        Assert.Contains(verdicts, v => v.rule == DesignRules.GoodFalls && !v.ok && !v.enforced);
        Assert.Contains(verdicts, v => v.rule == DesignRules.GoodFloor && v.level == 90 && !v.ok && !v.enforced);
        Assert.False(DesignRules.Failed(verdicts));
    }

    [Theory]
    [InlineData(1, 20, 40)]
    [InlineData(30, 60, 90)]
    [InlineData(80, 60, 90)]
    [InlineData(15, 39.3, 64.1)] // 14 of the 29 steps from one band to the other
    public void Race_time_band_grows_from_level_one_to_level_thirty(int level, double lo, double hi)
    {
        // Level 15 is 14/29 of the way: 20 + 40 × 14/29 = 39.3 and 40 + 50 × 14/29 = 64.1. From
        // level 30 on the band stays put, as level 80 shows.
        var (a, b) = DesignRules.TimeBand(new RaceTimeRule(), level);
        Assert.Equal(lo, a, 1);
        Assert.Equal(hi, b, 1);
    }

    [Fact]
    public void A_level_nobody_finishes_fails_the_race_time()
    {
        var l = Level(5, 0, 0, 0, 8);
        l.drivers[GoodDriver.Id].finished = 0;
        // Comparisons with NaN are false, so a plain test for too fast or too slow would let this
        // level through; the rule has to catch it explicitly.
        l.drivers[GoodDriver.Id].meanSeconds = double.NaN;
        Assert.Single(Failures(new List<LevelStats> { l }, DesignRules.RaceTime));
    }

    [Fact]
    public void A_shortcut_counts_only_with_a_badly_timed_take_off_that_crashes()
    {
        var safe = new LevelPlan { spots = { new ShortcutSpot { takeoff = 300, gain = 0.5f, mistimedAt = null } } };
        var risky = new LevelPlan { spots = { new ShortcutSpot { takeoff = 300, gain = 0.5f, mistimedAt = 330 } } };
        var small = new LevelPlan { spots = { new ShortcutSpot { takeoff = 300, gain = 0.05f, mistimedAt = 330 } } };
        // Level 2 has the same plan as level 3 but passes, because the rule starts at level 3.
        // Level 5 fails although its bad take-off crashes: a gain of 0.05 is too small to count.
        var levels = new List<LevelStats> { Level(2, 0, 0, 8, 8, plan: safe), Level(3, 0, 0, 8, 8, plan: safe), Level(4, 0, 0, 8, 8, plan: risky), Level(5, 0, 0, 8, 8, plan: small) };
        Assert.Equal(new[] { 3, 5 }, Failures(levels, DesignRules.Shortcuts).Select(v => v.level));
    }

    [Fact]
    public void A_pad_that_costs_time_or_crashes_fails_unless_it_spans_a_gap()
    {
        // The second and fourth pads lose the same 0.3 s, and only the gap excuses the fourth. The
        // third gains time, yet one crash is enough to fail it.
        var plan = new LevelPlan
        {
            pads =
            {
                new PadCheck { at = 100, meanGain = 0.2f, lanes = 3 },
                new PadCheck { at = 200, meanGain = -0.3f, lanes = 3 },
                new PadCheck { at = 300, meanGain = 0.4f, lanes = 3, crashes = 1 },
                new PadCheck { at = 400, meanGain = -0.3f, lanes = 3, overGap = true },
            },
        };
        var f = Failures(new List<LevelStats> { Level(4, 0, 0, 8, 8, plan: plan) }, DesignRules.Pads);
        Assert.Equal(new[] { "pad at 200: costs 0.30 s", "pad at 300: crashes from 1 of 3 lanes" }, f.Select(v => v.message));
    }

    [Fact]
    public void The_shipped_rules_file_reads_with_every_rule()
    {
        // Pins values of the shipped file, so retuning one of these settings means changing this
        // test as well.
        var rules = DesignRuleSettings.Load();
        Assert.Equal(0.9, rules.expertWins.minWinRate);
        Assert.Equal(new[] { "hands-off", "careless" }, rules.freeWins.drivers);
        Assert.Equal(new[] { 60.0, 90.0 }, rules.raceTime.band);
        Assert.Equal(3, rules.shortcuts.fromLevel);
        Assert.Equal((0.6, 0.3, 8), (rules.goodFalls.maxLate, rules.goodFalls.minDrop, rules.goodFloor.minRaces));
    }
}
