using System.Globalization;
using System.Text;

namespace WingSlide.Lab;

/// <summary>The lab's tables: one line per level for the console, the same as markdown for the docs, and the rules' verdicts.</summary>
public static class LabReport
{
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    public static readonly string[] Columns =
    {
        "level", "hands-off wins", "careless wins", "good wins", "expert wins", "good place", "expert place",
        "crashes h/c/g/e", "good s", "expert s", "expert saves s", "flights landed", "shortcut spots", "pads paying",
    };

    /// <summary>The cells of one level's row.</summary>
    public static string[] Row(LevelStats l)
    {
        return new[]
        {
            l.level.ToString(Ci),
            Wins(l[HandsOffDriver.Id]), Wins(l[CarelessDriver.Id]), Wins(l[GoodDriver.Id]), Wins(l[ExpertDriver.Id]),
            Num(l[GoodDriver.Id]?.meanPlace, "0.0"), Num(l[ExpertDriver.Id]?.meanPlace, "0.0"),
            string.Join('/', Crashes(l[HandsOffDriver.Id]), Crashes(l[CarelessDriver.Id]), Crashes(l[GoodDriver.Id]), Crashes(l[ExpertDriver.Id])),
            Num(l[GoodDriver.Id]?.meanSeconds, "0.0"), Num(l[ExpertDriver.Id]?.meanSeconds, "0.0"),
            Num(l.expertSaves, "0.00"),
            l[ExpertDriver.Id] is { } e ? $"{e.flightsLanded}/{e.flights}" : "–",
            l.plan != null ? l.plan.spots.Count.ToString(Ci) : "–",
            l.plan != null ? $"{PadsPaying(l.plan)}/{l.plan.pads.Count}" : "–",
        };
    }

    /// <summary>
    /// Each race of the good and expert drivers on one line: the place, the obstacles hit and how far before the line the last one
    /// was, the crashes, and where the car last lost the lead (units before the line), with a tally per driver over all races.
    /// </summary>
    public static string Why(IReadOnlyList<RaceOutcome> races, IReadOnlyDictionary<int, LevelPlan> plans)
    {
        var sb = new StringBuilder();
        foreach (string driver in new[] { GoodDriver.Id, ExpertDriver.Id })
        {
            int n = 0, lost = 0, lostHit = 0, lostCrash = 0, lostLate = 0;
            foreach (var r in races)
            {
                if (r.driver != driver) continue;
                float finish = plans.TryGetValue(r.level, out var p) ? p.finish : float.NaN;
                string ToGo(float at) => at < 0f ? "–" : (finish - at).ToString("0", Ci);
                n++;
                if (!r.won)
                {
                    lost++;
                    if (r.hits > 0) lostHit++;
                    if (r.crashes > 0) lostCrash++;
                    if (r.lostLeadAt >= 0f && finish - r.lostLeadAt < 600f) lostLate++;
                }
                sb.Append(string.Create(Ci, $"why {driver} level {r.level} seed {r.seed}: place {r.place}{(r.finished ? "" : " (" + r.ended + ")")}, "));
                sb.Append(string.Create(Ci, $"hits {r.hits} ({(r.hits > 0 ? string.Join(' ', r.hitsAt.Select(ToGo)) : "–")} to go), crashes {r.crashes} (last {ToGo(r.lastCrashAt)} to go), "));
                sb.Append(string.Create(Ci, $"lead lost {ToGo(r.lostLeadAt)} to go, {r.seconds:0.0} s"));
                sb.AppendLine();
            }
            if (n > 0)
                sb.AppendLine(string.Create(Ci,
                    $"why {driver}: {n - lost} of {n} won; of the {lost} lost, {lostHit} hit an obstacle, {lostCrash} crashed, {lostLate} lost the lead in the last 600 units"));
        }
        return sb.ToString();
    }

