using System.Globalization;

namespace WingSlide.Lab;

/// <summary>What one lab race gave. A race that did not finish (a crash left lying, or the time cap) counts as a loss in last place.</summary>
public sealed class RaceOutcome
{
    public int level { get; set; }
    public string driver { get; set; } = "";
    public int seed { get; set; }
    public bool finished { get; set; }
    /// <summary>Finishing place, 1 = won; the last place when the race was not finished.</summary>
    public int place { get; set; }
    public bool won => finished && place == 1;
    public int crashes { get; set; }
    public int revives { get; set; }
    /// <summary>Game seconds from "GO!" to the finish line (or to where the race was given up).</summary>
    public float seconds { get; set; }
    /// <summary>Deliberate flights off the edge, and how many came down on the slide.</summary>
    public int flights { get; set; }
    public int flightsLanded { get; set; }
    /// <summary>Game seconds the car spent in the air (pads and flights off the edge).</summary>
    public float airSeconds { get; set; }
    /// <summary>
    /// Why the race ended without a finish: "crash" (not revived), "beaten" (every bot crossed the line first: last place either way),
    /// "cap" (time ran out), "" when finished.
    /// </summary>
    public string ended { get; set; } = "";
    /// <summary>Path distances where the car was the first to hit an obstacle (each drops it to a crawl), in order.</summary>
    public List<float> hitsAt { get; set; } = new();
    public int hits => hitsAt.Count;
    /// <summary>Path distance of the last crash (−1: none).</summary>
    public float lastCrashAt { get; set; } = -1f;
    /// <summary>Path distance where the car last dropped out of first place (−1: it never led, or never lost the lead again).</summary>
    public float lostLeadAt { get; set; } = -1f;
    /// <summary>An exception, when the race broke.</summary>
    public string? error { get; set; }

    public const string CsvHeader = "level,driver,seed,finished,won,place,crashes,revives,seconds,flights,flightsLanded,ended,airSeconds,hitsAt,lastCrashAt,lostLeadAt";

    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{level},{driver},{seed},{(finished ? 1 : 0)},{(won ? 1 : 0)},{place},{crashes},{revives},{seconds:0.00},{flights},{flightsLanded},{ended},{airSeconds:0.00},{string.Join(';', hitsAt.Select(h => h.ToString("0", CultureInfo.InvariantCulture)))},{lastCrashAt:0},{lostLeadAt:0}");

    /// <summary>Reads one line written by <see cref="ToCsv"/>.</summary>
    public static RaceOutcome FromCsv(string line)
    {
        var f = line.Split(',');
        if (f.Length < 13) throw new FormatException("a race line needs 13 fields: " + line);
        var c = CultureInfo.InvariantCulture;
        return new RaceOutcome
        {
            level = int.Parse(f[0], c),
            driver = f[1],
            seed = int.Parse(f[2], c),
            finished = f[3] == "1",
            place = int.Parse(f[5], c),
            crashes = int.Parse(f[6], c),
            revives = int.Parse(f[7], c),
            seconds = float.Parse(f[8], c),
            flights = int.Parse(f[9], c),
            flightsLanded = int.Parse(f[10], c),
            ended = f[11],
            airSeconds = float.Parse(f[12], c),
            // Older files end here.
            hitsAt = f.Length > 15 && f[13].Length > 0 ? f[13].Split(';').Select(h => float.Parse(h, c)).ToList() : new List<float>(),
            lastCrashAt = f.Length > 15 ? float.Parse(f[14], c) : -1f,
            lostLeadAt = f.Length > 15 ? float.Parse(f[15], c) : -1f,
        };
    }
}
