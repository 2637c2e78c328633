namespace WingSlide.Lab;

/// <summary>One driver's races on one level, summed up.</summary>
public sealed class DriverStats
{
    public string driver = "";
    public int races;
    public int wins;
    public int finished;
    public double meanPlace;
    public double meanCrashes;
    /// <summary>Mean race seconds of the finished races (NaN when none finished).</summary>
    public double meanSeconds;
    public int flights;
    public int flightsLanded;

    public double winRate => races > 0 ? (double)wins / races : 0;

    public static DriverStats Of(string driver, IReadOnlyList<RaceOutcome> races)
    {
        var s = new DriverStats { driver = driver, races = races.Count };
        double place = 0, crashes = 0, seconds = 0;
        foreach (var r in races)
        {
            if (r.won) s.wins++;
            place += r.place;
            crashes += r.crashes;
            s.flights += r.flights;
            s.flightsLanded += r.flightsLanded;
            if (r.finished)
            {
                s.finished++;
                seconds += r.seconds;
            }
        }
        s.meanPlace = races.Count > 0 ? place / races.Count : double.NaN;
        s.meanCrashes = races.Count > 0 ? crashes / races.Count : double.NaN;
        s.meanSeconds = s.finished > 0 ? seconds / s.finished : double.NaN;
        return s;
    }
}

/// <summary>Everything the lab knows about one level: each driver's races and the course plan.</summary>
public sealed class LevelStats
{
    public int level;
    public readonly Dictionary<string, DriverStats> drivers = new();
    public LevelPlan? plan;
    /// <summary>Seconds the expert finishes ahead of the good driver on the same seeds (both finished); NaN without such pairs.</summary>
    public double expertSaves = double.NaN;

    public DriverStats? this[string driver] => drivers.TryGetValue(driver, out var s) ? s : null;

    /// <summary>Groups races (and plans) by level, levels in increasing order.</summary>
    public static List<LevelStats> Build(IEnumerable<RaceOutcome> races, IReadOnlyDictionary<int, LevelPlan>? plans = null)
    {
        var byLevel = new SortedDictionary<int, List<RaceOutcome>>();
        foreach (var r in races)
        {
            if (!byLevel.TryGetValue(r.level, out var list)) byLevel[r.level] = list = new List<RaceOutcome>();
            list.Add(r);
        }
        var result = new List<LevelStats>();
        foreach (var (level, list) in byLevel)
        {
            var ls = new LevelStats { level = level };
            if (plans != null && plans.TryGetValue(level, out var plan)) ls.plan = plan;
            foreach (var name in LabDriver.All)
            {
                var mine = list.FindAll(r => r.driver == name);
                if (mine.Count > 0) ls.drivers[name] = DriverStats.Of(name, mine);
            }
            double saved = 0;
            int pairs = 0;
            foreach (var e in list)
            {
                if (e.driver != ExpertDriver.Id || !e.finished) continue;
                var g = list.Find(r => r.driver == GoodDriver.Id && r.seed == e.seed && r.finished);
                if (g == null) continue;
                saved += g.seconds - e.seconds;
                pairs++;
            }
            if (pairs > 0) ls.expertSaves = saved / pairs;
            result.Add(ls);
        }
        return result;
    }
}