    public static string ConsoleTable(IReadOnlyList<LevelStats> levels)
    {
        var rows = new List<string[]> { Columns };
        foreach (var l in levels) rows.Add(Row(l));
        var width = new int[Columns.Length];
        foreach (var r in rows)
            for (int i = 0; i < r.Length; i++) width[i] = Math.Max(width[i], r[i].Length);
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            for (int i = 0; i < r.Length; i++) sb.Append(i == 0 ? r[i].PadLeft(width[i]) : "  " + r[i].PadLeft(width[i]));
            sb.AppendLine();
        }
        return sb.ToString();
    }

    public static string Markdown(IReadOnlyList<LevelStats> levels, IReadOnlyList<RuleVerdict> verdicts, string command, int seeds, float cap)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Levels: what the lab measured");
        sb.AppendLine();
        sb.AppendLine("Written by the level lab (`tools/WingSlide.Lab`); do not edit by hand. Run it again with:");
        sb.AppendLine();
        sb.AppendLine("```bash");
        sb.AppendLine(command);
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine(string.Create(Ci, $"Every level raced by four drivers, {seeds} seeds each (seeds 1–{seeds}), a race given up after {cap:0} s. ")
            + "Wins are races won of races run; place is the mean place, a race not finished counting as last; crashes are per race; "
            + "seconds are from \"GO!\" to the line over the finished races. \"expert saves\" is the good driver's time minus the expert's "
            + "on the same seeds; \"flights landed\" counts the expert's deliberate flights off the edge; shortcut spots and paying pads come "
            + "from the flight predictor (see the README).");
        sb.AppendLine();
        sb.Append('|');
        foreach (var c in Columns) sb.Append(' ').Append(c).Append(" |");
        sb.AppendLine();
        sb.Append('|');
        foreach (var _ in Columns) sb.Append("---:|");
        sb.AppendLine();
        foreach (var l in levels)
        {
            sb.Append('|');
            foreach (var cell in Row(l)) sb.Append(' ').Append(cell).Append(" |");
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.Append(Curve(levels, markdown: true));
        sb.Append(SpotList(levels));
        sb.AppendLine("## Design rules");
        sb.AppendLine();
        sb.Append(RulesSummary(verdicts, markdown: true));
        return sb.ToString();
    }

    /// <summary>The good and expert drivers' mean win rate over each ten levels (1–10, 11–20, …), as one line each.</summary>
    public static string Curve(IReadOnlyList<LevelStats> levels, bool markdown = false)
    {
        var sb = new StringBuilder();
        foreach (string driver in new[] { GoodDriver.Id, ExpertDriver.Id })
        {
            var parts = new List<string>();
            foreach (var tens in levels.Where(l => l[driver] != null).GroupBy(l => (l.level - 1) / 10).OrderBy(g => g.Key))
            {
                int from = tens.Key * 10 + 1;
                parts.Add(string.Create(Ci, $"{from}–{from + 9}: {tens.Average(l => l[driver]!.winRate):P0}"));
            }
            if (parts.Count == 0) continue;
            string line = $"{driver} wins by tens of levels: " + string.Join(", ", parts);
            sb.AppendLine(markdown ? "- " + line : line);
        }
        if (markdown && sb.Length > 0)
        {
            sb.Insert(0, "## The curve" + Environment.NewLine + Environment.NewLine);
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>The shortcut spots of every level that has any, as the expert flies them.</summary>
    public static string SpotList(IReadOnlyList<LevelStats> levels)
    {
        var sb = new StringBuilder();
        foreach (var l in levels)
        {
            if (l.plan == null || l.plan.spots.Count == 0) continue;
            if (sb.Length == 0)
            {
                sb.AppendLine("## Shortcut spots");
                sb.AppendLine();
                sb.AppendLine("Path distances; \"aim\" is where the expert steers in the air (0: straight on, else the track that far ahead).");
                sb.AppendLine();
            }
            foreach (var s in l.plan.spots)
            {
                string bad = s.mistimedAt is float m ? string.Create(Ci, $"; taken at {m:0} it crashes") : "; no nearby take-off crashes";
                sb.AppendLine(string.Create(Ci,
                    $"- level {l.level}: off the {(s.side < 0 ? "left" : "right")} edge at {s.takeoff:0}, aim {s.aimAhead:0}, {s.kind}: lands at {s.landAt:0} after {s.seconds:0.0} s and saves {s.gain:0.00} s{bad}"));
            }
        }
        if (sb.Length > 0) sb.AppendLine();
        return sb.ToString();
    }

    /// <summary>Per rule: levels passed of levels checked, whether it is enforced yet, and the first failures.</summary>
    public static string RulesSummary(IReadOnlyList<RuleVerdict> verdicts, bool markdown = false)
    {
        var sb = new StringBuilder();
        var order = new List<string>();
        foreach (var v in verdicts)
            if (!order.Contains(v.rule)) order.Add(v.rule);
        foreach (var rule in order)
        {
            var mine = verdicts.Where(v => v.rule == rule).ToList();
            int ok = mine.Count(v => v.ok);
            bool enforced = mine.Count > 0 && mine[0].enforced;
            var failures = mine.Where(v => !v.ok).ToList();
            string head = $"{rule}: {ok} of {mine.Count} checks pass{(enforced ? "" : " (not enforced yet)")}";
            sb.AppendLine(markdown ? "- **" + head + "**" : head);
            // A rule judged once (over many levels) says what it found either way.
            if (mine.Count == 1 && failures.Count == 0) sb.AppendLine((markdown ? "  - " : "    ") + mine[0].message);
            foreach (var f in failures.Take(markdown ? 12 : 8))
                sb.AppendLine((markdown ? "  - " : "    ") + $"level {f.level}: {f.message}");
            if (failures.Count > (markdown ? 12 : 8)) sb.AppendLine((markdown ? "  - " : "    ") + $"… and {failures.Count - (markdown ? 12 : 8)} more");
        }
        return sb.ToString();
    }

    public static int PadsPaying(LevelPlan plan) => plan.pads.Count(p => p.overGap || (p.crashes == 0 && p.meanGain >= 0));

    private static string Wins(DriverStats? s) => s == null ? "–" : $"{s.wins}/{s.races}";

    private static string Crashes(DriverStats? s) => s == null ? "–" : s.meanCrashes.ToString("0.#", Ci);

    private static string Num(double? v, string format) => v is double d && !double.IsNaN(d) ? d.ToString(format, Ci) : "–";
}
