using System.Globalization;

namespace WingSlide.Lab;

/// <summary>One rule's verdict on one level (level 0: the rule as a whole).</summary>
public sealed record RuleVerdict(string rule, int level, bool ok, bool enforced, string message);

/// <summary>
/// The design rules as functions over the lab's results: each looks at the levels it applies to and says which pass. A rule whose
/// <see cref="RuleBase.enforceFromLevels"/> the shipped level count has not reached reports its failures without failing the check.
/// </summary>
public static class DesignRules
{
    public const string FreeWins = "no free wins", ExpertWins = "expert wins", GoodEarly = "good wins early", GoodFloor = "good still wins",
        GoodSmooth = "smooth difficulty", GoodFalls = "difficulty rises", RaceTime = "race time", Shortcuts = "shortcut pays", Pads = "pads pay";

    /// <summary>The verdicts of every rule on every level it applies to.</summary>
    public static List<RuleVerdict> Check(IReadOnlyList<LevelStats> levels, DesignRuleSettings rules, int shippedLevels)
    {
        var v = new List<RuleVerdict>();
        var ci = CultureInfo.InvariantCulture;

        foreach (var l in levels)
        {
            if (l.level < rules.freeWins.fromLevel) continue;
            foreach (var d in rules.freeWins.drivers)
            {
                var s = l[d];
                if (s == null) continue;
                bool ok = s.winRate <= rules.freeWins.maxWinRate + 1e-9;
                v.Add(new RuleVerdict(FreeWins, l.level, ok, Enforced(rules.freeWins, shippedLevels),
                    $"{d} won {s.wins} of {s.races}"));
            }
        }

        WinRate(v, levels, ExpertWins, rules.expertWins, shippedLevels);
        WinRate(v, levels, GoodEarly, rules.goodEarly, shippedLevels);
        WinRate(v, levels, GoodFloor, rules.goodFloor, shippedLevels);

        var smooth = rules.goodSmooth;
        for (int i = 0; i < levels.Count; i++)
        {
            var s = levels[i][smooth.driver];
            if (s == null) continue;
            // Only over a full window of the levels right after (a sparse sample says nothing about neighbours).
            double sum = 0;
            int n = 0;
            for (int j = i + 1; j < levels.Count && levels[j].level <= levels[i].level + smooth.window; j++)
            {
                var t = levels[j][smooth.driver];
                if (t == null) continue;
                sum += t.winRate;
                n++;
            }
            if (n < smooth.window) continue;
            double next = sum / n;
            bool ok = s.winRate >= next - smooth.slack - 1e-9;
            v.Add(new RuleVerdict(GoodSmooth, levels[i].level, ok, Enforced(smooth, shippedLevels),
                string.Create(ci, $"{smooth.driver} wins {s.winRate:P0} here, {next:P0} over the next {smooth.window}")));
        }

        Falls(v, levels, rules.goodFalls, shippedLevels);

        var rt = rules.raceTime;
        foreach (var l in levels)
        {
            var s = l[rt.driver];
            if (s == null) continue;
            var (lo, hi) = TimeBand(rt, l.level);
            bool ok = !double.IsNaN(s.meanSeconds) && s.meanSeconds >= lo && s.meanSeconds <= hi;
            string what = double.IsNaN(s.meanSeconds) ? $"{rt.driver} finished no race" : string.Create(ci, $"{rt.driver} races {s.meanSeconds:0.0} s");
            v.Add(new RuleVerdict(RaceTime, l.level, ok, Enforced(rt, shippedLevels), string.Create(ci, $"{what} (wanted {lo:0}–{hi:0} s)")));
        }

        var sc = rules.shortcuts;
        foreach (var l in levels)
        {
            if (l.level < sc.fromLevel || l.plan == null) continue;
            int good = 0;
            foreach (var spot in l.plan.spots)
                if (spot.gain >= sc.minGain && (!sc.needMistimedCrash || spot.mistimedAt != null)) good++;
            string best = double.IsNegativeInfinity(l.plan.bestGain) ? "no take-off lands" : string.Create(ci, $"best flight saves {l.plan.bestGain:0.00} s");
            v.Add(new RuleVerdict(Shortcuts, l.level, good > 0, Enforced(sc, shippedLevels),
                good > 0 ? $"{good} shortcut spot{(good == 1 ? "" : "s")}" : "no shortcut spot (" + best + ")"));
        }

        foreach (var l in levels)
        {
            if (l.plan == null) continue;
            foreach (var p in l.plan.pads)
            {
                bool ok = p.overGap || (p.crashes == 0 && p.meanGain >= rules.pads.minMeanGain - 1e-9);
                string what = p.crashes > 0 ? $"crashes from {p.crashes} of {p.lanes} lanes"
                    : string.Create(ci, $"{(p.meanGain >= 0 ? "saves" : "costs")} {Math.Abs(p.meanGain):0.00} s{(p.overGap ? " (over a gap)" : "")}");
                v.Add(new RuleVerdict(Pads, l.level, ok, Enforced(rules.pads, shippedLevels), string.Create(ci, $"pad at {p.at:0}: {what}")));
            }
        }
        return v;
    }

