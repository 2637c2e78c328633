using System.Text.Json;

namespace WingSlide.Lab;

/// <summary>
/// What every rule has: <see cref="enforceFromLevels"/> is the number of shipped levels from which a failure of the rule fails the
/// check; with fewer levels shipped it is only reported. Rules only a full set of courses can meet wait for it this way.
/// </summary>
public class RuleBase
{
    /// <summary>The full set of courses: the issue that asked for the rules asks for 100 levels.</summary>
    public const int FullSet = 100;

    public int enforceFromLevels { get; set; } = FullSet;
}

/// <summary>From <see cref="fromLevel"/> on the listed drivers win at most <see cref="maxWinRate"/> of their races.</summary>
public sealed class FreeWinsRule : RuleBase
{
    public int fromLevel { get; set; } = 2;
    public string[] drivers { get; set; } = { HandsOffDriver.Id, CarelessDriver.Id };
    public double maxWinRate { get; set; }
}

/// <summary>A driver wins at least <see cref="minWinRate"/> on every level from <see cref="fromLevel"/> to <see cref="toLevel"/>.</summary>
public sealed class WinRateRule : RuleBase
{
    public string driver { get; set; } = ExpertDriver.Id;
    public int fromLevel { get; set; } = 1;
    public int toLevel { get; set; } = int.MaxValue;
    public double minWinRate { get; set; }
    /// <summary>A level with fewer races than this is reported but does not fail the check: two seeds say little about a 30 % rate.</summary>
    public int minRaces { get; set; }
}

/// <summary>No level is much harder than the ones after it: the good driver's win rate is at most <see cref="slack"/> below the mean of the next <see cref="window"/> levels.</summary>
public sealed class SmoothRule : RuleBase
{
    public string driver { get; set; } = GoodDriver.Id;
    public int window { get; set; } = 5;
    public double slack { get; set; } = 0.25;
}

/// <summary>
/// The win rate falls with the level number: <see cref="driver"/>'s mean win rate over the levels <see cref="late"/> is at most
/// <see cref="maxLate"/> and at least <see cref="minDrop"/> below its mean over <see cref="early"/>. It is judged on the levels of both
/// ranges that were raced, and fails the check only when every one of them was.
/// </summary>
public sealed class FallRule : RuleBase
{
    public string driver { get; set; } = GoodDriver.Id;
    public int[] early { get; set; } = { 4, 13 };
    public int[] late { get; set; } = { 91, 100 };
    public double maxLate { get; set; } = 0.6;
    public double minDrop { get; set; } = 0.3;
}

/// <summary>
/// Race time of <see cref="driver"/>'s finished races: within <see cref="first"/> on level 1, within <see cref="band"/> from
/// <see cref="bandFromLevel"/> on, and between the two bands (linearly) in between.
/// </summary>
public sealed class RaceTimeRule : RuleBase
{
    public string driver { get; set; } = GoodDriver.Id;
    public double[] first { get; set; } = { 20, 40 };
    public int bandFromLevel { get; set; } = 30;
    public double[] band { get; set; } = { 60, 90 };
}

/// <summary>From <see cref="fromLevel"/> on a course has a shortcut saving at least <see cref="minGain"/> s, with a badly timed take-off nearby that crashes.</summary>
public sealed class ShortcutRule : RuleBase
{
    public int fromLevel { get; set; } = 3;
    public double minGain { get; set; } = 0.15;
    public bool needMistimedCrash { get; set; } = true;
}

/// <summary>Taking a jump pad pays on average: it saves at least <see cref="minMeanGain"/> s and lands from every lane (pads over a gap always pay).</summary>
public sealed class PadRule : RuleBase
{
    public double minMeanGain { get; set; }
}

/// <summary>The lab's design rules and their thresholds, as read from design-rules.json.</summary>
public sealed class DesignRuleSettings
{
    public FreeWinsRule freeWins { get; set; } = new();
    public WinRateRule expertWins { get; set; } = new() { driver = ExpertDriver.Id, minWinRate = 0.9 };
    public WinRateRule goodEarly { get; set; } = new() { driver = GoodDriver.Id, toLevel = 3, minWinRate = 0.85 };
    public WinRateRule goodFloor { get; set; } = new() { driver = GoodDriver.Id, minWinRate = 0.3 };
    public SmoothRule goodSmooth { get; set; } = new();
    public FallRule goodFalls { get; set; } = new();
    public RaceTimeRule raceTime { get; set; } = new();
    public ShortcutRule shortcuts { get; set; } = new();
    public PadRule pads { get; set; } = new();

    /// <summary>
    /// The rules file at <paramref name="path"/>, which must exist; without a path the one next to the lab (copied there by the
    /// build), or the defaults above when there is none.
    /// </summary>
    public static DesignRuleSettings Load(string? path = null)
    {
        if (path != null && !File.Exists(path)) throw new FileNotFoundException("no rules file " + path, path);
        path ??= Path.Combine(AppContext.BaseDirectory, "design-rules.json");
        if (!File.Exists(path)) return new DesignRuleSettings();
        return JsonSerializer.Deserialize<DesignRuleSettings>(File.ReadAllText(path), LabJson.Options)
            ?? throw new InvalidDataException(path + ": empty rules file");
    }
}