    /// <summary>The race time band of a level: the first band on level 1, the later band from its level on, linear in between.</summary>
    public static (double lo, double hi) TimeBand(RaceTimeRule rt, int level)
    {
        if (level >= rt.bandFromLevel) return (rt.band[0], rt.band[1]);
        double t = rt.bandFromLevel > 1 ? Math.Clamp((level - 1) / (double)(rt.bandFromLevel - 1), 0, 1) : 1;
        return (rt.first[0] + (rt.band[0] - rt.first[0]) * t, rt.first[1] + (rt.band[1] - rt.first[1]) * t);
    }

    /// <summary>Whether any enforced verdict failed.</summary>
    public static bool Failed(IEnumerable<RuleVerdict> verdicts)
    {
        foreach (var v in verdicts)
            if (!v.ok && v.enforced) return true;
        return false;
    }

    private static void WinRate(List<RuleVerdict> v, IReadOnlyList<LevelStats> levels, string name, WinRateRule rule, int shipped)
    {
        foreach (var l in levels)
        {
            if (l.level < rule.fromLevel || l.level > rule.toLevel) continue;
            var s = l[rule.driver];
            if (s == null) continue;
            bool ok = s.winRate >= rule.minWinRate - 1e-9;
            v.Add(new RuleVerdict(name, l.level, ok, Enforced(rule, shipped) && s.races >= rule.minRaces,
                string.Create(CultureInfo.InvariantCulture, $"{rule.driver} won {s.wins} of {s.races} (wanted ≥ {rule.minWinRate:P0})")));
        }
    }

    // One verdict, on the last level of the late range: the two means and what they should be.
    private static void Falls(List<RuleVerdict> v, IReadOnlyList<LevelStats> levels, FallRule rule, int shipped)
    {
        var (early, earlyAll) = MeanWinRate(levels, rule.driver, rule.early[0], rule.early[1]);
        var (late, lateAll) = MeanWinRate(levels, rule.driver, rule.late[0], rule.late[1]);
        if (double.IsNaN(early) || double.IsNaN(late)) return;
        double wanted = Math.Min(rule.maxLate, early - rule.minDrop);
        bool ok = late <= wanted + 1e-9;
        v.Add(new RuleVerdict(GoodFalls, rule.late[1], ok, Enforced(rule, shipped) && earlyAll && lateAll, string.Create(CultureInfo.InvariantCulture,
            $"{rule.driver} wins {early:P0} over levels {rule.early[0]}–{rule.early[1]}, {late:P0} over {rule.late[0]}–{rule.late[1]} (wanted ≤ {wanted:P0})")));
    }

    // The mean of the per-level win rates over the levels from..to that were raced (NaN: none), and whether all of them were.
    private static (double mean, bool all) MeanWinRate(IReadOnlyList<LevelStats> levels, string driver, int from, int to)
    {
        double sum = 0;
        int n = 0;
        foreach (var l in levels)
        {
            if (l.level < from || l.level > to || l[driver] is not { } s) continue;
            sum += s.winRate;
            n++;
        }
        return (n > 0 ? sum / n : double.NaN, n == to - from + 1);
    }

    private static bool Enforced(RuleBase rule, int shipped) => shipped >= rule.enforceFromLevels;
}
